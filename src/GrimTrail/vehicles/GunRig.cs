using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.Vehicles;

/// <summary>
/// Where a car's gun sits and how far it reaches, in the car's space (x forward, y up). The defaults
/// fit the monster truck: on the roof, reaching about three truck lengths ahead.
/// </summary>
public sealed record GunSpec
{
    /// <summary>The gun's pivot on the roof.</summary>
    public Vector2 Mount { get; init; } = new(0.1f, 0.55f);

    /// <summary>Where the barrel ends, from the pivot: the muzzle flash sits here.</summary>
    public Vector2 Muzzle { get; init; } = new(0.75f, 0.05f);

    /// <summary>Where spent shells leave the breech, from the pivot.</summary>
    public Vector2 Breech { get; init; } = new(-0.1f, 0.05f);

    /// <summary>The range starts this far ahead of the pivot ...</summary>
    public float RangeStart { get; init; } = 0.5f;

    /// <summary>... and reaches this far ahead of it.</summary>
    public float RangeEnd { get; init; } = 10.5f;

    /// <summary>The range reaches this far below the pivot (the road ahead, with a dip in it) ...</summary>
    public float RangeBelow { get; init; } = 3f;

    /// <summary>... and this far above it (a zombie on a crest, a crate on a stack).</summary>
    public float RangeAbove { get; init; } = 2.5f;

    public static GunSpec MonsterTruck { get; } = new();
}

/// <summary>
/// The pieces of a gun, for the content that dresses it: the gun's sprite (switched off until it has
/// one), the flash sprite, the shell sprite and the shot clip.
/// </summary>
public sealed record GunParts(
    GameObject Root,
    Gun Gun,
    SpriteRenderer GunSprite,
    BoxCollider Range,
    GameObject Fire,
    SpriteRenderer Flash,
    GameObject Shells,
    ParticleEmitter ShellEmitter,
    AudioSource Shot);

/// <summary>
/// Puts a machine gun on a car: a child "gun" on the roof with the <see cref="Gun"/>, its range
/// trigger ahead of the car and the shot sound, a child "fire" for the muzzle flash and a child
/// "shells" throwing spent shells. The names stay fixed for the art.
/// </summary>
/// <remarks>
/// The range rides on a weightless body of its own that follows the car (<see cref="GunMount"/>).
/// Hung on the car's body instead, every overlap of the range would also reach the car, and the car
/// would take the finish line, or any trigger meant for it, as met a few truck lengths early.
/// The gun's object keeps the default layer and no tag for the same reason: triggers that wait for
/// the player's car (layer 8, tag "Player") let the range pass.
/// </remarks>
public static class GunRig
{
    public const string GunName = "gun";
    public const string FireName = "fire";
    public const string ShellsName = "shells";

    /// <summary>Drawing orders: the gun on the body, the flash over everything of the car.</summary>
    public const int GunOrder = 5;
    public const int FlashOrder = 7;
    public const int ShellOrder = 5;

    /// <summary>Adds the gun of <paramref name="design"/> to the car <paramref name="car"/>, the root of a car rig.</summary>
    public static GunParts Build(GameObject car, GunSpec design)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(design);
        var screen = car.Screen;

        var root = screen.CreateObject(GunName, car);
        root.Transform.LocalPosition = design.Mount;
        root.AddComponent(new Rigidbody
        {
            CenterOfMass = Vector2.Zero,
            GravityScale = 0,
            CanSleep = false,
        });
        var length = design.RangeEnd - design.RangeStart;
        var height = design.RangeBelow + design.RangeAbove;
        var range = root.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Density = 0,
            Size = new Vector2(length, height),
            Offset = new Vector2(design.RangeStart + (length * 0.5f), (design.RangeAbove - design.RangeBelow) * 0.5f),
        });
        root.AddComponent(new GunMount { car = car.GetComponent<Rigidbody>(), mount = design.Mount });
        var picture = root.AddComponent(new SpriteRenderer { DrawSize = new Vector2(1.1f, 0.3f), SortingOrder = GunOrder, Enabled = false });
        var shot = root.AddComponent(new AudioSource { Volume = 0.6f });

        var fire = screen.CreateObject(FireName, root);
        fire.Transform.LocalPosition = design.Muzzle;
        var flash = fire.AddComponent(new SpriteRenderer
        {
            Color = Color.White.WithAlpha(0f),
            DrawSize = new Vector2(0.7f, 0.45f),
            SortingOrder = FlashOrder,
        });

        var shells = screen.CreateObject(ShellsName, root);
        shells.Transform.LocalPosition = design.Breech;
        var emitter = shells.AddComponent(new ParticleEmitter
        {
            EmissionRate = 0,
            StartSpeed = 3,
            SpeedVariation = 0.4f,
            Lifetime = 0.7f,
            StartSize = 0.09f,
            StartColor = new Color(214, 168, 64),
            EndColor = new Color(150, 110, 40, 0),
            Gravity = new Vector2(0, -9.81f),
            Direction = 110,
            Spread = 35,
            MaxSpin = 900,
            SortingOrder = ShellOrder,
        });

        var gun = root.AddComponent(new Gun { _audio = shot, fire = flash, particleSystem = emitter });
        return new GunParts(root, gun, picture, range, fire, flash, shells, emitter, shot);
    }

    public static GunParts Build(GameObject car) => Build(car, GunSpec.MonsterTruck);
}

/// <summary>
/// Keeps the gun's own body on its mount: each physics step it gets the velocity that brings it to
/// where the mount will be once the car has moved through the step.
/// </summary>
public sealed class GunMount : Component
{
    /// <summary>The car's body.</summary>
    public Rigidbody? car;

    /// <summary>The gun's place in the car's space.</summary>
    public Vector2 mount;

    private Rigidbody? _body;

    protected override void OnCreate() => _body = GetComponent<Rigidbody>();

    protected override void OnFixedUpdate()
    {
        if (car is not { IsInSimulation: true } carBody || _body is not { IsInSimulation: true } body)
        {
            return;
        }

        var step = Time.DeltaTime;
        if (step <= 0)
        {
            return;
        }

        var carTransform = carBody.Transform;
        var at = carTransform.TransformPoint(mount);
        var target = at + (carBody.GetPointVelocity(at) * step);
        var turn = carTransform.Rotation + (carBody.AngularVelocity * step) - body.Rotation;
        turn -= 360f * MathF.Round(turn / 360f);
        body.Velocity = (target - body.Position) / step;
        body.AngularVelocity = turn / step;
    }
}
