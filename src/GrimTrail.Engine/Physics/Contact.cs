using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// What a contact call tells a component: this side's collider and body, the other side, where they
/// touch and how fast they met. The record is reused by the physics: read it during the call and copy
/// what you need to keep.
/// </summary>
public sealed class Contact
{
    private readonly Vector2[] points = new Vector2[2];

    internal Contact()
    {
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The body this side's collider is attached to, or null for a static collider.</summary>
    public Rigidbody? Body { get; internal set; }

    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject Other => OtherCollider.GameObject;

    public int OtherLayer => Other.Layer;

    public string OtherTag => Other.Tag;

    /// <summary>The body the other collider is attached to, or null for a static collider.</summary>
    public Rigidbody? OtherBody { get; internal set; }

    /// <summary>Unit normal of the touch, pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>
    /// Velocity of the other side minus this side's, at the first contact point, as it was when the
    /// contact began (before the bodies pushed each other apart).
    /// </summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public int PointCount { get; private set; }

    /// <summary>Contact points in world space (none for triggers).</summary>
    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, PointCount);

    /// <summary>The first contact point, or this collider's position when there is none.</summary>
    public Vector2 Point => PointCount > 0 ? points[0] : Collider.Transform.Position;

    internal void SetPoints(int count, Vector2 first, Vector2 second)
    {
        PointCount = count;
        points[0] = first;
        points[1] = second;
    }
}
