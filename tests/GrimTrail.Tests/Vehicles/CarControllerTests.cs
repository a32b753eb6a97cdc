/*
 * Exercises carController in a small simulated world: engine and motor, boost look, tilt, grip,
 * pitch and the finish line. A GameScene takes callbacks that prepare the game controller, the
 * screen and the saved profile; the test then sets buttons with Hold and advances time with
 * Frames. Hold replaces the whole set of held buttons, so calling it with none releases them.
 * Tests of the drive use a complete truck high in the air, while those of ground contact and sound
 * use a bare box without wheels. Values changed on the scene's controller show their effect only
 * after the next Frames call.
 */
using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Vehicles;

public sealed class CarControllerTests
{
    private const float Tolerance = 1e-3f;

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Creation_registers_the_players_car_with_the_run_and_the_camera(bool isAI, int days)
    {
        CarParts car = null!;
        var scene = new GameScene(
            gc => gc.days = days,
            (screen, _) => car = CarRig.Build(screen.CreateObject("car"), CarSpec.MonsterTruck with { IsAI = isAI }));
        scene.Frames();

        // An opponent must leave both references null, or the run and the camera would follow the
        // wrong car.
        Assert.Equal(isAI ? null : car.Root, scene.Controller._car);
        Assert.Equal(isAI ? null : car.Root, scene.Follow.target);

        // On the very first day the driver waits for the intro to hand over.
        Assert.Equal(days != 0, car.Driver.ActiveSelf);
        Assert.False(car.Nitro.ActiveSelf);
        Assert.False(scene.Blur.Enabled);
        Assert.Equal(0.5f, car.Engine.Volume);
    }

    /// <summary>
    /// Negative motor speeds drive forward. Gas wins over nitro when both are held, and nitro with
    /// an empty tank falls back to the gas target as long as fuel remains. A target of 0 still runs
    /// through the motor, which slows the wheel gradually instead of letting it spin freely.
    /// </summary>
    public static TheoryData<string, string[], float, float, float, bool> DriveCases => new()
    {
        // case, buttons held, fuel, nitro, motor target, flame and blur on
        { "gas", [DriveButtons.Gas], 1, 1, -3000, false },
        { "gas and nitro together: gas only", [DriveButtons.Gas, DriveButtons.Nitro], 1, 1, -3000, false },
        { "nitro boosts", [DriveButtons.Nitro], 1, 1, -4100, true },
        { "nitro empty with fuel drives like gas", [DriveButtons.Nitro], 1, 0, -3000, false },
        { "nitro and fuel empty coasts", [DriveButtons.Nitro], 0, 0, 0, false },
        { "gas without fuel coasts", [DriveButtons.Gas], 0, 1, 0, false },
        { "nothing held holds the wheel back", [], 1, 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(DriveCases))]
    public void Each_physics_step_moves_the_front_motor_two_percent_of_the_way_to_its_target(string name, string[] buttons, float fuel, float nitro, float target, bool boosting)
    {
        var (scene, car) = TruckInTheAir();
        // The warm-up gives the motor a speed well away from zero, about -549 after ten steps.
        // Without it the coasting rows would start at their target of 0 and prove nothing.
        scene.Hold(DriveButtons.Gas);
        scene.Frames(10);
        var before = car.Controller.tmp_speed;
        Assert.True(before < -100, name);

        // The tanks are set after the warm-up, because an empty one would have kept the motor from
        // gaining speed.
        scene.Controller.gaz = fuel;
        scene.Controller.nitro = nitro;
        scene.Hold(buttons);
        scene.Frames();

        // With a step of 0.02 and a start near -549, gas leads to -549 + (-3000 + 549) × 0.02,
        // about -598, and coasting to about -538.
        var expected = before + ((target - before) * GameScene.Step);
        var controller = car.Controller;
        Assert.Equal(expected, controller.tmp_speed, Tolerance);
        Assert.True(controller.frontwheel!.UseMotor, name);
        // The torque limit stays at 1000 while coasting too, so the motor keeps hold of the wheel.
        Assert.Equal(new JointMotor(controller.tmp_speed, 1000), controller.frontwheel.Motor);
        Assert.Equal(boosting, car.Nitro.ActiveSelf);
        Assert.Equal(boosting, scene.Blur.Enabled);
    }

