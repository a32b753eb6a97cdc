using System.Numerics;
using GrimTrail.Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// A shape on an object that collides or, as a trigger, only reports overlaps. It attaches to the
/// body on its own object or on the nearest ancestor; with no body anywhere above it, it is static.
/// The shape takes the object's world scale when it enters the simulation.
/// </summary>
public abstract class Collider : Component
{
    private readonly Action onMoved;
    private bool wantsSimulation;
    private bool listening;
    private bool countedInterest;
    private readonly Action onLayerChanged;
    private readonly Action onParentChanged;
    private bool isTrigger;
    private PhysicsMaterial? sharedMaterial;
    private Vector2 offset;
    private float density = 1f;
    private float frictionScale = 1f;

    /// <summary>Shapes went into a static body without its mass summed: <see cref="Build"/> sums it after the last.</summary>
    private bool massDeferred;

    // The body the fixtures hang on while they are built: its position and rotation (degrees).
    private Vector2 hostPosition;
    private float hostRotation;
    private Vector2 poseInHostPosition;
    private float poseInHostRotation;

    private protected Collider()
    {
        onMoved = OnTransformMoved;
        onLayerChanged = OnLayerChanged;
        onParentChanged = OnParentChanged;
    }

    /// <summary>A sensor: reports trigger calls and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            for (var i = 0; i < Fixtures.Count; i++)
            {
                Fixtures[i].IsSensor = value;
            }
        }
    }

    /// <summary>The material shared with other colliders; null uses the default friction and no bounce.</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            if (sharedMaterial == value)
            {
                return;
            }

            for (var i = 0; i < Fixtures.Count; i++)
            {
                sharedMaterial?.Unregister(Fixtures[i]);
            }

            sharedMaterial = value;
            for (var i = 0; i < Fixtures.Count; i++)
            {
                ApplyMaterial(Fixtures[i]);
            }
        }
    }

    public float Friction => sharedMaterial?.Friction ?? PhysicsMaterial.DefaultFriction;

    public float Bounciness => sharedMaterial?.Bounciness ?? PhysicsMaterial.DefaultBounciness;

    /// <summary>
    /// How many times the friction of its material mix this collider's contacts use (1 by default):
    /// a contact touching now takes a new value at once, one that begins later as it begins. Two
    /// scaled colliders touching multiply. The material itself, and other colliders sharing it, are
    /// left as they are.
    /// </summary>
    public float FrictionScale
    {
        get => frictionScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (frictionScale == value)
            {
                return;
            }

            frictionScale = value;
            for (var i = 0; i < Fixtures.Count; i++)
            {
                RefreshContactFriction(Fixtures[i]);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Mass per unit of area; the body's mass sums its colliders unless the body sets a mass.</summary>
    public float Density
    {
        get => density;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            density = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null while it is static or out of the simulation.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>Taking part in the simulation right now.</summary>
    public bool IsInSimulation => Fixtures.Count > 0;

    internal List<Fixture> Fixtures { get; } = [];

    /// <summary>A static body of its own when no body is above it.</summary>
    internal Body? StaticBody { get; set; }

    internal bool WantsSimulation
    {
        get => wantsSimulation;
        set
        {
            wantsSimulation = value;
            RefreshMovedInterest();
        }
    }

    /// <summary>Counts this collider on its transform while it is in the simulation, when a move concerns it (see <see cref="OnTransformMoved"/>).</summary>
    private void RefreshMovedInterest()
    {
        var interested = listening && wantsSimulation;
        if (interested != countedInterest)
        {
            countedInterest = interested;
            Transform.MovedInterest += interested ? 1 : -1;
        }
    }

    internal Body? HostBody => AttachedRigidbody?.Body ?? StaticBody;

    /// <summary>The world this is in: the one it joined, which stays its world until it leaves it.</summary>
    internal PhysicsWorld World => Owner ?? Screen.Physics;

    internal PhysicsWorld? Owner { get; set; }

    /// <summary>Adds the shapes of this collider through the Add calls below.</summary>
    internal abstract void CreateShapes();

    internal override void OnAttached()
    {
        Transform.Moved += onMoved;
        listening = true;
        RefreshMovedInterest();
        GameObject.LayerChanged += onLayerChanged;
        GameObject.ParentChanged += onParentChanged;
    }

    protected internal override void OnEnable() => World.AddCollider(this);

    protected internal override void OnDisable() => World.RemoveCollider(this);

    protected internal override void OnDestroy()
    {
        Transform.Moved -= onMoved;
        listening = false;
        RefreshMovedInterest();
        GameObject.LayerChanged -= onLayerChanged;
        GameObject.ParentChanged -= onParentChanged;
    }

    /// <summary>Builds the fixtures on the host body, whose object sits at the given world pose.</summary>
    internal void Build(Vector2 position, float rotation)
    {
        hostPosition = position;
        hostRotation = rotation;
        (poseInHostPosition, poseInHostRotation) = PoseInHost();
        CreateShapes();
        if (massDeferred)
        {
            massDeferred = false;
            HostBody!.ResetMassData();
        }
    }

    internal void RefreshFilter()
    {
        var category = World.CategoryOf(GameObject.Layer);
        var mask = World.MaskOf(GameObject.Layer);
        for (var i = 0; i < Fixtures.Count; i++)
        {
            Fixtures[i].CollisionCategories = category;
            Fixtures[i].CollidesWith = mask;
        }
    }

    private protected void ShapeChanged()
    {
        if (WantsSimulation)
        {
            World.AttachCollider(this);
        }
    }

    /// <summary>A point of the object's local space in the host body's frame.</summary>
    private protected Vector2 ToHost(Vector2 local)
        => Transform.RotateDegrees(Transform.TransformPoint(local) - hostPosition, -hostRotation);

    /// <summary>The object's rotation relative to the host body, degrees.</summary>
    private protected float RotationInHost => Transform.Rotation - hostRotation;

    /// <summary>The largest absolute world scale, for lengths that must stay round (radii).</summary>
    private protected float LengthScale
    {
        get
        {
            var scale = Transform.LossyScale;
            return MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    private protected Vector2 AbsoluteScale
    {
        get
        {
            var scale = Transform.LossyScale;
            return new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    private protected void AddCircle(Vector2 hostCenter, float radius)
    {
        if (radius <= 0)
        {
            return;
        }

        AddShape(new CircleShape(radius, density) { Position = hostCenter.ToAether() });
    }

    /// <summary>Adds one convex outline given in the host frame; degenerate outlines are skipped.</summary>
    private protected void AddConvexPolygon(ReadOnlySpan<Vector2> hostPoints)
    {
        if (hostPoints.Length < 3 || MathF.Abs(SignedArea(hostPoints)) < 1e-6f)
        {
            return;
        }

        var vertices = new nkast.Aether.Physics2D.Common.Vertices(hostPoints.Length);
        for (var i = 0; i < hostPoints.Length; i++)
        {
            vertices.Add(hostPoints[i].ToAether());
        }

        if (!vertices.IsCounterClockWise())
        {
            vertices.Reverse();
        }

        AddShape(new PolygonShape(vertices, density));
    }

    private protected static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area * 0.5f;
    }

    private void AddShape(Shape shape)
    {
        var fixture = new Fixture(shape)
        {
            IsSensor = isTrigger,
            Tag = this,
        };
        ApplyMaterial(fixture);

        // The library sums a body's mass over all its shapes again at each shape added with a
        // density, which for a ground of a thousand pieces is most of its building. A static body's
        // mass is that sum and nothing else, so its shapes go in weightless and get their density
        // back at once (the same mass data), and Build sums them once, after the last.
        var host = HostBody!;
        var density = fixture.Shape.Density;
        var deferred = host.BodyType == BodyType.Static && density > 0;
        if (deferred)
        {
            fixture.Shape.Density = 0;
        }

        host.Add(fixture);
        if (deferred)
        {
            fixture.Shape.Density = density;
            massDeferred = true;
        }

        fixture.CollisionCategories = World.CategoryOf(GameObject.Layer);
        fixture.CollidesWith = World.MaskOf(GameObject.Layer);
        Fixtures.Add(fixture);
    }

    private void ApplyMaterial(Fixture fixture)
    {
        if (sharedMaterial is { } material)
        {
            material.Register(fixture);
        }
        else
        {
            fixture.Friction = PhysicsMaterial.DefaultFriction;
            fixture.Restitution = PhysicsMaterial.DefaultBounciness;
        }
    }

    private (Vector2 Position, float Rotation) PoseInHost()
        => (Transform.RotateDegrees(Transform.Position - hostPosition, -hostRotation), Transform.Rotation - hostRotation);

    private void OnTransformMoved()
    {
        if (!WantsSimulation)
        {
            return;
        }

        // Moved under another body (or out from under one) by a change of parent.
        if (PhysicsWorld.FindBody(GameObject) != AttachedRigidbody)
        {
            World.AttachCollider(this);
            return;
        }

        if (StaticBody is { } own)
        {
            World.Teleport(own, Transform.Position, Transform.Rotation);
            hostPosition = Transform.Position;
            hostRotation = Transform.Rotation;
            return;
        }

        if (AttachedRigidbody is not { } body || body.GameObject == GameObject)
        {
            return;
        }

        // A child collider moved against its body: rebuild the shapes where the child now is.
        var bodyTransform = body.Transform;
        hostPosition = bodyTransform.Position;
        hostRotation = bodyTransform.Rotation;
        var (position, rotation) = PoseInHost();
        if (Vector2.DistanceSquared(position, poseInHostPosition) > 1e-10f || MathF.Abs(rotation - poseInHostRotation) > 1e-4f)
        {
            World.AttachCollider(this);
        }
    }

    private void OnLayerChanged()
    {
        if (IsInSimulation)
        {
            RefreshFilter();
        }
    }

    private void OnParentChanged()
    {
        if (WantsSimulation)
        {
            World.AttachCollider(this);
        }
    }

    internal void ClearFixtures() => Fixtures.Clear();

    /// <summary>The friction a contact between two fixtures uses: their materials' mix times both colliders' scales.</summary>
    internal static void ScaleFriction(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact)
    {
        var a = (contact.FixtureA.Tag as Collider)?.frictionScale ?? 1f;
        var b = (contact.FixtureB.Tag as Collider)?.frictionScale ?? 1f;
        if (a != 1f || b != 1f)
        {
            contact.Friction = nkast.Aether.Physics2D.Settings.MixFriction(contact.FixtureA.Friction, contact.FixtureB.Friction) * a * b;
        }
    }

    /// <summary>
    /// Gives every contact of <paramref name="fixture"/> the friction its material mix and the scales ask
    /// (and, with <paramref name="restitution"/>, the bounciness its materials mix): a contact mixes them
    /// when it begins, so touching ones must be told again.
    /// </summary>
    internal static void RefreshContactFriction(Fixture fixture, bool restitution = false)
    {
        if (fixture.Body is not { } body)
        {
            return;
        }

        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA == fixture || contact.FixtureB == fixture)
            {
                contact.ResetFriction();
                ScaleFriction(contact);
                if (restitution)
                {
                    contact.ResetRestitution();
                }
            }
        }
    }

    internal void UnregisterMaterial()
    {
        if (sharedMaterial is { } material)
        {
            for (var i = 0; i < Fixtures.Count; i++)
            {
                material.Unregister(Fixtures[i]);
            }
        }
    }
}
