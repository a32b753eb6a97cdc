using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Run;

/// <summary>
/// A count-down on screen, driven by the timed sequence on its object (see <see cref="CountdownSequences"/>):
/// the slow-speed warning that ends the run, or the race start that releases the cars.
/// </summary>
public sealed class TimerGameOver : Component
{
    public UiText? txt;
    public AudioSource? _audio;

    public void TimerText(string? _str)
    {
        if (txt is not null)
        {
            txt.Text = _str ?? string.Empty;
        }
    }

    /// <summary>Plays a beep once, over anything already playing.</summary>
    public void PlaySndBeep(AudioClip? _snd)
    {
        _audio ??= GetComponent<AudioSource>();
        _audio?.PlayOneShot(_snd);
    }

    /// <summary>The count-down ran out: hide it and end the run as too slow.</summary>
    public void GameOver()
    {
        GameObject.SetActive(false);
        GameController.instance?.Finish(RunResult.TooSlow);
    }

    /// <summary>The race start count-down ran out: release the cars and hide it.</summary>
    public void IsStart()
    {
        GameController.instance?.IsStart();
        World.SoundManager.instance?.PlayFinalBeep();
        GameObject.SetActive(false);
    }

    /// <summary>Releases the race start and leaves the count-down showing (its "GO!").</summary>
    public void Release() => GameController.instance?.IsStart();

    /// <summary>Takes the count-down off the screen.</summary>
    public void Hide() => GameObject.SetActive(false);

    protected override void OnStart() => _audio ??= GetComponent<AudioSource>();
}
