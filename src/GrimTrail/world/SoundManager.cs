using GrimTrail.Engine;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;

namespace GrimTrail.World;

/// <summary>
/// Holds the zombie voices of a run screen, and plays the run's sounds that belong to no object: the
/// race start's final beep, the level-complete sting, the squelch of a zombie hit with blood on and
/// the click of a button. Each play varies a little in pitch and level (the source's variation). Zombies and the
/// run's code reach it through <see cref="instance"/>.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The sound manager of the current run screen (the last one created).</summary>
    public static SoundManager? instance
    {
        get => instanceSlot.Value;
        set => instanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<SoundManager> instanceSlot = new();

    /// <summary>The zombie voices; a dying zombie plays one of them at random.</summary>
    public AudioClip[] audio_voice = [];

    /// <summary>The count-down's last, longer beep, on the race start's "GO!".</summary>
    public AudioClip? snd_final_beep;

    /// <summary>The sting of a completed level.</summary>
    public AudioClip? snd_level_complete;

    /// <summary>The tick of a button pressed in the run's panels.</summary>
    public AudioClip? snd_click;

    /// <summary>The wet splat of a zombie hit with blood on.</summary>
    public AudioClip? snd_squelch;

    /// <summary>Where those play; the object's own audio source unless set.</summary>
    public AudioSource? _audio;

    /// <summary>The race count-down's last step: the cars go.</summary>
    public void PlayFinalBeep() => Play(snd_final_beep);

    /// <summary>The run ended with the level completed.</summary>
    public void PlayLevelComplete() => Play(snd_level_complete);

    /// <summary>A zombie was run over or shot with blood on (its parts' later splashes stay quiet).</summary>
    public void PlaySquelch() => Play(snd_squelch);

    /// <summary>A button of the run's panels was pressed.</summary>
    public void PlayClick() => Play(snd_click);

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Play(AudioClip? clip)
    {
        _audio ??= GetComponent<AudioSource>();
        _audio?.PlayOneShot(clip);
    }
}
