using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Run;
using GrimTrail.World;

namespace GrimTrail.Vehicles;

/// <summary>
/// A driver with no input and no run: from its first frame it raises its wheels' motor speed step by
/// step until the ramp reaches each wheel's limit, then leaves the motors as they are. At the finish
/// line it switches the follow camera off.
/// </summary>
/// <remarks>
/// Both wheels share one ramp value, <see cref="curSpeed"/>: each frame a driven wheel still under its
/// limit raises the ramp by <see cref="stepSpeed"/> and adds the raised value to its motor speed, so the
/// motor speed is the running sum of the ramp. The steps are per frame, not per second. The wheel joints
/// must have their motors switched on; this only sets speed and torque.
/// </remarks>
public sealed class carControllerAi : Component
{
    public WheelJoint? frontwheel;
    public WheelJoint? backwheel;
    private JointMotor motorFront;
    private JointMotor motorBack;
    public float speedF;
    public float speedB;
    public float torqueF;
    public float torqueB;
    public float stepSpeed;
    public float curSpeed;
    public bool TractionFront = true;
    public bool TractionBack = true;

    protected override void OnUpdate()
    {
        if (TractionFront && curSpeed < speedF)
        {
            curSpeed += stepSpeed;
            motorFront = new JointMotor(motorFront.MotorSpeed + curSpeed, torqueF);
            if (frontwheel is not null)
            {
                frontwheel.Motor = motorFront;
            }
        }

        if (TractionBack && curSpeed < speedB)
        {
            curSpeed += stepSpeed;
            motorBack = new JointMotor(motorBack.MotorSpeed + curSpeed, torqueB);
            if (backwheel is not null)
            {
                backwheel.Motor = motorBack;
            }
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.GameObject.CompareTag(GameTags.Finish))
        {
            return;
        }

        if (Screen.FindComponent<Camera2DFollow>() is { } follow)
        {
            follow.Enabled = false;
        }
    }
}
