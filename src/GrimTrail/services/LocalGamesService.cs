using System.Collections.Concurrent;
using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Services;

/// <summary>The screens a games service opens in the game's own window: set by the screen that builds them.</summary>
public interface IGamesScreens
{
    void ShowAchievements();

    void ShowLeaderboard();
}

/// <summary>
/// The games service the game ships with: one local player, the user logged in to this computer, who
/// has no account to make. Signing in always works, and so does a silent one, from the first launch
/// on, unless the player signed out here (and has not signed in since). Achievements and scores are
/// kept in <see cref="GamesStore.FileName"/> in the data directory, written by a background writer so a
/// locked file never holds up a frame; a damaged file is set aside and a fresh one started; without a
/// usable file everything is kept for this launch only (<see cref="StorageProblem"/> says why). Every
/// handler and every unlock notice runs later, from <see cref="Pump"/>, which the game calls once per
/// frame on the main thread.
/// </summary>
public sealed class LocalGamesService : IGamesService, IDisposable
{
    /// <summary>The most scores the leaderboard screen lists.</summary>
    public const int ShownScores = 10;

    /// <summary>The longest display name shown; longer account names are cut.</summary>
    public const int MaxNameLength = 16;

    private const string LogTag = "(Games) ";

    private readonly GameLog log;
    private readonly Func<DateTime> now;
    private readonly List<AchievementSpec> definitions;
    private readonly HashSet<string> leaderboards;
    private readonly Dictionary<string, (int Steps, DateTime? UnlockedAt)> progress;
    private readonly List<StoredScore> scores;
    private readonly GamesStore? store;
    private readonly ConcurrentQueue<Action> due = new();
    private readonly object writerLock = new();
    private Task writer = Task.CompletedTask;
    private bool storedSignOut;
    private bool signedIn;
    private volatile string? storageProblem;
    private bool debugLog;
    private bool disposed;

    private LocalGamesService(IEnumerable<AchievementSpec> definitions, IEnumerable<string> leaderboards, GameLog log, GamesStore? store, GamesSnapshot snapshot, string playerName, Func<DateTime> now, string? storageProblem = null)
    {
        this.definitions = [.. definitions];
        this.leaderboards = new HashSet<string>(leaderboards, StringComparer.Ordinal);
        this.log = log;
        this.store = store;
        this.now = now;
        DisplayNameOfPlayer = playerName;
        storedSignOut = snapshot.SignedOut;
        this.storageProblem = storageProblem;
        progress = new Dictionary<string, (int, DateTime?)>(snapshot.Achievements, StringComparer.Ordinal);
        scores = [.. snapshot.Scores];
    }

    /// <summary>Raised from <see cref="Pump"/> once for each achievement that became unlocked.</summary>
    public event Action<AchievementState>? Unlocked;

    /// <summary>Where <see cref="ShowAchievements"/> and <see cref="ShowLeaderboard"/> open their screens.</summary>
    public IGamesScreens? Screens { get; set; }

    /// <summary>Whether the service keeps what it is told in a file (false: this launch only).</summary>
    public bool IsKeptOnDisk => store is not null;

    /// <summary>
    /// Why what the service is told lives in memory only, while it does: the file could not be opened,
    /// or the last write to it failed. Null while everything reaches the file.
    /// </summary>
    public string? StorageProblem => storageProblem;

    public bool IsSignedIn => signedIn;

    public string DisplayName => signedIn ? DisplayNameOfPlayer : string.Empty;

    /// <summary>The name the local player signs in with.</summary>
    public string DisplayNameOfPlayer { get; }

    public IReadOnlyList<AchievementState> Achievements
    {
        get
        {
            var list = new AchievementState[definitions.Count];
            for (var i = 0; i < list.Length; i++)
            {
                list[i] = State(definitions[i]);
            }

            return list;
        }
    }

    /// <summary>
    /// The service of a data directory: the file there, or (when <paramref name="dataDirectory"/> is
    /// null, or the file cannot be opened) one that keeps everything in memory, with the reason in the
    /// log, starting from what the file still lets be read. A damaged file is moved aside (to
    /// <c>games.db.damaged-&lt;time&gt;</c>) and a fresh one takes its place.
    /// </summary>
    public static LocalGamesService Open(string? dataDirectory, IEnumerable<AchievementSpec> definitions, GameLog log, Func<DateTime>? now = null, string? playerName = null)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        ArgumentNullException.ThrowIfNull(log);
        var name = PlayerName(playerName ?? Environment.UserName);
        var clock = now ?? (() => DateTime.Now);
        if (dataDirectory is null)
        {
            return new LocalGamesService(definitions, GameServiceIds.Leaderboards, log, null, new GamesSnapshot(), name, clock);
        }

