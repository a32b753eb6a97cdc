/*
 * Tests the local games service without any screens, on a SQLite file in a temporary directory.
 * Calls return before their handlers have run; handlers and Unlocked events are delivered by the
 * next Pump, while writes to the file proceed in the background and Flush waits for them. Relaunch
 * closes the service and opens another on the same directory, which shows what was really stored.
 * The later tests put a damaged file, a directory or a locked database in the service's way.
 */
using GrimTrail.Content;
using GrimTrail.Engine.Log;
using GrimTrail.Services;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Tests.Services;

/// <summary>The local games service on its own: sign-in, handlers, achievements, scores and its file.</summary>
public sealed class LocalGamesServiceTests : IDisposable
{
    /// <summary>
    /// Read once from the game's own data and shared by the tests, so the ids and step counts used
    /// here have to agree with that data.
    /// </summary>
    internal static readonly IReadOnlyList<AchievementSpec> Achievements = GameData.Load(GameData.DefaultDirectory).Achievements;

    private readonly string directory = Path.Combine(Path.GetTempPath(), "grimtrail-games-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One sink serves all launches of a test, so counting its lines also covers what happened
    /// before a relaunch.
    /// </summary>
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// The service reads the time through a lambda over this field, so moving it also changes the
    /// time for a service that is already open.
    /// </summary>
    private DateTime clock = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Local);

    public void Dispose()
    {
        // Pooled connections would keep the database file open and could block the delete below.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>A launch of the service on the test's data directory.</summary>
    private LocalGamesService Launch(string? dataDirectory = "") => LocalGamesService.Open(dataDirectory == string.Empty ? directory : dataDirectory, Achievements, new GameLog(log), () => clock, "Tester");

    /// <summary>
    /// The handler writes into a nullable, which stays null until it runs. A missing answer
    /// therefore throws and cannot be mistaken for a refused sign-in, which returns false.
    /// </summary>
    private static bool SignIn(LocalGamesService games, bool silent)
    {
        bool? result = null;
        games.Authenticate(silent, ok => result = ok);
        games.Pump();
        return result ?? throw new InvalidOperationException("no answer at the pump");
    }

    /// <summary>
    /// Disposal comes first, so that the old service is done with the file before the new one opens
    /// it. Passing by ref replaces the caller's variable, so the finally block there disposes the
    /// newest service.
    /// </summary>
    private static void Relaunch(ref LocalGamesService games, Func<LocalGamesService> launch)
    {
        games.Dispose();
        games = launch();
    }

    [Fact]
    public void Every_handler_runs_at_the_next_pump_never_inside_the_call_and_in_the_order_of_the_calls()
    {
        using var games = Launch();
        var answers = new List<string>();

        // Reported while signed out, so it is refused. The refusal still waits for the pump and
        // keeps its place ahead of the sign-in asked for after it.
        games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 10, ok => answers.Add("signed-out score " + ok));
        games.Authenticate(silent: false, ok => answers.Add("sign-in " + ok));
        Assert.False(games.IsSignedIn);
        Assert.Empty(answers);

        games.Pump();
        Assert.True(games.IsSignedIn);
        Assert.Equal("Tester", games.DisplayName);

        games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 10, ok => answers.Add("score " + ok));
        games.IncrementAchievement(GameServiceIds.achievement_story_mode, 1, ok => answers.Add("story " + ok));
        games.ReportProgress(GameServiceIds.achievement_level_4, 100, ok => answers.Add("level " + ok));
        // An unknown id here, and a plain achievement advanced in steps on the next line, are both
        // answered with False and raise no exception.
        games.ReportProgress("achievement_nobody_defined", 100, ok => answers.Add("unknown " + ok));
        games.IncrementAchievement(GameServiceIds.achievement_level_1, 1, ok => answers.Add("plain in steps " + ok));
        // Five more calls have been made, yet the list still holds only the two answers of the
        // first pump.
        Assert.Equal(["signed-out score False", "sign-in True"], answers);

