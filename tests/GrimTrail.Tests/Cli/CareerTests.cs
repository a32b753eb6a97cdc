/*
 * Plays a whole career in process and checks that its views agree: the report that
 * CareerCommand.Play returns, the profile read back through the prefs command, the console text
 * and the JSON file. The profile and the JSON are read only after Play has returned, since they
 * are its results. The remaining tests cover refusals, where the exit code is 2 and the data
 * directory must be left as it was. All tests go through one CliFixture, whose temporary directory
 * holds the profile.
 */
using System.Text.Json;
using GrimTrail.Desktop;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Run;

namespace GrimTrail.Tests.Cli;

/// <summary>The headless career: whole story runs on the autopilot, the garage between them, from a fresh profile.</summary>
public sealed class CareerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an empty directory; a
    /// career refuses a profile that already holds keys.
    /// </summary>
    private readonly CliFixture cli = new();

    [Fact]
    public void A_fresh_career_plays_through_the_menu_and_garage_until_it_unlocks_the_second_and_third_cars()
    {
        // The fixture creates only the data directory, so the command has to make the "out" folder
        // itself for this file to appear.
        var json = cli.PathOf("out/career.json");
        var command = CommandLine.Parse(["career", "--data-dir", cli.DataDirectory, "--seed", "7", "--json", json]);
        using var output = new StringWriter();
        using var error = new StringWriter();

        // Called directly because the stop condition and the report cannot be had through cli.Run.
        // Cars count from 0, so open_cars at 2 means the third car is open.
        var outcome = CareerCommand.Play(command, output, error, stopWhen: profile => profile.GetInt(ProfileKeys.open_cars) >= 2);

        Assert.Equal(0, outcome.ExitCode);
        Assert.Equal("2", Prefs("get", "open_cars"));
        Assert.Equal("2", Prefs("get", "curCar"));
        Assert.Equal("1", Prefs("get", "race"));
        var runs = outcome.Report!.Runs;
        Assert.Equal(runs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs("get", "days"));

        // Level 0 until it is completed once, then level 1 with the car it unlocked, ending on its completion.
        var firstDone = runs.ToList().FindIndex(run => run.record.result == RunResult.LevelComplete);
        // FindIndex gives -1 when nothing matches; the first Assert.All below would then check an
        // empty list and pass.
        Assert.True(firstDone >= 0, "level 0 was never completed");
        // The completing run still belongs to level 0, hence the + 1: with firstDone at 4, runs 0
        // to 4 are level 0 and those from 5 on are level 1.
        Assert.All(runs.Take(firstDone + 1), run => Assert.Equal((0, 0), (run.level, run.car)));
        Assert.All(runs.Skip(firstDone + 1), run => Assert.Equal((1, 1), (run.level, run.car)));
        Assert.Equal((1, RunResult.LevelComplete), (runs[^1].level, runs[^1].record.result));

        // The money went into the garage through its own purchases: bought steps show in the profile.
        var bought = runs.SelectMany(run => run.bought).ToList();
        // With no purchases the loop below would check nothing and still pass.
        Assert.NotEmpty(bought);
        // The profile keeps one level per car and kind, so only the highest step bought counts:
        // steps to levels 1 and 2 must leave 2.
        foreach (var kind in bought.GroupBy(step => (step.Car, step.Kind)))
        {
            var reached = kind.Max(step => step.Level).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(reached, Prefs("get", ProfileKeys.Upgrade(kind.Key.Car, kind.Key.Kind)));
        }

        // The career stops as soon as car 2 opens, before anything can be bought for it.
        Assert.Equal(0, bought.Count(step => step.Car == 2));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("run 1  level 0  car 0  result ", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, line => line.StartsWith("level  runs  days  money earned  upgrades owned", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.StartsWith("wall time ", StringComparison.Ordinal));
        Assert.DoesNotContain("[error]", error.ToString(), StringComparison.Ordinal);

        using var document = JsonDocument.Parse(File.ReadAllText(json));
        var root = document.RootElement;
        var jsonRuns = root.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(runs.Count, jsonRuns.Count);
        foreach (var member in new[] { "run", "level", "car", "result", "x", "finish_x", "score", "money", "days" })
        {
            Assert.Equal(JsonValueKind.Number, jsonRuns[^1].GetProperty(member).ValueKind);
        }

        // Only the kind is checked, as the last run may have bought nothing.
        Assert.Equal(JsonValueKind.Array, jsonRuns[^1].GetProperty("bought").ValueKind);
        var levels = root.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal([0, 1], levels.Select(level => level.GetProperty("level").GetInt32()));
        // The level totals must add up to the runs, so a run left out or counted twice shows here.
        Assert.Equal(runs.Count, levels.Sum(level => level.GetProperty("runs").GetInt32()));
        Assert.Equal(runs.Sum(run => run.record.score), levels.Sum(level => level.GetProperty("money_earned").GetInt32()));
        Assert.Equal(5, levels[0].GetProperty("upgrades").GetArrayLength());
        Assert.Equal(JsonValueKind.Number, root.GetProperty("wall_seconds").ValueKind);
        // A temporary file used while writing the report must be gone by the end.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(json)!, "*.tmp"));
    }

    [Fact]
    public void A_career_refuses_a_profile_that_already_holds_keys_and_leaves_it_as_it_was()
    {
        Prefs("set", "total_score", "500");

        var result = cli.Run("career", "--seed", "1");

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains("already holds 1 key", line, StringComparison.Ordinal);
        Assert.Empty(result.Output);
        Assert.Equal("total_score int 500", Prefs("list"));
    }

    [Theory]
    [InlineData("career")]
    [InlineData("career --data-dir {dir} --frames 10")]
    [InlineData("career --data-dir {dir} --seed x")]
    [InlineData("career --data-dir {dir} extra")]
    [InlineData("--headless --frames 1 --json out.json")]
    public void Bad_career_command_lines_exit_with_the_usage_code(string line)
    {
        var arguments = line.Replace("{dir}", cli.DataDirectory, StringComparison.Ordinal).Split(' ');

        // RunExactly adds no --data-dir, which the first case needs in order to be refused for
        // lacking one.
        var result = CliFixture.RunExactly(arguments);

        Assert.Equal(2, result.ExitCode);
        Assert.Single(result.ErrorLines);
        // The refusal has to come before the profile database is created.
        Assert.False(File.Exists(Path.Combine(cli.DataDirectory, SqlitePreferences.FileName)));
    }

    private string Prefs(params string[] arguments)
    {
        // The exit code is checked here, so a failed prefs call is not mistaken for a wrong value.
        var result = cli.Run(["prefs", .. arguments]);
        Assert.Equal(0, result.ExitCode);
        return result.Output.Trim();
    }

    public void Dispose() => cli.Dispose();
}
