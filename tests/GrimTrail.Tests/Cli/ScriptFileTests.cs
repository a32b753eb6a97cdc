/*
 * Checks the timed scripts that drive the game, at two levels. Some tests call ScriptFile.Parse
 * and KeyNames.Find directly and compare the actions and keys that come back. The others start the
 * command line with --script through CliFixture and read the exit code and the error output. A
 * script that is missing or has a bad line must give exit code 2 and a single error line.
 */
using GrimTrail.Desktop;
using GrimTrail.Engine.Input;

namespace GrimTrail.Tests.Cli;

public sealed class ScriptFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory row, so a case gets its
    /// own fixture. The checks that no log or profile exists depend on no earlier case having left
    /// one.
    /// </summary>
    private readonly CliFixture cli = new();

    [Fact]
    public void A_script_reads_its_actions_in_time_order_skipping_comments_and_blank_lines()
    {
        // With the line ends turned into \r\n, a carriage return left on a line would end up in a
        // name and fail the comparison.
        var script = ScriptFile.Parse("drive.txt", """
            # warm up, then drive
            0     hold Gas
            2.5   release  Gas   # let go

            .5    click   Go  now   # the label, inner spaces kept
            1     key kp_enter
            1     screenshot shots/one.png
            0.5   key ESCAPE
            2 press g
            2 wheel -3
            2.5 lift G
            3 quit
            """.Replace("\n", "\r\n", StringComparison.Ordinal));

        Assert.Equal(
            [
                new ScriptAction(2, 0, ScriptActionKind.Hold, "Gas"),
                new ScriptAction(5, 0.5, ScriptActionKind.Click, "Go  now"),
                new ScriptAction(8, 0.5, ScriptActionKind.Key, "ESCAPE", Key.Escape),
                new ScriptAction(6, 1, ScriptActionKind.Key, "kp_enter", Key.KeypadEnter),
                new ScriptAction(7, 1, ScriptActionKind.Screenshot, "shots/one.png"),
                new ScriptAction(9, 2, ScriptActionKind.Press, "g", Key.G),
                new ScriptAction(10, 2, ScriptActionKind.Wheel, "-3", Notches: -3),
                new ScriptAction(3, 2.5, ScriptActionKind.Release, "Gas"),
                new ScriptAction(11, 2.5, ScriptActionKind.Lift, "G", Key.G),
                new ScriptAction(12, 3, ScriptActionKind.Quit),
            ],
            script.Actions);
        Assert.True(script.Quits);
    }

    /// <summary>
    /// Case does not matter (right_control), and a digit key is found by its word (ZERO) or by the
    /// digit itself (7).
    /// </summary>
    [Theory]
    [InlineData("ENTER", Key.Enter)]
    [InlineData("ESCAPE", Key.Escape)]
    [InlineData("KP_ENTER", Key.KeypadEnter)]
    [InlineData("SPACE", Key.Space)]
    [InlineData("F11", Key.F11)]
    [InlineData("W", Key.W)]
    [InlineData("ZERO", Key.Zero)]
    [InlineData("7", Key.Seven)]
    [InlineData("LEFT", Key.Left)]
    [InlineData("PAGE_UP", Key.PageUp)]
    [InlineData("LEFT_SHIFT", Key.LeftShift)]
    [InlineData("right_control", Key.RightControl)]
    public void Key_names_are_the_window_library_names_without_their_prefix(string name, Key key)
        => Assert.Equal(key, KeyNames.Find(name));

    /// <summary>
    /// Action names are case-sensitive, unlike key names, so Hold is refused. A time is plain
    /// digits with at most one point: a sign, an exponent, a comma or a lone point is bad, though
    /// .5 is accepted.
    /// </summary>
    [Theory]
    [InlineData("1 jump", "unknown action 'jump'")]
    [InlineData("1 Hold Gas", "unknown action 'Hold'")]
    [InlineData("1", "an action must follow")]
    [InlineData("1 hold", "hold needs NAME")]
    [InlineData("1 hold Gas Nitro", "hold takes one NAME")]
    [InlineData("1 release", "release needs NAME")]
    [InlineData("1 click", "click needs TEXT")]
    [InlineData("1 key", "key needs NAME")]
    [InlineData("1 key ENTER SPACE", "key takes one NAME")]
    [InlineData("1 key KEY_ENTER", "unknown key name 'KEY_ENTER'")]
    [InlineData("1 key F13", "unknown key name 'F13'")]
    [InlineData("1 screenshot", "screenshot needs FILE")]
    [InlineData("1 press", "press needs KEY")]
    [InlineData("1 lift Gas", "unknown key name 'Gas'")]
    [InlineData("1 wheel", "wheel needs N")]
    [InlineData("1 wheel 1.5", "wheel takes a whole number")]
    [InlineData("1 wheel down", "wheel takes a whole number")]
    [InlineData("1 quit now", "quit takes no argument")]
    [InlineData("-1 quit", "bad time '-1'")]
    [InlineData("+1 quit", "bad time '+1'")]
    [InlineData("1e3 quit", "bad time '1e3'")]
    [InlineData("1.2.3 quit", "bad time '1.2.3'")]
    [InlineData(". quit", "bad time '.'")]
    [InlineData("soon quit", "bad time 'soon'")]
    [InlineData("1,5 quit", "bad time '1,5'")]
    public void A_bad_line_exits_2_naming_the_file_and_line_before_anything_runs(string line, string message)
    {
        // The bad line stands third between good ones, so the message must carry :3:. In the row
        // with only a time, the trailing comment has to be stripped first, or its text would be
        // read as the action.
        var path = cli.WriteFile("bad.txt", $"# a script\n0 hold Gas\n{line}   # the third line\n9 quit\n");

        var result = cli.Run("--headless", "--script", path);

        Assert.Equal(2, result.ExitCode);
        var error = Assert.Single(result.ErrorLines);
        Assert.StartsWith($"grimtrail: {path}:3: {message}", error, StringComparison.Ordinal);
        Assert.False(File.Exists(cli.PathOf("grimtrail.log")), "the run started");
        Assert.False(File.Exists(cli.PathOf("profile.db")), "the run started");
    }

    [Fact]
    public void A_missing_script_file_is_a_usage_error()
    {
        // Should the missing file ever be ignored, --frames 5 still ends the run, and the test
        // fails on the exit code instead of hanging.
        var result = cli.Run("--headless", "--frames", "5", "--script", cli.PathOf("nowhere.txt"));

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("grimtrail: cannot read the script ", Assert.Single(result.ErrorLines), StringComparison.Ordinal);
    }

    public void Dispose() => cli.Dispose();
}
