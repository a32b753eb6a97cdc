using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>
/// The run-out past the finish line: a trigger over it that reins in whatever rolls through, as a
/// driver standing on the brakes would, so a car that crosses the line flat out reaches the barrier
/// slowly instead of smashing into it. The pull works along the road, at the road (where brakes
/// grip: a car still on the gas pushes at the road too, so the two do not rear it up), in
/// proportion to each body's mass and to its speed up to a firm limit; a car still on the gas creeps
/// on to the barrier and rests there.
/// </summary>
public sealed class RunOut : Component
{
    /// <summary>The share of its speed along the road a body loses per second while it is slow.</summary>
    public float drag = 3f;

    /// <summary>The hardest the run-out slows a body, in world units per second squared.</summary>
    public float max_brake = 24f;

    /// <summary>The height of the road under the run-out.</summary>
    public float road_y;

    /// <summary>Below this speed the run-out lets a body roll.</summary>
    public float crawl = 6f;

    /// <summary>Where the pull acts, between the road (0) and the body's centre of mass (1).</summary>
    public float height = 1f;

    // A car is several bodies with several colliders each: each body is slowed once a step.
    private readonly HashSet<Rigidbody> slowed = [];

    protected override void OnFixedUpdate() => slowed.Clear();

    protected override void OnTriggerBegin(Collider other) => Slow(other);

    protected override void OnTriggerStay(Collider other) => Slow(other);

    private void Slow(Collider other)
    {
        if (other.IsTrigger || other.AttachedRigidbody is not { IsDynamic: true } body || !slowed.Add(body))
        {
            return;
        }

        var speed = body.Velocity.X;
        if (MathF.Abs(speed) <= crawl)
        {
            return;
        }

        var brake = Math.Clamp(speed * drag, -max_brake, max_brake);
        body.AddForce(new Vector2(-brake * body.Mass, 0), new Vector2(body.WorldCenterOfMass.X, road_y + (height * (body.WorldCenterOfMass.Y - road_y))));
    }
}
