/*
 * Prints either the stored achievements or the leaderboard, both taken from one snapshot of the
 * games store. Run reads that snapshot first, so an unreadable store ends either listing before
 * any output. Achievements also need the game data, which supplies their ids, order and step
 * totals, while stored progress is only looked up by id. Failures go to the error writer and come
 * back as exit codes.
 */
using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine.Storage;
using GrimTrail.Services;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Desktop;

/// <summary>
/// <c>grimtrail achievements</c> and <c>grimtrail leaderboard</c>: what the local games service keeps
/// in the data directory, one entry a line, fields split by single spaces, times in UTC (ISO 8601).
/// Achievements, in the service's order: <c>ID locked|unlocked STEPS/OF|- TIME|-</c>.
/// Leaderboard, best first: <c>RANK SCORE TIME newest|-</c>. Nothing is written or created.
/// </summary>
internal static class GamesCommand
{
    public static int Run(CommandLine command, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var path = Path.Combine(DataPaths.Resolve(command.DataDirectory), GamesStore.FileName);
        GamesSnapshot stored;
        try
        {
            stored = GamesStore.ReadOnly(path);
        }
        catch (Exception failure) when (failure is SqliteException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"grimtrail: {path} cannot be read: {failure.Message}");
            return ExitCodes.StoreUnavailable;
        }

        // Branching before the game data loads lets the leaderboard print even when those files
        // are damaged.
        if (command.Command == CommandKind.Leaderboard)
        {
            WriteLeaderboard(stored, output);
            return ExitCodes.Success;
        }

        GameData data;
        try
        {
            data = GameData.Load(GameData.DefaultDirectory);
        }
        catch (GameDataException bad)
        {
            error.WriteLine($"grimtrail: the game's data files are damaged ({bad.Problems.Count} problems, the first: {bad.Problems[0]})");
            return ExitCodes.GameDataInvalid;
        }

        foreach (var achievement in data.Achievements)
        {
            // An achievement with no stored entry gets zero steps and no time, so it prints as
            // locked.
            var (steps, unlockedAt) = stored.Achievements.GetValueOrDefault(achievement.Id);
            // Stored steps are capped at the total: 12 of 10 prints 10/10. The state below depends
            // on the unlock time alone.
            var progress = achievement.Steps > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{Math.Min(steps, achievement.Steps)}/{achievement.Steps}")
                : "-";
            var state = unlockedAt is null ? "locked" : "unlocked";
            var at = unlockedAt is { } time ? GamesStore.FormatDate(time) : "-";
            output.WriteLine($"{achievement.Id} {state} {progress} {at}");
        }

        return ExitCodes.Success;
    }

    private static void WriteLeaderboard(GamesSnapshot stored, TextWriter output)
    {
        var scores = stored.Scores.Where(s => s.Leaderboard == GameServiceIds.leaderboard_grimtrail_leader_board).ToList();
        // The last score in stored order counts as newest, so the snapshot must list them oldest
        // first.
        var newest = scores.Count - 1;
        // Positions are paired before sorting so the newest mark survives it. Scores 50, 80, 80
        // rank as positions 1, 2, 0, with rank 2 marked newest.
        var ranked = scores.Select((score, order) => (score, order))
            .OrderByDescending(s => s.score.Score)
            .ThenBy(s => s.order)
            .ToList();
        for (var i = 0; i < ranked.Count; i++)
        {
            var (score, order) = ranked[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} {score.Score} {GamesStore.FormatDate(score.At)} {(order == newest ? "newest" : "-")}"));
        }
    }
}
