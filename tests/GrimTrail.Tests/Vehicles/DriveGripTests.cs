using System.Globalization;
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Tests.Content;
using GrimTrail.Vehicles;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Vehicles;

/// <summary>The driven tyre's grip as the drive pushes it, and what the engine and the boost buy with it.</summary>
public sealed class DriveGripTests(ITestOutputHelper output)
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    public static TheoryData<int, int, int, float, float> Grips => new()
    {
        // car, engine, wheels, least and most grip scale after three seconds of gas on the flat
        { 0, 0, 0, 1f, 1f },        // the plain drive grips as the tread says: today's driving
        { 7, 0, 0, 1f, 1f },        // so does a later car's own plain drive
        { 0, 2, 0, 1.2f, 1.35f },   // a stronger engine digs in
        { 7, 5, 0, 1.38f, 1.5f },   // the same extra push digs in alike on any car, towards the cap
        { 0, 5, 5, 1f, 1f },        // the best tread grips no better however hard it is pushed
        { 0, 5, 3, 1.3f, 1.34f },   // a good one only up to the best tread's friction (2 against 1.5)
    };

    [Theory]
    [MemberData(nameof(Grips))]
    public void The_tyre_grips_as_its_tread_at_the_plain_drive_and_harder_with_a_stronger_engine(int carIndex, int engine, int wheels, float least, float most)
    {
        var (scene, controller) = Car(carIndex, _ => 0, p =>
        {
            p.SetInt(ProfileKeys.Upgrade(carIndex, 2), engine);
            p.SetInt(ProfileKeys.Upgrade(carIndex, 4), wheels);
        });
        scene.Frames(30);
        scene.Hold(DriveButtons.Gas);
        scene.Frames(150);

        var tyre = controller.frontwheel!.ConnectedBody!.GetComponent<CircleCollider>()!;
        var grip = controller.GetComponent<DriveGrip>()!.front_grip;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"car {carIndex} engine {engine} wheels {wheels}: grip {grip:0.000}, tread {tyre.Friction:0.00}"));
        Assert.InRange(grip, least, most);
        Assert.Equal(grip, tyre.FrictionScale);

        // The tread itself stays the wheels level's; the back wheel is not driven and grips as it is.
        Assert.Equal(0.75f + (0.25f * wheels), tyre.Friction, 1e-4f);
        Assert.Equal(1f, controller.backwheel!.ConnectedBody!.GetComponent<CircleCollider>()!.FrictionScale);

        // Let go: the motor winds down and the tyre is back to its tread.
        scene.Hold();
        scene.Frames(150);
        Assert.Equal(1f, tyre.FrictionScale);
    }

    [Fact]
    public void On_a_long_steep_climb_the_engine_at_5_gets_a_fifth_further_than_at_0()
    {
        // A later car on worn tyres from a standstill at the foot of an 18 degree slope, gas held for twenty seconds.
        var tan = MathF.Tan(18 * MathF.PI / 180);
        float Climb(int engine)
        {
            var (scene, controller) = Car(5, x => x < 10 ? 0 : (x - 10) * tan, p => p.SetInt(ProfileKeys.Upgrade(5, 2), engine));
            scene.Frames(30);
            var start = controller._body!.Position.X;
            scene.Hold(DriveButtons.Gas);
            scene.Frames(50 * 20);
            return controller._body.Position.X - start;
        }

        var plain = Climb(0);
        var strong = Climb(5);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine 0: {plain:0.0} units, engine 5: {strong:0.0} units"));
        Assert.True(strong > plain * 1.2f, $"engine 5 climbed {strong:0.0} against {plain:0.0}");
    }

    [Fact]
    public void The_boost_of_nitro_5_reaches_further_on_the_same_fuel_than_nitro_0()
    {
        // The first car with one unit of fuel, "Nitro" held until it stands: the boost burns no fuel and
        // pushes harder than the gas, and an empty nitro tank drives on the fuel.
        float Reach(int nitro)
        {
            var (scene, controller) = Car(0, _ => 0, p => p.SetInt(ProfileKeys.Upgrade(0, 1), nitro));
            scene.Controller.gaz = scene.Controller.minus_gaz = 1;
            scene.Frames(30);
            var start = controller._body!.Position.X;
            scene.Hold(DriveButtons.Nitro);
            for (var second = 0; second < 60 && (scene.Controller.gaz > 0 || controller._body.Velocity.Length() > 0.2f); second++)
            {
                scene.Frames(50);
            }

            return controller._body.Position.X - start;
        }

        var none = Reach(0);
        var full = Reach(5);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"nitro 0: {none:0.0} units, nitro 5: {full:0.0} units"));
        Assert.True(full > none * 1.3f, $"nitro 5 reached {full:0.0} against {none:0.0}");
    }

    [Fact]
    public void The_climb_of_the_fifth_course_stops_the_plain_engine_on_worn_tyres_and_the_engine_at_5_takes_it()
    {
        // Level 4 with the fuel and the gun full, no nitro and wheels at 1, on the autopilot.
        RunRecord Drive(int engine)
        {
            var (runtime, journal, _) = RunScreenTests.Open(p =>
            {
                p.SetInt(ProfileKeys.open_cars, 4);
                p.SetInt(ProfileKeys.days, 3);
                p.SetInt(ProfileKeys.Upgrade(4, 0), 5);
                p.SetInt(ProfileKeys.Upgrade(4, 2), engine);
                p.SetInt(ProfileKeys.Upgrade(4, 3), 5);
                p.SetInt(ProfileKeys.Upgrade(4, 4), 1);
            });
            Autopilot.Attach(runtime);
            new HeadlessLoop(runtime).RunUntil(_ => journal.Runs.Count > 0, 200 * 60);
            return Assert.Single(journal.Runs);
        }

        var plain = Drive(0);
        var strong = Drive(5);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine 0: result {plain.result} at {plain.dist_ui:0.000} of the way in {plain.seconds:0.0} s; engine 5: result {strong.result} in {strong.seconds:0.0} s"));
        Assert.Equal(RunResult.LevelComplete, strong.result);
        Assert.NotEqual(RunResult.LevelComplete, plain.result);

        // Stopped on the first long climb, a sixth of the way, with fuel it could not use there.
        Assert.InRange(plain.dist_ui, 0.12f, 0.26f);
    }

    private static (GameScene Scene, carController Controller) Car(int carIndex, Func<float, float> ground, Action<Engine.Storage.IPreferences> profile) =>
        CarOnGround.Spawn(Data, carIndex, new Vector2(0, 2), ground, groundEnd: 1000, profile);
}
