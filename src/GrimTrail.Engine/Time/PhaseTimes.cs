using System.Diagnostics;

namespace GrimTrail.Engine.Time;

/// <summary>The parts of a frame whose wall time <see cref="PhaseTimes"/> adds up.</summary>
public enum FramePhase
{
    /// <summary>The physics library's own step.</summary>
    PhysicsStep,

    /// <summary>
    /// The engine's side of a fixed step around the library's: joints made, resting bodies held and let
    /// go, transforms synced, contacts dispatched (the components' contact and trigger calls included).
    /// </summary>
    PhysicsBridge,

    /// <summary>Components' start-up calls, in fixed steps and in the frame.</summary>
    Start,

    FixedUpdate,

    /// <summary>Components' per-frame calls and the timed routines after them.</summary>
    Update,

    LateUpdate,

    /// <summary>The host's drawing of a frame, its submission and the buffer swap (a window only).</summary>
    Drawing,
}

/// <summary>
/// Wall time spent in each <see cref="FramePhase"/> since the last <see cref="Reset"/>, in
/// <see cref="Stopwatch"/> ticks: taking the time is a timestamp read and an addition, nothing allocated.
/// </summary>
public sealed class PhaseTimes
{
    public const int PhaseCount = (int)FramePhase.Drawing + 1;

    private readonly long[] ticks = new long[PhaseCount];

    /// <summary>Adds the time from <paramref name="startedTimestamp"/> to now to a phase and returns now, to start the next phase from.</summary>
    public long Add(FramePhase phase, long startedTimestamp)
    {
        var now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - startedTimestamp;
        return now;
    }

    /// <summary>Adds a number of <see cref="Stopwatch"/> ticks to a phase.</summary>
    public void AddTicks(FramePhase phase, long elapsedTicks) => ticks[(int)phase] += elapsedTicks;

    public double Milliseconds(FramePhase phase) => ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>The time of every phase together, in milliseconds.</summary>
    public double TotalMilliseconds
    {
        get
        {
            long sum = 0;
            foreach (var value in ticks)
            {
                sum += value;
            }

            return sum * 1000.0 / Stopwatch.Frequency;
        }
    }

    public void Reset() => Array.Clear(ticks);
}
