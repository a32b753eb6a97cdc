/*
 * Checks the event log in two ways: through the game's real screens, which must write the right
 * events in the right order, and directly on EventLog, for rolling over, torn lines and a full
 * disk. Open boots a runtime whose data directory is a temporary one, and Logged reads the events
 * back from it without their times. The tests on EventLog need no runtime and make disk errors
 * through WriteFault. Dispose clears the two static reporters and deletes the directory after each
 * test.
 */
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Services;

namespace GrimTrail.Tests.Services;

/// <summary>What the real screens report to the event log in the data directory, and game time while the window is hidden.</summary>
public sealed class EventReportTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each case gives the screen, the preferences that choose the level, how the run ends and the
    /// lines expected. A null result means the events come from opening the screen alone. With
    /// open_cars at 5, for example, the story opens on level 5, and running out of fuel there logs
    /// that number.
    /// </summary>
    private static readonly Dictionary<string, (string Screen, (string Key, int Value)[] Profile, int? Result, string[] Lines)> Cases = new()
    {
        ["story level 0 completed"] = (GameScreens.StoryName, [], RunResult.LevelComplete, ["social\tLevel Passed\t{\"Level Number\":\"0\"}", "analytics\tLevel: 0\t{\"status\":\"complete\"}"]),
        ["out of fuel on story level 5"] = (GameScreens.StoryName, [(ProfileKeys.open_cars, 5)], RunResult.OutOfFuel, ["social\tOut of fuel\t{\"Level Number\":\"5\"}"]),
        ["too slow on story level 1"] = (GameScreens.StoryName, [(ProfileKeys.open_cars, 1)], RunResult.TooSlow, ["social\tVery slow\t{\"Level Number\":\"1\"}"]),
        ["race 2 opened"] = (
            GameScreens.RaceName,
            [(ProfileKeys.race, 1), (ProfileKeys.open_cars, 1), (ProfileKeys.curCar, 1), (ProfileKeys.cur_race, 2), (ProfileKeys.open_race_levels, 2)],
            null,
            ["social\tLevel Passed\t{\"Level Number\":\"2\"}", "social\tRaceStart\t{\"Level Number\":\"2\"}"]),
        ["free ride on level 4"] = (GameScreens.FreeRideName, [(ProfileKeys.freeride, 1), (ProfileKeys.open_cars, 4), (ProfileKeys.free_level, 4)], null, ["social\tFreeStart\t{\"Level Number\":\"4\"}"]),
    };

    /// <summary>
    /// xUnit makes a new instance per test case, so each one logs into its own directory and reads
    /// back only its own events.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "grimtrail-events-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The theory gets only the names, which are plain strings, and looks the rest up in Cases.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_screens_log_their_events_in_order(string name)
    {
        var (screen, profile, result, lines) = Cases[name];
        var runtime = Open(screen, p =>
        {
            foreach (var (key, value) in profile)
            {
                p.SetInt(key, value);
            }
        });
        // The run is ended after the screen has opened and run a frame, so events of the opening
        // come before those of the ending.
        if (result is { } ended)
        {
            GameController.instance!.Finish(ended);
        }

        new HeadlessLoop(runtime).Run(3);

        // Compares the whole list, so an extra, missing or reordered event fails as well.
        Assert.Equal(lines, Logged());
    }

    /// <summary>
    /// The reporters live on the persistent screen, which opening another screen does not replace.
    /// A second set would log events twice.
    /// </summary>
    [Fact]
    public void A_screen_load_keeps_the_reporters_made_at_boot()
    {
        var runtime = Open(GameScreens.StoryName);
        var social = SocialEventsManager.Instance;
        Assert.Same(runtime.PersistentScreen, social!.GameObject.Screen);

        runtime.Screens.Open(GameScreens.FreeRideName);
        new HeadlessLoop(runtime).Run(2);

        Assert.Same(social, SocialEventsManager.Instance);
        Assert.Single(runtime.PersistentScreen.FindComponents<AnalyticsManager>(includeInactive: true));
    }

    /// <summary>
    /// Hiding has to remember the time scale and restore that value, not simply 1: a run paused
    /// before the window was hidden must still be paused when it returns.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hidden_window_stops_game_time_and_gives_back_the_time_scale_it_had(bool pausedBefore)
    {
        var runtime = Open(GameScreens.StoryName);
        var loop = new HeadlessLoop(runtime);
        loop.Run(30);
        if (pausedBefore)
        {
            GameController.instance!.PauseGame(true);
            loop.Run(2);
        }

        var before = runtime.Time.Time;
        runtime.SetShown(false);
        // Hiding twice is deliberate: if the second call saved the already stopped time scale,
        // showing the window would leave the game standing still.
        runtime.SetShown(false);
        loop.Run(60);
        Assert.Equal(before, runtime.Time.Time);

        runtime.SetShown(true);
        loop.Run(60);
        if (pausedBefore)
        {
            Assert.Equal(before, runtime.Time.Time);
            Assert.True(GameController.instance!.isPause);
        }
        else
        {
            // 60 frames of 1/60 second make about one second of game time, with a margin for
            // rounding.
            Assert.InRange(runtime.Time.Time - before, 0.9f, 1.1f);
        }
    }

    [Fact]
    public void The_log_rolls_over_past_its_limit_and_a_torn_last_line_costs_only_itself()
    {
        Directory.CreateDirectory(directory);
        var log = new EventLog(directory, maxBytes: 400);
        var time = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        // A line cut off in the middle and without a line end, as a crash during writing would
        // leave it. The next event must not be lost by being joined to it.
        File.WriteAllText(Path.Combine(directory, EventLog.FileName), "{\"time\":\"2026-01-02T03:04:05Z\",\"source\":\"social\",\"na");
        for (var i = 0; i < 6; i++)
        {
            log.Record(new Engine.Services.GameEvent(time.AddSeconds(i), "social", "FreeStart", [new(SocialEventsManager.LevelNumber, i.ToString(System.Globalization.CultureInfo.InvariantCulture))]));
        }

        var events = EventLog.Read(directory, out var skipped);

        Assert.True(new FileInfo(Path.Combine(directory, EventLog.FileName)).Length <= 400);
        Assert.True(File.Exists(Path.Combine(directory, EventLog.OldFileName)));
        // The torn line counts as skipped only if it is still in the files that were kept; rolling
        // over may already have removed it.
        Assert.InRange(skipped, 0, 1);
        var numbers = events.Select(e => int.Parse(e.Parameters[0].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Rolling over may cost the oldest events but leave no gap. If four are left, the range
        // starts at 6 - 4 = 2 and expects 2, 3, 4, 5.
        Assert.Equal(Enumerable.Range(6 - numbers.Count, numbers.Count), numbers);
        Assert.Contains(5, numbers);
    }

    [Fact]
    public void Events_that_meet_a_full_disk_wait_in_memory_and_are_written_in_order_once_it_has_room()
    {
        var lines = new MemoryLogSink();
        var log = new EventLog(directory, new GameLog(lines));
        var full = false;
        // The function reads the variable on each call, so changing full in the loop fills or
        // frees the disk for the next write.
        log.WriteFault = () => full ? new IOException("No space left on device") : null;

        for (var i = 0; i < 150; i++)
        {
            full = i is >= 30 and < 120;
            log.Record(Event(i));
            // Event 30 is the first to wait, giving 1, and event 119 brings the count to 90. Event
            // 120 finds room and goes out together with the backlog, so the count drops to 0 at
            // once.
            Assert.Equal(full ? i - 29 : 0, log.Unwritten);
        }

        Assert.Equal(Enumerable.Range(0, 150), Numbers(EventLog.Read(directory, out var skipped)));
        Assert.Equal(0, skipped);
        // One warning covers the whole outage, although 90 writes met the error.
        Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(lines.Lines, l => l.Message.Contains("90 events kept while it could not be were written", StringComparison.Ordinal));
    }

    /// <summary>
    /// With room for 10, the 25 events push out the first 15, numbers 0 to 14, and leave 15 to 24
    /// to be written. The newest events are the ones kept.
    /// </summary>
    [Fact]
    public void A_backlog_past_its_bound_drops_its_oldest_events_and_counts_them()
    {
        var lines = new MemoryLogSink();
        var log = new EventLog(directory, new GameLog(lines), maxBacklog: 10);
        var full = true;
        log.WriteFault = () => full ? new IOException("No space left on device") : null;

        for (var i = 0; i < 25; i++)
        {
            log.Record(Event(i));
        }

        Assert.Equal(10, log.Unwritten);
        Assert.Equal(15, log.Dropped);
        // Flush reports whether the backlog was written; a failed try loses nothing, as the ten
        // events still arrive below.
        Assert.False(log.Flush());

        full = false;
        Assert.True(log.Flush());
        Assert.Equal(Enumerable.Range(15, 10), Numbers(EventLog.Read(directory, out _)));
        var warnings = lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // The first warning tells of the failing disk, the second of the dropped events.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("15 older events were dropped", warnings[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The number sets both the time, one second apart, and the parameter that Numbers reads back,
    /// so order and gaps can be checked from the numbers alone.
    /// </summary>
    private static Engine.Services.GameEvent Event(int number)
        => new(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero).AddSeconds(number), "social", "FreeStart", [new(SocialEventsManager.LevelNumber, number.ToString(System.Globalization.CultureInfo.InvariantCulture))]);

    private static List<int> Numbers(IEnumerable<Engine.Services.GameEvent> events)
        => [.. events.Select(e => int.Parse(e.Parameters[0].Value, System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// The statics would hand this test's reporters to the next one. The directory is checked first
    /// because deleting a missing one throws.
    /// </summary>
    public void Dispose()
    {
        SocialEventsManager.Instance = null;
        AnalyticsManager.instance = null;
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// The data directory is registered before Boot, which makes the reporters, so that their
    /// events go to the temporary directory. The profile is also filled before the screen opens, as
    /// it chooses the level.
    /// </summary>
    private GameRuntime Open(string screen, Action<IPreferences>? profile = null)
    {
        var runtime = new GameRuntime(new GameLog(new MemoryLogSink()), seed: 1) { CatchComponentErrors = false };
        var store = new MemoryPreferences();
        profile?.Invoke(store);
        runtime.Services.Set<IPreferences>(store);
        runtime.Services.Set(new RunJournal());
        runtime.Services.Set(new DataDirectory(directory));
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        runtime.Screens.Open(screen);
        runtime.RunFrame(Frame);
        return runtime;
    }

    /// <summary>The logged events as printed, without their time.</summary>
    private string[] Logged()
        => [.. EventLog.Read(directory, out _).Select(e => EventLog.Format(e)[(EventLog.Format(e).IndexOf('\t', StringComparison.Ordinal) + 1)..])];
}
