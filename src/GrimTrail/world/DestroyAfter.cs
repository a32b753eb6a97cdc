using GrimTrail.Engine.Objects;

namespace GrimTrail.World;

/// <summary>Removes its object a fixed time (scaled seconds) after it starts: for one-off effects.</summary>
public sealed class DestroyAfter : Component
{
    public float seconds = 3;

    protected override void OnStart() => Destroy(GameObject, seconds);
}
