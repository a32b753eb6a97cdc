/*
 * Starts the game in a real window and clicks a button with xdotool, so that press and release
 * arrive together. The script dumps the screen before and after the click; a background task waits
 * for the first dump, reads the button's position from it and clicks while the main thread is
 * inside cli.Run. The second dump and the saved tutorial setting show whether the click counted.
 * XdotoolWindowFactAttribute skips the test when there is no display or no xdotool.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using GrimTrail.Tests.Cli;

namespace GrimTrail.Tests.Host;

/// <summary>A window test that also needs xdotool to click as the X server's own input does; skipped without either.</summary>
public sealed class XdotoolWindowFactAttribute : FactAttribute
{
    public const string NoXdotool = "no xdotool: the tap test clicks through it";

    public XdotoolWindowFactAttribute([CallerMemberName] string test = "")
    {
        // The display is checked first, so with both missing the reported reason is the display.
        var reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? WindowFactAttribute.NoDisplay
            : TapClickTests.Xdotool() is null ? NoXdotool
            : null;
        if (reason is not null)
        {
            Skip = reason;
            DisplayName = test + " (skipped: " + reason + ")";
        }
    }
}

[Collection(WindowCollection.Name)]
public sealed class TapClickTests : IDisposable
{
    private readonly CliFixture cli = new();

    [XdotoolWindowFact]
    public void A_click_whose_press_and_release_come_between_two_frames_presses_the_button()
    {
        var before = cli.PathOf("before.json");
        var after = cli.PathOf("after.json");
        // The click has to land between the dumps at 5 and 9, or the second one would still show
        // the tip.
        var script = cli.WriteFile("tap.txt", $"5 dump {before}\n9 dump {after}\n9.1 quit\n");

        // xdotool moves the pointer and clicks at once: press and release reach the window in one go.
        var clicker = Task.Run(() =>
        {
            var got = WaitFor(() => File.Exists(before) ? GotIt(before) : null);
            // The search can return several window ids, one per line; the first is used. No match
            // yet gives null, and WaitFor tries again.
            var window = WaitFor(() => Run("search", "--name", "^GrimTrail$")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault());
            var (x, y) = (((int)MathF.Round(got[0])).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(got[1])).ToString(CultureInfo.InvariantCulture));
            Run("mousemove", "--window", window, x, y, "click", "1");
        });

        var result = cli.Run("--window", "1280x720", "--script", script, "--quit-after", "30");
        // Rethrows whatever went wrong in the background task, such as a timeout, which would
        // otherwise go unnoticed.
        clicker.GetAwaiter().GetResult();

        Assert.Equal(0, result.ExitCode);
        Assert.Null(GotIt(after));
        Assert.Equal("1", cli.Run("prefs", "get", "tutorial").Output.Trim());
    }

    /// <summary>The middle of the first-visit tip's "Got it" in window pixels, or null when it does not show.</summary>
    private static float[]? GotIt(string dump)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        foreach (var element in json.RootElement.GetProperty("elements").EnumerateArray())
        {
            if (element.GetProperty("name").GetString() == "btn_got_it")
            {
                var rect = element.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                // The rectangle is x, y, width, height, so [600, 400, 80, 40] gives the middle
                // (640, 420).
                return [rect[0] + (rect[2] / 2), rect[1] + (rect[3] / 2)];
            }
        }

        return null;
    }

    /// <summary>
    /// Probes every 100 ms until the result is not null, and throws after 20 seconds so a window
    /// that never appears cannot hang the test.
    /// </summary>
    private static T WaitFor<T>(Func<T?> probe)
        where T : class
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            try
            {
                if (probe() is { } found)
                {
                    return found;
                }
            }
            catch (Exception error) when (error is IOException or JsonException)
            {
                // A dump being renamed into place; the next look finds it whole.
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException("the window or its dump did not show in time");
    }

    internal static string? Xdotool()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var path = Path.Combine(folder, "xdotool");
            // Empty PATH entries are passed over, since combining one would look in the current
            // folder.
            if (folder.Length > 0 && File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static string? Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Xdotool()!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Output is read to its end before waiting, as a full pipe would block the child and it
        // would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // A non-zero exit becomes null, which WaitFor treats as not ready yet.
        return process.ExitCode == 0 ? output : null;
    }

    public void Dispose() => cli.Dispose();
}
