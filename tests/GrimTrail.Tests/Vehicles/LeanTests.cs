using System.Globalization;
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Tests.Content;
using GrimTrail.Vehicles;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Vehicles;

/// <summary>The lean on the first story level with the fresh truck: what it does in the air and on the ground, as the run report counts it.</summary>
public sealed class LeanTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The truck drives the first level to the foot of its long climb and is thrown twelve units up
    /// from there at the speed it had, as a big jump throws it. Leaning back the whole flight lands it
    /// on its roof (or turns it right over), where it cannot go on: the run ends "Very slow" and says
    /// why. Left alone it lands on its wheels and drives on. Either way the gas is let go in the air,
    /// as a spinning wheel tips the nose back by itself.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lean_held_through_a_big_jump_lands_the_truck_on_its_roof_and_ends_the_run_there(bool lean)
    {
        var (runtime, journal, _) = Story(engine: 0);
        var gc = GameController.instance!;
        var car = gc._car!;
        var ride = car.GetComponent<RideCounter>()!;
        runtime.Input.SetButton(DriveButtons.Gas, true);
        for (var f = 0; f < 60 * 30 && car.Transform.Position.X < 100; f++)
        {
            gc.gaz = 50;
            runtime.RunFrame(Frame);
        }

        Assert.True(car.Transform.Position.X >= 100, "the truck never reached the climb");
        var body = car.GetComponent<Rigidbody>()!;
        var velocity = body.Velocity;
        foreach (var part in car.GetComponentsInChildren<Rigidbody>())
        {
            part.Transform.Position += new Vector2(0, 12);
            part.Velocity = velocity;
        }

        var landed = false;
        for (var f = 0; f < 60 * 25 && !gc.isFinish; f++)
        {
            gc.gaz = 50;
            landed |= f > 10 && ride.flight == 0;
            runtime.Input.SetButton(DriveButtons.TiltLeft, lean && !landed);
            runtime.Input.SetButton(DriveButtons.Gas, landed);
            runtime.RunFrame(Frame);
            if (!lean && landed && f > 120)
            {
                break;
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lean {lean}: air {ride.air_s:0.00} s, flips {ride.flips}, roof landings {ride.roof_landings}, overturned {ride.isOverturned}, ended {gc.isFinish}"));
        if (lean)
        {
            Assert.True(ride.roof_landings + ride.flips >= 1, $"roof landings {ride.roof_landings}, flips {ride.flips}");
            Assert.True(ride.isOverturned, "the truck righted itself");
            var run = Assert.Single(journal.Runs);
            Assert.Equal(RunResult.TooSlow, run.result);
            Assert.Equal(ride.roof_landings, run.ride.roof_landings);
            Assert.Equal("Very slow", gc.txt_game_complete!.Text);
            Assert.Equal("Stuck on its roof", gc.txt_reason!.Text);
        }
        else
        {
            Assert.Equal(0, ride.roof_landings);
            Assert.Equal(0, ride.flips);
            Assert.False(ride.isOverturned);
            Assert.True(ride.air_s > 1, $"{ride.air_s:0.00} s in the air");
        }
    }

    /// <summary>
    /// Gas with a lean back on the flat start, the truck standing on its wheels, lifts the front wheel of
    /// a truck with an upgraded engine, and for longer than a bare engine does (the drive's push tips the
    /// nose up too). Held the whole two seconds, neither goes over backwards.
    /// </summary>
    [Fact]
    public void Gas_with_a_lean_back_lifts_the_front_wheel_the_longer_the_stronger_the_engine()
    {
        var bare = Wheelie(engine: 0);
        var upgraded = Wheelie(engine: 3);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine 0: {bare.Seconds:0.00} s, nose up at most {bare.Highest:0} deg; engine 3: {upgraded.Seconds:0.00} s, at most {upgraded.Highest:0} deg"));
        Assert.True(upgraded.Seconds >= 0.3f, $"{upgraded.Seconds:0.00} s on the back wheel");
        Assert.True(upgraded.Seconds > bare.Seconds, $"engine 3 {upgraded.Seconds:0.00} s, engine 0 {bare.Seconds:0.00} s");
        Assert.All([bare, upgraded], w => Assert.False(w.Overturned, "the truck went over backwards"));
    }

    private (float Seconds, float Highest, bool Overturned) Wheelie(int engine)
    {
        var (runtime, _, _) = Story(engine);
        var car = GameController.instance!._car!;
        var ride = car.GetComponent<RideCounter>()!;
        var body = car.GetComponent<Rigidbody>()!;
        for (var f = 0; f < 60; f++)
        {
            runtime.RunFrame(Frame);
        }

        var before = ride.wheelie_s;
        var highest = float.NegativeInfinity;
        runtime.Input.SetButton(DriveButtons.Gas, true);
        runtime.Input.SetButton(DriveButtons.TiltLeft, true);
        for (var f = 0; f < 120; f++)
        {
            runtime.RunFrame(Frame);
            highest = MathF.Max(highest, body.Rotation);
        }

        return (ride.wheelie_s - before, highest, ride.isOverturned);
    }

    private static (GameRuntime Runtime, RunJournal Journal, Engine.Storage.IPreferences Profile) Story(int engine)
        => RunScreenTests.Open(p =>
        {
            p.SetInt(ProfileKeys.days, 1);
            p.SetInt(ProfileKeys.open_cars, 0);
            p.SetInt(ProfileKeys.Upgrade(0, (int)GrimTrail.Content.UpgradeKind.Engine), engine);
        });
}
