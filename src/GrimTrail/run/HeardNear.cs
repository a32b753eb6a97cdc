using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Run;

/// <summary>
/// Makes a looping sound of the world fall off with its distance from what the camera follows: half
/// as loud at <see cref="half_distance"/>, and stopped past <see cref="silent_distance"/> (a level's
/// fires all burn at once, but only the near ones are heard), starting again when the car comes back.
/// </summary>
public sealed class HeardNear : Component
{
    public AudioSource? _audio;

    /// <summary>The source's level beside the listener.</summary>
    public float volume = 1;

    public float half_distance = 8;

    public float silent_distance = 40;

    protected override void OnStart()
    {
        _audio ??= GetComponent<AudioSource>();
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (_audio is null || GameController.instance?._cam_follow?.target is not { } listener)
        {
            return;
        }

        var distance = (listener.Transform.Position - Transform.Position).Length();
        if (distance > silent_distance)
        {
            if (_audio.IsPlaying)
            {
                _audio.Stop();
            }

            return;
        }

        // Fading to nothing towards the edge, so a loop starts and stops unheard.
        var edge = Math.Clamp((silent_distance - distance) / (silent_distance * 0.25f), 0, 1);
        _audio.Volume = volume * edge / (1 + (distance / half_distance));
        if (!_audio.IsPlaying)
        {
            _audio.Play();
        }
    }
}
