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

    /// <summary>Gas with a lean back on the flat start, the truck standing on its wheels, lifts the front wheel of a truck with an upgraded engine.</summary>
    [Fact]
    public void Gas_with_a_lean_back_lifts_the_front_wheel_of_an_upgraded_truck()
    {
        var (runtime, _, _) = Story(engine: 3);
        var ride = GameController.instance!._car!.GetComponent<RideCounter>()!;
        for (var f = 0; f < 60; f++)
        {
            runtime.RunFrame(Frame);
        }

        var before = ride.wheelie_s;
        runtime.Input.SetButton(DriveButtons.Gas, true);
        runtime.Input.SetButton(DriveButtons.TiltLeft, true);
        for (var f = 0; f < 120; f++)
        {
            runtime.RunFrame(Frame);
        }

        var wheelie = ride.wheelie_s - before;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wheelie {wheelie:0.00} s"));
        Assert.True(wheelie >= 0.3f, $"{wheelie:0.00} s on the back wheel");
    }

    private static (GameRuntime Runtime, RunJournal Journal, Engine.Storage.IPreferences Profile) Story(int engine)
        => RunScreenTests.Open(p =>
        {
            p.SetInt(ProfileKeys.days, 1);
            p.SetInt(ProfileKeys.open_cars, 0);
            p.SetInt(ProfileKeys.Upgrade(0, (int)GrimTrail.Content.UpgradeKind.Engine), engine);
        });
}
