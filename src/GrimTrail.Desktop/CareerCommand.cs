using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Run;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Desktop;

/// <summary>
/// <c>grimtrail career --data-dir DIR [--seed N] [--json FILE]</c>: a whole story career played headless
/// from a fresh profile, on the autopilot, through the game's own screens and buttons: the loading
/// screen, the menu's new game, the run, its end panel back to the menu, the garage's upgrade buttons
/// and their confirmation, the next run; until free ride unlocks or the run limit is reached.
/// </summary>
internal static class CareerCommand
{
    public const int RunLimit = 120;

    public static int Run(CommandLine command, TextWriter output, TextWriter error)
        => Play(command, output, error, stopWhen: null).ExitCode;

    /// <summary>
    /// Plays the career; <paramref name="stopWhen"/> ends it early once a run leaves the profile so
    /// (the exit code is then 0, as for free ride).
    /// </summary>
    internal static CareerOutcome Play(CommandLine command, TextWriter output, TextWriter error, Func<IPreferences, bool>? stopWhen, int runLimit = RunLimit)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var wall = Stopwatch.StartNew();
        var dataDirectory = DataPaths.Resolve(command.DataDirectory);

        // The career's own lines go to standard output; the game's log keeps its warnings on standard
        // error and everything in the data directory's log file.
        var log = new GameLog(new StandardErrorSink(error, LogLevel.Warning));
        SqlitePreferences preferences;
        DataDirectoryLock directoryLock;
        try
        {
            directoryLock = DataDirectoryLock.Acquire(dataDirectory, TimeSpan.FromSeconds(1));
        }
        catch (IOException failure)
        {
            error.WriteLine($"grimtrail: {failure.Message}");
            return CareerOutcome.Failed(ExitCodes.StoreUnavailable);
        }

        using var heldLock = directoryLock;
        try
        {
            preferences = SqlitePreferences.Open(dataDirectory, log);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or SqliteException)
        {
            error.WriteLine($"grimtrail: the profile in {dataDirectory} cannot be used: {failure.Message}");
            return CareerOutcome.Failed(ExitCodes.StoreUnavailable);
        }

        using (preferences)
        {
            var held = preferences.ListEntries().Count;
            if (held > 0)
            {
                error.WriteLine($"grimtrail: the profile in {dataDirectory} already holds {held.ToString(CultureInfo.InvariantCulture)} {(held == 1 ? "key" : "keys")}; a career starts from a fresh profile only, so give it an empty directory");
                return CareerOutcome.Failed(ExitCodes.Usage);
            }

            using var fileLog = new FileLogSink(dataDirectory, error);
            log.AddSink(fileLog);
            var seed = command.Seed ?? Random.Shared.Next();
            var runtime = new GameRuntime(log, seed);
            log.Info($"Random seed {seed.ToString(CultureInfo.InvariantCulture)}");
            GameScreens.Register(runtime.Screens);
            var journal = new RunJournal();
            runtime.Services.Set<IPreferences>(preferences);
            runtime.Services.Set(new DataDirectory(dataDirectory));
            runtime.Services.Set(journal);
            runtime.Services.Set<Engine.Services.IHaptics>(Engine.Services.NoHaptics.Instance);
            runtime.Time.Clock = new Engine.Time.FrameWallClock(DateTime.Now, runtime.Time);
            try
            {
                GameScreens.Boot(runtime, GameScreens.LoadingName);
            }
            catch (GameDataException bad)
            {
                foreach (var problem in bad.Problems)
                {
                    log.Error($"Game data: {problem}");
                }

                error.WriteLine($"grimtrail: the game's data files are damaged ({bad.Problems.Count.ToString(CultureInfo.InvariantCulture)} problems, the first: {bad.Problems[0]})");
                return CareerOutcome.Failed(ExitCodes.GameDataInvalid);
            }

            Autopilot.Attach(runtime);
            runtime.Screens.Open(GameScreens.LoadingName);

            var career = new CareerDirector(runtime, preferences, journal, output, runLimit, stopWhen);

            // Ctrl+C or a shutdown ends the career at the next frame, reported and saved as any other end.
            using var signalled = new CancellationTokenSource();
            using var terminate = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            using var interrupt = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            while (!signalled.IsCancellationRequested && career.BeforeFrame())
            {
                runtime.RunFrame(HeadlessCommand.FrameDelta);
            }

            wall.Stop();
            if (signalled.IsCancellationRequested)
            {
                log.Warning("The career was stopped by a signal");
            }

            var report = career.Report(seed, wall.Elapsed.TotalSeconds);
            CareerReportWriter.WriteTable(report, output);
            if (career.Failure is { } stuck)
            {
                error.WriteLine($"grimtrail: {stuck}");
            }

            var exit = career.FreeRide || career.StoppedEarly ? ExitCodes.Success : CareerExit.RunLimit;

            void Stop(PosixSignalContext context)
            {
                context.Cancel = true;
                signalled.Cancel();
            }
            if (!preferences.TrySave(TimeSpan.FromSeconds(5)))
            {
                error.WriteLine($"grimtrail: the profile in {dataDirectory} could not be written to the end");
                exit = ExitCodes.StoreUnavailable;
            }

            if (command.JsonPath is { } json)
            {
                try
                {
                    CareerReportWriter.WriteJson(report, json);
                }
                catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    error.WriteLine($"grimtrail: the career's JSON could not be written to {json}: {failure.Message}");
                    exit = ExitCodes.ReportUnwritable;
                }
            }

