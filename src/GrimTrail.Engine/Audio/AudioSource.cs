using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Audio;

/// <summary>
/// Plays clips from its object through a mixer group ("sfx" or "music"). <see cref="Play"/> plays the
/// source's own clip (restarting it), <see cref="PlayOneShot"/> lays a clip over whatever plays.
/// Sound runs in unscaled time: a paused game still plays its sounds out.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1;
    private float pitch = 1;
    private int voice;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (voice != 0)
            {
                System.SetVolume(voice, volume);
            }
        }
    }

    /// <summary>Playback speed: 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1 : value;
            if (voice != 0)
            {
                System.SetPitch(voice, pitch);
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays the clip each time the source becomes active.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>"sfx" (the default) or "music".</summary>
    public string Group { get; set; } = AudioMixer.SfxGroup;

    /// <summary>The source's own clip is playing (one-shots are not counted).</summary>
    public bool IsPlaying => voice != 0 && System.IsPlaying(voice);

    private AudioSystem System => AudioSystem.Of(Runtime);

    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null)
        {
            return;
        }

        Stop();
        voice = System.Start(this, Clip, volume, pitch, Loop);
    }

    /// <summary>Plays a clip once over anything already playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (!IsActiveAndEnabled || clip is null)
        {
            return;
        }

        System.Start(this, clip, volume * Math.Clamp(volumeScale, 0, 1), pitch, loop: false);
    }

    /// <summary>Stops the source's own clip; one-shots play out.</summary>
    public void Stop()
    {
        if (voice != 0)
        {
            System.Stop(voice);
            voice = 0;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        voice = 0;
        System.StopAll(this);
    }
}
