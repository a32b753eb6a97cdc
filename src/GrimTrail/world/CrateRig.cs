using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>The crates a level can hold.</summary>
public enum CrateKind
{
    /// <summary>Breaks at the car's touch or when it hits anything at its breaking speed.</summary>
    Wooden,

    /// <summary>Wooden, but the car's touch alone does not break it: only its own speed does.</summary>
    HardWooden,

    /// <summary>Not wooden: breaks at a touch from the car or the hazard layer, or at speed 5.</summary>
    Metal,

    /// <summary>Explodes.</summary>
    Tnt,
}

/// <summary>
/// Builds the level's crates: each a dynamic body with a box collider, tagged "Crate" (or "Tnt"),
/// with an empty <see cref="SpriteRenderer"/> for its art and an inactive child <see cref="AreaName"/>:
/// the break effect (a particle burst) of a crate, the explosion of a TNT crate. Rows of crates
/// held together by fixed joints and stacks are built under a holder object that has no body.
/// </summary>
public static class CrateRig
{
    /// <summary>The inactive child: break effect or explosion.</summary>
    public const string AreaName = "area";

    /// <summary>Children of a TNT explosion that throw what is beside it outwards.</summary>
    public const string ThrowLeftName = "throw_left";
    public const string ThrowRightName = "throw_right";

    /// <summary>Edge of a crate in world units.</summary>
    public const float Size = 1.2f;

    public const float WoodMass = 1.5f;
    public const float MetalMass = 4f;
    public const float TntMass = 1.2f;

    /// <summary>Radius of the explosion's trigger: what it throws upwards, and how far its zombie kill reaches.</summary>
    public const float BlastRadius = 3.5f;

    /// <summary>
    /// Upward force on every body in the blast but the car's, while it pushes (0.05 s, two or three
    /// physics steps): a crate at the rim is tossed at about 12 units per second.
    /// </summary>
    public const float BlastLift = 350f;

    /// <summary>Half-width and height of the box on each side of the blast that also throws bodies outwards.</summary>
    public const float ThrowReach = 2.5f;

    /// <summary>
    /// Force along <see cref="ThrowAngle"/> above the horizontal, away from the centre, on bodies near
    /// the blast but the car's: with the lift, a wooden crate beside it flies off at about 20 units per second.
    /// </summary>
    public const float BlastThrow = 700f;

    /// <summary>Degrees above the horizontal of the outward throw: low, so a crate beside the blast is hurled into its neighbours.</summary>
    public const float ThrowAngle = 15f;

    /// <summary>
    /// Upward force on each body of the player's car in the blast (its body and each wheel): the car
    /// gets neither the lift nor the throw, so a rammed crate kicks the truck without launching it.
    /// </summary>
    public const float BlastKick = 350f;

    /// <summary>Upward speed the blast gives the loose parts of a zombie it kills.</summary>
    public const float PartLift = 8f;

    /// <summary>Outward speed the blast gives those parts near its centre, along <see cref="ThrowAngle"/>.</summary>
    public const float PartThrow = 12f;

    private const uint NotTheCar = ~(1u << GameLayers.Car);

    /// <summary>Fills <paramref name="root"/> (a fresh object, placed where the crate stands) with a crate of a kind.</summary>
    public static GameObject Build(GameObject root, CrateKind kind, float size = Size)
    {
        switch (kind)
        {
            case CrateKind.Tnt:
                TntCrate(root, size);
                break;
            case CrateKind.Metal:
                MetalCrate(root, size);
                break;
            case CrateKind.HardWooden:
                HardWoodenCrate(root, size);
                break;
            default:
                WoodenCrate(root, size);
                break;
        }

        return root;
    }

    /// <summary>A wooden crate: the car breaks it, and so does a hit at its own speed <see cref="EmptyBox.force_dest"/>.</summary>
    public static EmptyBox WoodenCrate(GameObject root, float size = Size, float forceDest = 10)
        => Crate(root, size, WoodMass, isWood: true, isHard: false, forceDest);

    /// <summary>A hard wooden crate: broken only by its own speed at a contact.</summary>
    public static EmptyBox HardWoodenCrate(GameObject root, float size = Size, float forceDest = 10)
        => Crate(root, size, WoodMass, isWood: true, isHard: true, forceDest);

    /// <summary>A metal crate: broken by the car, by the hazard layer or by a hit at its own speed 5.</summary>
    public static EmptyBox MetalCrate(GameObject root, float size = Size)
        => Crate(root, size, MetalMass, isWood: false, isHard: false, forceDest: 10);

    /// <summary>A TNT crate with its explosion, the inactive child <see cref="AreaName"/>.</summary>
    public static TntBox TntCrate(GameObject root, float size = Size)
    {
        ArgumentNullException.ThrowIfNull(root);
        var body = Shell(root, GameTags.Tnt, size, TntMass);
        var area = Explosion(root);
        return root.AddComponent(new TntBox { body = body, area = area });
    }

    /// <summary>A template of one crate standing with its centre at <paramref name="position"/>.</summary>
    public static Template Template(string name, CrateKind kind, Vector2 position, float size = Size, Action<GameObject>? dress = null)
        => new(name, root =>
        {
            Build(root, kind, size);
            dress?.Invoke(root);
        })
        {
            Position = position,
        };

    /// <summary>
    /// Crates side by side under <paramref name="holder"/>, the first centred on it, the others towards
    /// +x, each welded to the one before by a fixed joint on itself.
    /// </summary>
    public static GameObject[] Row(GameObject holder, int count, CrateKind kind = CrateKind.Wooden, float size = Size)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var crates = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var crate = holder.Screen.CreateObject(kind + " " + i, holder);
            crate.Transform.LocalPosition = new Vector2(i * size, 0);
            Build(crate, kind, size);
            if (i > 0)
            {
                crate.AddComponent(new FixedJoint { ConnectedBody = crates[i - 1].GetComponent<Rigidbody>() });
            }

