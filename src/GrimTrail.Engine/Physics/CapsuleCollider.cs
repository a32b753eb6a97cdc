/*
 * Builds a capsule in the host body's frame from two end circles and a box between them, or from
 * one circle when there is no straight part. Changing the size or direction goes through
 * ShapeChanged, which re-attaches the collider only while it wants simulation.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Physics;

public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A rectangle with round ends filling <see cref="Size"/>: vertical capsules round their top and
/// bottom, horizontal ones their sides. A capsule no longer than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 size = new(0.5f, 1f);
    private CapsuleDirection direction;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes()
    {
        // World scale is applied here because the directions below are pure rotations; ToHost
        // scales only the centre.
        var scaled = size * AbsoluteScale;
        var vertical = direction == CapsuleDirection.Vertical;
        var width = vertical ? scaled.X : scaled.Y;
        var length = vertical ? scaled.Y : scaled.X;
        var radius = width * 0.5f;
        var center = ToHost(Offset);
        var along = Transform.RotateDegrees(vertical ? Vector2.UnitY : Vector2.UnitX, RotationInHost);
        var across = new Vector2(-along.Y, along.X);
        // Half the distance between the end circles' centres: the default 0.5 by 1 at scale 1
        // gives radius 0.25 and straight 0.25, so the ends reach 0.5 from the centre.
        var straight = MathF.Max(0, length - width) * 0.5f;
        if (straight <= 1e-5f)
        {
            // The larger side sets the radius, so a vertical 2 by 1 becomes a circle of radius 1.
            AddCircle(center, MathF.Max(width, length) * 0.5f);
            return;
        }

        AddCircle(center + (along * straight), radius);
        AddCircle(center - (along * straight), radius);
        Span<Vector2> box =
        [
            center - (along * straight) - (across * radius),
            center + (along * straight) - (across * radius),
            center + (along * straight) + (across * radius),
            center - (along * straight) + (across * radius),
        ];
        AddConvexPolygon(box);
    }
}
