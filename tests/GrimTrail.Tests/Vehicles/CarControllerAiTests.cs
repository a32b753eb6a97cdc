/*
 * Drives a bare physics car with carControllerAi and checks the motor speeds it sets and what
 * happens at the finish line. The driver keeps one ramp value, curSpeed, which front and back
 * wheels share: a driven wheel whose limit is still above the ramp raises it by stepSpeed and adds
 * the result to its own motor speed. The speed is therefore a running sum of the ramp, and it
 * holds once the ramp reaches the limit. AiCar.Build makes the car inside the scene's build
 * callback, and each test then runs frames and reads the joints.
 */
using System.Numerics;
using GrimTrail.Content.Screens;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Vehicles;

public sealed class CarControllerAiTests
{
    /// <summary>What a joint's motor is before any driver touches it.</summary>
    private static readonly JointMotor Untouched = new(-7, 123);

    /// <summary>
    /// With both wheels driven, a limit of 3 and a step of 1, frame one raises the ramp to 1 for
    /// the front (motor 1) and to 2 for the back (motor 2). Frame two raises it to 3 for the front
    /// (motor 1 + 3 = 4), and the back, no longer under its limit, stays at 2. With one wheel
    /// driven the ramp runs 1, 2, 3 and the motor 1, 3, 6. The speed of -7 set on the joint
    /// beforehand is not part of the sum.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float, float[]?, float[]?> RampCases => new()
    {
        // case, front driven, back driven, front limit, back limit, front motor per frame, back motor per frame (null: never set)
        { "front only: the motor sums the ramp, then holds", true, false, 3, 0, [1, 3, 6, 6, 6], null },
        { "both: the back sees the ramp the front left", true, true, 3, 3, [1, 4, 4, 4], [2, 2, 2, 2] },
        { "a front limit of 0 leaves the front undriven", true, true, 0, 3, null, [1, 3, 6, 6] },
        { "limits below 0 drive nothing", true, true, -2, -1, null, null },
        { "an undriven front leaves the whole ramp to the back", false, true, 3, 3, null, [1, 3, 6, 6] },
    };

    [Theory]
    [MemberData(nameof(RampCases))]
    public void Each_frame_a_driven_wheel_under_its_limit_raises_the_shared_ramp_and_adds_it_to_its_motor(
        string name, bool front, bool back, float speedF, float speedB, float[]? frontSpeeds, float[]? backSpeeds)
    {
        AiCar car = null!;
        var scene = new GameScene(build: (screen, _) => car = AiCar.Build(screen, new Vector2(0, 20), new carControllerAi
        {
            TractionFront = front,
            TractionBack = back,
            speedF = speedF,
            speedB = speedB,
            torqueF = 700,
            torqueB = 900,
            stepSpeed = 1,
        }));

        // Per frame, not per second: frames of very different lengths take the same steps.
        float[] frameTimes = [0.02f, 0.1f, 0.005f, 0.05f, 0.02f];
        // Five frames, while the expected lists may be shorter: past its end a list's last value
        // repeats, which checks that the motor holds its speed.
        for (var frame = 0; frame < 5; frame++)
        {
            scene.Runtime.RunFrame(frameTimes[frame % frameTimes.Length]);
            // A wheel that is not driven must keep both the speed and the torque it was built
            // with, so the whole motor is compared.
            Assert.Equal(frontSpeeds is null ? Untouched : new JointMotor(frontSpeeds[Math.Min(frame, frontSpeeds.Length - 1)], 700), car.Front.Motor);
            Assert.Equal(backSpeeds is null ? Untouched : new JointMotor(backSpeeds[Math.Min(frame, backSpeeds.Length - 1)], 900), car.Back.Motor);
        }

        Assert.True(car.Front.UseMotor && car.Back.UseMotor, name);
    }

    /// <summary>
    /// The ramp starts below zero and climbs towards its limit, so each frame adds a smaller
    /// negative amount. The speed therefore grows quickly at first and levels off at the one asked
    /// for.
    /// </summary>
    [Fact]
    public void The_title_ramp_climbs_from_below_its_limit_so_the_motor_eases_into_a_forward_speed()
    {
        var (start, step, limit) = TitleRideBuilder.Ramp(-560, 60);
        AiCar car = null!;
        var scene = new GameScene(build: (screen, _) => car = AiCar.Build(screen, new Vector2(0, 20), new carControllerAi
        {
            TractionBack = false,
            curSpeed = start,
            stepSpeed = step,
            speedF = limit,
            torqueF = 1000,
        }));

        var speeds = new List<float>();
        // Sixty frames for the ramp asked for above, then thirty more to see that the speed stays
        // put.
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Frames();
            speeds.Add(car.Front.Motor.MotorSpeed);
        }

