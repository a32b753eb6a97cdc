using System.Diagnostics;
using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Time;
using GrimTrail.Engine.Ui;
using GrimTrail.Run;

namespace GrimTrail.Desktop;

/// <summary>A run that cannot start; the command prints the message and exits with the code.</summary>
internal sealed class SessionException(int exitCode, string message) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

/// <summary>
/// One play of the game, in a window or headless: the runtime (seeded), the screens, the log on
/// standard error and in the data directory, the profile, the run journal, the script and the
/// limits, and the report at exit. The two hosts differ only in how they turn frames.
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>The screen a run opens without <c>--screen</c>: the one the game names (the loading screen).</summary>
    public const string DefaultFirstScreen = GameScreens.FirstScreen;

    private readonly CommandLine command;
    private readonly FileLogSink fileLog;
    private readonly IPreferences preferences;
    private readonly Stopwatch wall = new();
    private bool countsFps;

    private GameSession(CommandLine command, GameRuntime runtime, FileLogSink fileLog, IPreferences preferences, ScriptFile? script)
    {
        this.command = command;
        this.fileLog = fileLog;
        this.preferences = preferences;
        Runtime = runtime;
        Script = script;
        OnScreenButtons = new OnScreenButtonLookup(runtime);
    }

    public GameRuntime Runtime { get; }

    public ScriptFile? Script { get; }

    public ScriptRunner? ScriptRunner { get; private set; }

    public OnScreenButtonLookup OnScreenButtons { get; }

    public RunJournal Journal { get; } = new();

    public FrameTimes FrameTimes { get; private set; } = null!;

    /// <summary>
    /// Checks the command, builds the runtime and opens the first screen. Everything that can be wrong
    /// with the command line or the script is found here, before anything runs.
    /// </summary>
    public static GameSession Open(CommandLine command, TextWriter error, bool headless, Action<ScreenList>? extraScreens)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(error);
        ScriptFile? script;
        try
        {
            script = command.ScriptPath is { } path ? ScriptFile.Load(path) : null;
        }
        catch (ScriptException bad)
        {
            throw new SessionException(ExitCodes.Usage, bad.Message);
        }

        if (headless && command.Frames is null && command.QuitAfter is null && script?.Quits != true)
        {
            throw new SessionException(ExitCodes.Usage, "--headless needs --frames N, --quit-after SECONDS or a script that quits (see grimtrail --help)");
        }

        if (command.ReportPath is { } report)
        {
            PrepareReportDirectory(report);
        }

        var log = new GameLog();
        var seed = command.Seed ?? Random.Shared.Next();
        var runtime = new GameRuntime(log, seed);
        GameScreens.Register(runtime.Screens);
        extraScreens?.Invoke(runtime.Screens);
        var screenName = command.Screen ?? DefaultFirstScreen;
        var screen = runtime.Screens.FindByNameOrIndex(screenName)
            ?? throw new SessionException(ExitCodes.Usage, $"no screen '{screenName}' in the screen list");

        if (!headless && !DisplayAvailable())
        {
            throw new SessionException(ExitCodes.WindowUnavailable, "no display to open the game window on (DISPLAY is not set); grimtrail --headless runs without one");
        }

        var dataDirectory = DataPaths.Resolve(command.DataDirectory);
        log.AddSink(new StandardErrorSink(error));
        var fileLog = new FileLogSink(dataDirectory, error);
        log.AddSink(fileLog);
        var preferences = PreferencesStore.Open(dataDirectory, log);

        var session = new GameSession(command, runtime, fileLog, preferences, script);
        log.Info($"Random seed {seed.ToString(CultureInfo.InvariantCulture)}");
        runtime.Services.Set(preferences);
        runtime.Services.Set(new DataDirectory(dataDirectory));
        runtime.Services.Set(session.Journal);
        runtime.Services.Set<Engine.Services.IHaptics>(headless ? Engine.Services.NoHaptics.Instance : new Host.GamepadHaptics());
        runtime.Services.Set<Engine.Net.IUrlOpener>(headless ? new Engine.Net.LoggingUrlOpener(log) : new Host.SystemUrlOpener(log));
        if (headless)
        {
            // Frames run faster than real time: the game's clock follows the frames, so that durations
            // it measures by the clock agree with its own time and a seeded run repeats.
            runtime.Time.Clock = new FrameWallClock(DateTime.Now, runtime.Time);
        }

        GameBindings.AddMenuKeys(runtime);
        try
        {
            if (command.ServicesPath is { } services)
            {
                runtime.Services.Set(GameData.LoadServices(services));
            }

            GameScreens.Boot(runtime, screen.Name);
        }
        catch (GameDataException bad)
        {
            foreach (var problem in bad.Problems)
            {
                log.Error($"Game data: {problem}");
            }

            session.Dispose();
            throw new SessionException(ExitCodes.GameDataInvalid, $"the game's data files are damaged ({bad.Problems.Count} problems, the first: {bad.Problems[0]})");
        }

        if (command.Autopilot)
        {
            Autopilot.Attach(runtime);
        }

        Engine.Physics.PhysicsWorld.WarmUp();
        runtime.Screens.Open(screen);
        return session;
    }

    /// <summary>Readies the frame timer and the script, taking screenshots through <paramref name="screenshots"/> when there is a window.</summary>
    public void Begin(IScreenshotTaker? screenshots, bool window = false)
    {
        FrameTimes = new FrameTimes();
        countsFps = window;
        ScriptRunner = Script is null ? null : new ScriptRunner(Script, Runtime, OnScreenButtons, screenshots);
    }

    /// <summary>Before a frame: the script's due actions, then the limits; false when the run is over.</summary>
    public bool BeforeFrame()
    {
        // The run's real time starts with its first frame, once the window is open.
        if (!wall.IsRunning)
        {
            wall.Start();
        }

        if (ScriptRunner is { } script && !script.BeforeFrame())
        {
            return false;
        }

        return command.QuitAfter is not { } limit || !ScriptRunner.IsDue(limit, Runtime.Time.UnscaledTime);
    }

    /// <summary>Stops the run's clock and writes the report when one was asked for; the exit code.</summary>
    public int End(long frames, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        wall.Stop();
        if (command.ReportPath is not { } path)
        {
            return ExitCodes.Success;
        }

        var runs = new RunReportEntry[Journal.Runs.Count];
        for (var i = 0; i < runs.Length; i++)
        {
            runs[i] = RunReport.Entry(Journal.Runs[i]);
        }

        var report = new RunReport(
            Runtime.Screens.CurrentName,
            frames,
            Runtime.Time.Time,
            Math.Round(wall.Elapsed.TotalSeconds, 3, MidpointRounding.AwayFromZero),
            FrameTimes.Summary(),
            runs)
        {
            Fps = countsFps && wall.Elapsed.TotalSeconds > 0 ? Math.Round(frames / wall.Elapsed.TotalSeconds, 1, MidpointRounding.AwayFromZero) : null,
        };
        try
        {
            report.WriteTo(path);
            return ExitCodes.Success;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"The report could not be written to {path}: {failure.Message}");
            error.WriteLine($"grimtrail: the report could not be written to {path}: {failure.Message}");
            return ExitCodes.ReportUnwritable;
        }
    }

    public void Dispose()
    {
        (preferences as IDisposable)?.Dispose();
        fileLog.Dispose();
    }

    /// <summary>On X11 and Wayland desktops the window library needs a display to talk to; without one it would crash.</summary>
    internal static bool DisplayAvailable()
        => !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static void PrepareReportDirectory(string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SessionException(ExitCodes.Usage, $"--report {path}: {failure.Message}");
        }
    }
}
