/*
 * Checks both guards on the range of a profile value. The prefs command refuses a bad value before
 * it is stored, so to test the reading side these tests write it straight into the SQLite store
 * and then play a headless run on it. The run must hold the value to its range and say so in the
 * log. The store is closed before each run, which then opens the same directory itself.
 */
using System.Text.Json;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Tests.Cli;

/// <summary>Profile values outside what the game can use: refused by <c>prefs set</c>, held to their range when read.</summary>
public sealed class ProfileRangeTests : IDisposable
{
    private readonly CliFixture cli = new();

    public void Dispose() => cli.Dispose();

    /// <summary>
    /// The rows lie mostly one step outside a range, such as 6 where 5 is the last upgrade step.
    /// For cur_race only the start of the message is compared, so its upper limit can change
    /// without breaking the test.
    /// </summary>
    [Theory]
    [InlineData("upgrades00", "6", "upgrades00 must be from 0 to 5, was 6")]
    [InlineData("upgrades74", "-1", "upgrades74 must be from 0 to 5, was -1")]
    [InlineData("total_score", "-2147483648", "total_score must be from 0 to 2147483647, was -2147483648")]
    [InlineData("days", "-1", "days must be from 0 to 2147483647, was -1")]
    [InlineData("pos_market_save", "1.0e30", "pos_market_save must be from -200 to 200, was 1.0E+30")]
    [InlineData("open_cars", "8", "open_cars must be from 0 to 7, was 8")]
    [InlineData("curCar", "-1", "curCar must be from 0 to 7, was -1")]
    [InlineData("free_level", "8", "free_level must be from 0 to 7, was 8")]
    [InlineData("cur_race", "99", "cur_race must be from 0 to ")]
    public void Prefs_set_refuses_a_value_outside_its_keys_range_and_says_the_range(string key, string value, string said)
    {
        var result = cli.Run("prefs", "set", key, value);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(said, Assert.Single(result.ErrorLines), StringComparison.Ordinal);
        Assert.Equal("", cli.Run("prefs", "list").Output);
    }

    /// <summary>
    /// Both ends of a range are allowed. o_sound and my_own_key have no range, so negative numbers
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("upgrades00", "5")]
    [InlineData("pos_market_save", "-200")]
    [InlineData("total_score", "0")]
    [InlineData("total_score", "2147483647")]
    [InlineData("o_sound", "-7")]
    [InlineData("my_own_key", "-5")]
    public void Prefs_set_takes_the_ends_of_a_range_and_any_value_of_a_key_without_one(string key, string value)
        => Assert.Equal(0, cli.Run("prefs", "set", key, value).ExitCode);

    [Fact]
    public void A_stored_upgrade_past_its_last_step_plays_as_the_last_step_with_one_warning()
    {
        using var other = new CliFixture();
        // The comparison profile holds 5, the highest allowed step, while the profile under test
        // gets 6 by way of the store.
        Assert.Equal(0, other.Run("prefs", "set", "upgrades00", "5").ExitCode);
        Store(cli.DataDirectory, "upgrades00", 6);

        var runs = new[] { cli, other }.Select(RunsOf).ToArray();

        // With the same seed the two reports can only be expected to match if 6 was played as 5.
        Assert.Equal(runs[1], runs[0]);
        var warnings = File.ReadAllLines(cli.PathOf("grimtrail.log")).Where(line => line.Contains("upgrades00", StringComparison.Ordinal)).ToArray();
        Assert.Contains("Profile key upgrades00 holds 6, outside its range from 0 to 5; it is read as 5", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_money_below_zero_and_a_marker_off_its_track_are_read_within_their_ranges()
    {
        // The least int is far enough below zero that no run's earnings could lift it back, so a
        // result of 0 or more shows that the value was corrected when read.
        Store(cli.DataDirectory, "total_score", int.MinValue);
        using (var store = SqlitePreferences.Open(cli.DataDirectory, QuietLog()))
        {
            store.SetFloat("pos_market_save", 1e30f);
            Assert.True(store.TrySave(TimeSpan.FromSeconds(5)));
        }

        RunsOf(cli);

        // Read after the run, so this is the corrected amount with whatever the run added to it.
        var money = int.Parse(cli.Run("prefs", "get", "total_score").Output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(money >= 0, $"the money stayed negative: {money}");
        var log = File.ReadAllText(cli.PathOf("grimtrail.log"));
        Assert.Contains("Profile key total_score holds -2147483648", log, StringComparison.Ordinal);
        Assert.Contains("Profile key pos_market_save holds 1E+30, outside its range from -200 to 200; it is read as 200", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes past the range check of the prefs command. The save is asserted because a value that
    /// never reached the disk would let the tests run on a default, and disposal closes the store
    /// before the game opens it.
    /// </summary>
    private static void Store(string directory, string key, int value)
    {
        using var store = SqlitePreferences.Open(directory, QuietLog());
        store.SetInt(key, value);
        Assert.True(store.TrySave(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// Sends the store's own warnings to a null writer, so they don't clutter the test output.
    /// </summary>
    private static GameLog QuietLog() => new(new StandardErrorSink(TextWriter.Null, LogLevel.Warning));

    /// <summary>The runs of a seeded story run on the autopilot, as its report writes them.</summary>
    private static string RunsOf(CliFixture fixture)
    {
        var report = fixture.PathOf("report.json");
        Assert.Equal(0, fixture.Run("--headless", "--autopilot", "--screen", "Game", "--seed", "1", "--quit-after", "90", "--report", report).ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var runs = json.RootElement.GetProperty("runs");
        // Two empty lists would compare as equal, so a report without runs fails here instead of
        // passing unnoticed.
        Assert.NotEqual(0, runs.GetArrayLength());
        return runs.GetRawText();
    }
}
