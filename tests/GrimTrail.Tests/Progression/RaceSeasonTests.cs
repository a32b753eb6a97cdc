/*
 * Runs whole races with the autopilot at the wheel and checks the outcome at both ends of the car
 * range. One test stays in a single runtime and goes from race to race through the next-race
 * button, following the journal and the stored progress. The other starts the command line host
 * once per race and reads the place from the JSON report. Both limit a race to RaceFrames, so a
 * car that gets stuck ends the test instead of hanging it.
 */
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Run;
using GrimTrail.Tests.Cli;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Progression;

/// <summary>Whole races on the autopilot against the computer's cars, the way a player meets them.</summary>
public sealed class RaceSeasonTests(ITestOutputHelper output)
{
    /// <summary>
    /// Four minutes at 60 frames a second, 14400 frames.
    /// </summary>
    private const int RaceFrames = 240 * 60;

    [Fact]
    public void The_top_car_fully_upgraded_wins_race_after_race_through_the_next_race_button()
    {
        var (runtime, journal, profile) = RaceTests.OpenRace(race: 0, open: 0, car: 7, upgrades: 5);
        Autopilot.Attach(runtime);
        var loop = new HeadlessLoop(runtime);
        var races = GameData.Of(runtime).RaceCount;
        Assert.True(races >= 6, $"only {races} race courses");

        // Runs one pass more than there are courses, to cover the button after the last race. With
        // six courses r goes from 0 to 6, and both r = 5 and r = 6 drive race 5, which is what the
        // Math.Min calls below express.
        for (var r = 0; r <= races; r++)
        {
            Assert.True(loop.RunUntil(_ => Race.instance is { IsFinish: true }, RaceFrames), $"race {r} did not finish");
            var race = Race.instance!;
            var run = journal.Runs[^1];
            output.WriteLine($"race {run.race!.race}: place {run.race.place} of {run.race.cars} in {run.race.time:0.0} s");
            Assert.Equal(Math.Min(r, races - 1), run.race.race);
            Assert.Equal(1, race.PlayerPlace);
            Assert.Equal(Math.Min(r + 1, races), profile.GetInt(ProfileKeys.open_race_levels));

            // On to the next race; after the last one the button runs the last race again.
            Assert.True(loop.RunUntil(_ => UiSystem.Of(runtime).FindButton("btn_race_next") is { IsInteractable: true }, 120));
            UiSystem.Of(runtime).FindButton("btn_race_next")!.Press();
            // Comparing with the finished race keeps the old instance from being taken for the new
            // one, and a car count above zero means the new standings have numbered their cars.
            Assert.True(loop.RunUntil(_ => Race.instance is { IsFinish: false, CarCount: > 0 } next && next != race, 600), "the next race did not open");
            Assert.Equal(Math.Min(r + 1, races - 1), profile.GetInt(ProfileKeys.cur_race));
        }
    }

    [Fact]
    public void The_second_car_without_upgrades_wins_the_first_race_and_loses_the_last_as_the_report_shows()
    {
        using var cli = new CliFixture();
        var races = GameData.Load(GameData.DefaultDirectory).RaceCount;
        // Gives the player's place in one race, or null when the run ended without one.
        int? Place(int race)
        {
            // Both calls share one fixture and its stored preferences, so each call writes the
            // full set again. The car values count from 0, which makes 1 the second car.
            foreach (var (key, value) in new[] { ("race", 1), ("open_cars", 1), ("curCar", 1), ("days", 3), ("cur_race", race), ("open_race_levels", race) })
            {
                Assert.Equal(0, cli.Run("prefs", "set", key, value.ToString(System.Globalization.CultureInfo.InvariantCulture)).ExitCode);
            }

            var report = cli.PathOf($"race{race}.json");
            var result = cli.Run("--headless", "--screen", "Race", "--autopilot", "--seed", "3", "--frames", RaceFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report);
            Assert.Equal(0, result.ExitCode);
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var run = Assert.Single(json.RootElement.GetProperty("runs").EnumerateArray());
            output.WriteLine(run.ToString());
            Assert.Equal("race", run.GetProperty("mode").GetString());
            Assert.Equal(race, run.GetProperty("race").GetInt32());
            Assert.True(run.GetProperty("cars").GetInt32() >= 3);
            var place = run.GetProperty("place");
            // A car that does not reach the line within the frame limit has no place. That fails
            // the check for the first race but counts as not winning the last one.
            if (place.ValueKind == System.Text.Json.JsonValueKind.Null)
            {
                return null;
            }

            Assert.True(run.GetProperty("time").GetDouble() > 10);
            return place.GetInt32();
        }

        Assert.Equal(1, Place(0));
        Assert.NotEqual(1, Place(races - 1));
    }
}
