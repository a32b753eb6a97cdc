using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>
/// How a zombie is dressed: a sprite for each kind of part (drawn at the part's size, centred; limbs
/// lie along their length: arms pointing forward, legs hanging down) and the colours an undressed part
/// is drawn in. Everything is optional.
/// </summary>
public sealed record ZombieLook
{
    public Sprite? Head { get; init; }

    public Sprite? Torso { get; init; }

    public Sprite? Arm { get; init; }

    public Sprite? Leg { get; init; }

    /// <summary>Tint of the head and arms (multiplies a sprite; the colour of an undressed part).</summary>
    public Color Skin { get; init; } = new(112, 138, 92);

    /// <summary>Tint of the torso and legs.</summary>
    public Color Clothes { get; init; } = new(78, 64, 70);

    /// <summary>Tint of the limbs on the far side, over their own colour.</summary>
    public Color FarSide { get; init; } = new(190, 190, 190);

    /// <summary>Drawing order of the far arm; the other parts draw just above it.</summary>
    public int SortingOrder { get; init; } = 20;

    /// <summary>Blood splashed by the torso and head when they hit something; null uses the run's own.</summary>
    public Template? Blood { get; init; }

    public static ZombieLook Default { get; } = new();
}

/// <summary>What <see cref="ZombieRig.Build"/> made, for the content that dresses or places a zombie.</summary>
public sealed record ZombieParts(
    GameObject Root,
    Zombie Zombie,
    Rigidbody Body,
    CapsuleCollider Capsule,
    AudioSource Audio,
    ZombieWalkCycle Walk,
    GameObject Head,
    GameObject Torso,
    GameObject ArmFront,
    GameObject ArmBack,
    GameObject LegFront,
    GameObject LegBack);

/// <summary>
/// Builds a zombie on an object: the root (tagged "Zombie") with a dynamic upright body, the capsule
/// the car, the gun and blasts meet, the <see cref="Zombie"/>, its audio source and its walk; and six
/// parts as children, each with a kinematic body, a collider that wakes when the zombie dies and a
/// sprite slot. The head hangs on the torso by the hinge that a hard hit or a blast removes; the
/// limbs hang on it by hinges with limits, so the dead figure holds together loosely. The figure
/// stands with its feet at the root's position, 1.8 units tall, facing −x.
/// </summary>
public static class ZombieRig
{
    public const string HeadName = "head";
    public const string TorsoName = "torso";
    public const string ArmFrontName = "arm_front";
    public const string ArmBackName = "arm_back";
    public const string LegFrontName = "leg_front";
    public const string LegBackName = "leg_back";

    public const float Height = 1.8f;
    public const float DefaultSpeed = 1f;

    // The figure in the root's space: feet at the origin, forward is −x.
    internal static readonly Vector2 CapsuleSize = new(0.6f, Height);
    internal static readonly Vector2 LegSize = new(0.18f, 0.86f);
    internal static readonly Vector2 LegCentre = new(0, 0.43f);
    internal static readonly Vector2 Hip = new(0, 0.8f);
    internal static readonly Vector2 TorsoSize = new(0.4f, 0.66f);
    internal static readonly Vector2 TorsoCentre = new(0, 1.11f);
    internal const float HeadRadius = 0.18f;
    internal static readonly Vector2 HeadCentre = new(-0.05f, Height - HeadRadius);
    internal static readonly Vector2 Neck = new(-0.02f, 1.47f);
    internal static readonly Vector2 ArmSize = new(0.62f, 0.13f);
    internal static readonly Vector2 ArmCentre = new(-0.27f, 1.3f);
    internal static readonly Vector2 Shoulder = new(0, 1.32f);

    private const float PartTurnDamping = 1f;
    private const float HeadRollDamping = 4f;

    private static readonly JointAngleLimits NeckLimits = new(-35, 35);
    private static readonly JointAngleLimits ShoulderLimits = new(-80, 70);
    private static readonly JointAngleLimits HipLimits = new(-60, 60);

    /// <summary>A zombie template placed with its feet at <paramref name="position"/>.</summary>
    public static Template Template(string name, Vector2 position, ZombieLook? look = null, float speed = DefaultSpeed, bool isCutScenes = false)
        => new(name, root => Build(root, look ?? ZombieLook.Default, speed, isCutScenes)) { Position = position };

