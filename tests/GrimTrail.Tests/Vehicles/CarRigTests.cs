/*
 * Drives complete cars on the ground to check that the rig's parts work together. One test spawns
 * the truck from a template on rolling hills, lets it settle, holds gas and records tilt, speed
 * and height until it has crossed them. The other loads the tracked car from the game's data and
 * checks the motors, pictures and grip of its wheels. In both, the scene's build callback hands
 * the car out through a captured variable, which is filled by the time the GameScene constructor
 * returns. Progress goes to the test output, so a failed drive can be followed afterwards.
 */
using System.Globalization;
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Content.Templates;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Vehicles;
using CarSpec = GrimTrail.Vehicles.CarSpec;
using GrimTrail.World;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Vehicles;

public sealed class CarRigTests(ITestOutputHelper output)
{
    /// <summary>Flat for 20 units, then rolling hills 6 units high and 80 long: slopes up to about 13 degrees.</summary>
    public static float GentleHills(float x)
        => x < 20 ? 0 : 3 * (1 - MathF.Cos((x - 20) * MathF.Tau / 80));

    [Fact]
    public void The_truck_spawned_on_a_hilly_course_climbs_and_crosses_a_gentle_hill_with_gas_held_and_stays_upright()
    {
        CarParts car = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            var terrain = screen.CreateObject("terrain");
            // The ground runs from -20 to 400, which leaves 100 units beyond the point at x = 300
            // where the drive stops.
            TerrainMeshBuilder.Build(terrain, TerrainMeshBuilder.Sample(GentleHills, -20, 400, 1), new PhysicsMaterial(1f));
            // The rig is built only when the template is spawned, so its parts come back through
            // the callback.
            var template = CarRig.Template("truck", CarSpec.MonsterTruck, new Vector2(5, 1.6f), parts => car = parts);
            screen.Spawn(template);
        });

        // The wheels stand under the car where it was spawned, not where the rig was built.
        Assert.Equal(5 + CarSpec.MonsterTruck.FrontWheel.X, car.FrontWheel.Transform.Position.X, 1e-3f);
        // Fifty steps, one second, let the suspension come to rest before gas is pressed.
        scene.Frames(50);
        var settled = car.Root.Transform.Position;
        output.WriteLine($"settled at {settled}, front wheel at {car.FrontWheel.Transform.Position}");

        scene.Hold(DriveButtons.Gas);
        var worstTilt = 0f;
        var top = 0f;
        var highest = 0f;
        // Ends at x = 300 or after 1500 steps, which is 30 s; a truck that gets stuck therefore
        // fails the distance check instead of looping on.
        for (var frame = 1; frame <= 50 * 30 && car.Root.Transform.Position.X < 300; frame++)
        {
            scene.Frames();
            var rotation = NormalizedDegrees(car.Root.Transform.Rotation);
            worstTilt = MathF.Max(worstTilt, MathF.Abs(rotation));
            top = MathF.Max(top, car.Body.Speed);
            highest = MathF.Max(highest, car.Root.Transform.Position.Y);
            if (frame % 25 == 0)
            {
                var at = car.Root.Transform.Position;
                output.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"t={frame * GameScene.Step,5:0.0}s x={at.X,7:0.0} y={at.Y,6:0.00} ground={GentleHills(at.X),6:0.00} speed={car.Body.Speed,5:0.0} rot={rotation,6:0.0} wheel={car.Controller.frontwheel!.JointSpeed,7:0} susp={car.Controller.frontwheel.JointTranslation,5:0.00}/{car.Controller.backwheel!.JointTranslation,5:0.00}"));
            }
        }

        output.WriteLine($"top speed {top:0.0}, worst tilt {worstTilt:0.0} deg");
        Assert.True(car.Root.Transform.Position.X >= 300, $"the truck reached only x = {car.Root.Transform.Position.X}");
        // The crests are 6 high and lie at x = 60, 140, 220 and 300, so the truck's centre has to
        // rise above that height on the way.
        Assert.True(highest > 6, $"the truck never got over the first crest (highest y {highest})");
        Assert.True(worstTilt < 45, $"the truck tipped to {worstTilt} degrees");
    }

    [Fact]
    public void The_tracked_car_turns_every_road_wheel_with_the_front_one_dresses_them_all_and_grips_as_its_wheels_level_says()
    {
        var data = GameData.Load(GameData.DefaultDirectory);
        // Single throws unless the data holds exactly one tracked car, so adding a second one
        // means changing this test.
        var tank = data.Cars.Single(car => car.IsTracked);
        carController controller = null!;
        var scene = new GameScene(
            setup: gc =>
            {
                // The current car has to be the tank, because the wheels level 3 in the profile
                // below is stored under the tank's index.
                gc.cur_car = tank.Index;
                gc.sp_wheel = ArtLibrary.Of(gc.Runtime).Wheels();
            },
            build: (screen, _) =>
            {
                GameScene.Ground(screen, layer: GameLayers.Terrain);
                var car = screen.Spawn(CarTemplates.Car(tank, tank.Index, new Vector2(0, 2)));
                controller = car.GetComponent<carController>()!;
            },
            profile: p => p.SetInt(ProfileKeys.Upgrade(tank.Index, 4), 3));
        scene.Frames(30);

        var joints = controller.GameObject.GetComponents<WheelJoint>();
        Assert.True(controller.isTank);
        // The front and back wheels come on top of the road wheels: four road wheels would make
        // six joints.
        Assert.Equal(tank.RoadWheels + 2, joints.Count);
        Assert.Equal(joints.Count, controller.wheels.Length);
        // The picture's index is the wheels level, 3 as set in the profile.
        var wheelSprite = scene.Controller.sp_wheel[3];
        foreach (var joint in joints)
        {
            Assert.Same(wheelSprite, joint.ConnectedBody!.GetComponent<SpriteRenderer>()!.Sprite);
        }

        // Wheels level 3 gives 1.5, on the crawler as on every car.
        Assert.Equal(1.5f, controller.frontwheel!.ConnectedBody!.GetComponent<CircleCollider>()!.SharedMaterial!.Friction, 1e-4f);

        scene.Hold(DriveButtons.Gas);
        scene.Frames(40);
        // All joints are checked, not just the front one, because a road wheel without drive would
        // drag while the crawler still moved.
        foreach (var joint in joints)
        {
            Assert.True(joint.UseMotor);
            Assert.True(joint.Motor.MotorSpeed < -100, $"{joint.ConnectedBody!.GameObject.Name} turns at {joint.Motor.MotorSpeed}");
            Assert.Equal(carController.DriveTorque, joint.Motor.MaximumMotorTorque);
        }

        Assert.True(controller.GameObject.Transform.Position.X > 1, "the crawler did not move off");
    }

    /// <summary>
    /// Brings the rotation into -180 to 180 so that its absolute value is the tilt: 270 becomes -90
    /// and -190 becomes 170. Without this, a harmless 359 would count as the worst tilt.
    /// </summary>
    private static float NormalizedDegrees(float degrees)
    {
        degrees %= 360;
        return degrees > 180 ? degrees - 360 : degrees < -180 ? degrees + 360 : degrees;
    }
}
