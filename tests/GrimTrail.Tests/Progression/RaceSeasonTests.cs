/*
 * Plays whole races on the autopilot and checks who wins, by two routes. One test keeps a single
 * runtime alive and walks from race to race by pressing the next-race button, starting from the
 * profile that RaceTests.OpenRace sets up. The other goes through the command line: Standings
 * writes a profile with prefs commands, runs one race and returns the rows of its JSON report.
 * Standings checks those rows first, so its caller can index them by place and read their times
 * without null checks.
 */
using System.Globalization;
using System.Text.Json;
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
    /// At most 14400 frames for one race; if the finish has not come by then, RunUntil returns
    /// false and the test fails instead of hanging.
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

        // One turn more than there are races: with 6 races, r runs from 0 to 6 and the last turn
        // drives race 5 a second time, hence the Math.Min in the checks.
        for (var r = 0; r <= races; r++)
        {
            Assert.True(loop.RunUntil(_ => Race.instance is { IsFinish: true }, RaceFrames), $"race {r} did not finish");
            // Kept so that the wait at the end of the turn can tell the next Race object from this
            // finished one.
            var race = Race.instance!;
            var run = journal.Runs[^1];
            output.WriteLine($"race {run.race!.race}: place {run.race.place} of {run.race.cars} in {run.race.time:0.0} s");
            Assert.Equal(Math.Min(r, races - 1), run.race.race);
            Assert.Equal(1, race.PlayerPlace);
            // The unlock count stays one ahead of the race just won and stops at the race count:
            // with 6 races it reads 1 after race 0, 6 after race 5 and still 6 after the repeat.
            Assert.Equal(Math.Min(r + 1, races), profile.GetInt(ProfileKeys.open_race_levels));

            // On to the next race; after the last one the button runs the last race again.
            Assert.True(loop.RunUntil(_ => UiSystem.Of(runtime).FindButton("btn_race_next") is { IsInteractable: true }, 120));
            UiSystem.Of(runtime).FindButton("btn_race_next")!.Press();
            Assert.True(loop.RunUntil(_ => Race.instance is { IsFinish: false, CarCount: > 0 } next && next != race, 600), "the next race did not open");
            Assert.Equal(Math.Min(r + 1, races - 1), profile.GetInt(ProfileKeys.cur_race));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_race_is_won_close_by_its_own_car_fully_upgraded_and_lost_by_the_car_before_it_bare_as_the_report_shows(int race)
    {
        // Ties the inline numbers to the loaded content, so a race that the content lacks fails
        // here and not deep inside a command-line run.
        Assert.InRange(race, 0, GameData.Load(GameData.DefaultDirectory).RaceCount - 1);

        // The car that opens with the race, every upgrade bought: a win, with the best opponent under 15 % behind.
        var full = Standings(race, car: race + 1, upgrades: 5);
        Assert.Equal(1, full[0].Place);
        Assert.True(full[0].Player, "the fully upgraded car did not win");
        // The gap is relative to the winner's time: 50 s against 55 s gives 0.10 and passes, 50 s
        // against 58 s gives 0.16 and fails.
        var margin = (full[1].Time!.Value - full[0].Time!.Value) / full[0].Time!.Value;
        output.WriteLine($"race {race}: car {race + 1} fully upgraded wins by {margin:P1}");
        Assert.InRange(margin, 0, 0.15);

        // From the third race on, the car of the race before, bare, does not win.
        if (race >= 2)
        {
            var bare = Standings(race, car: race, upgrades: 0);
            output.WriteLine($"race {race}: car {race} bare takes place {bare.Single(row => row.Player).Place}");
            Assert.False(bare[0].Player, $"car {race} without upgrades won race {race}");
        }
    }

    /// <summary>
    /// Time is null where the report holds a JSON null; Standings lets no such row through to its
    /// caller.
    /// </summary>
    private sealed record Row(int Car, bool Player, int Place, double? Time);

    /// <summary>A headless race on the autopilot through the command line, and its report's standings, checked for sense.</summary>
    private Row[] Standings(int race, int car, int upgrades)
    {
        using var cli = new CliFixture();
        // cur_race and open_race_levels get the same number, so the race driven is also the newest
        // one open.
        var keys = new List<(string, int)> { ("race", 1), ("open_cars", car), ("curCar", car), ("days", 3), ("cur_race", race), ("open_race_levels", race) };
        for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
        {
            keys.Add((ProfileKeys.Upgrade(car, kind), upgrades));
        }

        foreach (var (key, value) in keys)
        {
            // Each key is a command of its own, and its exit code is checked so that a failed
            // write cannot lead to a race with the wrong car or upgrades.
            Assert.Equal(0, cli.Run("prefs", "set", key, value.ToString(CultureInfo.InvariantCulture)).ExitCode);
        }

        var report = cli.PathOf("race.json");
        // The fixed seed gives every car and race the same starting conditions; the run is limited
        // to 5400 frames.
        var result = cli.Run("--headless", "--screen", "Race", "--autopilot", "--seed", "3", "--frames", (90 * 60).ToString(CultureInfo.InvariantCulture), "--report", report);
        Assert.Equal(0, result.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var run = Assert.Single(json.RootElement.GetProperty("runs").EnumerateArray());
        output.WriteLine(run.ToString());
        Assert.Equal("race", run.GetProperty("mode").GetString());
        Assert.Equal(race, run.GetProperty("race").GetInt32());
        Assert.Equal(0, run.GetProperty("result").GetInt32());

        // The values are copied out of the JSON into an array, because the document is disposed
        // when this method returns.
        var rows = run.GetProperty("standings").EnumerateArray().Select(row => new Row(
            row.GetProperty("car").GetInt32(),
            row.GetProperty("player").GetBoolean(),
            row.GetProperty("place").GetInt32(),
            row.GetProperty("time").ValueKind == JsonValueKind.Null ? null : row.GetProperty("time").GetDouble())).ToArray();

        // One row per car, places 1..N, times rising with the places, the player's row the entry's own.
        Assert.Equal(run.GetProperty("cars").GetInt32(), rows.Length);
        Assert.Equal(Enumerable.Range(1, rows.Length), rows.Select(row => row.Place));
        var times = rows.Select(row => row.Time).ToArray();
        for (var k = 1; k < times.Length; k++)
        {
            // Comparing with a null time gives false, so times may only be missing at the end: 50,
            // 60, null passes here, while 50, null, 60 fails at the third row.
            Assert.True(times[k] is null || times[k] >= times[k - 1], $"place {k + 1} in {times[k]} s after place {k} in {times[k - 1]} s");
        }

        var player = Assert.Single(rows, row => row.Player);
        Assert.Equal(car, player.Car);
        Assert.Equal(run.GetProperty("place").GetInt32(), player.Place);
        // Compared to three decimals, that is, to the millisecond.
        Assert.Equal(run.GetProperty("time").GetDouble(), player.Time!.Value, 3);

        // The opponents stay a race: every one of them crosses the line.
        Assert.All(rows, row => Assert.NotNull(row.Time));
        return rows;
    }
}
