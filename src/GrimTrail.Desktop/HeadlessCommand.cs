using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Desktop;

/// <summary><c>grimtrail --headless --frames N</c>: runs the game without a window, in fixed 1/60 s frames.</summary>
internal static class HeadlessCommand
{
    public static int Run(CommandLine command, TextWriter error)
    {
        var log = new GameLog();
        var runtime = new GameRuntime(log);
        GameScreens.Register(runtime.Screens);
        var screenName = command.Screen ?? "0";
        var screen = runtime.Screens.FindByNameOrIndex(screenName);
        if (screen is null)
        {
            error.WriteLine($"grimtrail: no screen '{screenName}' in the screen list");
            return ExitCodes.Usage;
        }

        var dataDirectory = DataPaths.Resolve(command.DataDirectory);
        log.AddSink(new StandardErrorSink(error));
        using var fileLog = new FileLogSink(dataDirectory, error);
        log.AddSink(fileLog);

        var preferences = PreferencesStore.Open(dataDirectory, log);
        try
        {
            runtime.Services.Set(preferences);
            runtime.Screens.Open(screen);
            var ran = new HeadlessLoop(runtime).Run(command.Frames);
            log.Info($"Headless run ended after {ran.ToString(CultureInfo.InvariantCulture)} {(ran == 1 ? "frame" : "frames")}");
        }
        finally
        {
            (preferences as IDisposable)?.Dispose();
        }

        return ExitCodes.Success;
    }
}
