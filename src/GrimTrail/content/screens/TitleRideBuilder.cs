using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Content.Templates;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;
using GrimTrail.Vehicles;
using GrimTrail.World;
using CarData = GrimTrail.Content.CarSpec;

namespace GrimTrail.Content.Screens;

/// <summary>
/// The world behind the title: a still camera over the dusk, a strip of hills across the whole view and
/// a few of the game's cars crossing it under their own steam, one after another, at their own paces.
/// </summary>
public static class TitleRideBuilder
{
    /// <summary>Half the view's height in world units: the cars come out small beside the title.</summary>
    public const float ViewSize = 10f;

    /// <summary>Where the hills' middle line runs, below the view's centre: under the subtitle, above the loading bar.</summary>
    public const float RoadLevel = -3.2f;

    /// <summary>The road runs this far to each side of the view's centre, well past any window's edge.</summary>
    public const float RoadHalfLength = 48f;

    /// <summary>Where the first car stands when the title opens, so the scene is under way at once.</summary>
    public const float FirstX = -4f;

    /// <summary>Frames a car's motor takes to reach its speed (the ramp counts frames, not seconds).</summary>
    public const int RampFrames = 60;

    /// <summary>Where the sky and the backdrop strips stand, below the view's centre: a little under the road.</summary>
    private const float BackdropFoot = RoadLevel - 1.6f;

    private const float SkyHeight = 15.6f;

    /// <summary>
    /// The cars that cross, in turn, with their motor speeds (degrees per second; negative drives
    /// forward). Tracked cars stay in the garage: their road wheels want the run's controller.
    /// </summary>
    public static readonly (int Car, float MotorSpeed)[] Lineup =
    [
        (0, -560),
        (2, -430),
        (4, -500),
        (1, -600),
        (7, -380),
        (3, -470),
        (5, -400),
    ];

    /// <summary>The road's height at <paramref name="x"/>: long rolling hills with a shorter swell over them.</summary>
    public static float Ground(float x)
        => RoadLevel + (0.45f * MathF.Sin(x * MathF.Tau / 17f)) + (0.18f * MathF.Sin((x * MathF.Tau / 7.5f) + 1.3f));

    /// <summary>
    /// The ramp that takes a motor from standstill to <paramref name="motorSpeed"/> (negative: forward)
    /// in <paramref name="frames"/> frames. The AI driver raises its ramp value by a step a frame while
    /// the value is below the wheel's limit and adds the raised value to the motor speed. Started well
    /// below a limit just under 0 with a positive step, the ramp climbs through negative values, so the
    /// motor speed runs forward and eases into its speed: large steps first, ever smaller ones as the
    /// ramp nears 0. The ramp's last value is one step below 0 and the limit half a step above that, so
    /// rounding can neither add a step nor drop one.
    /// </summary>
    public static (float Start, float Step, float Limit) Ramp(float motorSpeed, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var step = -2f * motorSpeed / (frames * (frames + 1f));
        return (-step * (frames + 1), step, -1.5f * step);
    }

    /// <summary>Fills the title with its camera, sky, backdrop, road and traffic; returns the camera.</summary>
    public static Camera Build(Screen screen, ArtLibrary art, GameData data)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(data);
        var look = ArtLibrary.BackdropLook(0);

        var cameraObject = screen.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // A backdrop, not a road to see ahead on: in a tall window the view keeps its height, so the scene fills it.
        var camera = cameraObject.AddComponent(new Camera { OrthographicSize = ViewSize, BackgroundColor = look.Clear, MinimumAspect = 0 });
        Backdrop(screen, cameraObject, art);
        Road(screen, art, look);

        // The cars drive through each other rather than into each other; the traffic keeps them apart anyway.
        screen.Physics.SetLayerCollision(GameLayers.Car, GameLayers.Car, false);

