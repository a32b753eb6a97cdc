using System.Numerics;

namespace GrimTrail.Engine.Objects;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of an object, local to its parent.
/// World values compose the parent chain: scale, then rotate, then translate.
/// </summary>
public sealed class Transform
{
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent => GameObject.Parent?.Transform;

    /// <summary>
    /// Counts the changes of this transform's own values, by code or by the physics sync: the physics
    /// sync passes over a body whose pose and whose chain of transforms are as it left them.
    /// </summary>
    internal int Version { get; private set; }

    /// <summary>Counts the changes of any object's parent, in every runtime: a change of a chain of transforms that <see cref="Version"/> does not see.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref hierarchyVersion);

    private static int hierarchyVersion;

    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyVersion);

    /// <summary>The sum of the versions of this transform and of its parents'; it grows with any of them.</summary>
    internal int ChainVersion()
    {
        var sum = Version;
        for (var node = GameObject.Parent; node is not null; node = node.Parent)
        {
            sum += node.Transform.Version;
        }

        return sum;
    }

    /// <summary>Raised after this transform was moved by code (not by the physics sync).</summary>
    internal Action? Moved { get; set; }

    /// <summary>
    /// How many of the <see cref="Moved"/> listeners would do anything about a move now (a body that
    /// follows its transform, a collider in the simulation); with none, the call is left out.
    /// </summary>
    internal int MovedInterest { get; set; }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            NotifyMoved();
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            NotifyMoved();
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            NotifyMoved();
        }
    }

    public Vector2 Position
    {
        get => Parent is { } parent ? parent.TransformPoint(localPosition) : localPosition;
        set
        {
            localPosition = Parent is { } parent ? parent.InverseTransformPoint(value) : value;
            NotifyMoved();
        }
    }

    public float Rotation
    {
        get => Parent is { } parent ? parent.Rotation + localRotation : localRotation;
        set
        {
            localRotation = Parent is { } parent ? value - parent.Rotation : value;
            NotifyMoved();
        }
    }

    public Vector2 LossyScale => Parent is { } parent ? parent.LossyScale * localScale : localScale;

    /// <summary>The object's own right direction (+x) in world space.</summary>
    public Vector2 Right => RotateDegrees(Vector2.UnitX, Rotation);

    /// <summary>The object's own up direction (+y) in world space.</summary>
    public Vector2 Up => RotateDegrees(Vector2.UnitY, Rotation);

    public Vector2 TransformPoint(Vector2 local)
    {
        var world = RotateDegrees(local * localScale, localRotation) + localPosition;
        return Parent is { } parent ? parent.TransformPoint(world) : world;
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var inParent = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        var unrotated = RotateDegrees(inParent - localPosition, -localRotation);
        return new Vector2(
            localScale.X == 0 ? 0 : unrotated.X / localScale.X,
            localScale.Y == 0 ? 0 : unrotated.Y / localScale.Y);
    }

    public Vector2 TransformDirection(Vector2 local) => RotateDegrees(local, Rotation);

    /// <summary>Moves the object by a world-space offset.</summary>
    public void Translate(Vector2 worldOffset) => Position += worldOffset;

    /// <summary>Sets world position and rotation together; one notification.</summary>
    public void SetPositionAndRotation(Vector2 position, float rotation)
    {
        if (Parent is { } parent)
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = rotation - parent.Rotation;
        }
        else
        {
            localPosition = position;
            localRotation = rotation;
        }

        NotifyMoved();
    }

    /// <summary>Written by the physics sync: no notification back to the body.</summary>
    internal void SetFromPhysics(Vector2 position, float rotation)
    {
        Version++;
        if (Parent is { } parent)
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = rotation - parent.Rotation;
        }
        else
        {
            localPosition = position;
            localRotation = rotation;
        }
    }

    public static Vector2 RotateDegrees(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var radians = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private void NotifyMoved()
    {
        Version++;
        if (MovedInterest > 0)
        {
            Moved?.Invoke();
        }

        var children = GameObject.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Transform.NotifyMoved();
        }
    }
}