            return new CareerOutcome(exit, report);
        }
    }
}

/// <summary>The career's own exit code beside the host's.</summary>
internal static class CareerExit
{
    /// <summary>The run limit ended the career before free ride unlocked.</summary>
    public const int RunLimit = 1;
}

internal sealed record CareerOutcome(int ExitCode, CareerReport? Report)
{
    public static CareerOutcome Failed(int exitCode) => new(exitCode, null);
}

/// <summary>
/// Plays the career a frame at a time, before each frame, the way a player clicks through it: in the
/// menu it closes what opened by itself (the map after a completed level), pages to the car story
/// mode drives, buys what the <see cref="GarageAdvisor"/> advises through the upgrade buttons and the
/// confirmation, then starts the run; in a run it leaves the driving to the autopilot and, once the
/// run has ended, goes back to the menu through the end panel.
/// </summary>
internal sealed class CareerDirector(GameRuntime runtime, IPreferences profile, RunJournal journal, TextWriter output, int runLimit, Func<IPreferences, bool>? stopWhen)
{
    /// <summary>Frames a screen is left to settle (its start-up, the pager's first layout) before the career touches it.</summary>
    private const int SettleFrames = 5;

    /// <summary>Frames given to a page turn of the garage.</summary>
    private const int PageFrames = 40;

    /// <summary>A run that has not ended after this much game time is left through the pause panel.</summary>
    private const float RunGiveUpSeconds = 20 * 60;

    /// <summary>A screen the career cannot get past within this many frames ends the career.</summary>
    private const long StuckFrames = 60 * 60 * 5;

    /// <summary>A car that gets nowhere this long with fuel in the tank is stopped by the road, not by its tank.</summary>
    private const float StalledSeconds = 6f;

    private readonly List<CareerRun> runs = [];
    private readonly HashSet<int> refused = [];
    private readonly HashSet<int> stalledRuns = [];
    private GameController? watched;
    private float farthest;
    private float lastProgress;
    private bool stalledNow;
    private readonly int[] levelsAtVisit = new int[ProfileKeys.UpgradeKinds];
    private string? screen;
    private long screenFrames;
    private int wait;
    private bool shopped;
    private bool visiting;
    private int pageTurns;
    private int pendingKind = -1;
    private int pendingLevel;
    private CareerRun? unprinted;
    private bool done;

    public bool FreeRide { get; private set; }

    public bool StoppedEarly { get; private set; }

    /// <summary>Why the career stopped short, when something went wrong.</summary>
    public string? Failure { get; private set; }

    public IReadOnlyList<CareerRun> Runs => runs;

