/*
 * Moves the coroutines of components forward, each yielded Wait deciding when its routine may go
 * on. Start runs a routine up to its first wait at once, and Run later advances those whose wait
 * is over. Stopping only flags a routine; Sweep takes flagged ones out of the shared list. Steps
 * may therefore start or stop routines while Run walks the list by index, but Sweep must not be
 * called from inside a step.
 */
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Time;

/// <summary>Runs every routine of a runtime once per frame, after the frame calls.</summary>
internal sealed class RoutineRunner(GameRuntime runtime)
{
    private readonly List<Routine> routines = [];
    private bool sweepNeeded;

    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // The caller still gets a routine, already ended: it is not listed and none of its
            // steps run.
            routine.IsRunning = false;
            return routine;
        }

        // Listed before its first step, so a StopAll called from inside that step finds it.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsRunning)
        {
            routine.IsRunning = false;
            sweepNeeded = true;
        }
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i].Owner == owner)
            {
                Stop(routines[i]);
            }
        }
    }

    public void StopAll(GameObject owner)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i].Owner.GameObject == owner)
            {
                Stop(routines[i]);
            }
        }
    }

    public void Run()
    {
        var time = runtime.Time;
        var frame = time.FrameCount;
        for (var i = 0; i < routines.Count; i++)
        {
            // A WaitFrame equal to this frame means the routine has already moved in it, so one
            // added by an earlier step in this loop is reached but not advanced twice.
            var routine = routines[i];
            if (!routine.IsRunning || routine.WaitFrame >= frame)
            {
                continue;
            }

            if (routine.Owner.IsDestroyed || !routine.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(routine);
                continue;
            }

            // A 0.5 second wait begun at 2.0 is ready at 2.5, less a small tolerance for rounding.
            // Frame waits need no test here, because the WaitFrame check has already held them
            // back.
            var ready = routine.Waiting.Kind switch
            {
                WaitKind.ScaledSeconds => time.Time - routine.WaitStarted >= routine.Waiting.Duration - 1e-6,
                WaitKind.UnscaledSeconds => time.UnscaledTime - routine.WaitStarted >= routine.Waiting.Duration - 1e-6,
                _ => true,
            };
            if (ready)
            {
                Advance(routine);
            }
        }
    }

    public void Sweep()
    {
        if (sweepNeeded)
        {
            sweepNeeded = false;
            routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception error) when (runtime.CatchComponentErrors)
        {
            runtime.Log.Error($"Routine of {routine.Owner.GetType().Name} on '{routine.Owner.Name}': {error}");
            more = false;
        }

        // A step can stop its own routine and still yield; that last wait is then dropped.
        if (!more || !routine.IsRunning)
        {
            Stop(routine);
            return;
        }

        var time = runtime.Time;
        routine.Waiting = routine.Steps.Current;
        routine.WaitFrame = time.FrameCount;
        // Must be the same clock that Run compares with for this kind of wait.
        routine.WaitStarted = routine.Waiting.Kind == WaitKind.UnscaledSeconds ? time.UnscaledTime : time.Time;
    }
}
