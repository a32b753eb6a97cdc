using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider.Offset"/>, turned by <see cref="Rotation"/> degrees.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;
    private float rotation;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>Extra rotation of the box in the object's local space, degrees counter-clockwise.</summary>
    public float Rotation
    {
        get => rotation;
        set
        {
            rotation = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes()
    {
        var half = size * 0.5f;
        Span<Vector2> corners =
        [
            ToHost(Offset + Transform.RotateDegrees(new Vector2(-half.X, -half.Y), rotation)),
            ToHost(Offset + Transform.RotateDegrees(new Vector2(half.X, -half.Y), rotation)),
            ToHost(Offset + Transform.RotateDegrees(new Vector2(half.X, half.Y), rotation)),
            ToHost(Offset + Transform.RotateDegrees(new Vector2(-half.X, half.Y), rotation)),
        ];
        AddConvexPolygon(corners);
    }
}
