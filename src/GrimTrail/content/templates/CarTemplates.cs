using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Content.Sound;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Vehicles;
using GrimTrail.World;
using CarData = GrimTrail.Content.CarSpec;

namespace GrimTrail.Content.Templates;

/// <summary>The player cars: the physics rig of each car, dressed with its body, wheels, driver, flame and engine.</summary>
public static class CarTemplates
{
    /// <summary>Drawing orders of a car's pieces: struts behind the body, wheels in front.</summary>
    public const int StrutOrder = 3;
    public const int BodyOrder = 4;
    public const int DriverOrder = 5;
    public const int WheelOrder = 6;
    public const int FlameOrder = 3;
    public const int TrackOrder = 3;

    /// <summary>Wheel dust rises from behind the wheels and the body, over the ground.</summary>
    public const int DustOrder = 2;

    /// <summary>The most dust puffs a wheel throws in one frame, however fast it goes.</summary>
    public const int DustPerFrame = 2;

    /// <summary>Degrees between two points of a track's belt where it bends round an end wheel.</summary>
    private const int TrackArcStep = 15;

    /// <summary>
    /// Masses of the data are scaled up to the drive's torque: the motor's full torque must not lift a
    /// standing car over its back wheels, while the tilt still turns it in the air.
    /// </summary>
    public const float MassScale = 10f;

    /// <summary>Wheels stay light beside the body, so spinning them up in the air hardly turns the car.</summary>
    public const float WheelMassScale = 2f;

    /// <summary>How far below the body's middle its centre of mass sits, as a share of the body's height.</summary>
    public const float CenterOfMassDrop = 0.8f;

    /// <summary>Damping of the body's spin: keeps a jump from turning into a flip by itself.</summary>
    public const float AngularDamping = 2f;

    /// <summary>
    /// Spin damping of a tracked car's body. On the ground the controller tilts a tracked car a hundred
    /// times harder than a wheeled one; the damping turns that push into a steady lean instead of a flip.
    /// </summary>
    public const float TrackedAngularDamping = 12f;

    /// <summary>How far ahead of the body's middle the centre of mass sits: a nose-heavy truck keeps its front down.</summary>
    public const float CenterOfMassAhead = 0.5f;

    /// <summary>One template per car index, each spawned at the level's start position.</summary>
    public static Template[] All(GameData data, Vector2 start)
    {
        ArgumentNullException.ThrowIfNull(data);
        var templates = new Template[data.Cars.Count];
        for (var i = 0; i < templates.Length; i++)
        {
            templates[i] = Car(data.Cars[i], i, start);
        }

        return templates;
    }

    /// <summary>The physics of a car from its data: the tuned truck, resized to the car's body, wheels and springs.</summary>
    public static Vehicles.CarSpec Physics(CarData car, int index)
    {
        ArgumentNullException.ThrowIfNull(car);
        var truck = Vehicles.CarSpec.MonsterTruck;
        var bodyHeight = car.BodySize.Y * 0.6f;
        var centres = car.WheelCentres();
        var roadWheels = new Vector2[car.RoadWheels];
        Array.Copy(centres, 1, roadWheels, 0, roadWheels.Length);
        return truck with
        {
            BodySize = new Vector2(car.BodySize.X, bodyHeight),
            BodyOffset = new Vector2(0, (car.BodySize.Y - bodyHeight) * 0.5f),
            BodyMass = car.BodyMass * MassScale,
            CenterOfMass = car.CenterOfMass ?? new Vector2(CenterOfMassAhead, -car.BodySize.Y * CenterOfMassDrop),
            WheelRadius = car.WheelRadius,
            WheelMass = car.WheelMass * WheelMassScale,
            SuspensionFrequency = car.Suspension.Frequency,
            SuspensionDampingRatio = car.Suspension.Damping,
            FrontWheel = car.FrontWheel,
            BackWheel = car.RearWheel,
            RoadWheels = roadWheels,
            CarIndex = index,
        };
    }

    public static Template Car(CarData car, int index, Vector2 start)
    {
        ArgumentNullException.ThrowIfNull(car);
        var design = Physics(car, index);
        return CarRig.Template($"car{index}", design, start, parts => Dress(parts, car, index, design));
    }

    /// <summary>
    /// A computer-driven opponent: car <paramref name="index"/>'s make painted in a race colour, on the
    /// opponents' layer (cars never collide with one another) and without a gun, its body carrying
    /// <paramref name="drag"/> more air drag than the car's own, and racing on the engine and wheels upgrade
    /// level <paramref name="upgrades"/> (none: the player's own).
    /// </summary>
    public static Template Opponent(CarData car, int index, Vector2 position, Color paint, float drag = 0, int? upgrades = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        var design = Physics(car, index) with { IsAI = true, Layer = GameLayers.Hazard };
        var painted = car with { Colors = car.Colors with { Paint = paint }, Drag = car.Drag + drag };
        return CarRig.Template($"opponent{index}", design, position, parts =>
        {
            Dress(parts, painted, index, design);
            parts.Controller.upgrade_level = upgrades ?? -1;
        });
    }