    /// <summary>Builds the zombie on <paramref name="root"/>; call it before the object goes live.</summary>
    public static ZombieParts Build(GameObject root, ZombieLook look, float speed = DefaultSpeed, bool isCutScenes = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        root.Tag = GameTags.Zombie;

        var body = root.AddComponent(new Rigidbody { FixedRotation = true });
        var capsule = root.AddComponent(new CapsuleCollider { Size = CapsuleSize, Offset = new Vector2(0, Height / 2) });
        var audio = root.AddComponent(new AudioSource { PitchVariation = 0.08f, VolumeVariation = 2 });

        var order = look.SortingOrder;
        var armBack = Part(root, ArmBackName, ArmCentre, look.Arm, Tint(look.Skin, look.FarSide), ArmSize, order);
        var legBack = Part(root, LegBackName, LegCentre, look.Leg, Tint(look.Clothes, look.FarSide), LegSize, order + 1);
        var torso = Part(root, TorsoName, TorsoCentre, look.Torso, look.Clothes, TorsoSize, order + 2);
        var head = Part(root, HeadName, HeadCentre, look.Head, look.Skin, new Vector2(HeadRadius * 2), order + 3);
        var legFront = Part(root, LegFrontName, LegCentre, look.Leg, look.Clothes, LegSize, order + 4);
        var armFront = Part(root, ArmFrontName, ArmCentre, look.Arm, look.Skin, ArmSize, order + 5);

        Box(torso, TorsoSize);
        head.AddComponent(new CircleCollider { Radius = HeadRadius, Enabled = false });

        // A loose head would roll on for ever on flat ground.
        head.GetComponent<Rigidbody>()!.AngularDamping = HeadRollDamping;
        Box(armFront, ArmSize);
        Box(armBack, ArmSize);
        Box(legFront, LegSize);
        Box(legBack, LegSize);

        torso.AddComponent(new Body { blood = look.Blood });
        head.AddComponent(new Body { blood = look.Blood });

        var torsoBody = torso.GetComponent<Rigidbody>()!;
        Hinge(head, torsoBody, Neck - HeadCentre, NeckLimits);
        Hinge(armFront, torsoBody, Shoulder - ArmCentre, ShoulderLimits);
        Hinge(armBack, torsoBody, Shoulder - ArmCentre, ShoulderLimits);
        Hinge(legFront, torsoBody, Hip - LegCentre, HipLimits);
        Hinge(legBack, torsoBody, Hip - LegCentre, HipLimits);

        // The pairs of limbs lie on top of each other; a joint between them keeps them from pushing
        // each other apart once the figure is loose.
        Hinge(armBack, armFront.GetComponent<Rigidbody>()!, Shoulder - ArmCentre, null);
        Hinge(legBack, legFront.GetComponent<Rigidbody>()!, Hip - LegCentre, null);

        var walk = root.AddComponent(new ZombieWalkCycle
        {
            head = head.Transform,
            torso = torso.Transform,
            arm_front = armFront.Transform,
            arm_back = armBack.Transform,
            leg_front = legFront.Transform,
            leg_back = legBack.Transform,
        });

        var zombie = root.AddComponent(new Zombie
        {
            IsCutScenes = isCutScenes,
            speed = speed,
            body = body,
            capsule = capsule,
            bodys =
            [
                head.GetComponent<Rigidbody>()!,
                torsoBody,
                armFront.GetComponent<Rigidbody>()!,
                armBack.GetComponent<Rigidbody>()!,
                legFront.GetComponent<Rigidbody>()!,
                legBack.GetComponent<Rigidbody>()!,
            ],
        });

        return new ZombieParts(root, zombie, body, capsule, audio, walk, head, torso, armFront, armBack, legFront, legBack);
    }

    private static GameObject Part(GameObject root, string name, Vector2 centre, Sprite? sprite, Color color, Vector2 size, int order)
    {
        var part = root.Screen.CreateObject(name, root);
        part.Layer = root.Layer;
        part.Transform.LocalPosition = centre;
        part.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, AngularDamping = PartTurnDamping });
        part.AddComponent(new SpriteRenderer { Sprite = sprite, DrawSize = size, Color = color, SortingOrder = order });
        return part;
    }

    private static void Box(GameObject part, Vector2 size) => part.AddComponent(new BoxCollider { Size = size, Enabled = false });

    private static void Hinge(GameObject part, Rigidbody to, Vector2 anchor, JointAngleLimits? limits)
        => part.AddComponent(new HingeJoint
        {
            ConnectedBody = to,
            Anchor = anchor,
            Limits = limits ?? default,
            UseLimits = limits is not null,
        });

    private static Color Tint(Color color, Color by)
        => new((byte)(color.R * by.R / 255), (byte)(color.G * by.G / 255), (byte)(color.B * by.B / 255), color.A);
}

