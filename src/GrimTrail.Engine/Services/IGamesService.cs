namespace GrimTrail.Engine.Services;

/// <summary>
/// An outside games service: a signed-in player, achievements and leaderboards. Each report answers
/// through its callback, on the main thread, with whether the service accepted it.
/// </summary>
public interface IGamesService
{
    /// <summary>Whether a player is signed in now; asked each time, never cached by callers.</summary>
    bool IsSignedIn { get; }

    void ReportScore(string leaderboard, long score, Action<bool>? completed);

    void IncrementAchievement(string achievement, int steps, Action<bool>? completed);

    /// <summary>Reports an achievement's progress in percent (100 unlocks it).</summary>
    void ReportProgress(string achievement, double percent, Action<bool>? completed);
}

/// <summary>The games service when none is configured: nobody is signed in and every report is refused.</summary>
public sealed class SignedOutGamesService : IGamesService
{
    public static SignedOutGamesService Instance { get; } = new();

    public bool IsSignedIn => false;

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