        games.Pump();
        Assert.Equal(["signed-out score False", "sign-in True", "score True", "story True", "level True", "unknown False", "plain in steps False"], answers);
    }

    [Fact]
    public void A_silent_sign_in_works_from_the_first_launch_and_a_sign_out_lasts_across_launches_until_the_next_sign_in()
    {
        var games = Launch();
        try
        {
            Assert.True(SignIn(games, silent: true));
            Assert.Equal("Tester", games.DisplayName);

            // Unlike signing in, signing out takes effect within the call, without a pump.
            games.SignOut();
            Assert.False(games.IsSignedIn);
            Assert.Equal(string.Empty, games.DisplayName);
            Relaunch(ref games, () => Launch());
            Assert.False(SignIn(games, silent: true));
            // The silent attempt just made has failed. Launching once more shows that such an
            // attempt does not wipe out the stored sign-out; the sign-in with silent set to false
            // further down does.
            Relaunch(ref games, () => Launch());
            Assert.False(SignIn(games, silent: true));

            Assert.True(SignIn(games, silent: false));
            Relaunch(ref games, () => Launch());
            Assert.True(SignIn(games, silent: true));
        }
        finally
        {
            games.Dispose();
        }
    }

    [Fact]
    public void An_achievement_unlocks_once_a_plain_one_at_100_percent_an_incremental_one_at_its_last_step_and_is_kept()
    {
        var games = Launch();
        try
        {
            SignIn(games, silent: false);
            var unlocked = new List<string>();
            games.Unlocked += a => unlocked.Add(a.Id);

            // A plain achievement is not unlocked by half its progress, so the pump that follows
            // must raise nothing.
            games.ReportProgress(GameServiceIds.achievement_first_blood, 50, null);
            games.Pump();
            Assert.Empty(unlocked);

            games.ReportProgress(GameServiceIds.achievement_first_blood, 100, null);
            // An hour passes between the two reports of 100 percent. The stored unlock time must
            // be that of the first, hence the AddHours(-1) in the check after the relaunch.
            clock = clock.AddHours(1);
            games.ReportProgress(GameServiceIds.achievement_first_blood, 100, null);
            for (var i = 0; i < 9; i++)
            {
                // Nine increments for an achievement of eight steps: the eighth unlocks it, and
                // the ninth must neither raise the count to 9 nor unlock it again.
                games.IncrementAchievement(GameServiceIds.achievement_story_mode, 1, null);
            }

            Assert.Empty(unlocked);
            games.Pump();
            Assert.Equal([GameServiceIds.achievement_first_blood, GameServiceIds.achievement_story_mode], unlocked);

            Relaunch(ref games, () => Launch());
            var states = games.Achievements.ToDictionary(a => a.Id);
            Assert.Equal(clock.AddHours(-1), states[GameServiceIds.achievement_first_blood].UnlockedAt);
            Assert.Equal((8, 8, true), (states[GameServiceIds.achievement_story_mode].CurrentSteps, states[GameServiceIds.achievement_story_mode].Steps, states[GameServiceIds.achievement_story_mode].IsUnlocked));
            Assert.False(states[GameServiceIds.achievement_killed_100_zombies].IsUnlocked);
            // The service lists achievements in the order of their definitions, also after a
            // relaunch.
            Assert.Equal(Achievements.Select(a => a.Id), games.Achievements.Select(a => a.Id));
        }
        finally
        {
            games.Dispose();
        }
    }

    [Fact]
    public void The_leaderboard_ranks_best_first_marks_the_newest_and_never_drops_the_newest_when_it_trims()
    {
        var games = Launch();
        try
        {
            SignIn(games, silent: false);
            foreach (var score in new long[] { 50, 200, 200, 100 })
            {
                // Each score gets its own minute, which is what tells the two scores of 200 apart.
                // The 100 comes last, so it is the newest although it ranks third.
                clock = clock.AddMinutes(1);
                games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, score, null);
            }

            var board = games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board);
            Assert.Equal([(1, 200L, false), (2, 200L, false), (3, 100L, true), (4, 50L, false)], board.Select(e => (e.Rank, e.Score, e.IsNewest)));
            Assert.True(board[0].At < board[1].At, "of equal scores the earlier ranks higher");

            // Past the kept number, a low newest score stays beside the best ones.
            for (var i = 0; i < GamesStore.KeptScores; i++)
            {
                games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 1000 + i, null);
            }

            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 1, null);
            Relaunch(ref games, () => Launch());
            board = games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board);
            // The best KeptScores entries remain, and the newest score of 1 is kept in addition,
            // which makes one more. The top score is 1000 + KeptScores - 1, so the 1099 below
            // holds only while KeptScores is 100.
            Assert.Equal(GamesStore.KeptScores + 1, board.Count);
            Assert.Equal((1099L, 1L, true), (board[0].Score, board[^1].Score, board[^1].IsNewest));
            // An unknown leaderboard id gives an empty list and no exception.
            Assert.Empty(games.Leaderboard("leaderboard_of_another_game"));
        }
        finally
        {
            games.Dispose();
        }
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("a database header over garbage")]
    public void A_damaged_file_is_set_aside_once_and_the_unlocks_of_that_launch_are_kept_in_a_fresh_one(string kind)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, GamesStore.FileName);
        // The fixed seed yields the same 8192 bytes on each run. The other kind begins with the
        // genuine SQLite header text, so looking at the header alone would not reveal the damage.
        var damaged = kind == "random bytes"
            ? new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 8192)
            : [.. "SQLite format 3\0 but not really a database at all"u8, .. new byte[4096]];
        File.WriteAllBytes(path, damaged);

        var games = Launch();
        try
        {
            Assert.True(games.IsKeptOnDisk);
            Assert.Null(games.StorageProblem);
            var aside = Assert.Single(Directory.GetFiles(directory, GamesStore.FileName + ".damaged-*"));
            // The name carries the time from the service's clock in UTC. Converting the local
            // clock the same way keeps the expected name right in any time zone.
            Assert.Equal(GamesStore.FileName + ".damaged-" + clock.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture), Path.GetFileName(aside));
            // The damaged file keeps its exact bytes; it is renamed and not repaired or cut.
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged", StringComparison.Ordinal) && l.Message.Contains(Path.GetFileName(aside), StringComparison.Ordinal));

            Assert.True(SignIn(games, silent: true));
            games.ReportProgress(GameServiceIds.achievement_first_blood, 100, null);
            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 42, null);
            Relaunch(ref games, () => Launch());

            Assert.True(games.Achievements.Single(a => a.Id == GameServiceIds.achievement_first_blood).IsUnlocked);
            Assert.Equal(42, Assert.Single(games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board)).Score);
            // Still one file set aside and one log line after the relaunch, so the fresh database
            // was accepted and not taken for damaged in its turn.
            Assert.Single(Directory.GetFiles(directory, GamesStore.FileName + ".damaged-*"));
            Assert.Single(log.Lines, l => l.Message.Contains("damaged", StringComparison.Ordinal));
        }
        finally
        {
            games.Dispose();
        }
    }

    [Fact]
    public void A_file_that_cannot_be_used_at_all_keeps_the_launch_in_memory_and_says_so()
    {
        // Occupies the file's path with a directory, which SQLite cannot open as a database.
        Directory.CreateDirectory(Path.Combine(directory, GamesStore.FileName));

        using var games = Launch();

        Assert.False(games.IsKeptOnDisk);
        Assert.Contains(GamesStore.FileName + " cannot be used", games.StorageProblem, StringComparison.Ordinal);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("in memory only", StringComparison.Ordinal));
        Assert.True(SignIn(games, silent: true));
        bool? stored = null;
        games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 42, ok => stored = ok);
        games.Pump();
        // Keeping a score in memory counts as success, so the handler is told true although
        // nothing reaches the disk.
        Assert.True(stored);
        Assert.Equal(42, Assert.Single(games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board)).Score);
        // What blocks the path is left where it is, neither removed nor set aside as a damaged
        // file would be.
        Assert.True(Directory.Exists(Path.Combine(directory, GamesStore.FileName)));
    }

    [Fact]
    public void A_write_waiting_on_a_lock_held_elsewhere_never_holds_up_the_caller_and_a_failed_one_is_logged_and_kept_in_memory()
    {
        using var games = Launch();
        SignIn(games, silent: false);
        // Lets the writes of the launch and the sign-in finish first, so that the lock taken below
        // catches only the score.
        Assert.True(games.Flush(TimeSpan.FromSeconds(10)));

        // Without pooling, disposing this connection really closes it, which ends the open
        // transaction and frees the file for the last part of the test.
        using (var other = new SqliteConnection($"Data Source={Path.Combine(directory, GamesStore.FileName)};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // An exclusive transaction keeps other connections from writing to the database until
            // it ends. It is never committed and lasts until the connection is disposed.
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 77, null);

            // The report returned while the file is still locked: its write waits in the background.
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Could not store", StringComparison.Ordinal));
            // Called while the lock is still held. Flush returning true means that the waiting
            // write gave up within ten seconds, since it could not have succeeded.
            Assert.True(games.Flush(TimeSpan.FromSeconds(10)));
        }

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Could not store a score", StringComparison.Ordinal));
        Assert.Equal(77, Assert.Single(games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board)).Score);
        Assert.Contains("cannot be written", games.StorageProblem, StringComparison.Ordinal);

        // The next write that gets through ends the memory-only time.
        games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 78, null);
        Assert.True(games.Flush(TimeSpan.FromSeconds(10)));
        Assert.Null(games.StorageProblem);
    }
}
