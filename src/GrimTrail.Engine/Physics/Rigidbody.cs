using System.Numerics;
using GrimTrail.Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;

namespace GrimTrail.Engine.Physics;

public enum RigidbodyType
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity; pushes dynamic bodies and is not pushed.</summary>
    Kinematic,

    /// <summary>Does not move.</summary>
    Static,
}

/// <summary>
/// Puts its object under the physics: the colliders on the object and on descendants without a body
/// of their own move with it, and the physics writes its pose into the transform after each step.
/// Angles and angular velocities are in degrees. Moving the transform by code teleports the body;
/// disabling the component or deactivating the object takes it out of the simulation; removing the
/// component leaves the object, its colliders and children in place.
/// </summary>
public sealed class Rigidbody : Component
{
    private readonly Action onMoved;
    private Body? body;
    private bool followsTransform = true;
    private bool listening;
    private bool countedInterest;
    private readonly Action onParentChanged;
    private RigidbodyType bodyType = RigidbodyType.Dynamic;
    private float mass;
    private Vector2 velocity;
    private float angularVelocity;
    private float gravityScale = 1f;
    private bool ignoreGravity;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool fixedRotation;
    private bool canSleep = true;
    private bool continuousCollision;
    private Vector2? centerOfMass;

    public Rigidbody()
    {
        onMoved = OnTransformMoved;
        onParentChanged = OnParentChanged;
    }

