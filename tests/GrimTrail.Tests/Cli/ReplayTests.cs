using System.Globalization;
using System.Text.Json;
using GrimTrail.Run;

namespace GrimTrail.Tests.Cli;

/// <summary>Records, ghosts and replays through the command line: what a player's runs leave and play again.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly CliFixture cli = new();

    /// <summary>The screen, the car (a story run drives the car's own level), and frames enough for the run to end.</summary>
    public static TheoryData<string, int, int> Runs => new()
    {
        { "Game", 0, 1800 },
        { "Game", 4, 4200 },
        { "Game", 7, 6600 },
        { "Race", 1, 1500 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_played_back_headless_reports_exactly_what_the_run_did(string screen, int car, int frames)
    {
        MaxedProfile(car, race: screen == "Race");
        var recorded = Play(screen, frames, "--record", cli.PathOf("run.replay"));
        var profile = Prefs();

        var replayed = cli.Run("replay", cli.PathOf("run.replay"), "--headless", "--report", cli.PathOf("replayed.json"));

        Assert.Equal(0, replayed.ExitCode);
        var again = Report("replayed.json");
        Assert.Equal(recorded.GetProperty("frames").GetInt64(), again.GetProperty("frames").GetInt64());
        var run = Assert.Single(recorded.GetProperty("runs").EnumerateArray());
        Assert.Equal(RunResult.LevelComplete, run.GetProperty("result").GetInt32());

        // Score, kills, result, finish time and destruction, to the last digit of every figure.
        Assert.Equal(recorded.GetProperty("runs").GetRawText(), again.GetProperty("runs").GetRawText());

        // The replay plays on a copy of the recorded profile: the player's own is left as the run left it.
        Assert.Equal(profile, Prefs());
    }

    [Fact]
    public void A_replay_cut_short_changed_or_of_another_version_is_refused_with_one_line_and_plays_nothing()
    {
        Play("Game", 120, "--record", cli.PathOf("run.replay"));
        var bytes = File.ReadAllBytes(cli.PathOf("run.replay"));

        // The version follows the 8-byte mark as a length-prefixed text: one letter of it changed.
        var otherVersion = (byte[])bytes.Clone();
        otherVersion[9] ^= 0x01;
        var changed = (byte[])bytes.Clone();
        changed[^3] ^= 0xFF;
        var cases = new (string Name, byte[] Bytes, string Says)[]
        {
            ("truncated.replay", bytes[..(bytes.Length / 2)], "truncated or damaged"),
            ("changed.replay", changed, "damaged"),
            ("version.replay", otherVersion, "was recorded by GrimTrail"),
            ("empty.replay", [], "is no replay of this game"),
        };
        foreach (var (name, content, says) in cases)
        {
            File.WriteAllBytes(cli.PathOf(name), content);
            var result = cli.Run("replay", cli.PathOf(name), "--headless", "--report", cli.PathOf(name + ".json"));

            Assert.Equal(2, result.ExitCode);
            var line = Assert.Single(result.ErrorLines);
            Assert.StartsWith("grimtrail: " + cli.PathOf(name), line, StringComparison.Ordinal);
            Assert.Contains(says, line, StringComparison.Ordinal);
            Assert.False(File.Exists(cli.PathOf(name + ".json")));
        }
    }

    [Fact]
    public void The_best_of_two_runs_is_kept_and_the_next_run_on_the_level_drives_beside_its_ghost_unless_ghosts_are_off()
    {
        MaxedProfile(0, race: false);
        var best = Single(Play("Game", 1800));
        Assert.False(best.TryGetProperty("ghost", out _));

        // Back on level 0 without upgrades: the tank runs dry well before the finish.
        Set("open_cars", "0");
        for (var kind = 0; kind < 5; kind++)
        {
            Set("upgrades0" + kind.ToString(CultureInfo.InvariantCulture), "0");
        }

        var worse = Single(Play("Game", 1800, "--record", cli.PathOf("ghost.replay")));
        Assert.Equal(RunResult.OutOfFuel, worse.GetProperty("result").GetInt32());
        Assert.True(worse.GetProperty("ghost").GetBoolean());

        // The replay starts from the records as they stood, so the ghost drives in it too.
        Assert.Equal(0, cli.Run("replay", cli.PathOf("ghost.replay"), "--headless", "--report", cli.PathOf("replayed.json")).ExitCode);
        Assert.Equal(worse.GetRawText(), Single(Report("replayed.json")).GetRawText());

        var listed = cli.Run("records", "--json");
        Assert.Equal(0, listed.ExitCode);
        using var records = JsonDocument.Parse(listed.Output);
        var record = Assert.Single(records.RootElement.GetProperty("records").EnumerateArray());
        Assert.Equal(("story", 0, best.GetProperty("score").GetInt32(), 0, true), (
            record.GetProperty("mode").GetString(),
            record.GetProperty("level").GetInt32(),
            record.GetProperty("score").GetInt32(),
            record.GetProperty("car").GetInt32(),
            record.GetProperty("ghost").GetBoolean()));
        Assert.True(record.GetProperty("distance").GetDouble() > 500);
        Assert.Matches(@"^story 0 \d+\.\dm \d+ 0 \d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", Assert.Single(cli.Run("records").OutputLines));

        Set("open_cars", "0");
        Set("o_ghost", "0");
        Assert.False(Single(Play("Game", 1800)).TryGetProperty("ghost", out _));
    }

    public void Dispose() => cli.Dispose();

    private static JsonElement Single(JsonElement report) => Assert.Single(report.GetProperty("runs").EnumerateArray());

    /// <summary>Every upgrade of the car bought, the first day's intro seen, and the car's level (or races) open.</summary>
    private void MaxedProfile(int car, bool race)
    {
        var c = car.ToString(CultureInfo.InvariantCulture);
        for (var kind = 0; kind < 5; kind++)
        {
            Set("upgrades" + c + kind.ToString(CultureInfo.InvariantCulture), "5");
        }

        Set("days", "1");
        Set("open_cars", c);
        Set("curCar", c);
        if (race)
        {
            Set("race", "1");
        }
    }

    private JsonElement Play(string screen, int frames, params string[] more)
    {
        File.Delete(cli.PathOf("report.json"));
        var result = cli.Run(["--headless", "--autopilot", "--screen", screen, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--report", cli.PathOf("report.json"), .. more]);
        Assert.Equal(0, result.ExitCode);
        return Report("report.json");
    }

    private JsonElement Report(string name)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(cli.PathOf(name)));
        return document.RootElement.Clone();
    }

    private string Prefs() => cli.Run("prefs", "list").Output;

    private void Set(string key, string value) => Assert.Equal(0, cli.Run("prefs", "set", key, value).ExitCode);
}
