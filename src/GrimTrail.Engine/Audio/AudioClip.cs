namespace GrimTrail.Engine.Audio;

/// <summary>
/// A sound made by game code: mono samples in -1..1 at a sample rate, kept as 16-bit samples (the
/// music beds run to a minute and more each; 16 bits put their rounding some 96 dB under full scale).
/// </summary>
public sealed class AudioClip
{
    /// <summary>What a stored sample of full scale (1) is.</summary>
    public const float FullScale = 32767f;

    private readonly string? kind;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Pcm = Quantise(samples);
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples as stored, <see cref="FullScale"/> for 1; what the mixer plays.</summary>
    internal short[] Pcm { get; }

    /// <summary>The samples in -1..1 as the mixer plays them: a new copy made from the stored ones at each call.</summary>
    public float[] ToSamples()
    {
        var samples = new float[Pcm.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Pcm[i] / FullScale;
        }

        return samples;
    }

    public int SampleCount => Pcm.Length;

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
    public float Length => (float)Pcm.Length / SampleRate;

    public override string ToString() => Name;

    /// <summary>Each sample rounded to the nearest step, held to ±1 (a sample that is not a number is silence).</summary>
    private static short[] Quantise(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var sample = samples[i];
            pcm[i] = float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * FullScale);
        }

        return pcm;
    }
}
