namespace GrimTrail.Engine.Audio;

/// <summary>
/// Volumes of the mixer groups as exposed parameters in decibels: "volSfx" for the "sfx" group and
/// "volMusic" for the "music" group. 0 dB is full volume, -80 dB and below is silence.
/// </summary>
public sealed class AudioMixer
{
    public const string SfxGroup = "sfx";
    public const string MusicGroup = "music";
    public const string SfxVolume = "volSfx";
    public const string MusicVolume = "volMusic";
    public const float Silence = -80;
    public const float Loudest = 20;

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal)
    {
        [SfxVolume] = 0,
        [MusicVolume] = 0,
    };

    /// <summary>Raised after a parameter changed, with its name.</summary>
    public event Action<string>? Changed;

    public IReadOnlyCollection<string> ParameterNames => parameters.Keys;

    /// <summary>
    /// Sets an exposed parameter (clamped to -80..20 dB); false, and nothing changes, when no
    /// parameter has that name.
    /// </summary>
    public bool SetFloat(string name, float decibels)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!parameters.ContainsKey(name))
        {
            return false;
        }

        decibels = float.IsNaN(decibels) ? Silence : Math.Clamp(decibels, Silence, Loudest);
        if (parameters[name] != decibels)
        {
            parameters[name] = decibels;
            Changed?.Invoke(name);
        }

        return true;
    }

    public bool TryGetFloat(string name, out float decibels) => parameters.TryGetValue(name, out decibels);

    /// <summary>Adds a parameter of its own (a master volume, say), at 0 dB unless given.</summary>
    public void Expose(string name, float decibels = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters.TryAdd(name, Math.Clamp(decibels, Silence, Loudest));
    }

    /// <summary>The parameter that sets a group's volume: "volSfx" for "sfx", "volMusic" for "music".</summary>
    public static string ParameterOf(string group)
        => string.Equals(group, MusicGroup, StringComparison.OrdinalIgnoreCase) ? MusicVolume : SfxVolume;

    /// <summary>
    /// The linear gain of a group, 0..1: a parameter set above 0 dB plays at 0 dB, since a boost past
    /// full scale would only drive the master limiter harder.
    /// </summary>
    public float GainOf(string group) => TryGetFloat(ParameterOf(group), out var decibels) ? MathF.Min(1, DecibelsToGain(decibels)) : 1;

    /// <summary>10^(dB/20); -80 dB and below is exactly 0.</summary>
    public static float DecibelsToGain(float decibels)
        => float.IsNaN(decibels) || decibels <= Silence ? 0 : MathF.Pow(10, MathF.Min(decibels, Loudest) / 20);

    /// <summary>The decibels of a linear gain; 0 or less is -80 dB.</summary>
    public static float GainToDecibels(float gain)
        => float.IsNaN(gain) || gain <= 0 ? Silence : Math.Clamp(20 * MathF.Log10(gain), Silence, Loudest);
}