            crates[i] = crate;
        }

        return crates;
    }

    /// <summary>Crates one on another under <paramref name="holder"/>, from the bottom up, the bottom one resting on the holder's point.</summary>
    public static GameObject[] Stack(GameObject holder, IReadOnlyList<CrateKind> kinds, float size = Size)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(kinds);
        var crates = new GameObject[kinds.Count];
        for (var i = 0; i < crates.Length; i++)
        {
            var crate = holder.Screen.CreateObject(kinds[i] + " " + i, holder);
            crate.Transform.LocalPosition = new Vector2(0, (size / 2) + (i * size));
            Build(crate, kinds[i], size);
            crates[i] = crate;
        }

        return crates;
    }

    /// <summary>A template of a linked row, the first crate centred at <paramref name="position"/>.</summary>
    public static Template RowTemplate(string name, int count, CrateKind kind, Vector2 position, float size = Size)
        => new(name, holder => Row(holder, count, kind, size)) { Position = position };

    /// <summary>A template of a stack whose bottom rests at <paramref name="position"/>.</summary>
    public static Template StackTemplate(string name, IReadOnlyList<CrateKind> kinds, Vector2 position, float size = Size)
        => new(name, holder => Stack(holder, kinds, size)) { Position = position };

    private static EmptyBox Crate(GameObject root, float size, float mass, bool isWood, bool isHard, float forceDest)
    {
        ArgumentNullException.ThrowIfNull(root);
        var body = Shell(root, GameTags.Crate, size, mass);
        var area = root.Screen.CreateObject(AreaName, root);
        area.Layer = root.Layer;
        area.AddComponent(Burst(size, isWood ? new Color(140, 97, 51) : new Color(140, 145, 153)));
        area.SetActive(false);
        return root.AddComponent(new EmptyBox
        {
            area = area,
            body = body,
            isWood = isWood,
            isHard = isHard,
            force_dest = forceDest,
        });
    }

    private static Rigidbody Shell(GameObject root, string tag, float size, float mass)
    {
        root.Tag = tag;
        var body = root.AddComponent(new Rigidbody { Mass = mass });
        root.AddComponent(new BoxCollider { Size = new Vector2(size, size) });
        root.AddComponent(new SpriteRenderer { DrawSize = new Vector2(size, size), SortingOrder = 1 });
        return body;
    }

    /// <summary>
    /// The explosion: a trigger circle that lifts everything in it and kills zombies, and one box on
    /// each side of the centre that throws what is near outwards as well. Bodies close to the crate
    /// get both pushes, those at the rim only the lift.
    /// </summary>
    private static GameObject Explosion(GameObject root)
    {
        var screen = root.Screen;
        var area = screen.CreateObject(AreaName, root);
        area.AddComponent(new CircleCollider { Radius = BlastRadius, IsTrigger = true });
        var lift = area.AddComponent(new AreaEffector { ForceAngle = 90, UseWorldAngle = true, ForceMagnitude = BlastLift, LayerMask = NotTheCar });
        area.AddComponent(new AreaEffector { ForceAngle = 90, UseWorldAngle = true, ForceMagnitude = BlastKick, LayerMask = 1u << GameLayers.Car });
        area.AddComponent(new BangTnt
        {
            _eff = lift,
            part_lift = PartLift,
            part_throw = PartThrow,
            part_throw_angle = ThrowAngle,
            throw_reach = ThrowReach,
        });
        area.AddComponent(new ParticleEmitter
        {
            Looping = false,
            EmissionRate = 0,
            Bursts = { new ParticleBurst(0, 40) },
            StartSpeed = 6,
            SpeedVariation = 3,
            Lifetime = 0.7f,
            LifetimeVariation = 0.2f,
            StartSize = 0.6f,
            EndSize = 0.1f,
            StartColor = new Color(255, 204, 77),
            EndColor = new Color(77, 77, 77, 0),
            Spread = 180,
            EmitRadius = 0.4f,
            Duration = BangTnt.LifeSeconds,
        });

        Throw(area, ThrowLeftName, -1);
        Throw(area, ThrowRightName, 1);
        area.SetActive(false);
        return area;
    }

    private static void Throw(GameObject area, string name, float side)
    {
        var half = area.Screen.CreateObject(name, area);
        half.Transform.LocalPosition = new Vector2(side * ThrowReach / 2, ThrowReach / 4);
        half.AddComponent(new BoxCollider { Size = new Vector2(ThrowReach, ThrowReach * 1.5f), IsTrigger = true });
        half.AddComponent(new AreaEffector
        {
            ForceAngle = side > 0 ? ThrowAngle : 180 - ThrowAngle,
            UseWorldAngle = true,
            ForceMagnitude = BlastThrow,

            LayerMask = NotTheCar,
        });
    }

    private static ParticleEmitter Burst(float size, Color color) => new()
    {
        Looping = false,
        EmissionRate = 0,
        Bursts = { new ParticleBurst(0, 14) },
        StartSpeed = 4,
        SpeedVariation = 2,
        Lifetime = 0.8f,
        StartSize = size * 0.3f,
        EndSize = size * 0.1f,
        StartColor = color,
        Gravity = new Vector2(0, -9.81f),
        Spread = 180,
        EmitRadius = size * 0.3f,
        MaxSpin = 360,
        Duration = EmptyBox.EffectSeconds,
    };
}
