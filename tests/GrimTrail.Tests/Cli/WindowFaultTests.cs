/*
 * Tests a real window under faults that would ruin a shared display, so each test starts its own
 * Xvfb server and runs the game as a separate process against it. StartServer must come first,
 * because StartGame needs the display it returns. The tests follow the game through its log file,
 * its exit code and the files in the fixture's data directory. Where no Xvfb can be started,
 * XvfbFactAttribute has the tests skipped instead of failed.
 */
using System.Diagnostics;
using System.Globalization;

namespace GrimTrail.Tests.Cli;

/// <summary>A test that starts an X server of its own, so it needs Xvfb on the path.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        // The colon is the separator of PATH on Linux; other systems are ruled out by the check
        // below.
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));
        if (!OperatingSystem.IsLinux() || !onPath)
        {
            Skip = "no Xvfb to start an X server with";
        }
    }
}

/// <summary>The window when its display dies under it, and when a screenshot cannot be written.</summary>
public sealed class WindowFaultTests : IDisposable
{
    private readonly CliFixture cli = new();
    /// <summary>
    /// Null until StartServer has run, which Dispose has to allow for.
    /// </summary>
    private Process? server;

    [XvfbFact]
    public void Losing_the_display_ends_the_game_with_its_own_code_after_the_report_and_the_save()
    {
        var display = StartServer();
        // The time limit is much longer than the test normally takes, so the game should end
        // because of the display and not by itself.
        using var game = StartGame(display, "--screen", "Game", "--autopilot", "--quit-after", "120", "--report", cli.PathOf("report.json"));
        var waited = Stopwatch.StartNew();
        // Logged once the window is open and drawing.
        while (!Log().Contains("keyboard and mouse only", StringComparison.Ordinal) && !Log().Contains("Gamepad connected", StringComparison.Ordinal))
        {
            // Gives up at once if the game has already exited, instead of polling for the full
            // minute.
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1) && !game.HasExited, "the game did not get going");
            Thread.Sleep(50);
        }

        Thread.Sleep(500);
        server!.Kill();
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end with its display");

        // Code 7 sets a lost display apart from a normal end, 0.
        Assert.Equal(7, game.ExitCode);
        Assert.Contains("\"screen\":\"Game\"", File.ReadAllText(cli.PathOf("report.json")), StringComparison.Ordinal);
        // SQLite removes its write-ahead file when the last connection closes cleanly, so a
        // leftover one would mean that the profile was not closed.
        Assert.False(File.Exists(cli.PathOf("profile.db-wal")));
    }

    [XvfbFact]
    public void A_screenshot_into_a_folder_that_cannot_be_made_is_logged_and_the_game_goes_on()
    {
        var display = StartServer();
        // An ordinary file stands where the screenshot's path needs a folder, so creating that
        // folder must fail.
        var blocker = cli.WriteFile("blocker", "x");
        var script = cli.WriteFile("s.txt", $"0.5 screenshot {Path.Combine(blocker, "shots", "a.png")}\n1 quit\n");

        using var game = StartGame(display, "--script", script);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)));

        // The quit comes half a second after the failed screenshot, so code 0 shows that the game
        // kept running its script.
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Screenshot could not be written", Log(), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            // Waits for the server to be gone before the handle and the fixture are released.
            server.WaitForExit();
        }

        server?.Dispose();
        cli.Dispose();
    }

    private string Log()
    {
        // The game may not have created the log yet. A missing file is an IOException, and the
        // empty text simply makes the caller poll again.
        try
        {
            // Shares reading, writing and deleting, because the game still has the file open for
            // writing.
            using var stream = new FileStream(cli.PathOf("grimtrail.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>Starts an X server on a display number it picks itself; returns that display.</summary>
    private string StartServer()
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With -displayfd 1 the server picks a free display and writes its number to standard
        // output, so tests need not agree on one.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(argument);
        }

        server = Process.Start(info)!;
        // The empty handler drains the error pipe; if it filled up, the server would block on
        // writing.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // Blocks until the server reports its number. If it exits first, the result is null and
        // the parse below fails the test.
        var number = server.StandardOutput.ReadLine();
        Assert.True(int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _), "the X server did not start");
        return ":" + number;
    }

    private Process StartGame(string display, params string[] arguments)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "grimtrail.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(cli.DataDirectory);
        info.ArgumentList.Add("--seed");
        info.ArgumentList.Add("1");
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        // The game must open on the test's server: a Wayland display inherited from the desktop
        // could be taken instead. The fault hook variable is removed too, so that none set outside
        // reaches the game.
        info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment.Remove(Engine.Storage.FaultHook.VariableName);
        var process = Process.Start(info)!;
        // Both output pipes are drained for the same reason as the server's.
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }
}