/// <summary>
/// The walk of a living zombie: swings the legs against each other, sways the outstretched arms and
/// nods the head, in step with the walking speed. It moves the parts about their joints in the
/// root's space; switched off when the zombie dies, after which the physics moves them.
/// </summary>
public sealed class ZombieWalkCycle : Component
{
    public Transform? head;
    public Transform? torso;
    public Transform? arm_front;
    public Transform? arm_back;
    public Transform? leg_front;
    public Transform? leg_back;

    /// <summary>Swing of each leg either way, degrees.</summary>
    public float leg_swing = 24f;

    /// <summary>Sway of the arms either way, degrees.</summary>
    public float arm_swing = 9f;

    public float head_nod = 5f;

    /// <summary>Length of one step in world units: the pace follows the walking speed.</summary>
    public float stride = 0.7f;

    /// <summary>Steps per second when the zombie stands (a slow idle sway).</summary>
    public float idle_rate = 0.4f;

    private Zombie? _zombie;
    private float _phase;

    /// <summary>The parts' poses worked out while the zombie was out of view, not yet given to them.</summary>
    private readonly (Vector2 Position, float Rotation)[] _held = new (Vector2, float)[6];
    private readonly Rigidbody?[] _bodies = new Rigidbody?[6];
    private bool _holding;
    private bool _bodiesLeft;

    /// <summary>Out of view: the poses are still to be worked out from the step of the walk and the place kept here.</summary>
    private bool _posesPending;
    private float _posesPhase;

    /// <summary>The transforms' own values from the zombie's up to the top of its hierarchy, as they were when the poses were kept.</summary>
    private readonly (Vector2 Position, float Rotation, Vector2 Scale)[] _posesChain = new (Vector2, float, Vector2)[KeptDepth];
    private int _posesDepth;

    /// <summary>Transforms from the zombie's up whose values are kept; a zombie held deeper works its poses out at once.</summary>
    private const int KeptDepth = 4;

    protected override void OnStart()
    {
        _zombie = GetComponent<Zombie>();
        Transform?[] parts = [leg_front, leg_back, arm_front, arm_back, head, torso];
        for (var i = 0; i < parts.Length; i++)
        {
            _bodies[i] = parts[i]?.GameObject.GetComponent<Rigidbody>();
        }

        // Zombies of one horde do not step in time.
        _phase = Runtime.Random.Range(0f, MathF.Tau);
    }

    protected override void OnUpdate()
    {
        // Far out of sight a zombie stands still: its parts stay where they are.
        if (_zombie is { IsResting: true })
        {
            return;
        }

        var speed = _zombie?.speed ?? 0;
        var rate = speed > 0 && stride > 0 ? speed / stride : idle_rate;
        _phase = (_phase + (Time.DeltaTime * rate * MathF.PI)) % MathF.Tau;

        // Out of view the poses are kept, not given: moving a part moves its body, which is most of a
        // walk's cost. Nothing meets the parts meanwhile (their colliders are off while the zombie
        // walks), and whatever comes to them next (the view, a death) finds them posed as always.
        _holding = true;
        if (_zombie is not { IsOutOfView: true })
        {
            HoldPoses();
            CatchUp();
            return;
        }

        // Nor are they worked out until something needs them: the step of the walk and where the
        // zombie stood are kept, and the poses come out of them as they would have now.
        if (!KeepPlace())
        {
            HoldPoses();
        }

        if (!_bodiesLeft)
        {
            // Nor are the parts' bodies carried along as the zombie walks: they wait where they are.
            LeaveBodies(true);
        }
    }

    /// <summary>Works out the parts' poses of this step of the walk, where the zombie stands now.</summary>
    private void HoldPoses() => HoldPoses(_phase, kept: false);

