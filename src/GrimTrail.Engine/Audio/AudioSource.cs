using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Audio;

/// <summary>
/// Plays clips from its object through a mixer group ("sfx" or "music"). <see cref="Play"/> plays the
/// source's own clip (restarting it, unless <see cref="Overlap"/>), <see cref="PlayOneShot"/> lays a clip
/// over whatever plays. A repeated sound varies: one of its <see cref="Takes"/>, its pitch within
/// <see cref="PitchVariation"/> and its level within <see cref="VolumeVariation"/>, drawn from the
/// sound's own seeded draws. Sound runs in unscaled time: a paused game still plays its sounds out.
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

    /// <summary>Takes of the source's sound: when set, each <see cref="Play"/> plays one of them, drawn at random, instead of <see cref="Clip"/>.</summary>
    public IReadOnlyList<AudioClip>? Takes { get; set; }

    /// <summary>Each play's pitch is drawn within ± this fraction of <see cref="Pitch"/> (0.06: ±6 %).</summary>
    public float PitchVariation { get; set; }

    /// <summary>Each play's level is drawn within ± this many decibels of <see cref="Volume"/>.</summary>
    public float VolumeVariation { get; set; }

    /// <summary><see cref="Play"/> lays the clip over the one still playing instead of restarting it (a gun's rounds).</summary>
    public bool Overlap { get; set; }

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

        if (Overlap)
        {
            voice = 0;
        }
        else
        {
            Stop();
        }

        var random = System.Random;
        var clip = Takes is { Count: > 0 } takes ? takes[random.Range(0, takes.Count)] : Clip;
        voice = System.Start(this, clip, Varied(volume, random), VariedPitch(random), Loop);
    }

    /// <summary>Plays a clip once over anything already playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (!IsActiveAndEnabled || clip is null)
        {
            return;
        }

        var random = System.Random;
        System.Start(this, clip, Varied(volume * Math.Clamp(volumeScale, 0, 1), random), VariedPitch(random), loop: false);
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

    private float Varied(float level, Engine.Time.GameRandom random)
        => VolumeVariation > 0 ? level * AudioMixer.DecibelsToGain(random.Range(-VolumeVariation, VolumeVariation)) : level;

    private float VariedPitch(Engine.Time.GameRandom random)
        => PitchVariation > 0 ? pitch * (1 + random.Range(-PitchVariation, PitchVariation)) : pitch;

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