        var lineup = new List<TitleCar>();
        foreach (var (index, motorSpeed) in Lineup)
        {
            if (index < data.Cars.Count && !data.Cars[index].IsTracked)
            {
                lineup.Add(TitleCar.Of(data.Cars[index], index, motorSpeed));
            }
        }

        screen.CreateObject("traffic").AddComponent(new TitleTraffic
        {
            lineup = [.. lineup],
            ground = Ground,
            viewSize = ViewSize,
            firstX = FirstX,
            roadEnd = RoadHalfLength - 6,
            lowestY = RoadLevel - 6,
        });
        return camera;
    }

    private static void Backdrop(Screen screen, GameObject camera, ArtLibrary art)
    {
        var sky = screen.CreateObject("sky", camera);

        // The sky's warm foot sits on the road, its sun low over the ruins; its top reaches past the view.
        sky.AddComponent(new SpriteRenderer { Sprite = art.Sky(0), DrawSize = new Vector2(40, SkyHeight), SortingOrder = -100 });
        sky.Transform.LocalPosition = new Vector2(0, BackdropFoot + (SkyHeight / 2));

        // Each strip's foot (below the view's centre, hidden in the earth) and height, world units: the
        // farther, the taller and the paler.
        (BackdropLayer Layer, float Height)[] strips =
        [
            (BackdropLayer.FarMountains, 7.0f),
            (BackdropLayer.MidHills, 5.7f),
            (BackdropLayer.RuinedCity, 5.0f),
            (BackdropLayer.DeadTrees, 4.2f),
            (BackdropLayer.NearScrub, 3.2f),
        ];
        for (var i = 0; i < strips.Length; i++)
        {
            var (layer, height) = strips[i];
            var sprite = art.Backdrop(0, layer);
            var strip = screen.CreateObject($"strip_{layer}", camera);
            strip.Transform.LocalPosition = new Vector2(0, BackdropFoot);
            const float width = 2 * RoadHalfLength;
            var repeat = height * sprite.WorldSize.X / sprite.WorldSize.Y;
            strip.AddComponent(new MeshFilter { Mesh = Quad(width, height, width / repeat) });
            strip.AddComponent(new MeshRenderer { Texture = sprite.Texture, SortingOrder = -90 + (i * 10) });
        }
    }

    private static void Road(Screen screen, ArtLibrary art, BackdropPalette look)
    {
        // The road edge's texture has its driving surface a few pixels below its top, with dry grass
        // above: the strip is placed so that surface lies on the collider's line.
        var edgeHeight = GroundArt.EdgeHeight / 32f;
        var lip = GroundArt.EdgeSurfaceRow / 32f;
        var style = TerrainStyle.Dusk with
        {
            // Deep enough for the tallest window; the earth darkens downwards so the loading bar reads on it.
            Depth = 8,
            EdgeLip = lip,
            EdgeThickness = edgeHeight - lip,
            EarthTop = look.Earth,
            EarthBottom = Palette.Shade(look.Earth, 0.3f),
            EdgeTop = look.Edge,
            EdgeBottom = look.Edge,
            TextureTile = GroundArt.FillSize / 32f,
        };

        var profile = TerrainMeshBuilder.Sample(Ground, -RoadHalfLength, RoadHalfLength, 0.5f);
        var terrain = screen.CreateObject("terrain");
        var parts = TerrainMeshBuilder.Build(terrain, profile, new PhysicsMaterial(LevelTemplates.GroundFriction) { Name = "road" }, style);
        parts.Ground.GetComponent<MeshRenderer>()!.Texture = art.TerrainFill.Texture;
        parts.RoadEdge.GetComponent<MeshRenderer>()!.Texture = art.RoadEdge.Texture;

        // The edge's picture once across its height, repeating along the road.
        var strip = parts.RoadEdge.GetComponent<MeshFilter>()!.Mesh!;
        var repeatLength = GroundArt.EdgeWidth / 32f;
        var vertices = strip.Vertices;
        var uvs = new Vector2[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            uvs[i] = new Vector2(vertices[i].X / repeatLength, i % 2 == 0 ? 1 : 0);
        }

        strip.Uvs = uvs;
    }

    private static Mesh Quad(float width, float height, float repeats) => new("title backdrop strip")
    {
        Vertices = [new(-width / 2, 0), new(width / 2, 0), new(width / 2, height), new(-width / 2, height)],
        Uvs = [new(0, 0), new(repeats, 0), new(repeats, 1), new(0, 1)],
        Triangles = [0, 1, 2, 0, 2, 3],
        Colors = [Color.White, Color.White, Color.White, Color.White],
    };
}

