using GrimTrail.Engine;
using GrimTrail.Engine.Services;
using GrimTrail.Persistence;

namespace GrimTrail.Services;

/// <summary>
/// What the profile proves, told to the games service at a sign-in: the kills so far, the story levels
/// completed, the races won and the best run's score. Runs made while nobody was signed in report
/// nothing, so this is how their achievements and scores reach the service, as a games client does
/// with progress made offline. Every report only ever raises what the service holds: an achievement
/// already unlocked stays as it is, and a score is sent only when the leaderboard has none as high.
/// </summary>
public static class GamesCatchUp
{
    /// <summary>Reports the profile's progress to the signed-in player; does nothing while nobody is signed in.</summary>
    public static void Report(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var games = GamesService.Of(runtime);
        if (!games.IsSignedIn)
        {
            return;
        }

        var profile = ProfileReader.Of(runtime);
        var killed = profile.GetInt(ProfileKeys.killed_zombies);
        foreach (var (count, achievement) in new[] { (1, GameServiceIds.achievement_first_blood), (100, GameServiceIds.achievement_killed_100_zombies), (500, GameServiceIds.achievement_killed_500_zombies) })
        {
            if (killed >= count)
            {
                games.ReportProgress(achievement, 100.0, null);
            }
        }

        // Completing story level n (0 to 6) opens car n + 1; completing the last one opens free ride.
        var levels = profile.GetInt(ProfileKeys.open_cars) + (Profile.Of(runtime).GetBool(ProfileKeys.freeride) ? 1 : 0);
        for (var car = 0; car < levels; car++)
        {
            if (GameServiceIds.LevelAchievement(car) is { } level)
            {
                games.ReportProgress(level, 100.0, null);
            }
        }

        ReportSteps(games, GameServiceIds.achievement_story_mode, levels);

        // Each race won while it was the newest one unlocked opens the next.
        ReportSteps(games, GameServiceIds.achievement_racing_mode, profile.GetInt(ProfileKeys.open_race_levels));

        var best = profile.GetInt(ProfileKeys.best_score);
        var board = games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board);
        if (best > 0 && (board.Count == 0 || board[0].Score < best))
        {
            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, best, null);
        }
    }

    /// <summary>Raises a stepped achievement to at least <paramref name="steps"/> steps.</summary>
    private static void ReportSteps(IGamesService games, string achievement, int steps)
    {
        if (steps <= 0 || games.Achievements.FirstOrDefault(a => a.Id == achievement) is not { IsIncremental: true } state || state.CurrentSteps >= steps)
        {
            return;
        }

        games.ReportProgress(achievement, Math.Min(100.0, 100.0 * steps / state.Steps), null);
    }
}
