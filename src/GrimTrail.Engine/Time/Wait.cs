namespace GrimTrail.Engine.Time;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    /// <summary>Resume at the next frame.</summary>
    public static Wait NextFrame => default;

    public WaitKind Kind { get; }

    public float Duration { get; }

    /// <summary>Resume once this many scaled seconds have passed; never in the same frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Resume once this many unscaled seconds have passed (runs through a pause).</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.UnscaledSeconds, seconds);
}

public enum WaitKind
{
    Frame,
    ScaledSeconds,
    UnscaledSeconds,
}
