/*
 * Pins two bodies with a library revolute joint and converts between degrees outside and radians
 * inside. Limits and motor settings are stored in fields first, then pushed by SetLimits and
 * SetMotor, either onto the live joint from a setter or onto a new one in CreateJoint. With no
 * live joint, setters only store and readings give 0.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// A pin: the connected body turns about the anchor, optionally between angle limits and driven by a
/// motor. Angles are the connected body's rotation against this body, counter-clockwise positive.
/// </summary>
public sealed class HingeJoint : Joint
{
    /// <summary>
    /// Both ends default to 0, so turning on UseLimits alone holds the hinge at its starting angle.
    /// </summary>
    private JointAngleLimits limits;
    private bool useLimits;
    private JointMotor motor;
    private bool useMotor;

    public JointAngleLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            ApplyLimits();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            ApplyLimits();
        }
    }

    public JointMotor Motor
    {
        get => motor;
        set
        {
            motor = value;
            ApplyMotor();
        }
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            ApplyMotor();
        }
    }

    /// <summary>Current angle of the connected body against this one since the joint was made, degrees.</summary>
    public float JointAngle => Hinge is { } joint ? ToDegrees(joint.JointAngle) : 0;

    public float JointSpeed => Hinge is { } joint ? ToDegrees(joint.JointSpeed) : 0;

    private RevoluteJoint? Hinge => LibraryJoint as RevoluteJoint;

    internal override AetherJoint CreateJoint(Body bodyA, Body bodyB, Vector2 localAnchorA, Vector2 localAnchorB, float referenceAngle)
    {
        var joint = new RevoluteJoint(bodyA, bodyB, localAnchorA.ToAether(), localAnchorB.ToAether(), false)
        {
            ReferenceAngle = referenceAngle,
        };
        // Applies whatever was set before the joint existed, and again after each rebuild.
        SetLimits(joint);
        SetMotor(joint);
        return joint;
    }

    private void ApplyLimits()
    {
        if (Hinge is { } joint)
        {
            SetLimits(joint);
        }
    }

    private void ApplyMotor()
    {
        if (Hinge is { } joint)
        {
            SetMotor(joint);
        }
    }

    private void SetLimits(RevoluteJoint joint)
    {
        // Sorted because the library needs lower before upper: Min 30 and Max -10 give the range
        // -10 to 30 degrees.
        joint.SetLimits(ToRadians(MathF.Min(limits.Min, limits.Max)), ToRadians(MathF.Max(limits.Min, limits.Max)));
        joint.LimitEnabled = useLimits;
    }

    private void SetMotor(RevoluteJoint joint)
    {
        joint.MotorEnabled = useMotor;
        // Only the speed is an angle: 180 degrees per second becomes about 3.14 radians, while
        // torque passes unchanged.
        joint.MotorSpeed = ToRadians(motor.MotorSpeed);
        joint.MaxMotorTorque = motor.MaximumMotorTorque;
    }
}
