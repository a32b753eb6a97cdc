using System.Globalization;
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Vehicles;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Vehicles;

/// <summary>The drive as the shipped cars have it: wheels that reach their targets, grip from the wheels level alone.</summary>
public sealed class WheelSpinTests(ITestOutputHelper output)
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    public static TheoryData<int, int> FastDrives => new()
    {
        // car, engine level: the first car's slowest drive, the last car's fastest
        { 0, 0 },
        { 0, 5 },
        { 7, 5 },
    };

    [Theory]
    [MemberData(nameof(FastDrives))]
    public void A_wheel_in_the_air_with_gas_held_spins_up_to_its_target_and_leaves_the_body_still(int carIndex, int engine)
    {
        var (scene, controller) = Car(carIndex, new Vector2(0, 800), ground: null, p => p.SetInt(ProfileKeys.Upgrade(carIndex, 2), engine));
        scene.Frames();
        var body = controller._body!;
        scene.Hold(DriveButtons.Gas);
        var wildest = 0f;
        for (var frame = 0; frame < 200; frame++)
        {
            scene.Frames();
            wildest = MathF.Max(wildest, MathF.Abs(body.AngularVelocity));
        }

        // Four seconds in: the target has all but settled and the wheel turns with it.
        var target = controller.tmp_speed;
        var wheel = controller.frontwheel!.JointSpeed;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"car {carIndex} engine {engine}: target {target:0}, wheel {wheel:0} deg/s, body at most {wildest:0.0} deg/s, {scene.Screen.Physics.LastStepParts} steps in the last"));
        Assert.True(target < -0.9f * 2 * ((engine * 1000) + (carIndex * 500) + 1500), $"the target only reached {target}");
        Assert.InRange(wheel, target * 1.02f, target * 0.98f);

        // A motor that cannot reach its target keeps its full torque on the body and turns it over.
        Assert.True(wildest < 30, $"the body turned at {wildest} deg/s");
    }

    public static TheoryData<int, int, float> Grips()
    {
        var cases = new TheoryData<int, int, float>();
        for (var car = 0; car < Data.Cars.Count; car++)
        {
            cases.Add(car, 0, 0.75f);
            cases.Add(car, 4, 1.75f);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Grips))]
    public void Every_car_grips_as_its_wheels_level_says_and_no_more(int carIndex, int wheels, float friction)
    {
        var (scene, controller) = Car(carIndex, new Vector2(0, 2), ground: _ => 0, p => p.SetInt(ProfileKeys.Upgrade(carIndex, 4), wheels));
        scene.Frames(5);

        var tyre = controller.frontwheel!.ConnectedBody!.GetComponent<CircleCollider>()!;
        Assert.Equal(friction, tyre.SharedMaterial!.Friction, 1e-4f);
        Assert.Equal(friction, controller.backwheel!.ConnectedBody!.GetComponent<CircleCollider>()!.SharedMaterial!.Friction, 1e-4f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void A_steep_climb_is_taken_with_good_wheels_and_not_without(int wheels, bool climbs)
    {
        // The last car from a standstill at the foot of a long 28 degree slope, gas held for twenty seconds.
        var tan = MathF.Tan(28 * MathF.PI / 180);
        var (scene, controller) = Car(7, new Vector2(0, 2), x => x < 10 ? 0 : (x - 10) * tan, p => p.SetInt(ProfileKeys.Upgrade(7, 4), wheels));
        scene.Frames(30);
        var body = controller._body!;
        scene.Hold(DriveButtons.Gas);
        scene.Frames(50 * 10);
        var halfway = body.Position.X;
        scene.Frames(50 * 10);
        var end = body.Position.X;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wheels {wheels}: x {halfway:0.0} after 10 s, {end:0.0} after 20 s"));

        // Still going up in the second ten seconds, or stalled and sliding back.
        Assert.Equal(climbs, end > halfway + 20);
    }

    private static (GameScene Scene, carController Controller) Car(int carIndex, Vector2 at, Func<float, float>? ground, Action<Engine.Storage.IPreferences> profile) =>
        CarOnGround.Spawn(Data, carIndex, at, ground, groundEnd: 400, profile);
}