    /// <summary>Acts for this frame; false once the career is over.</summary>
    public bool BeforeFrame()
    {
        if (done)
        {
            return false;
        }

        var name = runtime.Screens.CurrentName;
        if (name != screen)
        {
            screen = name;
            screenFrames = 0;
            wait = SettleFrames;
            shopped = false;
            visiting = false;
            pageTurns = 0;
            pendingKind = -1;
            refused.Clear();
        }

        screenFrames++;
        if (screenFrames > StuckFrames && name != GameScreens.StoryName)
        {
            return Stop($"the career got stuck on the screen {name}");
        }

        if (wait > 0)
        {
            wait--;
            return true;
        }

        if (name == GameScreens.MainMenuName)
        {
            Menu();
        }
        else if (name == GameScreens.StoryName)
        {
            InRun();
        }

        return !done;
    }

    private void Menu()
    {
        if (MainMenuManager.instance is not { IsDestroyed: false } manager)
        {
            return;
        }

        var car = manager.open_cars;
        if (!visiting)
        {
            visiting = true;
            for (var kind = 0; kind < levelsAtVisit.Length; kind++)
            {
                levelsAtVisit[kind] = manager.UpgradeLevel(car, kind);
            }
        }

        // A purchase asked for: confirm it in the popup, as a player presses Buy.
        if (pendingKind >= 0)
        {
            var kind = pendingKind;
            pendingKind = -1;
            if (Press("btn_confirm"))
            {
                wait = 1;
            }

            if (manager.UpgradeLevel(car, kind) <= pendingLevel && !IsShowing("btn_confirm"))
            {
                // The garage said no (not enough money after all): not again this visit.
                refused.Add(kind);
            }

            CloseTopPanel();
            return;
        }

        // The map opens by itself after a completed level, a popup may stand open: close them first.
        if (CloseTopPanel())
        {
            return;
        }

        if (!shopped)
        {
            Shop(manager, car);
            return;
        }

        PrintRun(unprinted, manager, car);
        unprinted = null;
        if (!Press("btn_new_game"))
        {
            // Nothing to start a run with yet: try again in a moment.
            wait = 10;
        }
        else
        {
            wait = 2;
        }
    }

    private void Shop(MainMenuManager manager, int car)
    {
        if (manager.cur_car != car)
        {
            if (pageTurns++ > 20)
            {
                shopped = true;
                runtime.Log.Warning("Career: the garage would not page to car " + car.ToString(CultureInfo.InvariantCulture));
                return;
            }

            Press(manager.cur_car < car ? "btn_next" : "btn_prev");
            wait = PageFrames;
            return;
        }

        var lastRun = LastRunOf(car);
        Span<GarageOffer> offers = stackalloc GarageOffer[ProfileKeys.UpgradeKinds];
        var count = 0;
        foreach (var button in runtime.CurrentScreen!.FindComponents<ButtonUpgrade>())
        {
            if (count == offers.Length || refused.Contains(button.id))
            {
                continue;
            }

            var level = button.LevelOf(car);
            int? cost = button.HasStep(level) ? ButtonUpgrade.CostOf(button.price[level], car) : null;
            offers[count++] = new GarageOffer(button.id, level, button.levels, cost);
        }

        var fuelCapacity = lastRun is null ? 0 : lastRun.fuel_level + 1;
        var stalled = lastRun is not null && stalledRuns.Contains(lastRun.number);
        var kind = GarageAdvisor.Next(offers[..count], manager.total_score, car <= manager.open_cars, lastRun?.record, fuelCapacity, car, stalled);
        if (kind < 0 || !Press("btn_upgrade_" + kind.ToString(CultureInfo.InvariantCulture)))
        {
            shopped = true;
            return;
        }

        pendingKind = kind;
        pendingLevel = manager.UpgradeLevel(car, kind);
        wait = 1;
    }

    private void InRun()
    {
        var run = GameController.instance;
        if (journal.Runs.Count > runs.Count && run is not null)
        {
            Record(run);
        }

        if (run is null)
        {
            return;
        }

        if (!run.isFinish)
        {
            WatchProgress(run);
            if (run.timer > RunGiveUpSeconds && !run.isPause)
            {
                runtime.Log.Warning("Career: a run went on for twenty minutes; leaving it");
                Press("btn_pause");
                wait = 2;
            }
            else if (run.isPause)
            {
                Press("btn_main_menu");
            }

            return;
        }

        if (done)
        {
            return;
        }

        if (Press("btn_main_menu"))
        {
            wait = 2;
        }
    }

