using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.Vehicles;

/// <summary>
/// The tyre of a driven wheel bites harder the harder the drive pushes it. The motors are stronger than
/// a worn tyre's plain friction can pass to the road, so what moves a car is its driven wheel's grip;
/// a stronger engine or a boost spins the tyre faster against the road and its tread digs in more.
/// Every physics step, after the car controller has set its motors, each driven wheel's contacts take
/// a friction scale from the drive slip: the spin its motor asks beyond what the car's own engine at
/// level 0 asks, counted in the first car's plain drive (less when the ground already moves faster
/// than the usual speed). Up to the car's plain drive the tyre grips as its material says (1); past
/// it the grip rises, quickly at first and then more slowly, towards a cap, and never past the best
/// tread's friction, so the engine counts most on worn tyres. Every car's tyre answers
/// the same extra push alike, so what makes a later car stronger stays its own. The tyre's material
/// friction (the wheels upgrade) is left as it is: the scale acts on the contacts alone.
/// </summary>
[ExecutionOrder(1)]
public sealed class DriveGrip : Component
{
    /// <summary>The plain drive every extra push is counted in: the first car's engine at level 0, per unit of step time.</summary>
    public const float PlainDrive = 100f * 1500;

    /// <summary>The rise, slip width and best tread a tyre has unless set otherwise.</summary>
    public const float DefaultRise = 0.5f;

    public const float DefaultSlipWidth = 1.5f;

    public const float BestTread = 2f;

    /// <summary>The extra push one engine level adds to the drive, in plain drives (its 1000 a level of the target).</summary>
    public const float PushPerEngineLevel = 100f * 1000 / PlainDrive;

    /// <summary>The most the grip rises over the material's, as a share of it.</summary>
    public float max_rise = DefaultRise;

    /// <summary>
    /// However hard it is pushed, a tyre grips no better than the best tread the garage sells (the wheels
    /// upgrade's top friction): a worn tyre gains most from a strong drive, a top one nothing.
    /// </summary>
    public float best_friction = BestTread;

    /// <summary>How many plain drives of extra push take the rise about two thirds of the way.</summary>
    public float slip_width = DefaultSlipWidth;

    /// <summary>Ground speed the cars usually drive at; above it the same spin slips less against the road.</summary>
    public float usual_speed = 20f;

    /// <summary>The car controller whose motors drive the wheels.</summary>
    public carController? car;

    /// <summary>The grip scale the front wheel's contacts took in the last step.</summary>
    public float front_grip = 1f;

    /// <summary>
    /// The grip scale for an extra push of <paramref name="slip"/> plain drives: 1 for none, then rising
    /// and levelling off at 1 + <paramref name="rise"/>.
    /// </summary>
    public static float GripFor(float slip, float rise, float width)
    {
        if (!(slip > 0) || rise <= 0)
        {
            return 1;
        }

        return 1 + (rise * (1 - MathF.Exp(-slip / MathF.Max(width, 1e-3f))));
    }

    /// <summary>
    /// How well a driven tyre of material <paramref name="friction"/> (on the plain road) pushes with the
    /// engine at <paramref name="engineLevel"/> held full on, as the contact's friction: the material's
    /// mix with the road times the drive's grip, no more than the best tread's.
    /// </summary>
    public static float DrivenGrip(float friction, int engineLevel)
    {
        if (!(friction > 0))
        {
            return 0;
        }

        var grip = GripFor(engineLevel * PushPerEngineLevel, DefaultRise, DefaultSlipWidth);
        return MathF.Sqrt(friction) * MathF.Min(grip, MathF.Max(1f, BestTread / friction));
    }

    /// <summary>
    /// The extra push of a motor asking <paramref name="motorSpeed"/> of a car whose engine at level 0
    /// asks <paramref name="carDrive"/>, in plain drives of <paramref name="plainDrive"/> (all in degrees
    /// a second); the spin counts for less when the ground moves faster than <paramref name="usualSpeed"/>.
    /// </summary>
    public static float SlipFor(float motorSpeed, float carDrive, float plainDrive, float groundSpeed, float usualSpeed)
    {
        if (!(plainDrive > 0))
        {
            return 0;
        }

        var spin = MathF.Abs(motorSpeed);
        if (groundSpeed > usualSpeed)
        {
            spin *= usualSpeed / groundSpeed;
        }

        return MathF.Max(0, spin - MathF.Abs(carDrive)) / plainDrive;
    }

    protected override void OnFixedUpdate()
    {
        if (car is null)
        {
            return;
        }

        // What the car's engine at level 0 asks of the wheel this step, as the controller reckons it.
        var carIndex = car.isAI ? car.num_car : car._gc?.cur_car ?? car.num_car;
        var carDrive = -carController.DriveTarget(Time.DeltaTime, 0, carIndex);
        var plain = Time.DeltaTime * PlainDrive;

        front_grip = Apply(car.frontwheel, carDrive, plain);
        if (!car.isTank)
        {
            return;
        }

        var wheels = car.wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] != car.frontwheel)
            {
                Apply(wheels[i], carDrive, plain);
            }
        }
    }

    private float Apply(WheelJoint? joint, float carDrive, float plain)
    {
        if (joint?.ConnectedBody is not { } wheel || wheel.GetComponent<CircleCollider>() is not { } tyre)
        {
            return 1;
        }

        // Only a motor pushing the car forward digs in; holding back or coasting grips as the tyre does.
        var motorSpeed = joint.UseMotor ? joint.Motor.MotorSpeed : 0;
        var grip = motorSpeed < 0
            ? GripFor(SlipFor(motorSpeed, carDrive, plain, wheel.Velocity.Length(), usual_speed), max_rise, slip_width)
            : 1f;
        if (tyre.Friction > 0)
        {
            grip = MathF.Min(grip, MathF.Max(1f, best_friction / tyre.Friction));
        }

        tyre.FrictionScale = grip;
        return grip;
    }
}
