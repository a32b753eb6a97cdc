using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>The kill zone: zombies, TNT crates and crates that enter it are removed at once, without score.</summary>
public sealed class DestroyOut : Component
{
    protected override void OnTriggerBegin(Collider other)
    {
        var target = other.GameObject;
        if (target.CompareTag(GameTags.Zombie) || target.CompareTag(GameTags.Tnt) || target.CompareTag(GameTags.Crate))
        {
            Destroy(target);
        }
    }
}