/// <summary>One car of the title's traffic: its template, its motor speed and what placing it needs.</summary>
public sealed record TitleCar(Template Template, float MotorSpeed, float WheelRadius, float WheelBase, float RideHeight, float HalfLength)
{
    /// <summary>Road speed once the motor has its speed, world units per second (the motor holds the wheels to it).</summary>
    public float Cruise => MathF.Abs(MotorSpeed) * MathF.PI / 180f * WheelRadius;

    public static TitleCar Of(CarData car, int index, float motorSpeed)
    {
        ArgumentNullException.ThrowIfNull(car);
        var halfLength = MathF.Max(car.BodySize.X, car.WheelBase + (2 * car.WheelRadius)) / 2f;
        return new TitleCar(CarTemplates.Car(car, index, Vector2.Zero), motorSpeed, car.WheelRadius, car.WheelBase, car.RideHeight, halfLength);
    }
}

/// <summary>
/// Sends the title's cars across the road in turn: each enters just beyond the window's left edge, is
/// driven by a <see cref="carControllerAi"/> and is taken away just beyond the right edge. A car enters
/// only when it cannot close on the one ahead before that one has left, so they never bunch up. The
/// run's car controller has no run here and is switched off, with the nitro flame and the engine sound.
/// </summary>
public sealed class TitleTraffic : Component
{
    public TitleCar[] lineup = [];

    /// <summary>The road's height at an x.</summary>
    public Func<float, float>? ground;

    /// <summary>Half the view's height, world units; with the window's shape it gives the edges.</summary>
    public float viewSize = 10f;

    /// <summary>The farthest from the middle an edge is taken to be, however wide the window: the road ends beyond.</summary>
    public float roadEnd = 40f;

    /// <summary>How far beyond an edge a car is out of sight, world units.</summary>
    public float margin = 0.5f;

    /// <summary>Where the first car stands when the title opens.</summary>
    public float firstX;

    /// <summary>Room kept between one car's tail and the next one's nose, world units.</summary>
    public float gap = 5f;

    /// <summary>A car below this has left the world and is taken away.</summary>
    public float lowestY = -20f;

    public int maxCars = 3;

    /// <summary>Cars sent on their way so far.</summary>
    public int sent;

    /// <summary>Cars taken away for having fallen off the world or rolled over (none should ever be).</summary>
    public int lost;

    private readonly List<Rider> riders = new(4);
    private int next;
    private bool firstFrameSeen;
    private bool firstSent;

    /// <summary>The cars on the road now, from the earliest sent.</summary>
    public IReadOnlyList<Rider> Riders => riders;