    [Fact]
    public void Releasing_nitro_while_holding_gas_keeps_the_boost_look_until_nothing_is_held_or_the_tank_is_empty()
    {
        var (scene, car) = TruckInTheAir();
        scene.Hold(DriveButtons.Nitro);
        scene.Frames(5);
        Assert.True(car.Nitro.ActiveSelf);

        // The look depends on what came before: gas alone never lights the flame, but it does not
        // put out one that nitro has lit.
        scene.Hold(DriveButtons.Gas);
        scene.Frames(5);
        Assert.True(car.Nitro.ActiveSelf);
        Assert.True(scene.Blur.Enabled);

        scene.Hold();
        scene.Frames();
        Assert.False(car.Nitro.ActiveSelf);
        Assert.False(scene.Blur.Enabled);

        // Second way out: the boost is lit again and gas stays held, so the emptied nitro tank
        // alone has to end the look.
        scene.Hold(DriveButtons.Nitro);
        scene.Frames(3);
        scene.Hold(DriveButtons.Gas);
        scene.Controller.nitro = 0;
        scene.Frames();
        Assert.False(car.Nitro.ActiveSelf);
        Assert.False(scene.Blur.Enabled);
    }

    [Fact]
    public void Before_a_race_start_the_player_has_no_drive_and_no_tilt()
    {
        var (scene, car) = TruckInTheAir(gc => gc.isRace = true);
        // Taken after the scene's first frame, as the reference for a motor that the controls have
        // not touched.
        var created = car.Controller.frontwheel!.Motor;
        scene.Hold(DriveButtons.Gas, DriveButtons.TiltLeft);
        scene.Frames(20);

        Assert.Equal(created, car.Controller.frontwheel.Motor);
        Assert.Equal(0, car.Controller.tmp_speed);
        Assert.Equal(0, car.Body.AngularVelocity, Tolerance);

        // The buttons are still held from before, so the start signal is the only thing that
        // changes between the two halves of the test.
        scene.Controller.IsStart();
        scene.Frames(20);
        Assert.True(car.Controller.frontwheel.Motor.MotorSpeed < -100);
        Assert.True(car.Body.AngularVelocity > 10, $"tilting at {car.Body.AngularVelocity} deg/s");
    }

    [Fact]
    public void Opponents_ignore_the_controls_and_drive_at_full_throttle_once_the_race_starts()
    {
        // Engine level 1 and car index 3 both enter the expected speed, so mixing up the player's
        // data with the opponent's would change the result.
        var (scene, car) = TruckInTheAir(gc => { gc.isRace = true; gc.upgrade[2] = 1; }, CarSpec.MonsterTruck with { IsAI = true, CarIndex = 3 });
        var created = car.Controller.frontwheel!.Motor;
        scene.Hold(DriveButtons.Nitro, DriveButtons.TiltRight);
        scene.Frames(5);
        Assert.Equal(created, car.Controller.frontwheel.Motor);

        scene.Controller.IsStart();
        scene.Frames();

        // The player's engine level, the opponent's own car index: -2 × (1000 + 3 × 500 + 1500).
        Assert.Equal(-8000, car.Controller.tmp_max_speed, Tolerance);
        // One step from rest covers two percent of the way: -8000 × 0.02 = -160. This also shows
        // that no speed built up during the five frames before the start.
        Assert.Equal(-160, car.Controller.tmp_speed, Tolerance);
        Assert.False(car.Nitro.ActiveSelf);
    }