    /// <summary>
    /// The parts' poses at the step <paramref name="phase"/>: against the transforms as they are, or
    /// (<paramref name="kept"/>) against their values kept out of view.
    /// </summary>
    private void HoldPoses(float phase, bool kept)
    {
        _posesPending = false;
        var swing = MathF.Sin(phase);
        var sway = MathF.Sin(phase * 2);
        _held[0] = Pose(kept, ZombieRig.LegCentre, ZombieRig.Hip, leg_swing * swing);
        _held[1] = Pose(kept, ZombieRig.LegCentre, ZombieRig.Hip, -leg_swing * swing);
        _held[2] = Pose(kept, ZombieRig.ArmCentre, ZombieRig.Shoulder, arm_swing * sway);
        _held[3] = Pose(kept, ZombieRig.ArmCentre, ZombieRig.Shoulder, -arm_swing * sway);
        _held[4] = Pose(kept, ZombieRig.HeadCentre, ZombieRig.Neck, head_nod * sway);
        _held[5] = Pose(kept, ZombieRig.TorsoCentre, ZombieRig.Hip, 0);
    }

    private (Vector2 Position, float Rotation) Pose(bool kept, Vector2 centre, Vector2 pivot, float degrees)
        => kept ? KeptPoseOf(centre, pivot, degrees) : PoseOf(centre, pivot, degrees);

    /// <summary>Keeps the step of the walk and the values of the transforms from the zombie's up; false for a hierarchy too deep to keep.</summary>
    private bool KeepPlace()
    {
        var depth = 0;
        for (var node = Transform; node is not null; node = node.Parent)
        {
            if (depth == KeptDepth)
            {
                return false;
            }

            _posesChain[depth++] = (node.LocalPosition, node.LocalRotation, node.LocalScale);
        }

        _posesDepth = depth;
        _posesPhase = _phase;
        _posesPending = true;
        return true;
    }

    private void LeaveBodies(bool left)
    {
        _bodiesLeft = left;
        foreach (var body in _bodies)
        {
            if (body is not null)
            {
                body.FollowsTransform = !left;
            }
        }
    }

    /// <summary>Gives the parts the poses of the last walk step when they were kept back out of view.</summary>
    public void CatchUp()
    {
        if (!_holding)
        {
            return;
        }

        _holding = false;
        if (_posesPending)
        {
            // The poses HoldPoses() would have worked out at the step and the place kept out of view.
            HoldPoses(_posesPhase, kept: true);
        }

        if (_bodiesLeft)
        {
            LeaveBodies(false);
        }

        Pose(leg_front, _held[0]);
        Pose(leg_back, _held[1]);
        Pose(arm_front, _held[2]);
        Pose(arm_back, _held[3]);
        Pose(head, _held[4]);
        Pose(torso, _held[5]);
    }

    private static void Pose(Transform? part, (Vector2 Position, float Rotation) pose) => part?.SetPositionAndRotation(pose.Position, pose.Rotation);

    /// <summary>A part turned about its joint: the rest pose (centre, no turn) rotated by an angle, in world space.</summary>
    private (Vector2 Position, float Rotation) PoseOf(Vector2 centre, Vector2 pivot, float degrees)
    {
        var local = pivot + Transform.RotateDegrees(centre - pivot, degrees);
        return (Transform.TransformPoint(local), Transform.Rotation + degrees);
    }

    /// <summary>
    /// <see cref="PoseOf"/> against the transforms' values kept out of view: the same sums in the same
    /// order as <see cref="Engine.Objects.Transform.TransformPoint"/> and <see cref="Engine.Objects.Transform.Rotation"/> make up the chain.
    /// </summary>
    private (Vector2 Position, float Rotation) KeptPoseOf(Vector2 centre, Vector2 pivot, float degrees)
    {
        var point = pivot + Transform.RotateDegrees(centre - pivot, degrees);
        for (var i = 0; i < _posesDepth; i++)
        {
            var (position, rotation, scale) = _posesChain[i];
            point = Transform.RotateDegrees(point * scale, rotation) + position;
        }

        // A rotation adds the parent's first: the top's value, then each one below it.
        var turned = _posesChain[_posesDepth - 1].Rotation;
        for (var i = _posesDepth - 2; i >= 0; i--)
        {
            turned += _posesChain[i].Rotation;
        }

        return (point, turned + degrees);
    }
}
