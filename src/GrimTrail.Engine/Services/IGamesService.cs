namespace GrimTrail.Engine.Services;

/// <summary>How a games service client is set up; every setting has a default.</summary>
public sealed record GamesServiceConfig
{
    /// <summary>Whether the client writes its own diagnostic lines to the game's log.</summary>
    public bool DebugLog { get; init; }
}

/// <summary>An achievement as the service keeps it: its definition and the player's progress.</summary>
/// <param name="Steps">Steps to unlock an incremental achievement; 0 for a plain one.</param>
/// <param name="CurrentSteps">Steps reached so far (incremental achievements only).</param>
/// <param name="UnlockedAt">When it was unlocked (local time), or null while locked.</param>
/// <param name="Picture">The name of its picture.</param>
public sealed record AchievementState(string Id, string Name, string Description, int Steps, int CurrentSteps, DateTime? UnlockedAt, string Picture)
{
    public bool IsIncremental => Steps > 0;

    public bool IsUnlocked => UnlockedAt is not null;
}

/// <summary>A score on a leaderboard, best first; <paramref name="IsNewest"/> marks the latest score reported.</summary>
public sealed record LeaderboardEntry(int Rank, long Score, DateTime At, bool IsNewest);

/// <summary>
/// An outside games service: a signed-in player, achievements and leaderboards. Each operation that
/// answers does so through its handler, later, on the main thread, never inside the call.
/// </summary>
public interface IGamesService
{
    /// <summary>Whether a player is signed in now; asked each time, never cached by callers.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's name, or empty while nobody is signed in.</summary>
    string DisplayName { get; }

    /// <summary>The client's configuration, given once before it is activated.</summary>
    void Initialise(GamesServiceConfig configuration);

    /// <summary>Makes this service the one the game's social calls go to.</summary>
    void Activate();

    /// <summary>Signs a player in: <paramref name="silent"/> without asking (no dialog). The handler gets whether it worked.</summary>
    void Authenticate(bool silent, Action<bool> completed);

    void SignOut();

    /// <summary>Opens the service's own achievements screen.</summary>
    void ShowAchievements();

    /// <summary>Opens the service's own screen of every leaderboard.</summary>
    void ShowLeaderboard();

    /// <summary>Every achievement with the signed-in player's progress, in the service's order.</summary>
    IReadOnlyList<AchievementState> Achievements { get; }

    /// <summary>The best scores of a leaderboard, best first (empty for an unknown one).</summary>
    IReadOnlyList<LeaderboardEntry> Leaderboard(string leaderboard);

    void ReportScore(string leaderboard, long score, Action<bool>? completed);

    void IncrementAchievement(string achievement, int steps, Action<bool>? completed);

    /// <summary>Reports an achievement's progress in percent (100 unlocks it).</summary>
    void ReportProgress(string achievement, double percent, Action<bool>? completed);
}

/// <summary>
/// The games service when none is configured: nobody is signed in, every sign-in fails and every
/// report is refused. With no main-thread queue of its own it answers at once.
/// </summary>
public sealed class SignedOutGamesService : IGamesService
{
    public static SignedOutGamesService Instance { get; } = new();

    public bool IsSignedIn => false;

    public string DisplayName => string.Empty;

    public IReadOnlyList<AchievementState> Achievements => [];

    public void Initialise(GamesServiceConfig configuration)
    {
    }

    public void Activate()
    {
    }

    public void Authenticate(bool silent, Action<bool> completed) => completed?.Invoke(false);

    public void SignOut()
    {
    }

    public void ShowAchievements()
    {
    }

    public void ShowLeaderboard()
    {
    }

    public IReadOnlyList<LeaderboardEntry> Leaderboard(string leaderboard) => [];

    public void ReportScore(string leaderboard, long score, Action<bool>? completed) => completed?.Invoke(false);

    public void IncrementAchievement(string achievement, int steps, Action<bool>? completed) => completed?.Invoke(false);

    public void ReportProgress(string achievement, double percent, Action<bool>? completed) => completed?.Invoke(false);
}

/// <summary>Finds the games service the host provided, or the signed-out one.</summary>
public static class GamesService
{
    public static IGamesService Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<IGamesService>() ?? SignedOutGamesService.Instance;
    }
}
