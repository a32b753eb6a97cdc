using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Run;

namespace GrimTrail.Vehicles;

/// <summary>
/// What the player's car did with its lean, for the run report: the seconds it flew (no wheel and no
/// part of the body on the ground), the seconds it rode its back wheel alone, the full turns it made
/// in the air and the landings that ended with the roof towards the ground.
/// </summary>
[ExecutionOrder(2)]
public sealed class RideCounter : Component
{
    /// <summary>A flight shorter than this is a bump, not a landing.</summary>
    public const float LandingAir = 0.25f;

    public GroundTouch? front;
    public GroundTouch? back;
    public GroundTouch? hull;
    public Rigidbody? _body;

    public float air_s;
    public float wheelie_s;
    public int flips;
    public int roof_landings;

    /// <summary>Degrees turned since take-off, less the full turns already counted.</summary>
    public float air_turn;

    /// <summary>Seconds of the flight under way.</summary>
    public float flight;

    /// <summary>The body is turned more than 120 degrees from upright: on the ground it lies on its roof (a tail-first landing at 100 degrees still falls back on its wheels).</summary>
    public bool isUpsideDown => Transform.Up.Y < -0.5f;

    /// <summary>The body is turned more than 90 degrees from upright: lying on its roof or its back, the car cannot drive on.</summary>
    public bool isOverturned => Transform.Up.Y < 0;

    protected override void OnStart() => _body ??= GetComponent<Rigidbody>();

    protected override void OnFixedUpdate()
    {
        if (GameController.instance is not { isFinish: false } || front is null || back is null)
        {
            return;
        }

        var step = Time.DeltaTime;
        var onBody = hull?.touching ?? false;
        if (!front.touching && !back.touching && !onBody)
        {
            air_s += step;
            flight += step;
            air_turn += (_body?.AngularVelocity ?? 0) * step;
            if (MathF.Abs(air_turn) >= 360)
            {
                flips++;
                air_turn -= MathF.CopySign(360, air_turn);
            }

            return;
        }

        if (flight >= LandingAir && isUpsideDown)
        {
            roof_landings++;
        }

        flight = 0;
        air_turn = 0;
        if (back.touching && !front.touching && !onBody)
        {
            wheelie_s += step;
        }
    }
}
