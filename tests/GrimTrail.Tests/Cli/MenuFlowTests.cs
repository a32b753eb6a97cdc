/*
 * Plays scripted launches that start at the loading screen and click through the menu, then reads
 * the saved preferences to see what the clicks changed. Each script line gives a time in seconds
 * and an action. The tests look for "[warn] Script" lines to prove that no click missed its
 * button.
 */
using System.Text.Json;

namespace GrimTrail.Tests.Cli;

/// <summary>Whole launches through the loading screen and the main menu, as a player clicks them.</summary>
public sealed class MenuFlowTests : IDisposable
{
    private readonly CliFixture cli = new();

    [Fact]
    public void From_launch_a_run_pays_money_that_the_garage_spends_on_the_first_fuel_step()
    {
        // Gas is held from 5.1 on, and the run must be over by 45 for btn_main_menu to be there to
        // click. The purchase follows in the garage, so it can only be paid from this run's
        // earnings.
        var script = cli.WriteFile("career.txt", """
            5 click btn_new_game
            5.1 hold Gas
            45 click btn_main_menu
            46 click btn_upgrade_0
            47 click btn_confirm
            48 quit
            """);
        var report = cli.PathOf("report.json");

        var result = cli.Run("--headless", "--script", script, "--report", report, "--seed", "1");

        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain(result.ErrorLines, line => line.StartsWith("[warn] Script", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal("MainMenu", root.GetProperty("screen").GetString());
        var run = Assert.Single(root.GetProperty("runs").EnumerateArray());
        var score = run.GetProperty("score").GetInt32();
        Assert.True(score >= 100, $"the run paid {score}, less than the first fuel step");

        Assert.Equal("1", Prefs("get", "upgrades00"));
        // The fuel step costs 100, so a run that paid 340 must leave 240.
        Assert.Equal((score - 100).ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs("get", "total_score"));
    }

    [Fact]
    public void A_setting_switched_in_the_menu_shows_its_new_state_after_a_restart()
    {
        var off = cli.WriteFile("off.txt", "5 click btn_settings\n5.5 click btn_music\n6 quit\n");
        // This script clicks the button by its label, so the click lands only if the menu shows
        // the saved "off" state after the restart.
        var on = cli.WriteFile("on.txt", "5 click btn_settings\n5.5 click Music: off\n6 quit\n");

        var first = cli.Run("--headless", "--script", off);
        Assert.Equal("0", Prefs("get", "o_music"));
        var second = cli.Run("--headless", "--script", on);

        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        Assert.DoesNotContain(first.ErrorLines.Concat(second.ErrorLines), line => line.StartsWith("[warn] Script", StringComparison.Ordinal));
        Assert.Equal("1", Prefs("get", "o_music"));
    }

    [Fact]
    public void After_a_completed_level_the_map_opens_on_the_next_menu_visit_only()
    {
        Prefs("set", "open_cars", "1");
        // The flag asks for the map once. The first visit opens it, so btn_back exists, and clears
        // the flag to 0; the same click in the second launch then finds no button.
        Prefs("set", "isShowMap", "1");
        var close = cli.WriteFile("close.txt", "5 click btn_back\n6 quit\n");

        var first = cli.Run("--headless", "--script", close);
        var second = cli.Run("--headless", "--script", close);

        Assert.DoesNotContain(first.ErrorLines, line => line.StartsWith("[warn] Script", StringComparison.Ordinal));
        Assert.Contains(second.ErrorLines, line => line.Contains("no button 'btn_back' shows", StringComparison.Ordinal));
        Assert.Equal("0", Prefs("get", "isShowMap"));
    }

    /// <summary>
    /// A get of an absent key exits 1, so asserting 0 here makes a missing preference fail the test
    /// at once.
    /// </summary>
    private string Prefs(params string[] arguments)
    {
        var result = cli.Run(["prefs", .. arguments]);
        Assert.Equal(0, result.ExitCode);
        return result.Output.Trim();
    }

    public void Dispose() => cli.Dispose();
}
