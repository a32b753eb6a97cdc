using System.Globalization;
using System.Text.Json;
using GrimTrail.Desktop;
using GrimTrail.Engine;
using GrimTrail.Engine.Physics;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Tests.Cli;
using GrimTrail.Tests.Content;
using GrimTrail.Vehicles;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Vehicles;

/// <summary>The lean on the first story level with the fresh truck: what it does over the kicker and on the ground, as the run report counts it.</summary>
public sealed class LeanTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The fresh truck on a fresh profile's first run, the intro played, driven by a script through the
    /// command line as a player drives it: gas from the start, over the kicker behind the intro's zombie
    /// with the tank nearly dry. The truck leaves the lip just before 8.9 s and lands about 1.6 s later.
    /// </summary>
    public static TheoryData<string, string, bool> Kicker => new()
    {
        // Leaning back from take-off to landing turns it onto its roof, where it lies until the run ends, which says why.
        { "lean back from take-off to landing", "8.95 hold Rot_l\n10.6 release Rot_l\n", true },

        // Left alone it comes down nose first on the falling ground beyond and rolls on until the tank is dry.
        { "gas alone", "", false },

        // A short lean just after take-off lifts the nose to the landing slope: on its wheels again.
        { "a short lean timed to the landing", "9.0 hold Rot_l\n9.3 release Rot_l\n", false },
    };

    [Theory]
    [MemberData(nameof(Kicker))]
    public void The_first_levels_kicker_lands_the_fresh_truck_on_its_roof_under_a_lean_held_through_the_flight_and_on_its_wheels_without_it(string how, string lean, bool onItsRoof)
    {
        using var cli = new CliFixture();
        foreach (var key in new[] { "tutorial", "consentValue" })
        {
            Assert.Equal(ExitCodes.Success, cli.Run("prefs", "set", key, "1").ExitCode);
        }

        var end = cli.PathOf("end.json");
        var script = cli.WriteFile("kicker.txt", "0.5 hold Gas\n" + lean + $"34 dump {end}\n34.1 quit\n");
        var report = cli.PathOf("report.json");

        var result = cli.Run("--headless", "--screen", "Game", "--seed", "1", "--quit-after", "40", "--script", script, "--report", report);

        Assert.Equal(ExitCodes.Success, result.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var run = Assert.Single(json.RootElement.GetProperty("runs").EnumerateArray().ToArray());
        var (air, flips, roof) = (run.GetProperty("air_s").GetSingle(), run.GetProperty("flips").GetInt32(), run.GetProperty("roof_landings").GetInt32());
        var texts = Texts(end);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{how}: air {air:0.00} s, flips {flips}, roof landings {roof}, result {run.GetProperty("result").GetInt32()}, \"{texts.GetValueOrDefault("txt_game_complete")}\" / \"{texts.GetValueOrDefault("txt_reason")}\""));
        if (onItsRoof)
        {
            // The tank ran dry on the run-up, so the run ends as any dry truck's does once it stands still;
            // the line under the caption says it lay on its roof.
            Assert.True(roof + flips >= 1, $"roof landings {roof}, flips {flips}");
            Assert.Equal(RunResult.OutOfFuel, run.GetProperty("result").GetInt32());
            Assert.Equal("Out of fuel", texts["txt_game_complete"]);
            Assert.Equal("Stuck on its roof", texts["txt_reason"]);
        }
        else
        {
            Assert.Equal((0, 0), (roof, flips));

            // Half a second of it is the drop onto the road at the start; the rest is the kicker's.
            Assert.True(air > 1, $"{air:0.00} s in the air");
            Assert.Equal(RunResult.OutOfFuel, run.GetProperty("result").GetInt32());
            Assert.Equal("Out of fuel", texts["txt_game_complete"]);
            Assert.Equal(string.Empty, texts.GetValueOrDefault("txt_reason", string.Empty));
        }
    }

    /// <summary>
    /// A truck with fuel in its tank that comes down on its roof cannot drive on: the slow count-down
    /// ends the run "Very slow", and the line under the caption says why.
    /// </summary>
    [Fact]
    public void A_truck_with_fuel_left_that_lands_on_its_roof_ends_the_run_very_slow_and_says_why()
    {
        var (runtime, journal, _) = Story(engine: 0);
        var gc = GameController.instance!;
        var car = gc._car!;
        for (var f = 0; f < 60; f++)
        {
            gc.gaz = 50;
            runtime.RunFrame(Frame);
        }

        // Turned over in place and lifted clear of the road, it falls onto its roof.
        var centre = car.Transform.Position;
        var parts = car.GetComponentsInChildren<Rigidbody>().ToArray();
        var poses = parts.Select(part => (Position: (2 * centre) - part.Transform.Position + new System.Numerics.Vector2(0, 2.5f), Rotation: part.Transform.Rotation + 180)).ToArray();
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].Transform.Position = poses[i].Position;
            parts[i].Transform.Rotation = poses[i].Rotation;
            parts[i].Velocity = System.Numerics.Vector2.Zero;
        }

        var ride = car.GetComponent<RideCounter>()!;
        for (var f = 0; f < 60 * 20 && !gc.isFinish; f++)
        {
            gc.gaz = 50;
            runtime.RunFrame(Frame);
        }

        Assert.True(ride.isOverturned, "the truck righted itself");
        Assert.Equal(1, ride.roof_landings);
        var run = Assert.Single(journal.Runs);
        Assert.Equal(RunResult.TooSlow, run.result);
        Assert.Equal("Very slow", gc.txt_game_complete!.Text);
        Assert.Equal("Stuck on its roof", gc.txt_reason!.Text);
    }

    /// <summary>The text of every named text element in a script's dump, by name.</summary>
    private static Dictionary<string, string> Texts(string dump)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var texts = new Dictionary<string, string>();
        foreach (var element in json.RootElement.GetProperty("elements").EnumerateArray())
        {
            if (element.TryGetProperty("name", out var name) && element.TryGetProperty("text", out var text) && name.GetString() is { } key)
            {
                texts.TryAdd(key, text.GetString() ?? string.Empty);
            }
        }

        return texts;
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
