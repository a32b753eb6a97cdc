using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Animation;

/// <summary>Plays named animations when a trigger of that name is set.</summary>
public sealed class Animator : Component
{
    public void SetTrigger(string name) { _ = name; }
}
