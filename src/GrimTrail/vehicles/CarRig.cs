using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.World;

namespace GrimTrail.Vehicles;

/// <summary>
/// The physical make of a car: body, wheels and suspension. Lengths in world units, local to the car
/// (x forward, y up), masses in the physics' units. The defaults are the monster truck.
/// </summary>
public sealed record CarSpec
{
    /// <summary>Size of the body box, used when no <see cref="BodyOutline"/> is given.</summary>
    public Vector2 BodySize { get; init; } = new(3.1f, 0.7f);

    /// <summary>Centre of the body box in the car's space.</summary>
    public Vector2 BodyOffset { get; init; } = new(0, 0.05f);

    /// <summary>A closed outline of the body (convex or not) in the car's space; replaces the box when set.</summary>
    public IReadOnlyList<Vector2>? BodyOutline { get; init; }

    public float BodyMass { get; init; } = 13f;

    /// <summary>Centre of mass of the body in the car's space; low and a little forward keeps it on its wheels.</summary>
    public Vector2 CenterOfMass { get; init; } = new(0.15f, -0.35f);

    public float WheelRadius { get; init; } = 0.62f;

    /// <summary>Where the front wheel's axle sits at rest, in the car's space.</summary>
    public Vector2 FrontWheel { get; init; } = new(1.3f, -0.75f);

    public Vector2 BackWheel { get; init; } = new(-1.3f, -0.75f);

    public float WheelMass { get; init; } = 1.6f;

    /// <summary>Spring stiffness of each wheel as its natural frequency in hertz.</summary>
    public float SuspensionFrequency { get; init; } = 3.2f;

    public float SuspensionDampingRatio { get; init; } = 0.75f;

    /// <summary>Friction of the material both wheels share (the wheels upgrade changes it at start-up).</summary>
    public float WheelFriction { get; init; } = 0.75f;

    /// <summary>Torque of the front motor when the car is made: it holds the wheel still until the car drives.</summary>
    public float InitialMotorTorque { get; init; } = carController.DriveTorque;

    /// <summary>The object layer of the car (8, the player's car, by default).</summary>
    public int Layer { get; init; } = GameLayers.Car;

    public bool IsAI { get; init; }

    /// <summary>
    /// Axles of the road wheels between the back and the front wheel, in the car's space. Any at all make
    /// the car tracked: every wheel then takes the front wheel's motor.
    /// </summary>
    public IReadOnlyList<Vector2> RoadWheels { get; init; } = [];

    public bool IsTank => RoadWheels.Count > 0;

    /// <summary>The car index (0 to 7) the controller reports as its own.</summary>
    public int CarIndex { get; init; }

    /// <summary>The monster truck every car is built on unless a car data file says otherwise.</summary>
    public static CarSpec MonsterTruck { get; } = new();
}

/// <summary>The parts of a car the rig made, for the content that dresses it.</summary>
public sealed record CarParts(
    GameObject Root,
    carController Controller,
    Rigidbody Body,
    GameObject FrontWheel,
    GameObject BackWheel,
    GameObject Driver,
    GameObject Nitro,
    AudioSource Engine,
    PhysicsMaterial WheelMaterial)
{
    /// <summary>The road wheels of a tracked car, back to front (none on a car with two wheels).</summary>
    public IReadOnlyList<GameObject> RoadWheels { get; init; } = [];
}

/// <summary>
/// Builds a car's physical rig on an object: a dynamic body tagged "Player" with its collider and the
/// car controller, two wheels on wheel joints, and empty children for the driver, the nitro flame and
/// the engine sound. The wheels are children of the car, so they go wherever the car is placed.
/// </summary>
public static class CarRig
{
    public const string FrontWheelName = "wheel_front";
    public const string BackWheelName = "wheel_back";
    public const string DriverName = "player";
    public const string NitroName = "nitro";
    public const string EngineName = "engine";
    public const string RoadWheelName = "wheel_road";

    /// <summary>Fills <paramref name="root"/> (a fresh object, placed where the car stands) with the rig of <paramref name="design"/>.</summary>
    public static CarParts Build(GameObject root, CarSpec design)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(design);
        var screen = root.Screen;

