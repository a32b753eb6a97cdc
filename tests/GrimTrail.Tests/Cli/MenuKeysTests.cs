/*
 * Plays timed scripts through headless runs and judges them by what they leave behind:
 * preferences, JSON reports and dumps of the screen's elements. A script line gives a time in
 * seconds, an action and its argument. Settings are put in place with the prefs command before a
 * run and read with it afterwards, so a change counts only once it has been stored. The driving
 * test instead registers a screen of its own that records the frames in which gas was held.
 */
using System.Text.Json;

namespace GrimTrail.Tests.Cli;

/// <summary>Menus driven without a mouse, the wheel, and a script's keys held through the player's own bindings.</summary>
public sealed class MenuKeysTests : IDisposable
{
    private readonly CliFixture cli = new();

    [Fact]
    public void Enter_on_the_main_menu_presses_play_and_starts_the_story_run()
    {
        // No key moves the focus beforehand, so Enter alone has to reach the play button.
        var script = cli.WriteFile("enter.txt", "5 key ENTER\n6 quit\n");
        var report = cli.PathOf("report.json");

        var result = cli.Run("--headless", "--script", script, "--report", report);

        Assert.Equal(0, result.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Game", json.RootElement.GetProperty("screen").GetString());
    }

    /// <summary>
    /// Each row names the key that moves the focus, the toggle it should reach and the value stored
    /// after Enter. DOWN goes from the first toggle to o_blood, while TAB and RIGHT go to o_music.
    /// </summary>
    [Theory]
    [InlineData("DOWN", "o_blood", "1")]
    [InlineData("TAB", "o_music", "0")]
    [InlineData("RIGHT", "o_music", "0")]
    public void Keys_move_the_focus_through_the_settings_and_enter_presses_the_toggle_it_reached(string move, string key, string value)
    {
        // The first key shows the focus on the first toggle; the second moves it on.
        var script = cli.WriteFile("settings.txt", $"5 click btn_settings\n5.2 key {move}\n5.3 key {move}\n5.4 key ENTER\n6 quit\n");

        var result = cli.Run("--headless", "--script", script);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal(value, Prefs("get", key));
        // Exit code 1 means the key was never stored, which shows that Enter did not press the
        // first toggle, o_sound.
        Assert.Equal(1, cli.Run("prefs", "get", "o_sound").ExitCode);
    }

    [Fact]
    public void The_wheel_scrolls_the_achievements_list()
    {
        var before = cli.PathOf("before.json");
        var after = cli.PathOf("after.json");
        // Three dumps are taken: before scrolling, after -3 and after the opposite +3. The last
        // one proves that the list returns to the row where it began.
        var script = cli.WriteFile("wheel.txt", $"5 click btn_achievements\n5.5 dump {before}\n5.6 wheel -3\n5.7 dump {after}\n5.8 wheel 3\n5.9 dump {before}.back\n6 quit\n");

        var result = cli.Run("--headless", "--script", script);

        Assert.Equal(0, result.ExitCode);
        Assert.NotEqual(FirstRow(before), FirstRow(after));
        Assert.Equal(FirstRow(before), FirstRow(before + ".back"));
    }

    [Fact]
    public void A_rebound_gas_key_drives_and_the_default_one_then_does_not()
    {
        // The binding is given as a letter but kept as a number: G reads back as 71, its ASCII
        // code.
        Prefs("set", "key_gas", "G");
        var rebound = new DriveScreen();
        // Each run gets its own recording screen, so the frames of the G run can't be mistaken for
        // those of the W run.
        var old = new DriveScreen();
        var pressG = cli.WriteFile("g.txt", "0 press G\n1 lift G\n1.2 quit\n");
        var pressW = cli.WriteFile("w.txt", "0 press W\n1 lift W\n1.2 quit\n");

        var first = cli.RunWith(rebound.Register, "--headless", "--screen", DriveScreen.Name, "--script", pressG);
        var second = cli.RunWith(old.Register, "--headless", "--screen", DriveScreen.Name, "--script", pressW);

        Assert.Equal((0, 0), (first.ExitCode, second.ExitCode));
        Assert.Equal("71", Prefs("get", "key_gas"));

        // Held from the frame after the pedal shows until lifted.
        Assert.Equal(31, rebound.GasFrames[0]);
        Assert.Equal(60, rebound.GasFrames[^1]);
        Assert.Empty(old.GasFrames);
    }

    [Fact]
    public void The_keys_panel_swaps_a_key_another_control_holds_and_esc_keeps_the_old_key()
    {
        var dump = cli.PathOf("keys.json");
        // Gas is given D, which key_rot_r holds, so the two swap and key_rot_r receives W, the old
        // gas key. The nitro button is then opened and left with Escape, which must change
        // nothing.
        var script = cli.WriteFile("keys.txt", $"""
            5 click btn_settings
            5.1 click btn_keys
            5.2 click btn_key_gas
            5.3 key D
            5.4 click btn_key_nitro
            5.5 key ESCAPE
            5.6 dump {dump}
            6 quit
            """);

        var result = cli.Run("--headless", "--script", script);

        Assert.Equal(0, result.ExitCode);
        // The stored numbers are the ASCII codes of D (68) and W (87).
        Assert.Equal(("68", "87"), (Prefs("get", "key_gas"), Prefs("get", "key_rot_r")));
        // Nothing may be stored for nitro: cancelling must not even write the old key down.
        Assert.Equal(1, cli.Run("prefs", "get", "key_nitro").ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var texts = json.RootElement.GetProperty("elements").EnumerateArray()
            .Where(e => e.GetProperty("name").GetString()!.StartsWith("btn_key_", StringComparison.Ordinal))
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("text").GetString());

        // Esc gave nitro its key back and did not close the panel.
        Assert.Equal(("D", "Shift", "W"), (texts["btn_key_gas"], texts["btn_key_nitro"], texts["btn_key_rot_r"]));
    }

    /// <summary>
    /// The ends of the scale are exact, -80 at 0 percent and 0 at 100. The middle row gives only a
    /// range, so the curve may be tuned as long as half volume stays between -20 and -1.
    /// </summary>
    [Theory]
    [InlineData(0, -80, -80)]
    [InlineData(50, -20, -1)]
    [InlineData(100, 0, 0)]
    public void The_music_volume_sets_its_mixer_group_on_a_loudness_curve(int percent, float lowest, float highest)
    {
        Prefs("set", "o_vol_music", percent.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var report = cli.PathOf("report.json");

        var result = cli.Run("--headless", "--frames", "330", "--report", report);

        Assert.Equal(0, result.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var mixer = json.RootElement.GetProperty("mixer");
        var music = mixer.GetProperty("volMusic").GetSingle();
        Assert.InRange(music, lowest, highest);
        // The effects group must stay at 0, so the music setting reaches no further than its own
        // group.
        Assert.Equal(0, mixer.GetProperty("volSfx").GetSingle());
    }

    [Fact]
    public void The_display_panel_falls_back_to_a_size_the_monitor_offers_and_keeps_each_change()
    {
        // Headless, the display is a 1920x1080 monitor's.
        Prefs("set", "o_window_w", "5000");
        // 5000 x 3000 is larger than the monitor, so the panel has to show 1920 x 1080 instead.
        Prefs("set", "o_window_h", "3000");
        Prefs("set", "o_fps_cap", "144");
        var dump = cli.PathOf("display.json");
        var script = cli.WriteFile("display.txt", $"""
            5 click btn_settings
            5.1 click btn_display
            5.2 dump {dump}
            5.3 click btn_display_mode
            5.4 click btn_fps_cap
            5.5 click btn_vsync
            6 quit
            """);

        var result = cli.Run("--headless", "--script", script);

        Assert.Equal(0, result.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var size = json.RootElement.GetProperty("elements").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "btn_window_size");
        Assert.Equal("1920 x 1080", size.GetProperty("text").GetString());
        // The three clicks turn the display mode to 1, the cap from 144 to 0 and vsync to 0. The
        // size button was never clicked, yet the fallback size is what ends up stored.
        Assert.Equal(("1", "1920", "1080", "0", "0"), (Prefs("get", "o_display"), Prefs("get", "o_window_w"), Prefs("get", "o_window_h"), Prefs("get", "o_fps_cap"), Prefs("get", "o_vsync")));
    }

    /// <summary>
    /// Takes the first element whose name starts with "achievement_", in the dump's own order, as
    /// the topmost row. It throws when the dump holds none, so a list that failed to open can't
    /// pass as an unchanged one.
    /// </summary>
    private static string FirstRow(string dump)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return json.RootElement.GetProperty("elements").EnumerateArray()
            .Select(element => element.GetProperty("name").GetString()!)
            .First(name => name.StartsWith("achievement_", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fails the test on any exit code but 0, so checks for an absent key call the fixture directly
    /// and expect 1.
    /// </summary>
    private string Prefs(params string[] arguments)
    {
        var result = cli.Run(["prefs", .. arguments]);
        Assert.Equal(0, result.ExitCode);
        return result.Output.Trim();
    }

    public void Dispose() => cli.Dispose();
}
