using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// Pushes every dynamic body overlapping the trigger colliders of its object, each fixed step, with
/// <see cref="ForceMagnitude"/> along <see cref="ForceAngle"/>. It can be removed on its own while the
/// trigger lives on.
/// </summary>
public sealed class AreaEffector : Component
{
    /// <summary>Direction of the push in degrees counter-clockwise from +x.</summary>
    public float ForceAngle { get; set; }

    public float ForceMagnitude { get; set; }

    /// <summary>Whether <see cref="ForceAngle"/> is in world space; otherwise it turns with the object.</summary>
    public bool UseWorldAngle { get; set; }

    /// <summary>Layers of the bodies' colliders that get pushed (all by default).</summary>
    public uint LayerMask { get; set; } = uint.MaxValue;

    /// <summary>The push of this step in world space.</summary>
    public Vector2 Force
    {
        get
        {
            var angle = UseWorldAngle ? ForceAngle : ForceAngle + Transform.Rotation;
            return Transform.RotateDegrees(Vector2.UnitX, angle) * ForceMagnitude;
        }
    }

    protected internal override void OnFixedUpdate() => Screen.Physics.ApplyAreaEffector(this);
}
