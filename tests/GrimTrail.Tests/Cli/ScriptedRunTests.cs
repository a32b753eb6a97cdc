/*
 * Plays scripts through headless runs of the command line and checks what they leave behind: log
 * lines on the error output, the JSON report and the UI dump. Several tests register a DriveScreen
 * with RunWith and read back what it recorded, such as pedal changes and pauses; the others run
 * the game's own screens. Headless time advances by 1/60 s a frame, so a time in a script or limit
 * maps to an exact frame number, and the expected counts follow from that.
 */
using System.Text.Json;

namespace GrimTrail.Tests.Cli;

public sealed class ScriptedRunTests : IDisposable
{
    private readonly CliFixture cli = new();

    [Fact]
    public void A_held_name_presses_its_virtual_button_only_while_its_on_screen_button_shows()
    {
        // The timetable pairs a time in seconds with whether the pedal shows. The script holds Gas
        // from time 0, before the pedal first appears, so the hold has to wait for the button and
        // survive its absence between 0.8 and 0.9.
        var drive = new DriveScreen { PedalTimetable = [(0.5f, true), (0.8f, false), (0.9f, true)] };
        var script = cli.WriteFile("hold.txt", "0 hold Gas\n1 release Gas\n1.2 quit\n");

        var result = cli.RunWith(drive.Register, "--headless", "--screen", DriveScreen.Name, "--script", script);

        Assert.Equal(0, result.ExitCode);
        // Times become frames at 60 a second: 0.5 s is frame 30, 0.8 s is 48 and 0.9 s is 54.
        Assert.Equal([(30, true), (48, false), (54, true)], drive.PedalChanges);

        // Held from the frame after the pedal shows to the frame it hides, again once it is back, until released before frame 61.
        long[] expected = [.. Frames(31, 48), .. Frames(55, 60)];
        Assert.Equal(expected, drive.GasFrames);
        // The quit at 1.2 s ends the run after 1.2 × 60 = 72 frames.
        Assert.Contains("[info] Headless run ended after 72 frames", result.ErrorLines);
    }

    [Fact]
    public void A_script_clicks_by_name_and_by_label_and_escape_pauses_then_resumes()
    {
        // The script has no quit, so --quit-after ends this run. Its clock must go on while the
        // game is paused, or the second Esc at 0.2 would never come and the pause would not end.
        var drive = new DriveScreen();
        var script = cli.WriteFile("menu.txt", """
            0.1 key ESCAPE
            0.2 key ESCAPE
            0.3 click btn_go
            0.4 click Go now
            0.45 click Nothing here
            0.5 screenshot shot.png
            """);
        var report = cli.PathOf("out/report.json");

        // The screen is chosen by its number here, while the report gives it by name.
        var result = cli.RunWith(drive.Register, "--headless", "--screen", "90", "--script", script, "--quit-after", "0.6", "--report", report);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal((1, 1), (drive.Pauses, drive.Resumes));
        // A click that finds no button is a warning with its script line, and the run goes on to
        // exit with 0.
        Assert.Contains("[warn] Script line 5: no button 'Nothing here' shows to click", result.ErrorLines);
        Assert.Contains("[info] Screenshot not taken without a window: shot.png", result.ErrorLines);
        Assert.False(File.Exists("shot.png"));

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(DriveScreen.Name, root.GetProperty("screen").GetString());
        // 0.6 s × 60 = 36 frames. Paused frames count here but not in game_seconds: 36 − 6 = 30
        // frames, or 0.5 s.
        Assert.Equal(36, root.GetProperty("frames").GetInt64());

        // Paused from the frame after the first Esc to the frame after the second: six frames of 1/60 s.
        Assert.Equal(0.5, root.GetProperty("game_seconds").GetDouble(), 4);
        // One run comes from the click on btn_go and one from the click on its label Go now; the
        // click that found nothing adds none.
        Assert.Equal(2, root.GetProperty("runs").GetArrayLength());
    }

    [Fact]
    public void A_headless_dump_lays_the_menu_out_at_the_window_size_asked_for_and_an_unwritable_one_is_logged()
    {
        var dump = cli.PathOf("out/menu.json");
        // The parent of this path is an ordinary file, not a directory, so the dump cannot be
        // written there.
        var blocked = cli.WriteFile("a-file", string.Empty) + "/menu.json";
        var script = cli.WriteFile("dump.txt", $"""
            4 dump {dump}
            4 dump {blocked}
            4.1 quit
            """);

        var result = cli.Run("--headless", "--window", "1024x768", "--script", script);

        // The failed dump costs only a warning: the run carries on to its quit and still exits
        // with 0.
        Assert.Equal(0, result.ExitCode);
        Assert.Contains(result.ErrorLines, line => line.StartsWith("[warn] UI dump could not be written: " + blocked, StringComparison.Ordinal));
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        var root = json.RootElement;
        Assert.Equal([1024, 768], root.GetProperty("window").EnumerateArray().Select(n => n.GetInt32()));
        Assert.Equal("MainMenu", root.GetProperty("screen").GetString());
        var play = root.GetProperty("elements").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "btn_new_game");
        Assert.Equal(("button", "PLAY", true), (play.GetProperty("kind").GetString(), play.GetProperty("text").GetString(), play.GetProperty("pressable").GetBoolean()));

