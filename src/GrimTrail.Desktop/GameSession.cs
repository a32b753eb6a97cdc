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
    private readonly DataDirectoryLock? directoryLock;
    private readonly string? profileProblem;
    private readonly Stopwatch wall = new();
    private readonly StopSignal stop;
    private readonly Lock closing = new();
    private readonly TextWriter error;
    private bool closed;
    private bool countsFps;
    private ScreenEntry? firstScreen;
    private Host.InputBindings? bindings;

    private GameSession(CommandLine command, GameRuntime runtime, FileLogSink fileLog, IPreferences preferences, ScriptFile? script, DataDirectoryLock? directoryLock, string? profileProblem, StopSignal stop, TextWriter error)
    {
        this.error = error;
        this.command = command;
        this.stop = stop;
        this.fileLog = fileLog;
        this.preferences = preferences;
        this.directoryLock = directoryLock;
        this.profileProblem = profileProblem;
        Runtime = runtime;
        Script = script;
        OnScreenButtons = new OnScreenButtonLookup(runtime);
    }

    public GameRuntime Runtime { get; }

    public ScriptFile? Script { get; }

    public ScriptRunner? ScriptRunner { get; private set; }

    public OnScreenButtonLookup OnScreenButtons { get; }

    /// <summary>The keys' and gamepad's layout with the player's own keys, for the window and a script's <c>press</c>.</summary>
    public Host.InputBindings Bindings => bindings ??= GameBindings.Create(OnScreenButtons, Persistence.Profile.Of(Runtime));

    public RunJournal Journal { get; } = new();

    public FrameTimes FrameTimes { get; private set; } = null!;

    /// <summary>The <c>--audio-out</c> file the mixer's output goes to; null without the option.</summary>
    public Host.AudioCapture? AudioCapture { get; private set; }

    /// <summary>The recording of this session's frames, when it keeps one (the window, or <c>--record</c>).</summary>
    public ReplayRecorder? Recorder { get; private set; }

    /// <summary>The recording this session plays back, in a replay.</summary>
    public ReplayPlayer? Player { get; private set; }

    /// <summary>
    /// Checks the command, builds the runtime and opens the first screen. Everything that can be wrong
    /// with the command line or the script is found here, before anything runs.
    /// </summary>
    public static GameSession Open(CommandLine command, TextWriter error, bool headless, Action<ScreenList>? extraScreens)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(error);

        // From the first moment a signal ends the game: at the next step of the start-up, at the next
        // frame, or, past the grace, from the signal's side (see StopSignal).
        var stop = StopSignal.Listen();
        var opened = new Stack<IDisposable>();
        opened.Push(stop);
        stop.Overdue = () =>
        {
            StopSignal.Close(opened);
            Environment.Exit(ExitCodes.Success);
        };
        try
        {
            return Open(command, error, headless, extraScreens, stop, opened);
        }
        catch
        {
            if (stop.Overdue is not null)
            {
                StopSignal.Close(opened);
            }

            throw;
        }
    }

    private static GameSession Open(CommandLine command, TextWriter error, bool headless, Action<ScreenList>? extraScreens, StopSignal stop, Stack<IDisposable> opened)
    {
        ScriptFile? script;
        try
        {
            script = command.ScriptPath is { } path ? ScriptFile.Load(path) : null;
        }
        catch (ScriptException bad)
        {
            throw new SessionException(ExitCodes.Usage, bad.Message);
        }

        stop.ThrowIfRequested();

        if (headless && command.Frames is null && command.QuitAfter is null && script?.Quits != true)
        {
            throw new SessionException(ExitCodes.Usage, "--headless needs --frames N, --quit-after SECONDS or a script that quits (see grimtrail --help)");
        }

        if (command.ReportPath is { } report)
        {
            PrepareReportDirectory(report, error);
        }

        Host.AudioCapture? capture = null;
        if (command.AudioOutPath is { } audioOut)
        {
            try
            {
                capture = Host.AudioCapture.Open(audioOut);
                opened.Push(capture);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new SessionException(ExitCodes.Usage, $"--audio-out {audioOut} cannot be written: {failure.Message}");
            }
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

        if (!headless && Host.DisplayProbe.Problem() is { } noDisplay)
        {
            throw new SessionException(ExitCodes.WindowUnavailable, $"{noDisplay}; grimtrail --headless runs without one");
        }

        var dataDirectory = DataPaths.Resolve(command.DataDirectory);
        DataDirectoryLock? directoryLock = null;
        string? profileProblem = null;
        try
        {
            directoryLock = DataDirectoryLock.Acquire(dataDirectory);
            opened.Push(directoryLock);
        }
        catch (DataDirectoryInUseException inUse)
        {
            throw new SessionException(ExitCodes.StoreUnavailable, inUse.Message);
        }
        catch (IOException unusable)
        {
            profileProblem = unusable.Message;
        }

        log.AddSink(new StandardErrorSink(error));
        var fileLog = new FileLogSink(dataDirectory, error);
        log.AddSink(fileLog);
        opened.Push(fileLog);
        stop.ThrowIfRequested();
        IReadOnlyList<PreferenceEntry> readable = [];
        IPreferences? preferences = command.Replay is { } replayed
            ? replayed.Start.NewProfile()
            : profileProblem is null ? PreferencesStore.TryOpen(dataDirectory, log, out profileProblem, out readable) : null;
        if (preferences is IDisposable closable)
        {
            opened.Push(closable);
        }

        if (preferences is null)
        {
            if (headless)
            {
                throw new SessionException(ExitCodes.StoreUnavailable, $"the profile cannot be opened: {profileProblem}");
            }

            // The window plays on without saving, says so, and never writes over the file it could not open.
            log.Error($"Progress cannot be saved: {profileProblem}; this game is played without saving");
            // What a read-only file holds still plays: only nothing new is kept.
            preferences = new MemoryPreferences(readable);
        }

        stop.ThrowIfRequested();
        var session = new GameSession(command, runtime, fileLog, preferences, script, directoryLock, profileProblem, stop, error) { AudioCapture = capture };
        if (headless && capture is not null)
        {
            // No device headless: the mix is rendered frame by frame into the file.
            Engine.Audio.AudioSystem.Of(runtime).Output = capture.Mixer;
        }


        // From here the session owns what is open and closes it, however the start-up ends.
        opened.Clear();
        stop.Overdue = session.StopOverdue;
        try
        {
            session.Start(headless, screen, seed, dataDirectory);
        }
        catch
        {
            session.Dispose();
            throw;
        }

        return session;
    }

    /// <summary>The rest of the start-up, with a check for a signal between its long steps.</summary>
    private void Start(bool headless, ScreenEntry screen, int seed, string dataDirectory)
    {
        var runtime = Runtime;
        var log = runtime.Log;
        var session = this;
        log.Info($"Random seed {seed.ToString(CultureInfo.InvariantCulture)}");
        runtime.Services.Set(preferences);
        runtime.Services.Set(new SaveNotice(() => session.SaveProblem, profileProblem, session.RequestStop));
        runtime.Services.Set(new DataDirectory(dataDirectory));
        runtime.Services.Set(session.Journal);
        runtime.Services.Set<Engine.Services.IHaptics>(headless ? Engine.Services.NoHaptics.Instance : new Host.GamepadHaptics());
        runtime.Services.Set<Engine.Net.IUrlOpener>(headless ? new Engine.Net.LoggingUrlOpener(log) : new Host.SystemUrlOpener(log));
        runtime.Services.Set<Engine.Net.IPictureDecoder>(new Host.RaylibPictureDecoder());
        // The game's clock follows the frames: headless they run faster than real time, and in the window
        // a race timed by the clock is then timed by the frames' own deltas, which a replay plays again.
        var clockStart = command.Replay?.Start.ClockStart ?? DateTime.Now;
        runtime.Time.Clock = new FrameWallClock(clockStart, runtime.Time);
        if (command.Replay is { } replay)
        {
            session.Player = new ReplayPlayer(runtime, replay.Frames, replay.FrameBytes);
            runtime.Tape = session.Player;
        }
        else if (!headless || command.RecordPath is not null)
        {
            // The window always keeps its session's recording, for the pause panel's "Save replay".
            session.Recorder = new ReplayRecorder(runtime, new ReplayStart(ReplayFile.Version, seed, screen.Name, clockStart, preferences.ListEntries(), (preferences as IRunRecords)?.ListRecords() ?? []));
            runtime.Tape = session.Recorder;
            runtime.Services.Set<IReplaySaver>(new ReplaySaver(session.Recorder, dataDirectory, log));
        }

        GameBindings.AddMenuKeys(runtime);
        var ui = Engine.Ui.UiSystem.Of(runtime);
        ui.TextMeasurer = LoadFontMetrics(log);
        if (headless)
        {
            // No screen: the display settings are kept as given, as a 1920x1080 monitor would allow them.
            var size = command.WindowSize is var (w, h) ? new Engine.Services.DisplaySize(w, h) : new Engine.Services.DisplaySize(1280, 720);
            runtime.Services.Set<Engine.Services.IDisplay>(new Engine.Services.HeadlessDisplay(size, new Engine.Services.DisplaySize(1920, 1080)));
            Frontend.DisplayPrefs.ApplyStored(runtime);
        }

        if (headless && command.WindowSize is var (width, height))
        {
            // Headless, the UI is laid out at the size a window would have; a window keeps its own size current.
            ui.WindowSize = new System.Numerics.Vector2(width, height);
        }

        try
        {
            if (command.ServicesPath is { } services)
            {
                runtime.Services.Set(GameData.LoadServices(services));
            }

            if (!headless)
            {
                // The window shows the pictures: those drawn ahead behind the title are painted there too.
                Content.Art.ArtLibrary.Of(runtime).PaintsAhead = true;
            }

            GameScreens.Boot(runtime, screen.Name);
            stop.ThrowIfRequested();
            var games = Services.LocalGamesService.Open(dataDirectory, GameData.Of(runtime).Achievements, log, () => runtime.Time.Now);
            Services.LocalGamesService.Install(runtime, games);
        }
        catch (GameDataException bad)
        {
            foreach (var problem in bad.Problems)
            {
                log.Error($"Game data: {problem}");
            }

            throw new SessionException(ExitCodes.GameDataInvalid, $"the game's data files are damaged ({bad.Problems.Count} problems, the first: {bad.Problems[0]})");
        }

        if (command.Autopilot && command.Replay is null)
        {
            Autopilot.Attach(runtime);
        }

        Persistence.SaveNoticeBanner.Create(runtime);
        Engine.Physics.PhysicsWorld.WarmUp();
        stop.ThrowIfRequested();
        session.firstScreen = screen;
        if (headless)
        {
            session.OpenFirstScreen();
        }
    }

    /// <summary>
    /// Builds and shows the screen the game opens on, once: at once headless, and in a window once it is
    /// open, so the pictures the screen needs are drawn on workers while the window opens.
    /// </summary>
    public void OpenFirstScreen()
    {
        if (firstScreen is { } screen)
        {
            firstScreen = null;
            Runtime.Screens.Open(screen);
        }
    }

    /// <summary>Readies the frame timer and the script, taking screenshots through <paramref name="screenshots"/> when there is a window.</summary>
    public void Begin(IScreenshotTaker? screenshots, bool window = false)
    {
        FrameTimes = new FrameTimes();
        countsFps = window;
        ScriptRunner = Script is null ? null : new ScriptRunner(Script, Runtime, OnScreenButtons, screenshots) { Clicked = Recorder is { } recorder ? recorder.Clicked : null, Bindings = Bindings };
    }

    private SortedDictionary<string, float> MixerVolumes()
    {
        var mixer = Engine.Audio.AudioSystem.Of(Runtime).Mixer;
        var volumes = new SortedDictionary<string, float>(StringComparer.Ordinal);
        foreach (var name in mixer.ParameterNames)
        {
            if (mixer.TryGetFloat(name, out var decibels))
            {
                volumes[name] = MathF.Round(decibels, 2);
            }
        }

        return volumes;
    }

    /// <summary>Why progress cannot be saved right now; null while it is being saved.</summary>
    public string? SaveProblem => profileProblem is null ? (preferences as SqlitePreferences)?.SaveProblem : "the profile could not be opened";

    /// <summary>Ends the run before the next frame, as a quit would (a signal, a lost display).</summary>
    public void RequestStop() => stop.Requested = true;

    /// <summary>
    /// A signal came and the game stayed busy past the grace (building a screen, a long frame): what is
    /// open is closed from the signal's side, as the game's end would, and the process ends. The report
    /// is not written then, since the frames are still running.
    /// </summary>
    private void StopOverdue()
    {
        if (Close("a signal came while the game was busy; it was closed without waiting for the frame") is { } code)
        {
            Environment.Exit(code);
        }
    }

    /// <summary>Before a frame: the script's due actions, then the limits; false when the run is over.</summary>
    public bool BeforeFrame()
    {
        // The run's real time starts with its first frame, once the window is open.
        if (!wall.IsRunning)
        {
            wall.Start();
            Runtime.Phases.Reset();
        }

        if (stop.Requested)
        {
            return false;
        }

        if (ScriptRunner is { } script && !script.BeforeFrame())
        {
            return false;
        }

        // A replay ends with the last frame it holds.
        if (Player is { IsOver: true })
        {
            return false;
        }

        // The menu's Quit.
        if (Content.Ui.GameExit.Of(Runtime).IsRequested)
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
        var reported = WriteReport(frames, error);
        if (command.RecordPath is { } recordPath && Recorder is { } recorder)
        {
            try
            {
                recorder.Save(recordPath);
                Runtime.Log.Info($"Replay written: {recordPath} ({recorder.Frames.ToString(CultureInfo.InvariantCulture)} frames)");
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Runtime.Log.Error($"The replay could not be written to {recordPath}: {failure.Message}");
                error.WriteLine($"grimtrail: the replay could not be written to {recordPath}: {failure.Message}");
                reported = reported == ExitCodes.Success ? ExitCodes.ReportUnwritable : reported;
            }
        }

        FlushEvents(error);
        return SaveProgress(error) ? reported : ExitCodes.StoreUnavailable;
    }

    /// <summary>The last try at the events kept in memory while the event log could not be written; those left are counted on standard error.</summary>
    private void FlushEvents(TextWriter error)
    {
        if (Runtime.Services.Get<Engine.Services.IEventSink>() is not Services.EventLog events || events.Flush())
        {
            return;
        }

        var count = events.Unwritten.ToString(CultureInfo.InvariantCulture);
        var dropped = events.Dropped > 0 ? $" ({events.Dropped.ToString(CultureInfo.InvariantCulture)} older ones were dropped before)" : string.Empty;
        Runtime.Log.Error($"{count} events could not be written to the event log{dropped}");
        error.WriteLine($"grimtrail: {count} events could not be written to {events.Path}{dropped}");
    }

    /// <summary>The last save of the game's progress; false, said on standard error, when some of it is lost.</summary>
    private bool SaveProgress(TextWriter error)
    {
        // After a signal the game is expected gone soon: a failing disk is not waited for as long (and a
        // closed profile not at all).
        var wait = TimeSpan.FromSeconds(closed ? 0 : stop.Requested ? 0.5 : 5);
        var saved = preferences is SqlitePreferences store ? store.TrySave(wait) : profileProblem is null;
        if (!saved)
        {
            var problem = profileProblem ?? SaveProblem ?? "unknown";
            Runtime.Log.Error($"Progress could not be saved: {problem}");
            error.WriteLine($"grimtrail: progress of this game could not be saved: {problem}");
        }

        return saved;
    }

    private int WriteReport(long frames, TextWriter error)
    {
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
            Sounds = new SortedDictionary<string, int>(new Dictionary<string, int>(Engine.Audio.AudioSystem.Of(Runtime).Plays), StringComparer.Ordinal),
            Mixer = MixerVolumes(),
            Fps = countsFps && wall.Elapsed.TotalSeconds > 0 ? Math.Round(frames / wall.Elapsed.TotalSeconds, 1, MidpointRounding.AwayFromZero) : null,
            PhasesMs = PhaseMilliseconds.Of(Runtime.Phases, wall.Elapsed.TotalMilliseconds, drawing: countsFps),
        };
        try
        {
            report.WriteTo(path);
            return ExitCodes.Success;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Runtime.Log.Error($"The report could not be written to {path}: {failure.Message}");
            error.WriteLine($"grimtrail: the report could not be written to {path}: {failure.Message}");
            return ExitCodes.ReportUnwritable;
        }
    }

    public void Dispose() => Close(null);

    /// <summary>
    /// Closes the games service, the profile, the lock and the log, once. Closed for a reason (a signal's
    /// grace ran out), the events are flushed first and the exit code is given, as the game's end would
    /// give it (3 with progress left unsaved, said on standard error); null when closed already or for no reason.
    /// </summary>
    private int? Close(string? why)
    {
        lock (closing)
        {
            if (closed)
            {
                return null;
            }

            closed = true;
            int? code = null;
            stop.Overdue = null;
            stop.Dispose();
            if (why is not null)
            {
                Runtime.Log.Warning($"Stopped: {why}");
                FlushEvents(error);
            }

            (Runtime.Services.Get<Engine.Services.IGamesService>() as IDisposable)?.Dispose();
            (preferences as IDisposable)?.Dispose();
            if (why is not null)
            {
                code = SaveProgress(error) ? ExitCodes.Success : ExitCodes.StoreUnavailable;
            }

            directoryLock?.Dispose();
            AudioCapture?.Dispose();
            fileLog.Dispose();
            return code;
        }
    }

    /// <summary>The UI font's metrics, so text is measured headless as the window draws it; none (said in the log) without the font file.</summary>
    private static Engine.Ui.FontMetrics? LoadFontMetrics(GameLog log)
    {
        var path = Host.WindowOptions.DefaultFontPath;
        try
        {
            return Engine.Ui.FontMetrics.Load(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"The UI font could not be read ({path}: {failure.Message}); texts are not measured");
            return null;
        }
    }

    /// <summary>On X11 and Wayland desktops the window library needs a display to talk to; without one it would crash.</summary>
    internal static bool DisplayAvailable()
        => !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Makes the report's folder now; when it cannot be made the game still runs, and its end says so (exit 5).</summary>
    private static void PrepareReportDirectory(string path, TextWriter error)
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
            error.WriteLine($"grimtrail: --report {path}: {failure.Message}; the game runs, but its report cannot be written");
        }
    }
}
