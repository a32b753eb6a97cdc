/*
 * Runs the window mode from the command line to its end and judges it by what it leaves behind:
 * the exit code, the screenshot, the JSON report, the gas frames the drive screen recorded and a
 * line of error output. The script is written before the run, because its path is one of the
 * arguments.
 */
using System.Text.Json;
using GrimTrail.Tests.Host;

namespace GrimTrail.Tests.Cli;

[Collection(WindowCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    private readonly CliFixture cli = new();

    [WindowFact]
    public void The_window_mode_opens_the_chosen_screen_plays_the_script_and_reports()
    {
        var drive = new DriveScreen { PedalTimetable = [(0, true)] };
        var shot = cli.PathOf("shots/drive.png");
        // The screenshot and the quit share the time 0.5, so the picture has to be written even
        // though the run ends at the same moment.
        var script = cli.WriteFile("window.txt", $"0 hold Gas\n0.3 click btn_go\n0.5 screenshot {shot}\n0.5 quit\n");
        var report = cli.PathOf("window.json");

        var result = cli.RunWith(drive.Register, "--screen", DriveScreen.Name, "--script", script, "--report", report, "--quit-after", "20");

        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(shot), "the screenshot asked for with the quit was not written");
        Assert.NotEmpty(drive.GasFrames);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(DriveScreen.Name, root.GetProperty("screen").GetString());
        Assert.True(root.GetProperty("frames").GetInt64() > 0);
        Assert.Single(root.GetProperty("runs").EnumerateArray());
        Assert.True(root.GetProperty("frame_ms").GetProperty("max").GetDouble() > 0);
        var phases = root.GetProperty("phases_ms");
        Assert.True(phases.GetProperty("drawing").GetDouble() > 0);
        var wall = root.GetProperty("wall_seconds").GetDouble() * 1000;
        // The phases must add up to the wall time within 5 percent: a run of 2000 ms needs a sum
        // from 1900 to 2100.
        Assert.InRange(phases.EnumerateObject().Sum(p => p.Value.GetDouble()), wall * 0.95, wall * 1.05);
        Assert.Contains(result.ErrorLines, line => line.StartsWith("[info] Window closed after ", StringComparison.Ordinal));
    }

    public void Dispose() => cli.Dispose();
}
