using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Run;

namespace GrimTrail.World;

/// <summary>A part that splashes blood where it hits something (a zombie's torso and head).</summary>
public sealed class Body : Component
{
    /// <summary>How long a splash stays before it is cleared away, in seconds.</summary>
    public const float SplashSeconds = 1f;

    /// <summary>The splash; without one the run's own blood splash is used.</summary>
    public Template? blood;

    protected override void OnContactBegin(Contact contact)
    {
        // The player's blood setting covers every splash, and splashes clear away like the others do:
        // a ragdoll tumbling down a hill touches the ground many times.
        var gc = GameController.instance;
        if (gc is null || !gc.o_blood || (blood ?? gc.blood) is not { } splash)
        {
            return;
        }

        var copy = Spawn(splash, Transform.Position, Transform.Rotation);
        Destroy(copy, SplashSeconds);
    }
}
