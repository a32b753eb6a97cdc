namespace GrimTrail.Engine.Screens;

/// <summary>
/// A wait for work running on other threads, cut into a fixed number of steps: each call waits until
/// the work's progress (0 to 1) reaches the next step. A frame that waits for one step waits for a
/// share of the work, never for all of it, and the number of calls that pass before the wait lets go
/// is the number of steps, however fast the machine is: a game whose clock follows its frames then
/// shows the same frames every time.
/// </summary>
public sealed class SteppedWait
{
    private readonly int steps;
    private readonly Func<double> progress;
    private readonly Func<bool> finished;
    private int reached;

    /// <param name="steps">How many calls wait, each for one more step; the call after them lets go.</param>
    /// <param name="progress">How far the work has come, 0 to 1; 1 once all of it is done.</param>
    /// <param name="finished">True once the work is over, done or failed: no step waits any longer.</param>
    public SteppedWait(int steps, Func<double> progress, Func<bool> finished)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(finished);
        this.steps = steps;
        this.progress = progress;
        this.finished = finished;
    }

    /// <summary>Steps waited for so far.</summary>
    public int Reached => reached;

    /// <summary>
    /// Waits for the next step and answers false, or, once every step has been waited for, answers true
    /// at once. Suits <see cref="ScreenList.HoldLoadsUntil"/>: the load is built on the frame after the
    /// last step, not on top of its wait.
    /// </summary>
    public bool Next()
    {
        if (reached == steps)
        {
            return true;
        }

        reached++;
        var target = reached == steps ? 1 : (double)reached / steps;
        while (progress() < target && !finished())
        {
            Thread.Sleep(1);
        }

        return false;
    }
}
