using System.Diagnostics;

namespace GrimTrail.Engine;

/// <summary>
/// Runs frames without a window: a fixed frame delta, as fast as the machine allows.
/// Tests and command-line runs drive the game through it.
/// </summary>
public sealed class HeadlessLoop(GameRuntime runtime, float frameDelta = 1f / 60f)
{
    public GameRuntime Runtime { get; } = runtime;

    public float FrameDelta { get; } = frameDelta;

    /// <summary>Called before each frame (scripted input, quit checks); return false to stop.</summary>
    public Func<GameRuntime, bool>? BeforeFrame { get; set; }

    /// <summary>Runs up to <paramref name="frames"/> frames and returns how many ran.</summary>
    public long Run(long frames)
    {
        long ran = 0;
        while (ran < frames)
        {
            if (BeforeFrame is { } before && !before(Runtime))
            {
                break;
            }

            Runtime.RunFrame(FrameDelta);
            ran++;
        }

        return ran;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public long RunFor(float seconds) => Run((long)Math.Ceiling((seconds / FrameDelta) - 1e-4));

    /// <summary>Runs frames until the condition holds or the frame limit is reached; true when it held.</summary>
    public bool RunUntil(Func<GameRuntime, bool> condition, long maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (long i = 0; i < maxFrames; i++)
        {
            if (condition(Runtime))
            {
                return true;
            }

            Runtime.RunFrame(FrameDelta);
        }

        return condition(Runtime);
    }

    /// <summary>Wall time of a run, for the report of a command-line run.</summary>
    public static TimeSpan Measure(Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var watch = Stopwatch.StartNew();
        run();
        return watch.Elapsed;
    }
}
