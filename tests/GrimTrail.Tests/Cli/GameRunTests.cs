/*
 * Runs the command line against a data directory and checks what a caller sees: the exit code, the
 * two output streams and the log files left behind. xUnit builds a new instance of the class for
 * each test, so the fixture field gives each its own directory, and Dispose gives it up
 * afterwards. The tests for a missing display stand in a class of their own because they change
 * environment variables that the whole process shares.
 */
using System.Text.RegularExpressions;
using GrimTrail.Desktop;

namespace GrimTrail.Tests.Cli;

public sealed partial class GameRunTests : IDisposable
{
    private readonly CliFixture cli = new();

    [Fact]
    public void A_headless_run_exits_0_and_logs_to_stderr_and_the_log_file_keeping_the_previous_run()
    {
        var first = cli.Run("--headless", "--screen", "Game", "--frames", "10");
        // Same data directory as the first run, so this run has to move the earlier log to
        // grimtrail.log.1. Without --screen it starts at screen 0, 'Loading', which the last
        // assertion looks for.
        var second = cli.Run("--headless", "--frames", "3");

        Assert.Equal(0, first.ExitCode);
        Assert.Equal("", first.Output);
        Assert.Contains("[info] Screen 2 'Game' loaded", first.ErrorLines);
        Assert.Contains("[info] Headless run ended after 10 frames", first.ErrorLines);
        Assert.Equal(0, second.ExitCode);

        var log = File.ReadAllLines(Path.Combine(cli.DataDirectory, "grimtrail.log"));
        var previous = File.ReadAllLines(Path.Combine(cli.DataDirectory, "grimtrail.log.1"));
        Assert.All(log.Concat(previous), line => Assert.Matches(TimestampedLine(), line));
        Assert.EndsWith("[info] Headless run ended after 3 frames", log[^1], StringComparison.Ordinal);
        Assert.EndsWith("[info] Headless run ended after 10 frames", previous[^1], StringComparison.Ordinal);
        Assert.Single(log, line => line.EndsWith("[info] Screen 0 'Loading' loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_run_whose_data_directory_cannot_be_used_exits_3_instead_of_losing_its_progress()
    {
        // A regular file stands where a parent folder is needed, so the data directory can't be
        // created whatever rights the test runs with.
        var blocker = Path.Combine(cli.DataDirectory, "a-file");
        File.WriteAllText(blocker, "x");

        var result = CliFixture.RunExactly("--headless", "--frames", "5", "--data-dir", Path.Combine(blocker, "grimtrail"));

        Assert.Equal(3, result.ExitCode);
        Assert.Contains(result.ErrorLines, line => line.StartsWith("grimtrail: the profile cannot be opened", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1024x768", 1024, 768)]
    [InlineData("2560X1080", 2560, 1080)]
    [InlineData("320x180", 320, 180)]
    [InlineData("720x1080", 720, 1080)]
    [InlineData("1024", 0, 0)]
    [InlineData("1024x", 0, 0)]
    [InlineData("x768", 0, 0)]
    [InlineData("319x720", 0, 0)]
    [InlineData("1280x-720", 0, 0)]
    [InlineData("1280x720x2", 0, 0)]
    public void The_window_size_option_takes_width_x_height_in_pixels_from_320x180(string value, int width, int height)
    {
        // A width of 0 marks the rows that must be refused: 319x720 is one pixel under the least
        // width, while 320x180 is just accepted. The error has to quote the refused text.
        if (width == 0)
        {
            var error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--window", value]));
            Assert.Contains(value, error.Message, StringComparison.Ordinal);
            return;
        }

        Assert.Equal((width, height), CommandLine.Parse(["--window", value]).WindowSize);
        Assert.Null(CommandLine.Parse([]).WindowSize);
    }

    public void Dispose() => cli.Dispose();

    /// <summary>
    /// Matches a line such as "2026-07-04T12:00:00.000Z [info] text": milliseconds and the Z are
    /// required, and something must follow the level.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warn|error)\] .+$")]
    private static partial Regex TimestampedLine();
}

/// <summary>A run with the display variables taken away: no other test may run meanwhile.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class GameRunWithoutDisplayTests : IDisposable
{
    private readonly CliFixture cli = new();

    [Fact]
    public void Without_a_display_the_window_mode_exits_4_with_one_line_before_anything_runs()
    {
        // The old values are kept so that the finally block can put them back even when an
        // assertion fails; otherwise later tests in this process would see no display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var result = cli.Run();

            Assert.Equal(4, result.ExitCode);
            Assert.Equal("", result.Output);
            Assert.StartsWith("grimtrail: no display", Assert.Single(result.ErrorLines), StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(cli.DataDirectory, "grimtrail.log")), "the run started");
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    public void Dispose() => cli.Dispose();
}