    public RigidbodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            bodyType = value;
            if (Body is { } body)
            {
                body.BodyType = ToAether(value);
                body.Awake = true;
                ApplyMass();
                ApplyGravity();
                World.BodyTypeChanged(body);
            }
        }
    }

    public bool IsDynamic => bodyType == RigidbodyType.Dynamic;

    public bool IsKinematic => bodyType == RigidbodyType.Kinematic;

    /// <summary>
    /// Mass of the body. Until set it comes from the colliders' area and density; setting a positive
    /// value overrides that (the rotational inertia scales along); setting 0 goes back to the colliders.
    /// </summary>
    public float Mass
    {
        get => Body?.Mass ?? mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Unset (null), it comes from the colliders; set, it
    /// stays where it was put whatever the colliders are (a low centre keeps a car on its wheels).
    /// </summary>
    public Vector2? CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            ApplyMass();
        }
    }

    /// <summary>Whether the mass comes from the colliders (no mass was set).</summary>
    public bool UseAutoMass => mass <= 0;

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float Inertia => Body is { } body ? body.Inertia - (body.Mass * body.LocalCenter.LengthSquared()) : 0;

    public Vector2 Velocity
    {
        get => Body is { } body ? body.LinearVelocity.ToEngine() : velocity;
        set
        {
            velocity = value;
            if (Body is { } body)
            {
                body.LinearVelocity = value.ToAether();
                body.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity * PhysicsConversions.RadiansToDegrees : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { } body)
            {
                body.AngularVelocity = value * PhysicsConversions.DegreesToRadians;
                body.Awake = true;
            }
        }
    }

    public float Speed => Velocity.Length();

    /// <summary>How much of the world's gravity pulls this body (1 by default, 0 none, negative lifts).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            ApplyGravity();
        }
    }

    public bool IgnoreGravity
    {
        get => ignoreGravity;
        set
        {
            ignoreGravity = value;
            ApplyGravity();
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            linearDamping = value;
            if (Body is { } body)
            {
                body.LinearDamping = value;
            }
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            angularDamping = value;
            if (Body is { } body)
            {
                body.AngularDamping = value;
            }
        }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (Body is { } body)
            {
                body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest (sleeping bodies cost nothing).</summary>
    public bool CanSleep
    {
        get => canSleep;
        set
        {
            canSleep = value;
            if (Body is { } body)
            {
                body.SleepingAllowed = value;
            }
        }
    }

    /// <summary>Sweeps fast motion against other dynamic bodies too, so it cannot tunnel through them.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Body is { } body)
            {
                body.IsBullet = value;
            }
        }
    }

    public bool IsSleeping => Body is { Awake: false };

    /// <summary>Taking part in the simulation right now.</summary>
    public bool IsInSimulation => Body is not null;

    /// <summary>World position of the body (the object's position).</summary>
    public Vector2 Position => Body is { } body ? body.Position.ToEngine() : Transform.Position;

    /// <summary>World rotation in degrees.</summary>
    public float Rotation => Body is { } body ? body.Rotation * PhysicsConversions.RadiansToDegrees : Transform.Rotation;

    public Vector2 WorldCenterOfMass => Body is { } body ? body.WorldCenter.ToEngine() : Transform.Position;

    internal Body? Body
    {
        get => body;
        set
        {
            body = value;
            RefreshMovedInterest();
        }
    }

    internal List<Collider> AttachedColliders { get; } = [];

    /// <summary>Marks the body once per effector per step so overlapping pieces push it once.</summary>
    internal int EffectorStamp { get; set; }

    internal int Depth { get; set; }

    /// <summary>The body's place in the last grouping of <see cref="FarRest"/>, good while <see cref="FarRestPass"/> is that pass.</summary>
    internal int FarRestSlot { get; set; }

    internal int FarRestPass { get; set; }

    /// <summary>The world this is in: the one it joined, which stays its world until it leaves it.</summary>
    internal PhysicsWorld World => Owner ?? Screen.Physics;

    internal PhysicsWorld? Owner { get; set; }

    internal float EffectiveGravityScale => ignoreGravity ? 0 : gravityScale;

    public void AddForce(Vector2 force)
    {
        if (Body is { } body && bodyType == RigidbodyType.Dynamic)
        {
            body.Awake = true;
            body.ApplyForce(force.ToAether());
        }
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForce(Vector2 force, Vector2 worldPoint)
    {
        if (Body is { } body && bodyType == RigidbodyType.Dynamic)
        {
            body.Awake = true;
            body.ApplyForce(force.ToAether(), worldPoint.ToAether());
        }
    }

    /// <summary>Torque for this step, counter-clockwise positive (mass times length squared per second squared).</summary>
    public void AddTorque(float torque)
    {
        if (Body is { } body && bodyType == RigidbodyType.Dynamic)
        {
            body.Awake = true;
            body.ApplyTorque(torque);
        }
    }

    /// <summary>Changes the momentum at once (mass times velocity).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body is { } body && bodyType == RigidbodyType.Dynamic)
        {
            body.Awake = true;
            body.ApplyLinearImpulse(impulse.ToAether());
        }
    }

    public void AddImpulse(Vector2 impulse, Vector2 worldPoint)
    {
        if (Body is { } body && bodyType == RigidbodyType.Dynamic)
        {
            body.Awake = true;
            body.ApplyLinearImpulse(impulse.ToAether(), worldPoint.ToAether());
        }
    }

    public void AddAngularImpulse(float impulse)
    {
        if (Body is { } body && bodyType == RigidbodyType.Dynamic)
        {
            body.Awake = true;
            body.ApplyAngularImpulse(impulse);
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
        => Body is { } body ? body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToEngine() : Vector2.Zero;

    public void WakeUp()
    {
        if (Body is { } body)
        {
            body.Awake = true;
        }
    }

    internal override void OnAttached()
    {
        Transform.Moved += onMoved;
        listening = true;
        RefreshMovedInterest();
        GameObject.ParentChanged += onParentChanged;
    }

    protected internal override void OnEnable() => World.AddBody(this);

    protected internal override void OnDisable() => World.RemoveBody(this);

    protected internal override void OnDestroy()
    {
        Transform.Moved -= onMoved;
        listening = false;
        RefreshMovedInterest();
        GameObject.ParentChanged -= onParentChanged;
    }

    internal static BodyType ToAether(RigidbodyType type) => type switch
    {
        RigidbodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Writes the settings kept while out of the simulation into a fresh body.</summary>
    internal void Configure(Body body)
    {
        body.Tag = this;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.FixedRotation = fixedRotation;
        body.SleepingAllowed = canSleep;
        body.IsBullet = continuousCollision;
        body.LinearVelocity = velocity.ToAether();
        body.AngularVelocity = angularVelocity * PhysicsConversions.DegreesToRadians;
        ApplyGravity();
    }

    /// <summary>Keeps the motion of a body leaving the simulation for when it comes back.</summary>
    internal void KeepMotion(Body body)
    {
        velocity = body.LinearVelocity.ToEngine();
        angularVelocity = body.AngularVelocity * PhysicsConversions.RadiansToDegrees;
    }

    /// <summary>Recomputes mass from the colliders, then applies the set mass over it.</summary>
    internal void ApplyMass()
    {
        if (Body is not { } body || bodyType != RigidbodyType.Dynamic)
        {
            return;
        }

        body.ResetMassData();
        if (mass > 0 && body.Mass > 0)
        {
            var ratio = mass / body.Mass;
            var inertia = body.Inertia;
            body.Mass = mass;
            if (!fixedRotation && inertia > 0)
            {
                body.Inertia = inertia * ratio;
            }
        }

        if (centerOfMass is { } center && body.Mass > 0)
        {
            body.LocalCenter = center.ToAether();
        }
    }

    private void ApplyGravity()
    {
        if (Body is { } body)
        {
            // Scales other than 0 and 1 ignore the world's gravity and get their own pull each step.
            body.IgnoreGravity = EffectiveGravityScale != 1f;
            World.GravityScaleChanged(this);
        }
    }

    /// <summary>
    /// Whether moving the transform, or an object above it, takes the body along (the default). Off, the
    /// body stays where the physics has it and each step puts the transform back on it: for a body that
    /// is left alone for a while (its object's code poses it again before anything depends on it).
    /// </summary>
    public bool FollowsTransform
    {
        get => followsTransform;
        set
        {
            followsTransform = value;
            RefreshMovedInterest();
        }
    }

    /// <summary>Counts this body on its transform while a move would take the body along (see <see cref="OnTransformMoved"/>).</summary>
    private void RefreshMovedInterest()
    {
        var interested = listening && followsTransform && body is not null;
        if (interested != countedInterest)
        {
            countedInterest = interested;
            Transform.MovedInterest += interested ? 1 : -1;
        }
    }

    private void OnTransformMoved()
    {
        if (FollowsTransform && Body is { } body)
        {
            World.Teleport(body, Transform.Position, Transform.Rotation);
        }
    }

    private void OnParentChanged() => World.HierarchyChanged();

    /// <summary>The world synced the transform from the body once it was asleep; it skips the body until it wakes.</summary>
    internal bool SyncedAsleep { get; set; }

    /// <summary>Whether the physics sync last wrote this body's transform with the values below (false until it has, and after a change of hierarchy).</summary>
    internal bool Synced { get; set; }

    /// <summary>The library pose the sync last wrote into the transform, and the chain's version after it.</summary>
    internal nkast.Aether.Physics2D.Common.Vector2 SyncedPosition { get; set; }

    internal float SyncedRotation { get; set; }

    internal int SyncedChainVersion { get; set; }
}