        var path = Path.Combine(dataDirectory, GamesStore.FileName);
        GamesStore? store = null;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            try
            {
                store = GamesStore.Open(path);
            }
            catch (DamagedGamesFileException damage)
            {
                var aside = GamesStore.SetAside(path, clock());
                log.Warning($"{LogTag}The achievements and scores file {path} is damaged ({damage.Message}); moved it to {Path.GetFileName(aside)} and started a fresh one");
                store = GamesStore.Open(path);
            }

            var snapshot = store.Load();
            return new LocalGamesService(definitions, GameServiceIds.Leaderboards, log, store, snapshot, name, clock);
        }
        catch (Exception failure) when (failure is SqliteException or IOException or UnauthorizedAccessException)
        {
            store?.Dispose();
            log.Warning($"{LogTag}Achievements and scores cannot be kept in {path} ({failure.Message}); this launch keeps them in memory only");
            return new LocalGamesService(definitions, GameServiceIds.Leaderboards, log, null, Readable(path), name, clock, $"{GamesStore.FileName} cannot be used ({failure.Message})");
        }
    }

    /// <summary>Makes <paramref name="service"/> the runtime's games service and calls its <see cref="Pump"/> every frame.</summary>
    public static void Install(GameRuntime runtime, LocalGamesService service)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(service);
        runtime.Services.Set<IGamesService>(service);
        runtime.PersistentScreen.CreateObject("Games Service").AddComponent(new GamesServicePump { service = service });
    }

    public void Initialise(GamesServiceConfig configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        debugLog = configuration.DebugLog;
    }

    public void Activate() => Debug("Activated for the local player " + DisplayNameOfPlayer);

    public void Authenticate(bool silent, Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var success = signedIn || !silent || !storedSignOut;
        Later(() =>
        {
            if (success && !signedIn)
            {
                signedIn = true;
                if (storedSignOut)
                {
                    storedSignOut = false;
                    Write(s => s.SetSignedIn(true), "the sign-in");
                }
            }

            Debug(silent ? "Silent sign-in: " + Flag(success) : "Sign-in: " + Flag(success));
            completed(success);
        });
    }

    public void SignOut()
    {
        signedIn = false;
        if (!storedSignOut)
        {
            // Kept, so that later launches stay signed out until the player signs in again.
            storedSignOut = true;
            Write(s => s.SetSignedIn(false), "the sign-out");
        }

        Debug("Signed out");
    }

    public void ShowAchievements()
    {
        if (Screens is { } screens)
        {
            screens.ShowAchievements();
        }
        else
        {
            log.Warning(LogTag + "No screen to show the achievements on");
        }
    }

    public void ShowLeaderboard()
    {
        if (Screens is { } screens)
        {
            screens.ShowLeaderboard();
        }
        else
        {
            log.Warning(LogTag + "No screen to show the leaderboard on");
        }
    }

    public IReadOnlyList<LeaderboardEntry> Leaderboard(string leaderboard)
    {
        var newest = -1;
        var ranked = new List<(long Score, DateTime At, int Order)>();
        for (var i = 0; i < scores.Count; i++)
        {
            if (scores[i].Leaderboard == leaderboard)
            {
                ranked.Add((scores[i].Score, scores[i].At, i));
                newest = i;
            }
        }

        // Best first; of equal scores the earlier one ranks higher, as it was reached first.
        ranked.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Order.CompareTo(b.Order));
        var entries = new LeaderboardEntry[ranked.Count];
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i] = new LeaderboardEntry(i + 1, ranked[i].Score, ranked[i].At.ToLocalTime(), ranked[i].Order == newest);
        }

        return entries;
    }

    public void ReportScore(string leaderboard, long score, Action<bool>? completed)
    {
        if (!signedIn || !leaderboards.Contains(leaderboard))
        {
            Refuse(signedIn ? "No leaderboard " + leaderboard : null, completed);
            return;
        }

        var entry = new StoredScore(leaderboard, score, now().ToUniversalTime());
        scores.Add(entry);
        Write(s => s.AddScore(entry), "a score");
        Answer(true, completed);
    }

    public void IncrementAchievement(string achievement, int steps, Action<bool>? completed)
    {
        if (!signedIn || Find(achievement) is not { } definition || definition.Steps == 0 || steps <= 0)
        {
            Refuse(signedIn ? $"Achievement {achievement} cannot be raised by {steps.ToString(CultureInfo.InvariantCulture)} steps" : null, completed);
            return;
        }

        var (current, _) = progress.GetValueOrDefault(achievement);
        Advance(definition, (int)Math.Min(definition.Steps, (long)current + steps));
        Answer(true, completed);
    }

    public void ReportProgress(string achievement, double percent, Action<bool>? completed)
    {
        if (!signedIn || Find(achievement) is not { } definition || !double.IsFinite(percent))
        {
            Refuse(signedIn ? "No achievement " + achievement : null, completed);
            return;
        }

        var fraction = Math.Clamp(percent / 100, 0, 1);
        // A share worked out from whole steps (3 of 7 is 42.857...%) comes back as those steps.
        var steps = definition.Steps == 0 ? (fraction >= 1 ? 1 : 0) : (int)Math.Floor((fraction * definition.Steps) + 1e-9);
        var (current, _) = progress.GetValueOrDefault(achievement);
        Advance(definition, Math.Max(current, steps));
        Answer(true, completed);
    }

    /// <summary>Runs the handlers and notices that are due, in the order they became due. Main thread only.</summary>
    public void Pump()
    {
        // Only what is due now: a handler that reports again is answered at the next pump.
        for (var count = due.Count; count > 0 && due.TryDequeue(out var action); count--)
        {
            action();
        }
    }

    /// <summary>Waits (a bounded time) until every write so far is on disk or has failed. For shutdown and tests.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task last;
        lock (writerLock)
        {
            last = writer;
        }

        return last.Wait(timeout);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!Flush(TimeSpan.FromSeconds(5)))
        {
            log.Warning(LogTag + "The last achievements and scores were still being written at exit");
        }

        store?.Dispose();
    }

    private static string PlayerName(string? name)
    {
        var trimmed = name?.Trim() ?? string.Empty;
        if (trimmed.Length == 0 || trimmed.Any(char.IsControl))
        {
            return "Player";
        }

        // A long account name is cut so the status line stays clear of the garage's car name.
        return trimmed.Length > MaxNameLength ? trimmed[..MaxNameLength] : trimmed;
    }

    /// <summary>What a file that cannot be used for writing still lets be read, so that a launch kept in memory starts from it.</summary>
    private static GamesSnapshot Readable(string path)
    {
        try
        {
            return GamesStore.ReadOnly(path);
        }
        catch (Exception failure) when (failure is SqliteException or IOException or UnauthorizedAccessException)
        {
            return new GamesSnapshot();
        }
    }

    private static string Flag(bool flag) => flag ? "True" : "False";

    private AchievementSpec? Find(string id) => definitions.Find(d => d.Id == id);

    private AchievementState State(AchievementSpec definition)
    {
        var (steps, unlockedAt) = progress.GetValueOrDefault(definition.Id);
        return new AchievementState(definition.Id, definition.Name, definition.Description, definition.Steps, Math.Min(steps, definition.Steps), unlockedAt?.ToLocalTime(), definition.Picture);
    }

    /// <summary>Moves an achievement to <paramref name="steps"/>; reaching its last step unlocks it (once).</summary>
    private void Advance(AchievementSpec definition, int steps)
    {
        var (current, unlockedAt) = progress.GetValueOrDefault(definition.Id);
        var needed = Math.Max(1, definition.Steps);
        var unlocks = unlockedAt is null && steps >= needed;
        if (steps == current && !unlocks)
        {
            return;
        }

        var at = unlocks ? now().ToUniversalTime() : unlockedAt;
        progress[definition.Id] = (steps, at);
        Write(s => s.SetAchievement(definition.Id, steps, at), "achievement " + definition.Id);
        if (unlocks)
        {
            log.Info(LogTag + "Achievement unlocked: " + definition.Name);
            var state = State(definition);
            Later(() => Unlocked?.Invoke(state));
        }
    }

    private void Answer(bool success, Action<bool>? completed)
    {
        if (completed is not null)
        {
            Later(() => completed(success));
        }
    }

    private void Refuse(string? why, Action<bool>? completed)
    {
        if (why is not null)
        {
            log.Warning(LogTag + why);
        }

        Answer(false, completed);
    }

    private void Later(Action action) => due.Enqueue(action);

    /// <summary>Queues a write for the background writer; a failure is logged and what is in memory stays.</summary>
    private void Write(Action<GamesStore> write, string what)
    {
        if (store is not { } kept || disposed)
        {
            return;
        }

        lock (writerLock)
        {
            writer = writer.ContinueWith(
                _ =>
                {
                    try
                    {
                        write(kept);
                        storageProblem = null;
                    }
                    catch (Exception failure) when (failure is SqliteException or IOException or InvalidOperationException)
                    {
                        storageProblem = $"{GamesStore.FileName} cannot be written ({failure.Message})";
                        log.Warning($"{LogTag}Could not store {what} ({failure.Message}); it is kept for this launch only");
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
    }

    private void Debug(string line)
    {
        if (debugLog)
        {
            log.Info(LogTag + line);
        }
    }
}

/// <summary>Calls the local games service's pump once per frame, so its handlers run on the main thread.</summary>
internal sealed class GamesServicePump : Component
{
    public LocalGamesService? service;

    protected override void OnUpdate() => service?.Pump();
}
