namespace GrimTrail.Engine.Audio;

/// <summary>A sound made by game code: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private readonly string? kind;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>
    /// The sound this clip is one take of ("gun-shot" for every take of the gun): what the mixer caps and
    /// the run counts. The clip's own name unless given.
    /// </summary>
    public string Kind
    {
        get => kind ?? Name;
        init => kind = value;
    }

    /// <summary>How many voices of this kind may sound at once; a new one past it fades the oldest out.</summary>
    public int Polyphony { get; init; } = 6;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => Name;
}
