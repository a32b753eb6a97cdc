using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AetherWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// A wheel on a spring: the connected body turns freely about the anchor and slides along the
/// suspension axis against a spring. The motor turns the wheel against this body; negative speeds turn
/// it clockwise, which drives a car facing right forward.
/// </summary>
public sealed class WheelJoint : Joint
{
    private float suspensionAngle = 90f;
    private float suspensionFrequency = 2f;
    private float suspensionDampingRatio = 0.7f;
    private JointMotor motor = new(0, 10000);
    private bool useMotor;

    /// <summary>Direction of the suspension travel in this object's space, degrees (90 is straight up).</summary>
    public float SuspensionAngle
    {
        get => suspensionAngle;
        set
        {
            suspensionAngle = value;
            Rebuild();
        }
    }

    /// <summary>Spring stiffness as its natural frequency in hertz (0 makes the suspension rigid).</summary>
    public float SuspensionFrequency
    {
        get => suspensionFrequency;
        set
        {
            suspensionFrequency = value;
            if (Wheel is { } joint)
            {
                joint.Frequency = value;
            }
        }
    }

    public float SuspensionDampingRatio
    {
        get => suspensionDampingRatio;
        set
        {
            suspensionDampingRatio = value;
            if (Wheel is { } joint)
            {
                joint.DampingRatio = value;
            }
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

    /// <summary>Turning speed of the wheel against this body, degrees per second.</summary>
    public float JointSpeed => Wheel is { } joint ? ToDegrees(joint.JointSpeed) : 0;

    /// <summary>How far the wheel sits along the suspension axis from where it was joined.</summary>
    public float JointTranslation => Wheel is { } joint ? joint.JointTranslation : 0;

    private AetherWheelJoint? Wheel => LibraryJoint as AetherWheelJoint;

    internal override AetherJoint CreateJoint(Body bodyA, Body bodyB, Vector2 localAnchorA, Vector2 localAnchorB, float referenceAngle)
    {
        var angle = ToRadians(suspensionAngle);
        var axis = bodyA.GetWorldVector(new nkast.Aether.Physics2D.Common.Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        var joint = new AetherWheelJoint(bodyA, bodyB, bodyA.GetWorldPoint(localAnchorA.ToAether()), axis, true)
        {
            LocalAnchorA = localAnchorA.ToAether(),
            LocalAnchorB = localAnchorB.ToAether(),
            Frequency = suspensionFrequency,
            DampingRatio = suspensionDampingRatio,
        };
        SetMotor(joint);
        return joint;
    }

    private void ApplyMotor()
    {
        if (Wheel is { } joint)
        {
            SetMotor(joint);
        }
    }

    private void SetMotor(AetherWheelJoint joint)
    {
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = ToRadians(motor.MotorSpeed);
        joint.MaxMotorTorque = motor.MaximumMotorTorque;
    }
}
