using System.Globalization;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine.Screens;

namespace GrimTrail.Desktop;

/// <summary>
/// <c>grimtrail</c>: plays the game in a window with the profile, the file log, the sound device
/// (silent, with one log line, when there is none) and the game's key and gamepad layout.
/// </summary>
internal static class WindowCommand
{
    public static int Run(CommandLine command, TextWriter error, Action<ScreenList>? extraScreens = null)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(error);
        GameSession session;
        try
        {
            session = GameSession.Open(command, error, headless: false, extraScreens);
        }
        catch (SessionException failure)
        {
            error.WriteLine($"grimtrail: {failure.Message}");
            return failure.ExitCode;
        }

        using (session)
        {
            var runtime = session.Runtime;
            var host = new WindowHost();
            var screenshots = new WindowScreenshots(host);
            session.Begin(screenshots, window: true);
            var times = session.FrameTimes;
            var opened = false;
            host.BeforeFrame = _ =>
            {
                opened = true;
                if (!session.BeforeFrame())
                {
                    if (!screenshots.IsPending)
                    {
                        return false;
                    }

                    // The last frame is drawn so that a screenshot asked for with the quit is written.
                    host.Quit();
                }

                times.BeginFrame();
                return true;
            };
            host.AfterFrame = _ => times.EndFrame();
            host.Opened = _ => session.OpenFirstScreen();
            host.Clicked = session.Recorder is { } recorder ? recorder.Clicked : null;

            // A replay takes no keys, pad or focus of its own, and keeps the recording's pace at --speed.
            var replay = session.Player;
            var windowOptions = replay is null
                ? new WindowOptions { Bindings = session.Bindings, Capture = session.AudioCapture }
                : new WindowOptions { VSync = false, TargetFramesPerSecond = 0, ReportsFocus = false, AppliesStoredDisplay = false, Capture = session.AudioCapture };
            if (replay is not null)
            {
                var pace = System.Diagnostics.Stopwatch.StartNew();
                var speed = command.Speed;
                var next = host.BeforeFrame;
                host.BeforeFrame = runtime =>
                {
                    var due = TimeSpan.FromSeconds(replay.PlayedSeconds / speed) - pace.Elapsed;
                    if (due > TimeSpan.Zero)
                    {
                        Thread.Sleep(due);
                    }

                    // Faster than the window draws: the frames it cannot draw in time are played undrawn.
                    for (var undrawn = 0; undrawn < MostUndrawnFrames && !replay.IsOver
                        && TimeSpan.FromSeconds(replay.PlayedSeconds / speed) < pace.Elapsed - TimeSpan.FromSeconds(1.0 / 60); undrawn++)
                    {
                        runtime.RunFrame(0);
                    }

                    return next!(runtime);
                };
            }
            if (command.WindowSize is var (width, height))
            {
                windowOptions = windowOptions with { Width = width, Height = height };
            }

            var ended = false;
            DisplayProbe.OnDisplayLost(() =>
            {
                // The window is gone with its server: the game ends here, reported and saved.
                if (!ended)
                {
                    ended = true;
                    runtime.Log.Error("The display was lost; the game ends");
                    error.WriteLine("grimtrail: the display was lost; the game ends");
                    session.End(host.FrameCount, error);
                    session.Dispose();
                    error.Flush();
                }

                Environment.Exit(ExitCodes.DisplayLost);
            });
            try
            {
                host.Run(runtime, windowOptions);
            }
            catch (InvalidOperationException failure) when (!opened)
            {
                error.WriteLine($"grimtrail: {failure.Message.TrimEnd('.')} (is a display available? grimtrail --headless runs without one)");
                return ExitCodes.WindowUnavailable;
            }

            ended = true;
            runtime.Log.Info($"Window closed after {host.FrameCount.ToString(CultureInfo.InvariantCulture)} {(host.FrameCount == 1 ? "frame" : "frames")}");
            return session.End(replay?.Played ?? host.FrameCount, error);
        }
    }

    /// <summary>The most frames a replay plays between two drawn ones to keep up its speed.</summary>
    private const int MostUndrawnFrames = 8;

    /// <summary>The window's screenshots, written as the frame they were asked for finishes drawing.</summary>
    private sealed class WindowScreenshots(WindowHost host) : IScreenshotTaker
    {
        private long requestedAt = -1;

        public bool IsPending => requestedAt == host.FrameCount;

        public void Take(string path)
        {
            host.TakeScreenshot(path);
            requestedAt = host.FrameCount;
        }
    }
}