    /// <summary>Notes the farthest the car has got in this run, when it last got further, and whether it stood still with fuel left.</summary>
    private void WatchProgress(GameController run)
    {
        if (run != watched)
        {
            watched = run;
            farthest = run._pox_x;
            lastProgress = run.timer;
            stalledNow = false;
        }
        else if (run._pox_x > farthest + 1f)
        {
            farthest = run._pox_x;
            lastProgress = run.timer;
        }
        else if (run.gaz > 0 && run.timer - lastProgress >= StalledSeconds)
        {
            stalledNow = true;
        }
    }

    private void Record(GameController run)
    {
        var record = journal.Runs[^1];

        // Stuck a while with fuel left, as a player sees a car spin its tank away at a climb.
        if (record.result != RunResult.LevelComplete && run == watched && stalledNow)
        {
            stalledRuns.Add(runs.Count + 1);
        }

        var entry = new CareerRun(
            runs.Count + 1,
            run.cur_car,
            record.car,
            run.upgrade.Length > 0 ? run.upgrade[0] : 0,
            record,
            run._pox_x,
            run._pos_fin,
            profile.GetInt(ProfileKeys.total_score),
            profile.GetInt(ProfileKeys.days));
        runs.Add(entry);

        if (profile.GetInt(ProfileKeys.freeride) != 0)
        {
            FreeRide = true;
        }

        var stop = FreeRide || runs.Count >= runLimit || (stopWhen?.Invoke(profile) ?? false);
        StoppedEarly = !FreeRide && stopWhen is not null && stopWhen(profile);
        if (stop)
        {
            PrintRun(entry, null, record.car);
            done = true;
            return;
        }

        unprinted = entry;
    }

    /// <summary>The line of a run, once the garage visit after it is over: what it bought with the money.</summary>
    private void PrintRun(CareerRun? run, MainMenuManager? manager, int car)
    {
        if (run is null)
        {
            return;
        }

        // After a completed level the visit shops for the car it unlocked.
        for (var kind = 0; manager is not null && kind < levelsAtVisit.Length; kind++)
        {
            var now = manager.UpgradeLevel(car, kind);
            if (now > levelsAtVisit[kind])
            {
                run.bought.Add(new CareerPurchase(kind, GarageAdvisor.KindNames[kind], car, now));
            }
        }

        output.WriteLine(CareerReportWriter.Line(run));
    }

    private CareerRun? LastRunOf(int car)
    {
        for (var i = runs.Count - 1; i >= 0; i--)
        {
            if (runs[i].car == car)
            {
                return runs[i];
            }
        }

        return null;
    }

    private bool Press(string name)
    {
        var ui = Engine.Ui.UiSystem.Of(runtime);
        var button = ui.FindButton(name);
        if (!ui.CanPress(button))
        {
            return false;
        }

        button!.Press();
        return true;
    }

    private bool IsShowing(string name)
    {
        var ui = Engine.Ui.UiSystem.Of(runtime);
        return ui.CanPress(ui.FindButton(name));
    }

    /// <summary>Presses the top-most cancel or back button, as Esc would; true when there was one.</summary>
    private bool CloseTopPanel()
    {
        var button = Engine.Ui.UiSystem.Of(runtime).FindTopmostButton("btn_cancel", "btn_back");
        if (button is null)
        {
            return false;
        }

        button.Press();
        wait = 2;
        return true;
    }

    private bool Stop(string why)
    {
        Failure = why;
        if (unprinted is not null)
        {
            output.WriteLine(CareerReportWriter.Line(unprinted));
            unprinted = null;
        }

        done = true;
        return false;
    }

    public CareerReport Report(int seed, double wallSeconds)
    {
        var levels = new List<CareerLevel>();
        foreach (var run in runs)
        {
            var level = levels.Find(l => l.level == run.level);
            if (level is null)
            {
                level = new CareerLevel(run.level);
                levels.Add(level);
            }

            level.runs++;
            level.days = run.days;
            level.money_earned += run.record.score;
            level.completed |= run.record.result == RunResult.LevelComplete;
        }

        foreach (var level in levels)
        {
            for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
            {
                level.upgrades[kind] = profile.GetInt(ProfileKeys.Upgrade(level.level, kind));
            }
        }

        return new CareerReport(seed, FreeRide, runs, levels, Math.Round(wallSeconds, 3, MidpointRounding.AwayFromZero));
    }
}
