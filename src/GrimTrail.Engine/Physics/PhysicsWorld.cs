using System.Diagnostics;
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Time;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// The physics of one screen: a bridge over the rigid-body library. Each fixed step it steps the
/// simulation, writes the moving bodies' poses into their transforms and then makes the contact and
/// trigger calls the step produced: begins, stays (once per step while touching, from the step after
/// the begin), ends. A 32-layer matrix decides which colliders touch, by each collider's object layer.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Metres beyond a dynamic body's reach within which a resting kinematic body still takes the step.</summary>
    private const float RestMargin = 1f;

    private readonly World world;
    private readonly uint[] layerMasks = new uint[Layers.Count];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Rigidbody> customGravity = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Joint> joints = [];
    private readonly List<Collider> colliderScratch = [];
    private readonly Dictionary<ColliderPairKey, ContactPair> pairs = [];
    private readonly List<ContactPair> touching = [];
    private readonly List<ContactPair> touchingSnapshot = [];
    private readonly List<ContactPair> begun = [];
    private readonly List<ContactPair> ended = [];
    private readonly List<ContactPair> maybeEnded = [];
    private readonly Stack<ContactPair> pairPool = [];
    private readonly List<Component> receivers = [];
    private Body? ground;
    private bool syncOrderDirty;
    private int syncedHierarchyVersion;
    private bool jointsDirty;
    private bool disposed;
    private int stepNumber;
    private int effectorStamp;
    private int subSteps = 1;

    private (AetherVector Force, float Torque)[] heldForces = [];
    private readonly List<Body> resting = [];
    private readonly List<Body> restCandidates = [];
    private readonly QueryReportFixtureDelegate findDynamic;
    private readonly FarRest farRest;
    private readonly nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<FixtureProxy>? broadPhase;
    private bool dynamicFound;

    internal PhysicsWorld(Screen screen)
    {
        Screen = screen;
        world = new World(new AetherVector(0, -9.81f));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        findDynamic = FindDynamic;
        farRest = new FarRest(world);
        broadPhase = world.ContactManager.BroadPhase as nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<FixtureProxy>;
        Array.Fill(layerMasks, uint.MaxValue);
    }

    public Screen Screen { get; }

    public Vector2 Gravity
    {
        get => world.Gravity.ToEngine();
        set => world.Gravity = value.ToAether();
    }

    /// <summary>Bodies in the simulation now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Joints handed to the solver now (joints between two bodies that are not dynamic wait outside it).</summary>
    public int SolverJointCount => world.JointList.Count;

    /// <summary>Bodies put to rest by <see cref="RestOutside"/> and not woken since.</summary>
    public int FarRestingCount => farRest.RestingCount;

    /// <summary>Pairs of colliders touching or overlapping now.</summary>
    public int TouchingPairCount => touching.Count;

    public bool IsDisposed => disposed;

    /// <summary>
    /// Library steps per fixed step (1 or more, 1 unless set). Spinning wheels need no more: the
    /// library turns a body at most <see cref="Settings.MaxRotation"/> per step, and the build raises
    /// that to two turns (build/PhysicsPatch), beyond any car's wheels at the fixed step. Forces added
    /// for the fixed step act in each.
    /// </summary>
    public int SubSteps
    {
        get => subSteps;
        set => subSteps = Math.Max(1, value);
    }

    /// <summary>Library steps the last fixed step took.</summary>
    public int LastStepParts { get; private set; }

    /// <summary>The library world, for measurements against the bridge.</summary>
    internal World AetherWorld => world;

    /// <summary>The static body that joints without a connected body hold on to.</summary>
    internal Body Ground => ground ??= world.CreateBody(AetherVector.Zero, 0, BodyType.Static);

    /// <summary>
    /// Runs a few steps of a small throw-away world (a box and a wheel on a hinge and a wheel joint,
    /// swept, on a ground of edges and a box) so that the physics library's code is compiled before
    /// the first frame of a run needs it. Touches nothing outside that world.
    /// </summary>
    public static void WarmUp()
    {
        var scratch = new World(new AetherVector(0, -9.81f));
        var ground = scratch.CreateBody(AetherVector.Zero, 0, BodyType.Static);
        ground.CreateEdge(new AetherVector(-20, 0), new AetherVector(20, 0));
        ground.CreateChainShape(new nkast.Aether.Physics2D.Common.Vertices([new AetherVector(-20, 0), new AetherVector(0, -1), new AetherVector(20, 0)]));
        ground.CreateRectangle(1, 1, 1, new AetherVector(3, 0.5f));
        var box = scratch.CreateBody(new AetherVector(0, 2), 0, BodyType.Dynamic);
        box.CreateRectangle(2, 0.5f, 1, AetherVector.Zero);
        box.IsBullet = true;
        var wheel = scratch.CreateBody(new AetherVector(1, 1.5f), 0, BodyType.Dynamic);
        wheel.CreateCircle(0.4f, 1);
        var limb = scratch.CreateBody(new AetherVector(-1, 2.5f), 0, BodyType.Dynamic);
        limb.CreatePolygon(new nkast.Aether.Physics2D.Common.Vertices([new AetherVector(0, 0), new AetherVector(0.5f, 0), new AetherVector(0.5f, 0.5f)]), 1);
        var kinematic = scratch.CreateBody(new AetherVector(-2, 3), 0, BodyType.Kinematic);
        kinematic.CreateCircle(0.2f, 1);
        scratch.Add(new nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint(box, wheel, wheel.Position, new AetherVector(0, 1), true) { MotorEnabled = true, MaxMotorTorque = 10, MotorSpeed = 5 });
        scratch.Add(new nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint(box, limb, new AetherVector(-1, 2.5f), true) { LimitEnabled = true });
        scratch.Add(new nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint(box, kinematic, new AetherVector(-2, 3), new AetherVector(-2, 3), true));
        for (var i = 0; i < 30; i++)
        {
            box.ApplyForce(new AetherVector(50, 0));
            scratch.Step(1 / 60f);
        }

        scratch.Clear();
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> touch or pass through each other; takes effect at the next step.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].RefreshFilter();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Objects kept across loads moved to another screen: their physics moves with them.
        var movingBodies = new List<Rigidbody>();
        var movingColliders = new List<Collider>();
        var movingJoints = new List<Joint>();
        CollectMoved(bodies, movingBodies);
        CollectMoved(colliders, movingColliders);
        CollectMoved(joints, movingJoints);

        disposed = true;
        world.ContactManager.BeginContact = null;
        world.ContactManager.EndContact = null;
        world.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Body = null;
            bodies[i].Owner = null;
            bodies[i].AttachedColliders.Clear();
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            collider.UnregisterMaterial();
            collider.ClearFixtures();
            collider.StaticBody = null;
            collider.AttachedRigidbody = null;
            collider.WantsSimulation = false;
            collider.Owner = null;
        }

        for (var i = 0; i < joints.Count; i++)
        {
            joints[i].LibraryJoint = null;
            joints[i].WantsSimulation = false;
            joints[i].Owner = null;
        }

        bodies.Clear();
        customGravity.Clear();
        colliders.Clear();
        joints.Clear();
        pairs.Clear();
        touching.Clear();
        begun.Clear();
        ended.Clear();
        maybeEnded.Clear();
        pairPool.Clear();

        foreach (var body in movingBodies)
        {
            body.Screen.Physics.AddBody(body);
        }

        foreach (var collider in movingColliders)
        {
            collider.Screen.Physics.AddCollider(collider);
        }

        foreach (var joint in movingJoints)
        {
            joint.Screen.Physics.AddJoint(joint);
        }
    }

    /// <summary>
    /// Puts to sleep the groups of dynamic bodies (joined or touching, which the library solves
    /// together) lying wholly outside [<paramref name="fromX"/>, <paramref name="toX"/>] whose every
    /// body is on one of <paramref name="layers"/>, keeping their motion: a group wakes with it as soon
    /// as one of its bodies is within the span again. Call it between steps, as often as the span moves.
    /// </summary>
    public void RestOutside(float fromX, float toX, uint layers)
    {
        if (!disposed)
        {
            farRest.Apply(fromX, toX, layers);
        }
    }

    /// <summary>One fixed step, then the contact and trigger calls it produced.</summary>
    internal void Step(float seconds)
    {
        if (disposed)
        {
            return;
        }

        // An empty world (the kept objects' screen, as a rule) has nothing to step, sync or tell.
        if (world.BodyList.Count == 0 && !jointsDirty && touching.Count == 0 && begun.Count == 0 && ended.Count == 0 && maybeEnded.Count == 0)
        {
            stepNumber++;
            return;
        }

        var began = Stopwatch.GetTimestamp();
        long library = 0;
        if (jointsDirty)
        {
            CreatePendingJoints();
        }

        stepNumber++;
        if (world.BodyList.Count > 0)
        {
            ApplyCustomGravity();
            var parts = subSteps;
            LastStepParts = parts;
            HoldResting(seconds);
            var stepping = Stopwatch.GetTimestamp();
            if (parts == 1)
            {
                world.Step(seconds);
            }
            else
            {
                StepInParts(seconds, parts);
            }

            library = Stopwatch.GetTimestamp() - stepping;

            ReleaseResting(parts == 1 ? seconds : seconds / parts, parts);

            SyncTransforms();
        }

        CloseMaybeEnded();
        Dispatch();
        var phases = Screen.Runtime.Phases;
        phases.AddTicks(FramePhase.PhysicsStep, library);
        phases.AddTicks(FramePhase.PhysicsBridge, Stopwatch.GetTimestamp() - began - library);
    }

    /// <summary>The fixed step as <paramref name="parts"/> library steps, the step's forces held through all of them.</summary>
    private void StepInParts(float seconds, int parts)
    {
        var list = world.BodyList;
        if (heldForces.Length < list.Count)
        {
            heldForces = new (AetherVector, float)[list.Count * 2];
        }

        for (var i = 0; i < list.Count; i++)
        {
            heldForces[i] = (BodyForce(list[i]), BodyTorque(list[i]));
        }

        var count = list.Count;
        var part = seconds / parts;
        for (var s = 0; s < parts; s++)
        {
            if (s > 0)
            {
                for (var i = 0; i < count && i < list.Count; i++)
                {
                    BodyForce(list[i]) = heldForces[i].Force;
                    BodyTorque(list[i]) = heldForces[i].Torque;
                }
            }

            world.Step(part);
        }
    }

    /// <summary>
    /// Takes the kinematic bodies that stand still, touch nothing, hold no joint and have no dynamic
    /// body near enough to reach them within the step (a walking zombie's parts between its moves)
    /// out of the library's step: all a step would do to one is count its rest towards sleep, which
    /// <see cref="ReleaseResting"/> does instead. Each would otherwise be an island of its own.
    /// </summary>
    private void HoldResting(float seconds)
    {
        resting.Clear();
        restCandidates.Clear();

        // The bodies of the rigidbodies are all the library's moving ones: the others are the static
        // bodies of colliders without one (a ground's, a trigger's), which neither rest nor reach.
        var fastest = 0f;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is not { } body)
            {
                continue;
            }

            if (body.BodyType == BodyType.Dynamic)
            {
                if (body.Awake)
                {
                    fastest = MathF.Max(fastest, body.LinearVelocity.LengthSquared());
                }
            }
            else if (IsResting(body))
            {
                restCandidates.Add(body);
            }
        }

        if (restCandidates.Count == 0)
        {
            return;
        }

        // Each candidate on its own: nothing one is held for changes another's rest or reach.
        var grow = new AetherVector((2 * MathF.Sqrt(fastest) * seconds) + RestMargin);
        for (var i = 0; i < restCandidates.Count; i++)
        {
            var body = restCandidates[i];
            if (!DynamicNear(body, grow))
            {
                BodyAwake(body) = false;
                resting.Add(body);
            }
        }

        restCandidates.Clear();
    }

    private static bool IsResting(Body body)
        => body.BodyType == BodyType.Kinematic && body.Awake && body.ContactList is null && body.JointList is null
            && body.AngularVelocity == 0 && body.LinearVelocity == AetherVector.Zero;

    /// <summary>Whether any collider of a dynamic body lies within <paramref name="grow"/> of the body's colliders.</summary>
    private bool DynamicNear(Body body, AetherVector grow)
    {
        dynamicFound = false;
        var fixtures = body.FixtureList;
        for (var f = 0; f < fixtures.Count && !dynamicFound; f++)
        {
            var fixture = fixtures[f];
            for (var p = 0; p < fixture.ProxyCount && !dynamicFound; p++)
            {
                var box = fixture.Proxies[p].AABB;
                var near = new nkast.Aether.Physics2D.Collision.AABB(box.LowerBound - grow, box.UpperBound + grow);
                world.QueryAABB(findDynamic, ref near);
            }
        }

        return dynamicFound;
    }

    private bool FindDynamic(Fixture fixture)
    {
        dynamicFound = fixture.Body.BodyType == BodyType.Dynamic;
        return !dynamicFound;
    }

    /// <summary>
    /// Returns the held bodies to the simulation, their rest counted as the library counts it: each
    /// library step of <paramref name="step"/> seconds adds to the time at rest, and a body at rest
    /// long enough falls asleep. A body something woke during the step was simulated and is left so.
    /// </summary>
    private void ReleaseResting(float step, int parts)
    {
        for (var i = 0; i < resting.Count; i++)
        {
            var body = resting[i];
            if (body.Awake || body.World != world)
            {
                continue;
            }

            BodyAwake(body) = true;
            if (!Settings.AllowSleep)
            {
                continue;
            }

            if (!body.SleepingAllowed)
            {
                BodySleepTime(body) = 0;
                continue;
            }

            var rest = BodySleepTime(body);
            for (var s = 0; s < parts; s++)
            {
                rest += step;
                if (rest >= Settings.TimeToSleep)
                {
                    body.Awake = false;
                    break;
                }
            }

            if (body.Awake)
            {
                BodySleepTime(body) = rest;
            }
        }

        resting.Clear();
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contacts);

    /// <summary>The proxies moved since the broad phase last looked for new pairs.</summary>
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_moveCount")]
    private static extern ref int MoveCount(nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<FixtureProxy> broadPhase);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_awake")]
    private static extern ref bool BodyAwake(Body body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_sleepTime")]
    private static extern ref float BodySleepTime(Body body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_force")]
    private static extern ref AetherVector BodyForce(Body body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_torque")]
    private static extern ref float BodyTorque(Body body);

    internal Category CategoryOf(int layer) => (Category)(1 << layer);

    internal Category MaskOf(int layer) => (Category)unchecked((int)layerMasks[layer]);

    internal void AddBody(Rigidbody rigidbody)
    {
        if (disposed || rigidbody.Body is not null)
        {
            return;
        }

        var transform = rigidbody.Transform;
        var body = world.CreateBody(transform.Position.ToAether(), transform.Rotation * PhysicsConversions.DegreesToRadians, Rigidbody.ToAether(rigidbody.BodyType));
        rigidbody.Body = body;
        rigidbody.Owner = this;
        rigidbody.Configure(body);
        bodies.Add(rigidbody);
        syncOrderDirty = true;
        AdoptColliders(rigidbody.GameObject, rigidbody);
        rigidbody.ApplyMass();
        CreatePendingJoints();
    }

    internal void RemoveBody(Rigidbody rigidbody)
    {
        // A screen being unloaded drops its whole world at once in Dispose.
        if (rigidbody.Body is not { } body || Screen.IsUnloaded)
        {
            return;
        }

        rigidbody.KeepMotion(body);
        for (var i = 0; i < joints.Count; i++)
        {
            if (joints[i].Uses(body) || joints[i].WaitsOn(body))
            {
                joints[i].ForgetFrame();
                RemoveCreatedJoint(joints[i]);
                jointsDirty = true;
            }
        }

        // Out of the simulation first, so its colliders find the next body up (or turn static).
        rigidbody.Body = null;
        colliderScratch.Clear();
        colliderScratch.AddRange(rigidbody.AttachedColliders);
        for (var i = 0; i < colliderScratch.Count; i++)
        {
            var collider = colliderScratch[i];
            DetachCollider(collider);
            if (collider.WantsSimulation && collider.IsActiveAndEnabled)
            {
                AttachCollider(collider);
            }
        }

        colliderScratch.Clear();
        rigidbody.AttachedColliders.Clear();
        body.World?.Remove(body);
        bodies.Remove(rigidbody);
        customGravity.Remove(rigidbody);
        rigidbody.Owner = null;
    }

    internal void AddCollider(Collider collider)
    {
        if (disposed || collider.WantsSimulation)
        {
            return;
        }

        collider.WantsSimulation = true;
        collider.Owner = this;
        colliders.Add(collider);
        AttachCollider(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!collider.WantsSimulation || Screen.IsUnloaded)
        {
            return;
        }

        collider.WantsSimulation = false;
        DetachCollider(collider);
        colliders.Remove(collider);
        collider.Owner = null;
    }

    /// <summary>(Re)builds a collider's fixtures on the nearest body above it, or on a static body of its own.</summary>
    internal void AttachCollider(Collider collider)
    {
        if (collider.Owner is { } owner && owner != this)
        {
            owner.AttachCollider(collider);
            return;
        }

        DetachCollider(collider);
        if (disposed || !collider.WantsSimulation)
        {
            return;
        }

        var rigidbody = FindBody(collider.GameObject);
        if (rigidbody?.Owner is { } bodyWorld && bodyWorld != this)
        {
            // The body's object was kept across loads and its body already lives in the other world.
            RemoveCollider(collider);
            bodyWorld.AddCollider(collider);
            return;
        }

        Vector2 position;
        float rotation;
        if (rigidbody is not null)
        {
            collider.AttachedRigidbody = rigidbody;
            rigidbody.AttachedColliders.Add(collider);
            position = rigidbody.Transform.Position;
            rotation = rigidbody.Transform.Rotation;
        }
        else
        {
            position = collider.Transform.Position;
            rotation = collider.Transform.Rotation;
            collider.StaticBody = world.CreateBody(position.ToAether(), rotation * PhysicsConversions.DegreesToRadians, BodyType.Static);
        }

        collider.Build(position, rotation);
        rigidbody?.ApplyMass();
    }

    internal void AddJoint(Joint joint)
    {
        if (disposed || joint.WantsSimulation)
        {
            return;
        }

        joint.WantsSimulation = true;
        joint.Owner = this;
        joints.Add(joint);
        joint.TryCreate();
    }

    internal void RemoveJoint(Joint joint)
    {
        if (!joint.WantsSimulation || Screen.IsUnloaded)
        {
            return;
        }

        joint.WantsSimulation = false;
        joint.ForgetFrame();
        RemoveCreatedJoint(joint);
        joints.Remove(joint);
        joint.Owner = null;
    }


    internal void Teleport(Body body, Vector2 position, float rotation)
    {
        if (disposed || body.World is null)
        {
            return;
        }

        // The library's SetTransform, with its search for new pairs made only when a proxy moved: with
        // nothing moved it finds nothing (a body without colliders, or one still inside its fat box).
        var at = position.ToAether();
        body.SetTransformIgnoreContacts(ref at, rotation * PhysicsConversions.DegreesToRadians);
        if (broadPhase is null || MoveCount(broadPhase) > 0)
        {
            FindNewContacts(world.ContactManager);
        }

        if (body.BodyType != BodyType.Static)
        {
            body.Awake = true;
        }
    }

    internal void HierarchyChanged() => syncOrderDirty = true;

    /// <summary>
    /// A body turned dynamic, kinematic or static: joints that now hold two bodies neither of which
    /// is dynamic leave the solver (keeping the pose they were made in), and waiting joints that now
    /// have a dynamic body join it before the next step.
    /// </summary>
    internal void BodyTypeChanged(Body body)
    {
        if (disposed)
        {
            return;
        }

        if (body.BodyType == BodyType.Dynamic)
        {
            jointsDirty = true;
            return;
        }

        for (var i = 0; i < joints.Count; i++)
        {
            if (joints[i].LibraryJoint is { } created && (created.BodyA == body || created.BodyB == body)
                && !Joint.NeedsSolving(created.BodyA, created.BodyB))
            {
                RemoveCreatedJoint(joints[i]);
            }
        }
    }

    internal void GravityScaleChanged(Rigidbody rigidbody)
    {
        var scale = rigidbody.EffectiveGravityScale;
        var custom = rigidbody.Body is not null && scale != 0 && scale != 1;
        var listed = customGravity.Contains(rigidbody);
        if (custom && !listed)
        {
            customGravity.Add(rigidbody);
        }
        else if (!custom && listed)
        {
            customGravity.Remove(rigidbody);
        }
    }

    /// <summary>Pushes the dynamic bodies overlapping the effector's triggers, each body once.</summary>
    internal void ApplyAreaEffector(AreaEffector effector)
    {
        if (disposed)
        {
            return;
        }

        var stamp = ++effectorStamp;
        var force = effector.Force.ToAether();
        var mask = effector.LayerMask;
        var components = effector.GameObject.ComponentList;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not Collider { IsTrigger: true } trigger || !trigger.IsActiveAndEnabled)
            {
                continue;
            }

            var fixtures = trigger.Fixtures;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                for (var edge = fixture.Body.ContactList; edge is not null; edge = edge.Next)
                {
                    var contact = edge.Contact;
                    if (!contact.IsTouching)
                    {
                        continue;
                    }

                    var other = contact.FixtureA == fixture ? contact.FixtureB : contact.FixtureB == fixture ? contact.FixtureA : null;
                    if (other is null || other.IsSensor || other.Tag is not Collider otherCollider
                        || !Layers.Contains(mask, otherCollider.GameObject.Layer)
                        || other.Body.Tag is not Rigidbody { BodyType: RigidbodyType.Dynamic } pushed
                        || pushed.EffectorStamp == stamp)
                    {
                        continue;
                    }

                    pushed.EffectorStamp = stamp;
                    other.Body.ApplyForce(ref force);
                    other.Body.Awake = true;
                }
            }
        }
    }

    private void CollectMoved<T>(List<T> from, List<T> into)
        where T : Component
    {
        for (var i = 0; i < from.Count; i++)
        {
            var component = from[i];
            if (component.Screen.Physics != this && !component.Screen.Physics.disposed && component.IsActiveAndEnabled)
            {
                into.Add(component);
            }
        }
    }

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, Layers.Count - 1);
    }

    /// <summary>The nearest body in the simulation on this object or above it.</summary>
    internal static Rigidbody? FindBody(GameObject start)
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            var components = node.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsInSimulation: true, IsDestroyed: false } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static int DepthOf(GameObject node)
    {
        var depth = 0;
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            depth++;
        }

        return depth;
    }

    private void DetachCollider(Collider collider)
    {
        collider.UnregisterMaterial();
        var fixtures = collider.Fixtures;
        for (var i = 0; i < fixtures.Count; i++)
        {
            if (fixtures[i].Body is { World: not null } body && body != collider.StaticBody)
            {
                body.Remove(fixtures[i]);
            }
        }

        collider.ClearFixtures();
        if (collider.StaticBody is { } own)
        {
            own.World?.Remove(own);
            collider.StaticBody = null;
        }

        if (collider.AttachedRigidbody is { } rigidbody)
        {
            collider.AttachedRigidbody = null;
            rigidbody.AttachedColliders.Remove(collider);
            rigidbody.ApplyMass();
        }
    }

    /// <summary>Hands the colliders of a body's object and of its descendants without their own body to it.</summary>
    private void AdoptColliders(GameObject node, Rigidbody rigidbody)
    {
        if (node != rigidbody.GameObject && node.GetComponent<Rigidbody>() is { IsInSimulation: true })
        {
            return;
        }

        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { WantsSimulation: true } collider && collider.AttachedRigidbody != rigidbody)
            {
                AttachCollider(collider);
            }
        }

        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            AdoptColliders(children[i], rigidbody);
        }
    }

    private void RemoveCreatedJoint(Joint joint)
    {
        if (joint.LibraryJoint is not { } created)
        {
            return;
        }

        joint.LibraryJoint = null;
        created.World?.Remove(created);
    }

    private void CreatePendingJoints()
    {
        jointsDirty = false;
        for (var i = 0; i < joints.Count; i++)
        {
            joints[i].TryCreate();
        }
    }

    private void ApplyCustomGravity()
    {
        var gravity = world.Gravity;
        for (var i = 0; i < customGravity.Count; i++)
        {
            if (customGravity[i] is { Body: { BodyType: BodyType.Dynamic } body } rigidbody)
            {
                var force = gravity * (rigidbody.EffectiveGravityScale * body.Mass);
                body.ApplyForce(ref force);
            }
        }
    }

    private void SyncTransforms()
    {
        if (syncOrderDirty)
        {
            // Parents first: a child's local pose is worked out against its parent's new pose.
            syncOrderDirty = false;
            for (var i = 0; i < bodies.Count; i++)
            {
                bodies[i].Depth = DepthOf(bodies[i].GameObject);
            }

            bodies.Sort(DepthOrder.Instance);
        }

        // A change of parent anywhere may have changed a chain of transforms without a version seeing it.
        var hierarchy = Transform.HierarchyVersion;
        var hierarchyChanged = hierarchy != syncedHierarchyVersion;
        syncedHierarchyVersion = hierarchy;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rigidbody = bodies[i];
            if (rigidbody.Body is { } body && body.BodyType != BodyType.Static)
            {
                var owner = rigidbody.GameObject;
                var transform = owner.Transform;
                if (owner.Parent is null)
                {
                    // A body asleep at the top of the hierarchy stands where its transform was put when it
                    // fell asleep: a transform moved by code takes its body along at once and wakes it.
                    if (!body.Awake)
                    {
                        if (rigidbody.SyncedAsleep)
                        {
                            continue;
                        }

                        rigidbody.SyncedAsleep = true;
                    }
                    else
                    {
                        rigidbody.SyncedAsleep = false;
                    }

                    transform.SetFromPhysics(body.Position.ToEngine(), body.Rotation * PhysicsConversions.RadiansToDegrees);
                    continue;
                }

                // A child's local pose is worked out against its parents': written again from the same
                // body pose and the same chain it would come out the same (the parts of a zombie lying
                // asleep out of sight), so it is left as it is.
                rigidbody.SyncedAsleep = false;
                var position = body.Position;
                var rotation = body.Rotation;
                if (rigidbody.Synced && !hierarchyChanged && Same(position.X, rigidbody.SyncedPosition.X) && Same(position.Y, rigidbody.SyncedPosition.Y)
                    && Same(rotation, rigidbody.SyncedRotation) && transform.ChainVersion() == rigidbody.SyncedChainVersion)
                {
                    continue;
                }

                transform.SetFromPhysics(position.ToEngine(), rotation * PhysicsConversions.RadiansToDegrees);
                rigidbody.Synced = true;
                rigidbody.SyncedPosition = position;
                rigidbody.SyncedRotation = rotation;
                rigidbody.SyncedChainVersion = transform.ChainVersion();
            }
        }
    }

    /// <summary>The same float to the bit (a zero's sign included).</summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private bool OnBeginContact(AetherContact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        Collider.ScaleFriction(contact);

        var key = ColliderPairKey.Of(a, b);
        if (pairs.TryGetValue(key, out var pair))
        {
            pair.TouchCount++;
            pair.Source ??= contact;
            pair.EndPending = false;
            return true;
        }

        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        var aFirst = a.Sequence < b.Sequence;
        pair.Begin(key, aFirst ? a : b, aFirst ? b : a, stepNumber);
        pair.TouchCount = 1;
        pair.Source = contact;
        pairs.Add(key, pair);
        pair.TouchingIndex = touching.Count;
        touching.Add(pair);
        begun.Add(pair);
        Capture(pair, contact, withVelocity: true);
        return true;
    }

    private void OnEndContact(AetherContact contact)
    {
        if (contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b
            || !pairs.TryGetValue(ColliderPairKey.Of(a, b), out var pair))
        {
            return;
        }

        if (pair.Source == contact)
        {
            pair.Source = null;
        }

        pair.TouchCount--;

        // Another piece of the same colliders may touch later in this step, or a rebuilt collider
        // touch again in the next one: the pair ends only if nothing touches by the end of a step.
        if (pair.TouchCount <= 0 && !pair.EndPending)
        {
            pair.EndPending = true;
            maybeEnded.Add(pair);
        }
    }

    private void CloseMaybeEnded()
    {
        for (var i = 0; i < maybeEnded.Count; i++)
        {
            var pair = maybeEnded[i];
            if (pair.EndPending && pair.TouchCount <= 0 && !pair.Ended)
            {
                EndPair(pair);
            }

            pair.EndPending = false;
        }

        maybeEnded.Clear();
    }

    private void EndPair(ContactPair pair)
    {
        pairs.Remove(pair.Key);
        var index = pair.TouchingIndex;
        var last = touching.Count - 1;
        if (index != last)
        {
            touching[index] = touching[last];
            touching[index].TouchingIndex = index;
        }

        touching.RemoveAt(last);
        pair.Ended = true;
        ended.Add(pair);
    }

    /// <summary>Takes normal, points and (at the begin) the velocities of a pair from one of its library contacts.</summary>
    private static void Capture(ContactPair pair, AetherContact contact, bool withVelocity)
    {
        contact.GetWorldManifold(out var normal, out var points);
        var count = Math.Min(contact.Manifold.PointCount, 2);
        var firstIsA = contact.FixtureA.Tag == pair.First;
        var firstToSecond = firstIsA ? normal.ToEngine() : -normal.ToEngine();
        var point0 = points[0].ToEngine();
        var point1 = points[1].ToEngine();
        pair.FirstView.Normal = -firstToSecond;
        pair.SecondView.Normal = firstToSecond;
        pair.FirstView.SetPoints(count, point0, point1);
        pair.SecondView.SetPoints(count, point0, point1);
        if (!withVelocity)
        {
            return;
        }

        var firstBody = firstIsA ? contact.FixtureA.Body : contact.FixtureB.Body;
        var secondBody = firstIsA ? contact.FixtureB.Body : contact.FixtureA.Body;
        Vector2 firstVelocity;
        Vector2 secondVelocity;
        if (count > 0)
        {
            var at = points[0];
            firstVelocity = firstBody.GetLinearVelocityFromWorldPoint(ref at).ToEngine();
            secondVelocity = secondBody.GetLinearVelocityFromWorldPoint(ref at).ToEngine();
        }
        else
        {
            firstVelocity = firstBody.LinearVelocity.ToEngine();
            secondVelocity = secondBody.LinearVelocity.ToEngine();
        }

        pair.FirstView.RelativeVelocity = secondVelocity - firstVelocity;
        pair.SecondView.RelativeVelocity = firstVelocity - secondVelocity;
    }

    private void Dispatch()
    {
        for (var i = 0; i < begun.Count; i++)
        {
            var pair = begun[i];
            if (!pair.Ended)
            {
                pair.BeginDelivered = true;
                Deliver(pair, ContactPhase.Begin);
            }
        }

        begun.Clear();

        touchingSnapshot.AddRange(touching);
        for (var i = 0; i < touchingSnapshot.Count; i++)
        {
            var pair = touchingSnapshot[i];
            // A pair nobody on either side takes stays (or, for a contact, its end) from is passed
            // over: its points are only read by those calls (a component added while it touches sees
            // the points of the last refresh), and a begin-only listener's stay would do nothing.
            if (pair.Ended || !pair.BeginDelivered || pair.BeganInStep == stepNumber || !AnyListensNow(pair))
            {
                continue;
            }

            RefreshPoints(pair);
            DeliverStay(pair);
        }

        touchingSnapshot.Clear();
        DispatchEnded();
    }

    private void DispatchEnded()
    {
        // Calls may end more pairs (a component destroys an object): the loop takes those too.
        for (var i = 0; i < ended.Count; i++)
        {
            var pair = ended[i];
            if (pair.BeginDelivered)
            {
                Deliver(pair, ContactPhase.End);
            }
        }

        for (var i = 0; i < ended.Count; i++)
        {
            ended[i].Clear();
            pairPool.Push(ended[i]);
        }

        ended.Clear();
    }

    private void RefreshPoints(ContactPair pair)
    {
        if (pair.IsTrigger)
        {
            return;
        }

        if (pair.Source is null && pair.First.HostBody is { } body)
        {
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var candidate = edge.Contact;
                if (candidate.IsTouching
                    && ((candidate.FixtureA.Tag == pair.First && candidate.FixtureB.Tag == pair.Second)
                        || (candidate.FixtureA.Tag == pair.Second && candidate.FixtureB.Tag == pair.First)))
                {
                    pair.Source = candidate;
                    break;
                }
            }
        }

        if (pair.Source is { } source)
        {
            Capture(pair, source, withVelocity: false);
        }
    }

    private void Deliver(ContactPair pair, ContactPhase phase)
    {
        if (pair.IsTrigger)
        {
            DeliverTrigger(pair.First.GameObject, phase, pair.Second);
            DeliverTrigger(pair.FirstBodyObject, phase, pair.Second);
            DeliverTrigger(pair.Second.GameObject, phase, pair.First);
            DeliverTrigger(pair.SecondBodyObject, phase, pair.First);
        }
        else
        {
            DeliverContact(pair.First.GameObject, phase, pair.FirstView);
            DeliverContact(pair.FirstBodyObject, phase, pair.FirstView);
            DeliverContact(pair.Second.GameObject, phase, pair.SecondView);
            DeliverContact(pair.SecondBodyObject, phase, pair.SecondView);
        }
    }

    /// <summary>
    /// The stay calls of a pair, as <see cref="Deliver(ContactPair, ContactPhase)"/> makes them: each
    /// object's takers, gathered when the object is reached, called in order. The takers are kept with
    /// the pair and gathered again only when the object's components changed.
    /// </summary>
    private void DeliverStay(ContactPair pair)
    {
        if (pair.IsTrigger)
        {
            DeliverStay(pair, 0, pair.First.GameObject, pair.Second, TriggerStay, ComponentCalls.TriggerStay);
            DeliverStay(pair, 1, pair.FirstBodyObject, pair.Second, TriggerStay, ComponentCalls.TriggerStay);
            DeliverStay(pair, 2, pair.Second.GameObject, pair.First, TriggerStay, ComponentCalls.TriggerStay);
            DeliverStay(pair, 3, pair.SecondBodyObject, pair.First, TriggerStay, ComponentCalls.TriggerStay);
        }
        else
        {
            DeliverStay(pair, 0, pair.First.GameObject, pair.FirstView, ContactStay, ComponentCalls.ContactStay);
            DeliverStay(pair, 1, pair.FirstBodyObject, pair.FirstView, ContactStay, ComponentCalls.ContactStay);
            DeliverStay(pair, 2, pair.Second.GameObject, pair.SecondView, ContactStay, ComponentCalls.ContactStay);
            DeliverStay(pair, 3, pair.SecondBodyObject, pair.SecondView, ContactStay, ComponentCalls.ContactStay);
        }
    }

    private void DeliverStay<T>(ContactPair pair, int side, GameObject? target, T argument, Action<Component, T> call, ComponentCalls calls)
    {
        if (target is null)
        {
            return;
        }

        var takers = pair.StayReceivers[side];
        if (pair.StayVersions[side] != target.ComponentsVersion)
        {
            pair.StayVersions[side] = target.ComponentsVersion;
            takers.Clear();
            var components = target.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if ((components[i].Calls & calls) != 0)
                {
                    takers.Add(components[i]);
                }
            }
        }

        // Not gathered again during the calls: like a copy, the list stays as it was when the object was reached.
        CallEach(takers, argument, call);
    }

    private static readonly Action<Component, Contact> ContactBegin = static (component, contact) => component.OnContactBegin(contact);
    private static readonly Action<Component, Contact> ContactStay = static (component, contact) => component.OnContactStay(contact);
    private static readonly Action<Component, Contact> ContactEnd = static (component, contact) => component.OnContactEnd(contact);
    private static readonly Action<Component, Collider> TriggerBegin = static (component, other) => component.OnTriggerBegin(other);
    private static readonly Action<Component, Collider> TriggerStay = static (component, other) => component.OnTriggerStay(other);
    private static readonly Action<Component, Collider> TriggerEnd = static (component, other) => component.OnTriggerEnd(other);

    // Stays go through DeliverStay, only to the components that take them.
    private void DeliverContact(GameObject? target, ContactPhase phase, Contact contact)
        => Deliver(target, ComponentCalls.Contacts, contact, phase == ContactPhase.Begin ? ContactBegin : ContactEnd);

    private void DeliverTrigger(GameObject? target, ContactPhase phase, Collider other)
        => Deliver(target, ComponentCalls.Triggers, other, phase == ContactPhase.Begin ? TriggerBegin : TriggerEnd);

    /// <summary>Makes one call on every listening, active component of an object, reporting (not throwing) a failure.</summary>
    private void Deliver<T>(GameObject? target, ComponentCalls calls, T argument, Action<Component, T> call)
    {
        if (target is null || !Gather(target, calls))
        {
            return;
        }

        CallEach(receivers, argument, call);
        receivers.Clear();
    }

    /// <summary>Makes one call on every active component of a list, reporting (not throwing) a failure.</summary>
    private void CallEach<T>(List<Component> components, T argument, Action<Component, T> call)
    {
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call(component, argument);
            }
            catch (Exception error) when (Screen.Runtime.CatchComponentErrors)
            {
                Report(component, error);
            }
        }
    }

    /// <summary>
    /// <see cref="AnyListens"/> to a touching pair's stays (or its end), worked out again only when a component came to or
    /// left one of its objects (the versions only grow, so their sum changes with any of them).
    /// </summary>
    private static bool AnyListensNow(ContactPair pair)
    {
        var version = VersionOf(pair.First.GameObject) + VersionOf(pair.FirstBodyObject) + VersionOf(pair.Second.GameObject) + VersionOf(pair.SecondBodyObject);
        if (version != pair.ListenersVersion)
        {
            pair.Listened = AnyListens(pair, pair.IsTrigger ? ComponentCalls.TriggerStay : ComponentCalls.ContactStay | ComponentCalls.ContactEnd);
            pair.ListenersVersion = version;
        }

        return pair.Listened;
    }

    private static int VersionOf(GameObject? target) => target?.ComponentsVersion ?? 0;

    private static bool AnyListens(ContactPair pair, ComponentCalls calls)
        => Listens(pair.First.GameObject, calls) || Listens(pair.FirstBodyObject, calls)
            || Listens(pair.Second.GameObject, calls) || Listens(pair.SecondBodyObject, calls);

    private static bool Listens(GameObject? target, ComponentCalls calls)
    {
        if (target is null)
        {
            return false;
        }

        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if ((components[i].Calls & calls) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Copies the object's listening components aside, so calls may add or remove components.</summary>
    private bool Gather(GameObject target, ComponentCalls calls)
    {
        receivers.Clear();
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if ((components[i].Calls & calls) != 0)
            {
                receivers.Add(components[i]);
            }
        }

        return receivers.Count > 0;
    }

    private void Report(Component component, Exception error)
        => Screen.Runtime.Log.Error($"{component.GetType().Name} on '{component.Name}': {error}");

    private enum ContactPhase
    {
        Begin,
        End,
    }

    private sealed class DepthOrder : IComparer<Rigidbody>
    {
        public static readonly DepthOrder Instance = new();

        public int Compare(Rigidbody? x, Rigidbody? y) => x!.Depth.CompareTo(y!.Depth);
    }
}
