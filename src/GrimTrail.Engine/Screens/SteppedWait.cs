namespace GrimTrail.Engine.Screens;

/// <summary>
/// A wait for work running on other threads, paced over frames: each call (once a frame) waits until
/// the work's progress (0 to 1) reaches the next of a fixed number of steps, or at most a short while.
/// The work gets the time it needs spread over many frames, no frame waits for all of it or for longer
/// than the limit, and nothing the frames do depends on how fast the work went: a game whose clock
/// follows its frames shows the same frames every time.
/// </summary>
public sealed class SteppedWait
{
    private readonly int steps;
    private readonly TimeSpan limit;
    private readonly Func<double> progress;
    private readonly Func<bool> finished;
    private int reached;

    /// <param name="steps">Over how many calls the work is spread: call k waits for k/steps of it.</param>
    /// <param name="limit">The longest a call waits.</param>
    /// <param name="progress">How far the work has come, 0 to 1; 1 once all of it is done.</param>
    /// <param name="finished">True once the work is over, done or failed: no call waits any longer.</param>
    public SteppedWait(int steps, TimeSpan limit, Func<double> progress, Func<bool> finished)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, TimeSpan.Zero);
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(finished);
        this.steps = steps;
        this.limit = limit;
        this.progress = progress;
        this.finished = finished;
    }

    /// <summary>Calls so far.</summary>
    public int Calls => reached;

    /// <summary>
    /// Waits until the work reaches the next step (after the last step, until it is over), or for the
    /// limit, whichever comes first; true once the work is over.
    /// </summary>
    public bool Next()
    {
        reached++;
        var target = reached >= steps ? 1 : (double)reached / steps;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            if (finished())
            {
                return true;
            }

            if (progress() >= target)
            {
                return false;
            }

            if (System.Diagnostics.Stopwatch.GetElapsedTime(started) >= limit)
            {
                return false;
            }

            Thread.Sleep(1);
        }
    }
}
