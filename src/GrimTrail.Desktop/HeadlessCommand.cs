/*
 * Opens a session, steps it in a single loop and returns an exit code, taken from the failure if
 * opening throws SessionException and otherwise from the session's End.
 */
using System.Globalization;
using GrimTrail.Engine.Screens;

namespace GrimTrail.Desktop;

/// <summary>
/// <c>grimtrail --headless</c>: runs the game without a window in fixed 1/60 s frames, as fast as the
/// machine allows, until <c>--frames</c>, <c>--quit-after</c> or the script's <c>quit</c> ends it.
/// </summary>
internal static class HeadlessCommand
{
    public const float FrameDelta = 1f / 60f;

    public static int Run(CommandLine command, TextWriter error, Action<ScreenList>? extraScreens = null)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(error);
        GameSession session;
        try
        {
            session = GameSession.Open(command, error, headless: true, extraScreens);
        }
        catch (SessionException failure)
        {
            error.WriteLine($"grimtrail: {failure.Message}");
            return failure.ExitCode;
        }

        using (session)
        {
            // With no frame count, only BeforeFrame ends the loop; a count of 0 runs no frame, yet
            // Begin and End are still called.
            var limit = command.Frames ?? long.MaxValue;
            session.Begin(screenshots: null);
            var runtime = session.Runtime;
            var times = session.FrameTimes;
            var capture = session.AudioCapture;
            long ran = 0;
            // The limit is tested first, so with a limit of 2 BeforeFrame is not called a third
            // time.
            while (ran < limit && session.BeforeFrame())
            {
                times.BeginFrame();
                runtime.RunFrame(FrameDelta);
                // Audio advances by game time, not wall-clock time, so 60 frames add about one
                // second of sound however fast they ran.
                capture?.Advance(FrameDelta);
                times.EndFrame();
                ran++;
            }

            runtime.Log.Info($"Headless run ended after {ran.ToString(CultureInfo.InvariantCulture)} {(ran == 1 ? "frame" : "frames")}");
            return session.End(ran, error);
        }
    }
}