    protected override void OnUpdate()
    {
        // The first car is already on its way as the title shows, a little left of the middle; it is
        // sent on the title's second frame, so the first (which uploads and starts everything else) does
        // not build a car as well.
        if (!firstFrameSeen)
        {
            firstFrameSeen = true;
            return;
        }

        if (!firstSent)
        {
            firstSent = true;
            if (lineup.Length > 0)
            {
                Send(firstX);
            }
        }

        var edge = Edge();
        for (var i = riders.Count - 1; i >= 0; i--)
        {
            var rider = riders[i];
            if (rider.Root.IsDestroyed)
            {
                riders.RemoveAt(i);
                continue;
            }

            var at = rider.Body.Position;
            var overturned = rider.Root.Transform.Up.Y < 0.2f;
            if (at.Y < lowestY || overturned)
            {
                lost++;
                Runtime.Log.Warning($"Title car '{rider.Root.Name}' {(overturned ? "rolled over" : "fell off the road")} at x = {at.X:0.0}");
            }
            else if (at.X - rider.Car.HalfLength <= edge + margin)
            {
                continue;
            }

            Destroy(rider.Root);
            riders.RemoveAt(i);
        }

        if (lineup.Length > 0 && riders.Count < maxCars && CanEnter(lineup[next], edge))
        {
            Send(EntryX(lineup[next], edge));
        }
    }

    /// <summary>
    /// Whether a car may enter now: its nose clear of every tail by <see cref="gap"/>, and still clear
    /// when a slower car ahead reaches the exit, counting the newcomer at its full speed from the start.
    /// </summary>
    private bool CanEnter(TitleCar car, float edge)
    {
        var entryX = EntryX(car, edge);
        for (var i = 0; i < riders.Count; i++)
        {
            var ahead = riders[i];
            var x = ahead.Body.Position.X;
            var room = x - ahead.Car.HalfLength - (entryX + car.HalfLength);
            if (room < gap)
            {
                return false;
            }

            var closing = car.Cruise - ahead.Car.Cruise;
            var exitX = edge + margin + ahead.Car.HalfLength;
            if (closing > 0 && room - (closing * (exitX - x) / ahead.Car.Cruise) < gap)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where a car sets off: its nose just beyond the window's left edge.</summary>
    private float EntryX(TitleCar car, float edge) => -edge - margin - car.HalfLength;

    /// <summary>How far the window's side edges lie from the middle, world units.</summary>
    private float Edge()
    {
        var window = UiSystem.Of(Runtime).WindowSize;
        var aspect = window.Y > 0 ? window.X / window.Y : 16f / 9f;
        return Math.Clamp(viewSize * aspect, 1, roadEnd);
    }

    private void Send(float x)
    {
        var car = lineup[next];
        next = (next + 1) % lineup.Length;
        var height = ground ?? (_ => 0);

        // Standing on both wheels, tilted with the road under them, just clear of it.
        var back = height(x - (car.WheelBase / 2));
        var front = height(x + (car.WheelBase / 2));
        var tilt = MathF.Atan2(front - back, car.WheelBase) * 180f / MathF.PI;
        var position = new Vector2(x, ((back + front) / 2) + car.RideHeight + car.WheelRadius + 0.05f);
        var root = Spawn(car.Template, position, tilt);
        sent++;

        WheelJoint? frontJoint = null, backJoint = null;
        if (root.GetComponent<carController>() is { } player)
        {
            player.Enabled = false;
            player.go_nitro?.SetActive(false);

            // The title's cars roll by unheard: the menu's music plays over them.
            foreach (var source in root.GetComponentsInChildren<Engine.Audio.AudioSource>(includeInactive: true))
            {
                source.Enabled = false;
            }

            frontJoint = player.frontwheel;
            backJoint = player.backwheel;
        }

        if (frontJoint is not null)
        {
            frontJoint.UseMotor = true;
        }

        var (start, step, limit) = TitleRideBuilder.Ramp(car.MotorSpeed, TitleRideBuilder.RampFrames);
        root.AddComponent(new carControllerAi
        {
            frontwheel = frontJoint,
            backwheel = backJoint,
            TractionFront = true,
            TractionBack = false,
            torqueF = carController.DriveTorque,
            stepSpeed = step,
            curSpeed = start,
            speedF = limit,
        });

        riders.Add(new Rider(root, root.GetComponent<Rigidbody>()!, car));
    }

    /// <summary>A car on the road.</summary>
    public sealed record Rider(GameObject Root, Rigidbody Body, TitleCar Car);
}
