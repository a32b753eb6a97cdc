using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Content.Templates;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Vehicles;
using GrimTrail.World;
using nkast.Aether.Physics2D;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Vehicles;

/// <summary>The chassis line, and the dust and the track every car of the game is dressed with.</summary>
public sealed class ChassisTests(ITestOutputHelper output)
{
    internal static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    [Fact]
    public void The_chassis_line_passes_through_the_world_positions_of_its_points_every_frame()
    {
        MonsterChassis chassis = null!;
        GameObject frame = null!;
        GameObject[] points = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            frame = screen.CreateObject("frame");
            points = [screen.CreateObject("tail"), screen.CreateObject("axle", frame), screen.CreateObject("nose", frame)];
            points[1].Transform.LocalPosition = new Vector2(1, 0);
            points[2].Transform.LocalPosition = new Vector2(2, 0.5f);
            var line = screen.CreateObject("chassis").AddComponent(new LineRenderer { PositionCount = 3 });
            chassis = line.GameObject.AddComponent(new MonsterChassis { points = points, line = line });
        });
        scene.Frames();
        AssertOnPoints();

        // The loose point moves by itself, the others with the frame they hang on, turned and shifted.
        points[0].Transform.Position = new Vector2(-3, 2);
        frame.Transform.SetPositionAndRotation(new Vector2(10, -1), 90);
        scene.Frames();
        Assert.Equal(new Vector2(-3, 2), chassis.line!.GetPosition(0));
        Assert.True(Vector2.Distance(new Vector2(9.5f, 1), chassis.line.GetPosition(2)) < 1e-4f, $"the nose is drawn at {chassis.line.GetPosition(2)}");
        AssertOnPoints();

        void AssertOnPoints()
        {
            for (var i = 0; i < points.Length; i++)
            {
                Assert.Equal(points[i].Transform.Position, chassis.line!.GetPosition(i));
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Every_driven_wheel_of_a_car_throws_dust_on_the_ground_and_the_free_rolling_wheel_none(int index)
    {
        var car = Data.Cars[index];
        var (scene, parts) = Drive(car, flat: true);
        scene.Hold(DriveButtons.Gas);
        var wheels = new List<GameObject> { parts.FrontWheel, parts.BackWheel };
        wheels.AddRange(parts.RoadWheels);

        // A wheel rolling from one piece of ground onto the next ends one contact before the other's
        // next step goes on: the dust may pause for a frame, so it is read over the last few.
        scene.Frames(80);
        var fastest = new float[wheels.Count];
        for (var frame = 0; frame < 10; frame++)
        {
            scene.Frames();
            for (var i = 0; i < wheels.Count; i++)
            {
                fastest[i] = MathF.Max(fastest[i], wheels[i].GetComponent<WheelsParticle>()!._part_sys!.EmissionRate);
            }
        }
        foreach (var wheel in wheels)
        {
            var dust = Assert.Single(wheel.GetComponents<WheelsParticle>());
            var driven = car.IsTracked || wheel == parts.FrontWheel;
            Assert.Same(wheel.GetComponent<CircleCollider>(), dust.circle);
            Assert.Equal(driven, dust.isBack);
            var emitter = dust._part_sys!;
            if (driven)
            {
                // Under the wheel on the ground (its top is y = 0), throwing dust as fast as the wheel goes.
                var at = dust._part!.Transform.Position;
                Assert.True(MathF.Abs(at.X - wheel.Transform.Position.X) < 0.5f && MathF.Abs(at.Y) < 0.05f, $"{wheel.Name}'s dust is at {at}, the wheel at {wheel.Transform.Position}");
                var rate = fastest[wheels.IndexOf(wheel)];
                Assert.True(rate > 20 && emitter.AliveCount > 5, $"{wheel.Name} throws {rate}/s, {emitter.AliveCount} alive");
            }
            else
            {
                Assert.Equal((0f, 0), (emitter.EmissionRate, emitter.AliveCount));
            }

            Assert.Equal(dust.c_body2d!.Speed, emitter.StartSpeed, 1e-3f);
        }
    }

    [Fact]
    public void The_crawlers_belt_hugs_every_wheel_as_the_suspension_works_and_its_tread_lies_still_on_the_ground()
    {
        var tank = Data.Cars.Single(car => car.IsTracked);
        var (scene, parts) = Drive(tank, flat: false);
        var line = parts.Root.GetComponentInChildren<MonsterChassis>()!.line!;
        // The belt's outer face runs round each wheel's rim, where the wheel meets the ground.
        var belt = tank.WheelRadius - (line.Width / 2);
        var wheels = new List<GameObject> { parts.BackWheel };
        wheels.AddRange(parts.RoadWheels);
        wheels.Add(parts.FrontWheel);

        scene.Frames(30);

        scene.Hold(DriveButtons.Gas);
        var rest = wheels.Select(w => parts.Root.Transform.InverseTransformPoint(w.Transform.Position)).ToArray();
        var flex = 0f;
        var travelled = 0f;
        var rolled = 0f;
        var last = line.TextureOffset.X;
        var lastPlace = parts.Root.Transform.Position;
        for (var frame = 0; frame < 300; frame++)
        {
            scene.Frames();
            for (var i = 0; i < wheels.Count; i++)
            {
                var hub = wheels[i].Transform.Position;
                flex = MathF.Max(flex, Vector2.Distance(rest[i], parts.Root.Transform.InverseTransformPoint(hub)));
                var gap = DistanceToLoop(line, hub);
                Assert.True(MathF.Abs(gap - belt) < 0.01f, $"frame {frame}: the belt runs {gap:0.000} from {wheels[i].Name}'s hub, not {belt:0.000}");
            }

            // Less than half a repeat of the texture a frame, so the step taken is the one seen.
            var step = line.TextureOffset.X - last;
            step -= MathF.Round(step);
            Assert.True(step >= 0, $"frame {frame}: the tread ran backwards ({step})");
            rolled += step;
            last = line.TextureOffset.X;
            travelled += Vector2.Distance(lastPlace, parts.Root.Transform.Position);
            lastPlace = parts.Root.Transform.Position;
        }

        // The tread goes round by as much as the crawler goes over the ground: the bottom run lies still.
        var treadTravel = rolled * line.TileLength / line.TextureScale.X;
        output.WriteLine($"suspension flexed {flex:0.000}; crawler travelled {travelled:0.00}, tread {treadTravel:0.00}");
        Assert.True(flex > 0.03f, $"the suspension hardly worked ({flex:0.000})");
        Assert.True(travelled > 10, $"the crawler only went {travelled:0.0}");
        Assert.InRange(treadTravel / travelled, 0.95f, 1.01f);
    }

    /// <summary>A car of the game standing on terrain (flat, or gently rolling with small bumps), full tanks.</summary>
    internal static (GameScene Scene, CarParts Parts) Drive(GrimTrail.Content.CarSpec car, bool flat)
    {
        GameObject root = null!;
        var scene = new GameScene(
            setup: gc =>
            {
                gc.cur_car = car.Index;
                gc.sp_wheel = ArtLibrary.Of(gc.Runtime).Wheels();
            },
            build: (screen, _) =>
            {
                var profile = TerrainMeshBuilder.Sample(x => flat ? 0 : (0.4f * MathF.Sin(x * 0.15f)) + (0.08f * MathF.Sin(x * 2.1f)), -20, 2000, 0.5f);
                TerrainMeshBuilder.Build(screen.CreateObject("terrain"), profile, new PhysicsMaterial(1));
                root = screen.Spawn(CarTemplates.Car(car, car.Index, new Vector2(0, 2.5f)));
            });
        var controller = root.GetComponent<carController>()!;
        var wheels = root.GetComponentsInChildren<CircleCollider>();
        GameObject Wheel(string name) => wheels.Single(w => w.GameObject.Name == name).GameObject;
        var parts = new CarParts(root, controller, root.GetComponent<Rigidbody>()!, Wheel(CarRig.FrontWheelName), Wheel(CarRig.BackWheelName), null!, null!, null!, null!)
        {
            RoadWheels = [.. wheels.Where(w => w.GameObject.Name.StartsWith(CarRig.RoadWheelName, StringComparison.Ordinal)).Select(w => w.GameObject)],
        };
        return (scene, parts);
    }

    /// <summary>How close a closed line comes to a point.</summary>
    private static float DistanceToLoop(LineRenderer line, Vector2 point)
    {
        var nearest = float.MaxValue;
        for (var i = 0; i < line.PositionCount; i++)
        {
            var a = line.GetWorldPosition(i);
            var b = line.GetWorldPosition((i + 1) % line.PositionCount);
            var along = b - a;
            var t = Math.Clamp(Vector2.Dot(point - a, along) / MathF.Max(along.LengthSquared(), 1e-9f), 0, 1);
            nearest = MathF.Min(nearest, Vector2.Distance(point, a + (along * t)));
        }

        return nearest;
    }
}

/// <summary>Crawler frames measured with the physics library's continuous pass off, alone in the process.</summary>
[Collection(PhysicsSettingsCollection.Name)]
public sealed class ChassisAllocationTests
{
    [Fact]
    public void The_crawlers_dust_and_moving_track_allocate_nothing_frame_after_frame()
    {
        // The physics library's continuous collision pass allocates on its own: off, as for the bare rig.
        var continuous = Settings.ContinuousPhysics;
        Settings.ContinuousPhysics = false;
        try
        {
            var tank = ChassisTests.Data.Cars.Single(car => car.IsTracked);
            var (scene, parts) = ChassisTests.Drive(tank, flat: false);
            scene.Hold(DriveButtons.Gas);
            scene.Frames(1800);
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Frames(600);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(parts.Root.Transform.Position.X > 50, $"the crawler should be on its way, at {parts.Root.Transform.Position}");
            Assert.Equal(0, allocated);
        }
        finally
        {
            Settings.ContinuousPhysics = continuous;
        }
    }
}
