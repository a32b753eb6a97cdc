using GrimTrail.Engine.Screens;

namespace GrimTrail.Engine.Physics;

/// <summary>The physics of one screen: a bridge over the rigid-body library.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Screen screen) => Screen = screen;

    public Screen Screen { get; }

    /// <summary>One fixed step, then the contact and trigger calls it produced.</summary>
    internal void Step(float seconds)
    {
        _ = seconds;
    }

    public void Dispose()
    {
    }
}
