/*
 * Builds the library weld for a joint and carries its softness. Frequency and damping live in
 * fields, so values set while no library joint exists wait for CreateJoint, which the base class
 * calls from TryCreate; later changes go straight to the live weld.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using WeldJoint = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;

namespace GrimTrail.Engine.Physics;

/// <summary>Welds the connected body to this one as they are placed when joined.</summary>
public sealed class FixedJoint : Joint
{
    private float frequency;
    private float dampingRatio;

    /// <summary>Softness as a spring frequency in hertz; 0 (the default) is rigid.</summary>
    public float Frequency
    {
        get => frequency;
        set
        {
            frequency = value;
            // Written in place rather than through Rebuild, which would forget the captured pose
            // and weld the bodies as they stand now.
            if (LibraryJoint is WeldJoint joint)
            {
                joint.FrequencyHz = value;
            }
        }
    }

    public float DampingRatio
    {
        get => dampingRatio;
        set
        {
            dampingRatio = value;
            if (LibraryJoint is WeldJoint joint)
            {
                joint.DampingRatio = value;
            }
        }
    }

    /// <summary>
    /// The final false marks both anchors as body-local.
    /// </summary>
    internal override AetherJoint CreateJoint(Body bodyA, Body bodyB, Vector2 localAnchorA, Vector2 localAnchorB, float referenceAngle)
        => new WeldJoint(bodyA, bodyB, localAnchorA.ToAether(), localAnchorB.ToAether(), false)
        {
            ReferenceAngle = referenceAngle,
            FrequencyHz = frequency,
            DampingRatio = dampingRatio,
        };
}
