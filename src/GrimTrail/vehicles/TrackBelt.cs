using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Vehicles;

/// <summary>Where a point of a track's belt rides: beside a wheel's hub, offset in the car body's own frame.</summary>
public readonly record struct BeltPoint(GameObject Point, Transform Wheel, Vector2 Offset);

/// <summary>
/// The belt of a tracked car. Every frame, before the chassis line is drawn through them, it keeps
/// each belt point beside its wheel's hub (offset in the body's frame, so the point rides up and down
/// with the suspension but does not spin with the wheel), and rolls the belt's tread round the line
/// by as far as the car moved along its length: the links under the car lie still on the ground.
/// </summary>
/// <remarks>
/// The tread follows the car, not the spin of one wheel: the road wheels each turn at their own rate
/// and, under full power, several times faster than the car goes, a speed at which any tread pattern
/// only flickers. Laid still on the ground the links read as a track that carries the car.
/// </remarks>
[ExecutionOrder(-1)]
public sealed class TrackBelt : Component
{
    /// <summary>The car body whose frame the offsets are in.</summary>
    public Transform? body;

    public BeltPoint[] points = [];

    /// <summary>The line the tread is drawn on; its points run counter-clockwise (along the bottom towards the front).</summary>
    public LineRenderer? line;

    private Vector2 _lastPosition;

    protected override void OnStart()
    {
        _lastPosition = body?.Position ?? Vector2.Zero;
        Place();
    }

    protected override void OnUpdate()
    {
        Place();
        if (line is null || body is null)
        {
            return;
        }

        // Driving forward carries the line's points forward over the ground; the tread slides back
        // along them by as much, which keeps the bottom run still.
        var moved = Vector2.Dot(body.Position - _lastPosition, body.Right);
        _lastPosition = body.Position;
        var offset = line.TextureOffset;
        var along = offset.X + (moved * line.TextureScale.X / line.TileLength);
        line.TextureOffset = offset with { X = along - MathF.Floor(along) };
    }

    private void Place()
    {
        if (body is null)
        {
            return;
        }

        for (var i = 0; i < points.Length; i++)
        {
            var (point, wheel, offset) = points[i];
            point.Transform.Position = wheel.Position + body.TransformDirection(offset);
        }
    }
}
