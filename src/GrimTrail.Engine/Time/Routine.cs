using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Time;

/// <summary>A timed routine of a component. It ends with its steps, when stopped, or when its object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Steps { get; }

    internal Wait Waiting { get; set; }

    internal long WaitFrame { get; set; }

    internal double WaitStarted { get; set; }
}