        // The canvas is scaled by 0.8 in a 1024x768 window: the button's 104 units are 83.2 pixels, its label inside it.
        var rect = play.GetProperty("rect").EnumerateArray().Select(n => n.GetSingle()).ToArray();
        // Both rectangles are x, y, width, height, so index 3 is a height and [0] + [2] is the
        // right edge.
        var text = play.GetProperty("textRect").EnumerateArray().Select(n => n.GetSingle()).ToArray();
        Assert.Equal(83.2f, rect[3], 1);
        Assert.True(text[0] > rect[0] && text[0] + text[2] < rect[0] + rect[2] && text[1] > rect[1] && text[1] + text[3] < rect[1] + rect[3]);
        // The label's height equals its font size in pixels, to one decimal, so the text takes a
        // single line.
        Assert.Equal(play.GetProperty("fontPx").GetSingle(), text[3], 1);
    }

    [Fact]
    public void The_report_is_one_json_object_with_the_documented_members()
    {
        var script = cli.WriteFile("go.txt", "0.1 click btn_go\n0.2 quit\n");
        var report = cli.PathOf("report.json");

        var result = cli.RunWith(new DriveScreen().Register, "--headless", "--screen", DriveScreen.Name, "--script", script, "--report", report, "--seed", "5");

        Assert.Equal(0, result.ExitCode);
        // No temporary file may remain in the data directory once the run is over.
        Assert.Empty(Directory.GetFiles(cli.DataDirectory, "*.tmp"));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        // The comparison covers order as well as names, so adding, renaming or moving a member of
        // the report fails here.
        Assert.Equal(["screen", "frames", "game_seconds", "wall_seconds", "frame_ms", "phases_ms", "runs", "sounds", "mixer"], Names(root));
        Assert.Equal(JsonValueKind.Object, root.GetProperty("sounds").ValueKind);
        Assert.Equal(["p50", "p99", "max"], Names(root.GetProperty("frame_ms")));
        foreach (var member in new[] { "frames", "game_seconds", "wall_seconds" })
        {
            Assert.Equal(JsonValueKind.Number, root.GetProperty(member).ValueKind);
        }

        var frameMs = root.GetProperty("frame_ms");
        // Timings differ from machine to machine, so only their order is checked: p50 ≤ p99 ≤ max.
        Assert.True(frameMs.GetProperty("p50").GetDouble() <= frameMs.GetProperty("p99").GetDouble());
        Assert.True(frameMs.GetProperty("p99").GetDouble() <= frameMs.GetProperty("max").GetDouble());

        var run = Assert.Single(root.GetProperty("runs").EnumerateArray());
        // The list is exact, so the ghost member that a run beside a ghost carries must be absent
        // here.
        Assert.Equal(
            ["mode", "car", "result", "score", "sc_dist", "sc_dest", "sc_speed", "dist_ui", "kills", "gaz", "nitro", "ammo", "seconds", "air_s", "wheelie_s", "flips", "roof_landings"],
            Names(run));
        Assert.Equal("story", run.GetProperty("mode").GetString());
        // Compares the remaining figures as one JSON text, in the order the report wrote them. The
        // members filtered out are checked elsewhere in this test: mode by value, score and
        // dist_ui as numbers, the others by name only.
        Assert.Equal("""{"car":2,"result":0,"sc_dist":1200,"sc_dest":340,"sc_speed":56,"kills":7,"gaz":0.25,"nitro":12.5,"ammo":30,"seconds":41.5}""",
            JsonSerializer.Serialize(run.EnumerateObject()
                .Where(p => p.Name is not ("mode" or "score" or "dist_ui" or "air_s" or "wheelie_s" or "flips" or "roof_landings"))
                .ToDictionary(p => p.Name, p => p.Value)));
        Assert.Equal(JsonValueKind.Number, run.GetProperty("score").ValueKind);
        Assert.Equal(JsonValueKind.Number, run.GetProperty("dist_ui").ValueKind);
    }

    [Fact]
    public void A_story_run_reports_its_wall_time_by_phase_and_the_phases_add_up_to_it()
    {
        var report = cli.PathOf("phases.json");

        var result = cli.Run("--headless", "--screen", "Game", "--autopilot", "--seed", "3", "--frames", "900", "--report", report);

        Assert.Equal(0, result.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        var phases = root.GetProperty("phases_ms");
        Assert.Equal(["physics_step", "physics_bridge", "start", "fixed_update", "update", "late_update", "rest"], Names(phases));
        var values = phases.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble());
        // A negative phase could cancel an excess in another and still leave the sum right, so
        // each one is checked alone.
        Assert.All(values, p => Assert.True(p.Value >= 0, p.Key));

        // Fifteen seconds of a run: the library steps, components update, and the measured phases
        // leave the rest a small share (a measured phase counted twice would push the sum past the wall).
        foreach (var busy in new[] { "physics_step", "physics_bridge", "start", "fixed_update", "update", "late_update" })
        {
            Assert.True(values[busy] > 0, busy);
        }

        var wall = root.GetProperty("wall_seconds").GetDouble() * 1000;
        // wall_seconds is turned into milliseconds to match the phases; 5% either way is allowed
        // for timing noise.
        Assert.InRange(values.Values.Sum(), wall * 0.95, wall * 1.05);
        Assert.True(values["physics_step"] > values["rest"], $"physics {values["physics_step"]} ms, rest {values["rest"]} ms");
    }

    [Fact]
    public void The_same_seed_repeats_a_scripted_run_and_another_seed_does_not()
    {
        var script = cli.WriteFile("seeded.txt", "0.1 click btn_go\n0.3 click btn_go\n0.35 click Go now\n0.5 quit\n");

        // Returns only the runs member as raw text, since wall and frame times differ between two
        // equal runs. The Guid gives each call its own report file, so the second run with seed 7
        // cannot be compared with the first one's report.
        string Runs(string seed)
        {
            var report = cli.PathOf($"seed-{seed}-{Guid.NewGuid():N}.json");
            var result = cli.RunWith(new DriveScreen().Register, "--headless", "--screen", DriveScreen.Name, "--script", script, "--seed", seed, "--report", report);
            Assert.Equal(0, result.ExitCode);
            Assert.Contains($"[info] Random seed {seed}", result.ErrorLines);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            return json.RootElement.GetProperty("runs").GetRawText();
        }

        var first = Runs("7");
        Assert.Equal(first, Runs("7"));
        Assert.NotEqual(first, Runs("8"));
        // Three clicks, two by name and one by label, give three runs, so the equality above
        // covers more than a single result.
        Assert.Equal(3, JsonDocument.Parse(first).RootElement.GetArrayLength());
    }

    /// <summary>
    /// Limits are --frames, --quit-after and the script's quit, and the earliest wins: 0.25 s is
    /// frame 15, ahead of 0.5 s at frame 30 but behind --frames 5. An empty script is valid and
    /// sets no limit, and --quit-after 0 ends before the first frame yet still writes a report.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "10" }, "", 10)]
    [InlineData(new[] { "--quit-after", "0.5" }, "", 30)]
    [InlineData(new[] { "--quit-after", "1" }, "", 60)]
    [InlineData(new[] { "--frames", "10", "--quit-after", "0.5" }, "", 10)]
    [InlineData(new[] { "--quit-after", "0.5" }, "0.25 quit\n", 15)]
    [InlineData(new string[0], "0.25 quit\n", 15)]
    [InlineData(new[] { "--frames", "5" }, "0.25 quit\n", 5)]
    [InlineData(new[] { "--quit-after", "0" }, "", 0)]
    public void A_headless_run_ends_at_the_first_of_its_limits(string[] limits, string script, long frames)
    {
        var path = cli.WriteFile("limits.txt", script);
        var report = cli.PathOf("limits.json");

        var result = cli.Run(["--headless", "--script", path, "--report", report, .. limits]);

        Assert.Equal(0, result.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(frames, json.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(frames / 60.0, json.RootElement.GetProperty("game_seconds").GetDouble(), 4);
    }

    public void Dispose() => cli.Dispose();

    /// <summary>
    /// Gives the member names in document order, which the exact lists above rely on.
    /// </summary>
    private static string[] Names(JsonElement element) => [.. element.EnumerateObject().Select(p => p.Name)];

    /// <summary>
    /// Both ends are included: Frames(31, 48) gives 18 numbers.
    /// </summary>
    private static IEnumerable<long> Frames(long first, long last)
    {
        for (var frame = first; frame <= last; frame++)
        {
            yield return frame;
        }
    }
}