    /// <summary>
    /// The dust a driven wheel kicks up: warm grey-brown puffs of the wasteland's dirt, thrown up and
    /// back, slowed by the air, swelling and fading within a second. What one frame throws is capped,
    /// so a wheel at full speed raises a thick trail and not a wall.
    /// </summary>
    private static Template WheelDust(ArtLibrary art) => new("wheel dust", root => root.AddComponent(new ParticleEmitter
    {
        Sprite = art.DirtPuff,
        EmissionRate = 0,
        MaxEmittedPerFrame = DustPerFrame,
        MaxParticles = 90,
        SpeedVariation = 0.5f,
        Lifetime = 0.9f,
        LifetimeVariation = 0.35f,
        StartSize = 0.5f,
        EndSize = 1.6f,
        StartColor = new Color(204, 168, 126, 235),
        EndColor = new Color(150, 122, 100, 0),
        Gravity = new Vector2(0, 1.2f),
        Drag = 4,
        Direction = 160,
        Spread = 40,
        EmitRadius = 0.2f,
        MaxSpin = 90,
        SortingOrder = DustOrder,
    }));

    /// <summary>
    /// A tracked car's belt: a line looped round all its wheels through points that ride with each
    /// wheel's suspension, its tread rolling as the car goes. It is drawn behind the hull, which hides
    /// the top run, and behind the road wheels.
    /// </summary>
    private static void Track(CarParts parts, CarData car, ArtLibrary art)
    {
        var screen = parts.Root.Screen;
        var thickness = CarArt.TrackThickness(car);
        var radius = car.WheelRadius - (thickness / 2);
        var wheels = new List<Transform> { parts.BackWheel.Transform };
        foreach (var road in parts.RoadWheels)
        {
            wheels.Add(road.Transform);
        }

        wheels.Add(parts.FrontWheel.Transform);
        var rear = wheels[0];
        var front = wheels[^1];

        // Round the loop counter-clockwise: along the bottom to the front, round the front wheel, back
        // over the road wheels' tops, round the rear wheel. The loop starts on the top run, under the hull.
        var run = new List<(Transform Wheel, float Degrees)>();
        for (var i = 0; i < wheels.Count; i++)
        {
            run.Add((wheels[i], 270));
        }

        for (var degrees = -90 + TrackArcStep; degrees <= 90; degrees += TrackArcStep)
        {
            run.Add((front, degrees));
        }

        var start = 0;
        for (var i = wheels.Count - 2; i >= 1; i--)
        {
            if (i == wheels.Count / 2)
            {
                start = run.Count;
            }

            run.Add((wheels[i], 90));
        }

        for (var degrees = 90; degrees < 270; degrees += TrackArcStep)
        {
            run.Add((rear, degrees));
        }

        var belt = screen.CreateObject("track", parts.Root);
        var points = new BeltPoint[run.Count];
        for (var i = 0; i < points.Length; i++)
        {
            var (wheel, degrees) = run[(start + i) % run.Count];
            var angle = degrees * MathF.PI / 180;
            var point = screen.CreateObject("track point", belt);
            points[i] = new BeltPoint(point, wheel, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }

        var line = belt.AddComponent(new LineRenderer
        {
            Width = thickness,
            Loop = true,
            Texture = art.TrackTread.Texture,
            TextureMode = LineTextureMode.Tile,
            TileLength = ArtLibrary.TreadTileLength,
            PositionCount = points.Length,
            SortingOrder = TrackOrder,
        });
        belt.AddComponent(new TrackBelt
        {
            body = parts.Root.Transform,
            points = points,
            line = line,
        });
        var chassisPoints = new GameObject[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            chassisPoints[i] = points[i].Point;
        }

        belt.AddComponent(new MonsterChassis { points = chassisPoints, line = line });
    }

    private static void Dress(CarParts parts, CarData car, int index, Vehicles.CarSpec design)
    {
        var runtime = parts.Root.Runtime;
        var art = ArtLibrary.Of(runtime);
        var sounds = SoundLibrary.Of(runtime);
        var screen = parts.Root.Screen;

        parts.Body.AngularDamping = car.IsTracked ? TrackedAngularDamping : AngularDamping;
        parts.Controller.tilt_air = car.TiltAir;
        parts.Controller.tilt_ground = car.TiltGround;
        parts.Body.LinearDamping = car.Drag;
        parts.Root.AddComponent(new SpriteRenderer { Sprite = art.CarBody(index, car.Colors), SortingOrder = BodyOrder });

        // Road wheels inside a track are drawn a little smaller than the track that rolls on the ground.
        var diameter = CarArt.WheelDrawRadius(car) * 2;
        var wheels = new List<GameObject> { parts.FrontWheel, parts.BackWheel };
        wheels.AddRange(parts.RoadWheels);
        var dust = WheelDust(art);
        foreach (var wheel in wheels)
        {
            var renderer = wheel.GetComponent<SpriteRenderer>()!;
            renderer.Sprite = art.Wheel(0);
            renderer.DrawSize = new Vector2(diameter, diameter);
            renderer.SortingOrder = WheelOrder;

            // Dust where a driven wheel bites: the front wheel takes the motor, on a track every wheel does.
            wheel.AddComponent(new WheelsParticle
            {
                particle = dust,
                circle = wheel.GetComponent<CircleCollider>(),
                isBack = car.IsTracked || wheel == parts.FrontWheel,
            });
        }

        if (car.IsTracked)
        {
            Track(parts, car, art);
        }

        // Struts from the body's underside to each hub, so the suspension is seen working (a track's skirt hides its own).
        if (!car.IsTracked)
        {
            foreach (var (wheel, at) in new[] { (parts.FrontWheel, design.FrontWheel), (parts.BackWheel, design.BackWheel) })
            {
                var strut = screen.CreateObject("strut", parts.Root);
                strut.AddComponent(new SpriteRenderer { Sprite = art.SuspensionStrut, SortingOrder = StrutOrder });
                strut.AddComponent(new SuspensionStrut
                {
                    body = parts.Root.Transform,
                    wheel = wheel.Transform,
                    mount = new Vector2(at.X * 0.85f, design.BodyOffset.Y),
                    width = MathF.Max(0.22f, design.WheelRadius * 0.4f),
                });
            }
        }

        parts.Driver.Transform.LocalPosition = car.DriverSeat;
        parts.Driver.AddComponent(new SpriteRenderer { Sprite = art.Driver, SortingOrder = DriverOrder });

        // The nitro flame at the tail, with sparks streaming behind.
        parts.Nitro.Transform.LocalPosition = new Vector2(-car.BodySize.X * 0.5f, 0);
        parts.Nitro.AddComponent(new SpriteRenderer { Sprite = art.NitroFlame, SortingOrder = FlameOrder });
        parts.Nitro.AddComponent(new ParticleEmitter
        {
            Sprite = art.Dust,
            EmissionRate = 40,
            StartSpeed = 6,
            SpeedVariation = 2,
            Lifetime = 0.35f,
            StartSize = 0.35f,
            EndSize = 0.05f,
            StartColor = new Color(120, 220, 255),
            EndColor = new Color(255, 140, 60, 0),
            Direction = 180,
            Spread = 12,
            SortingOrder = FlameOrder,
        });

        // The engine: the car's own source coasts, a second one on the same object pulls under load, and
        // the engine sound cross-fades them. Opponents sound quieter, and fade with distance.
        parts.Engine.Clip = sounds.EngineCoast;
        parts.Engine.Volume = 0.5f;
        var engineObject = parts.Engine.GameObject;
        var load = engineObject.AddComponent(new Engine.Audio.AudioSource { Clip = sounds.EngineLoad, Loop = true, Volume = 0 });
        engineObject.AddComponent(new Vehicles.EngineSound
        {
            _car = parts.Root.GetComponent<Vehicles.carController>(),
            coast = parts.Engine,
            load = load,
        });

        // The machine gun on the roof where the car's data mounts it, firing forward; opponents race unarmed.
        if (design.IsAI)
        {
            return;
        }

        // What the run report tells of the car's flights, wheelies and landings.
        parts.Root.AddComponent(new RideCounter
        {
            front = parts.FrontWheel.AddComponent<GroundTouch>(),
            back = parts.BackWheel.AddComponent<GroundTouch>(),
            hull = parts.Root.AddComponent<GroundTouch>(),
            _body = parts.Body,
        });

        var gun = GunRig.Build(parts.Root, GunSpec.MonsterTruck with
        {
            Mount = car.GunMount,
            Muzzle = ArtLibrary.GunMuzzle,
        });
        gun.GunSprite.Sprite = art.Gun;
        gun.GunSprite.Enabled = true;
        gun.GunSprite.SortingOrder = BodyOrder + 1;
        gun.Flash.Sprite = art.MuzzleFlash;
        gun.Flash.SortingOrder = BodyOrder + 2;
        gun.ShellEmitter.Sprite = art.Shell;
        gun.Shot.Clip = sounds.GunShot;
        gun.Shot.Takes = sounds.GunShots;
        gun.Shot.Overlap = true;
        gun.Shot.PitchVariation = 0.06f;
        gun.Shot.VolumeVariation = 2;
        gun.Shot.Volume = 0.85f;
    }
}
