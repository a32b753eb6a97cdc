namespace GrimTrail.Engine.Time;

/// <summary>
/// Scaled and unscaled clocks of a runtime. Scaled time advances by the clamped frame delta times
/// the time scale; fixed steps consume scaled time in slices of <see cref="FixedDeltaTime"/>.
/// </summary>
public sealed class GameTime
{
    private double scaledTime;
    private double unscaledTime;
    private double fixedTime;
    private double accumulator;
    private float timeScale = 1;
    private float fixedDeltaTime = 0.02f;
    private float frameDeltaTime;

    /// <summary>Scaled seconds since start (the fixed clock while inside a fixed step).</summary>
    public float Time => InFixedStep ? (float)fixedTime : (float)scaledTime;

    public float UnscaledTime => (float)unscaledTime;

    /// <summary>Scaled frame delta; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    public float FixedTime => (float)fixedTime;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            fixedDeltaTime = value;
        }
    }

    /// <summary>The longest frame delta that reaches scaled time; a stalled frame cannot make the world jump.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Wall clock for dates and elapsed real time; tests replace it.</summary>
    public IWallClock Clock { get; set; } = SystemWallClock.Instance;

    public DateTime Now => Clock.Now;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
        {
            unscaledDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        unscaledTime += unscaledDelta;
        frameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        scaledTime += frameDeltaTime;
        accumulator += frameDeltaTime;
    }

    /// <summary>Takes one fixed step out of the accumulated scaled time, if it holds one.</summary>
    internal bool BeginFixedStep()
    {
        // A small tolerance keeps 0.02 s steps from slipping a frame through float rounding.
        if (accumulator + 1e-7 < fixedDeltaTime)
        {
            return false;
        }

        accumulator -= fixedDeltaTime;
        fixedTime += fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