    /// <summary>
    /// The columns are the surface's layer and tag, whether the body is a tank, the tilt strength
    /// on the surface, whether leaving it counts as flying, and the strength afterwards. The last
    /// row stands on something that is neither terrain nor a crate, so leaving it changes nothing.
    /// A tank tilts far stronger on the ground but has the same 3500 in the air.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.Terrain, GameObject.Untagged, false, 10000, true, 3500)]
    [InlineData(0, GameTags.Crate, true, 1000000, true, 3500)]
    [InlineData(0, GameObject.Untagged, false, 10000, false, 10000)]
    public void The_body_is_airborne_once_it_leaves_ground_or_a_crate_and_tilts_weaker_there(int layer, string tag, bool isTank, float onGround, bool flies, float lifted)
    {
        carController car = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            GameScene.Ground(screen, layer: layer, tag: tag);
            car = BareBody(screen, new Vector2(0, 0.6f)).AddComponent(new carController { isTank = isTank });
        });
        scene.Frames(30);
        Assert.False(car.isFly);
        Assert.Equal(onGround, car.RotationSpeed);

        // Moving the body far up breaks the contact at once; the two frames let the physics notice
        // and are too short for it to fall back.
        car.Transform.Position = new Vector2(0, 20);
        scene.Frames(2);
        Assert.Equal(flies, car.isFly);
        Assert.Equal(lifted, car.RotationSpeed);
    }

    /// <summary>
    /// At speed 0 the pitch is 1 and at 50 it is 2, but a time scale of 0 brings it down to 0.1
    /// even at speed 50.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1, 1f)]
    [InlineData(false, 50, 1, 2f)]
    [InlineData(false, 50, 0, 0.1f)]
    [InlineData(true, 150, 1, 3f)]
    public void Engine_pitch_follows_the_players_speed_and_the_time_scale(bool isAI, float speed, float timeScale, float pitch)
    {
        carController car = null!;
        AudioSource engine = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            // Without gravity the body keeps exactly the velocity it is given, so the reported
            // speed can be compared with it.
            screen.Physics.Gravity = Vector2.Zero;
            var body = BareBody(screen, Vector2.Zero);
            engine = screen.CreateObject("engine", body).AddComponent<AudioSource>();
            car = body.AddComponent(new carController { isAI = isAI });
        });
        // This first frame comes before the speed is set, because the test reaches the body
        // through the car's own _body.
        scene.Frames();

        // The player's car reports its own speed; an opponent hears the player's.
        if (isAI)
        {
            scene.Controller.speed = speed;
        }
        else
        {
            car._body!.Velocity = new Vector2(speed, 0);
        }

        // Pause flag and time scale are set together, so the row with time scale 0 is a paused
        // game.
        scene.Controller.isPause = timeScale == 0;
        scene.Runtime.Time.TimeScale = timeScale;
        scene.Frames();

        Assert.Equal(speed, scene.Controller.speed, Tolerance);
        Assert.Equal(pitch, car._pitch, Tolerance);
        Assert.Equal(pitch, engine.Pitch, Tolerance);
    }

    /// <summary>
    /// Both rows fit 0.75 + 0.25 × level: 0.75 at level 0 and 1.75 at level 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0.75f)]
    [InlineData(4, 1.75f)]
    public void The_wheels_upgrade_sets_the_shared_grip_and_the_wheel_picture(int level, float friction)
    {
        // Five distinct pictures cover indices 0 to 4, so Assert.Same can tell exactly which level
        // was used.
        var sprites = new Sprite[5];
        for (var i = 0; i < sprites.Length; i++)
        {
            sprites[i] = Sprite.Create(new Texture("wheel " + i, 8, 8));
        }

        CarParts car = null!;
        // The design's friction of 0.1 matches neither expected value, so a pass proves that the
        // upgrade replaced it. The level goes into both the controller and the saved profile.
        var scene = new GameScene(
            gc => { gc.upgrade[4] = level; gc.sp_wheel = sprites; },
            (screen, _) => car = CarRig.Build(screen.CreateObject("car"), CarSpec.MonsterTruck with { WheelFriction = 0.1f }),
            profile => profile.SetInt(ProfileKeys.Upgrade(0, 4), level));
        scene.Frames();

        Assert.Equal(level, car.Controller.upgrade_wheels);
        Assert.Equal(friction, car.FrontWheel.GetComponent<CircleCollider>()!.Friction, Tolerance);
        Assert.Equal(friction, car.BackWheel.GetComponent<CircleCollider>()!.Friction, Tolerance);
        Assert.Same(sprites[level], car.FrontWheel.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(sprites[level], car.BackWheel.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_players_car_ends_the_run_at_the_finish_line(bool isAI)
    {
        CarParts car = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            // The line lies at the origin and the car is built without being moved, so the two
            // meet without any driving.
            var line = screen.CreateObject("finish");
            line.Transform.Position = new Vector2(0, 0);
            line.AddComponent<Finish>();
            car = CarRig.Build(screen.CreateObject("car"), CarSpec.MonsterTruck with { IsAI = isAI });
        });
        scene.Frames(3);

        Assert.Equal(!isAI, car.Controller.reached_finish);
    }

    /// <summary>A truck high above empty space: its motor and flame can be watched without the ground.</summary>
    private static (GameScene Scene, CarParts Car) TruckInTheAir(Action<GameController>? setup = null, CarSpec? design = null)
    {
        CarParts car = null!;
        var scene = new GameScene(setup, (screen, _) =>
        {
            var root = screen.CreateObject("car");
            // At this height the truck falls freely for the length of a test, and no wheel contact
            // disturbs motor speed or rotation.
            root.Transform.Position = new Vector2(0, 500);
            car = CarRig.Build(root, design ?? CarSpec.MonsterTruck);
        });
        // One frame runs with nothing held, so callers receive a car that has already been updated
        // once and whose motor is still at rest.
        scene.Frames();
        return (scene, car);
    }

    /// <summary>A body of one box on the car layer, with no wheels.</summary>
    private static GameObject BareBody(Engine.Screens.Screen screen, Vector2 at)
    {
        var body = screen.CreateObject("car");
        body.Tag = GameTags.Player;
        body.Layer = GameLayers.Car;
        body.Transform.Position = at;
        body.AddComponent(new Rigidbody { Mass = 5 });
        body.AddComponent(new BoxCollider { Size = new Vector2(3, 1) });
        return body;
    }
}