        // Every frame forward (negative) and faster, by ever smaller steps, then steady at the speed asked for.
        for (var i = 1; i < 60; i++)
        {
            Assert.True(speeds[i] < speeds[i - 1], $"frame {i}: {speeds[i]} after {speeds[i - 1]}");
            // Both sides are negative steps, so "not less than" means "no bigger in size" than the
            // step before. The first comparison takes the speed before frame 0 as zero, and the
            // small margin absorbs float rounding.
            Assert.True(speeds[i] - speeds[i - 1] >= speeds[i - 1] - (i > 1 ? speeds[i - 2] : 0) - 1e-3f, $"frame {i} sped up more than the one before");
        }

        Assert.True(speeds[0] < 0);
        Assert.Equal(-560, speeds[59], 0.5f);
        Assert.All(speeds.Skip(60), speed => Assert.Equal(speeds[59], speed));
        Assert.Equal(Untouched, car.Back.Motor);
    }

    /// <summary>
    /// Only the finish tag may stop the camera. The other two cases cross an ordinary trigger box
    /// at the same place, tall enough that the car cannot miss it.
    /// </summary>
    [Theory]
    [InlineData(GameTags.Finish, false)]
    [InlineData(GameTags.Nitro, true)]
    [InlineData(GameObject.Untagged, true)]
    public void Driving_into_the_finish_line_switches_the_follow_camera_off_and_no_other_trigger_does(string tag, bool stillFollowing)
    {
        AiCar car = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            GameScene.Ground(screen);
            var line = screen.CreateObject("line");
            line.Transform.Position = new Vector2(12, 0);
            if (tag == GameTags.Finish)
            {
                line.AddComponent<Finish>();
            }
            else
            {
                line.Tag = tag;
                line.AddComponent(new BoxCollider { Size = new Vector2(1, 40), IsTrigger = true });
            }

            car = AiCar.Build(screen, new Vector2(0, 1.25f), new carControllerAi
            {
                // A ramp from well under its limit: the motor sums -30, -29, ... -1 and drives forward at -465.
                TractionBack = false,
                curSpeed = -31,
                stepSpeed = 1,
                speedF = -1.5f,
                torqueF = 1000,
            });

            // The back wheel rolls freely behind the driven front one.
            car.Back.UseMotor = false;
        });
        // Set after the scene is built, because the car does not exist before the build callback
        // has run.
        scene.Follow.target = car.Root;

        // Checks the camera while the car is still short of the line. The plain trigger box begins
        // at 11.5 and the car body reaches 1.5 ahead of its centre, so the body meets it at about
        // 10.
        scene.Frames(60);
        Assert.True(car.Root.Transform.Position.X < 10, $"the car is at {car.Root.Transform.Position.X} already");
        Assert.True(scene.Follow.Enabled);

        scene.Frames(150);
        // Proves that the car really crossed the line; otherwise a camera that is still following
        // would say nothing about the trigger.
        Assert.True(car.Root.Transform.Position.X > 12, $"the car stopped at {car.Root.Transform.Position.X}");
        Assert.Equal(stillFollowing, scene.Follow.Enabled);

        // The camera is left where it was while the car drives on.
        var camera = scene.Follow.Transform.Position;
        scene.Frames(30);
        // Checked both ways: a camera switched off must not move at all, and one that still
        // follows must have moved.
        Assert.Equal(!stillFollowing, camera == scene.Follow.Transform.Position);
    }

    /// <summary>A bare car for the driver: a body on two sprung wheels whose motors are on, no player controller.</summary>
    private sealed record AiCar(GameObject Root, WheelJoint Front, WheelJoint Back, carControllerAi Driver)
    {
        /// <summary>
        /// The wheels are made first, so the driver already has both joints when it is added to the
        /// car.
        /// </summary>
        public static AiCar Build(Screen screen, Vector2 position, carControllerAi driver)
        {
            var root = screen.CreateObject("ai car");
            root.Transform.Position = position;
            root.AddComponent(new Rigidbody { Mass = 20, CenterOfMass = new Vector2(0, -0.3f) });
            root.AddComponent(new BoxCollider { Size = new Vector2(3, 0.6f) });
            var front = Wheel(screen, root, new Vector2(1.2f, -0.6f));
            var back = Wheel(screen, root, new Vector2(-1.2f, -0.6f));
            driver.frontwheel = front;
            driver.backwheel = back;
            root.AddComponent(driver);
            return new AiCar(root, front, back, driver);
        }

        /// <summary>
        /// The wheel is a child placed exactly at the joint's anchor, so the suspension starts out
        /// aligned. The joint itself sits on the car body and points to the wheel's rigid body.
        /// </summary>
        private static WheelJoint Wheel(Screen screen, GameObject root, Vector2 at)
        {
            var wheel = screen.CreateObject("wheel", root);
            wheel.Transform.LocalPosition = at;
            var body = wheel.AddComponent(new Rigidbody { Mass = 2 });
            wheel.AddComponent(new CircleCollider { Radius = 0.5f, SharedMaterial = new PhysicsMaterial(1) });
            // Starts with the recognisable motor value, so a test can tell a wheel the driver has
            // set from one it left alone.
            return root.AddComponent(new WheelJoint
            {
                Anchor = at,
                ConnectedBody = body,
                SuspensionFrequency = 4,
                Motor = Untouched,
                UseMotor = true,
            });
        }
    }
}