        root.Tag = GameTags.Player;
        root.Layer = design.Layer;

        var body = root.AddComponent(new Rigidbody
        {
            Mass = design.BodyMass,
            CenterOfMass = design.CenterOfMass,
            AngularDamping = 0.1f,
        });

        if (design.BodyOutline is { Count: >= 3 } outline)
        {
            var shape = root.AddComponent<PolygonCollider>();
            var points = new Vector2[outline.Count];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = outline[i];
            }

            shape.AddPath(points);
        }
        else
        {
            root.AddComponent(new BoxCollider { Size = design.BodySize, Offset = design.BodyOffset });
        }

        var material = new PhysicsMaterial(design.WheelFriction) { Name = "wheels" };
        var front = Wheel(screen, root, FrontWheelName, design, design.FrontWheel, material);
        var back = Wheel(screen, root, BackWheelName, design, design.BackWheel, material);

        var driver = screen.CreateObject(DriverName, root);
        driver.Layer = design.Layer;
        var nitro = screen.CreateObject(NitroName, root);
        nitro.Layer = design.Layer;
        var engineObject = screen.CreateObject(EngineName, root);
        var engine = engineObject.AddComponent(new AudioSource { Loop = true, PlayOnStart = true, Volume = 0.5f });

        var initialMotor = new JointMotor(0, design.InitialMotorTorque);
        var frontJoint = root.AddComponent(Joint(design, design.FrontWheel, front));
        frontJoint.Motor = initialMotor;
        frontJoint.UseMotor = design.InitialMotorTorque > 0;
        var backJoint = root.AddComponent(Joint(design, design.BackWheel, back));

        // A track's road wheels hang on joints of their own; the controller turns them with the front one.
        var roadWheels = new GameObject[design.RoadWheels.Count];
        for (var i = 0; i < roadWheels.Length; i++)
        {
            var at = design.RoadWheels[i];
            roadWheels[i] = Wheel(screen, root, RoadWheelName + i.ToString(System.Globalization.CultureInfo.InvariantCulture), design, at, material);
            var joint = root.AddComponent(Joint(design, at, roadWheels[i]));
            joint.Motor = initialMotor;
            joint.UseMotor = design.InitialMotorTorque > 0;
        }

        var controller = root.AddComponent(new carController
        {
            isAI = design.IsAI,
            num_car = design.CarIndex,
            frontwheel = frontJoint,
            backwheel = backJoint,
            motorFront = initialMotor,
            player = driver,
            go_nitro = nitro,
            _audio = engine,
            isTank = design.IsTank,
        });

        root.AddComponent(new DriveGrip { car = controller });
        return new CarParts(root, controller, body, front, back, driver, nitro, engine, material) { RoadWheels = roadWheels };
    }

    /// <summary>A template of a car standing at <paramref name="position"/>; <paramref name="dress"/> adds art and sound.</summary>
    public static Template Template(string name, CarSpec design, Vector2 position, Action<CarParts>? dress = null)
        => new(name, root =>
        {
            var parts = Build(root, design);
            dress?.Invoke(parts);
        })
        {
            Position = position,
        };

    private static GameObject Wheel(Screen screen, GameObject root, string name, CarSpec design, Vector2 at, PhysicsMaterial material)
    {
        var wheel = screen.CreateObject(name, root);
        wheel.Layer = design.Layer;
        wheel.Transform.LocalPosition = at;
        wheel.AddComponent(new Rigidbody { Mass = design.WheelMass, AngularDamping = 0.05f });
        wheel.AddComponent(new CircleCollider { Radius = design.WheelRadius, SharedMaterial = material });
        var diameter = design.WheelRadius * 2;
        wheel.AddComponent(new SpriteRenderer { DrawSize = new Vector2(diameter, diameter), SortingOrder = 2 });
        return wheel;
    }

    private static WheelJoint Joint(CarSpec design, Vector2 at, GameObject wheel) => new()
    {
        Anchor = at,
        ConnectedBody = wheel.GetComponent<Rigidbody>(),
        SuspensionFrequency = design.SuspensionFrequency,
        SuspensionDampingRatio = design.SuspensionDampingRatio,
    };
}
