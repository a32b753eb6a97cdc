/*
 * Fills the achievements and scores store through the games service, or through scripted headless
 * runs, and then reads it back with the two listing commands. The service is disposed before a
 * command runs, so the commands see only what reached the disk. Further cases cover a store that
 * doesn't exist, one whose folder allows no companion files, one that is damaged, and stray
 * arguments. The times are fixed by a clock passed to the service, which lets whole output lines
 * be compared.
 */
using GrimTrail.Desktop;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Services;
using GrimTrail.Tests.Services;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Tests.Cli;

/// <summary><c>grimtrail achievements</c> and <c>grimtrail leaderboard</c>: the stored entries, one a line.</summary>
public sealed class GamesCommandTests : IDisposable
{
    private readonly CliFixture cli = new();

    public void Dispose()
    {
        // Pooled SQLite connections keep their files open after they are disposed, so the pools
        // are emptied before the fixture is disposed.
        SqliteConnection.ClearAllPools();
        cli.Dispose();
    }

    [Fact]
    public void Both_commands_list_what_the_service_stored_beside_an_untouched_profile()
    {
        // Puts a value in the profile first, so that the last assertion can show that the games
        // store left it alone.
        Assert.Equal(ExitCodes.Success, cli.Run("prefs", "set", "total_score", "5").ExitCode);
        var at = new DateTime(2026, 7, 4, 12, 0, 0, DateTimeKind.Utc);
        // The clock lambda captures the variable and not its value, so moving it on five minutes
        // below stamps the second score 12:05.
        using (var games = LocalGamesService.Open(cli.DataDirectory, LocalGamesServiceTests.Achievements, new GameLog(), () => at, "Tester"))
        {
            games.Authenticate(silent: false, _ => { });
            games.Pump();
            games.ReportProgress(GameServiceIds.achievement_first_blood, 100, null);
            games.IncrementAchievement(GameServiceIds.achievement_story_mode, 3, null);
            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 500, null);
            at = at.AddMinutes(5);
            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 300, null);
        }

        var achievements = cli.Run("achievements");
        Assert.Equal((ExitCodes.Success, string.Empty), (achievements.ExitCode, achievements.Error));
        Assert.Equal(LocalGamesServiceTests.Achievements.Count, achievements.OutputLines.Length);
        Assert.Equal("achievement_first_blood unlocked - 2026-07-04T12:00:00Z", achievements.OutputLines[0]);
        // Two dashes stand for no step progress and no unlock time. The story achievement, raised
        // by 3 of its 8 steps, shows 3/8 in place of the first dash.
        Assert.Equal("achievement_killed_100_zombies locked - -", achievements.OutputLines[1]);
        Assert.Contains("achievement_story_mode locked 3/8 -", achievements.OutputLines);

        var leaderboard = cli.Run("leaderboard");
        // Rows are ranked by score and not by time: 500 stays first although 300 came later, and
        // "newest" marks the latest entry whatever its rank.
        Assert.Equal(["1 500 2026-07-04T12:00:00Z -", "2 300 2026-07-04T12:05:00Z newest"], leaderboard.OutputLines);

        Assert.Equal("5", cli.Run("prefs", "get", "total_score").Output.Trim());
    }

    [Fact]
    public void A_fresh_profile_signs_in_silently_and_kills_made_signed_out_unlock_first_blood_at_the_next_sign_in()
    {
        // A fresh profile is already signed in by second 5, so this click signs out.
        var signOut = cli.WriteFile("sign-out.txt", "5 click btn_sign_in\n6 quit\n");
        Assert.Equal(ExitCodes.Success, cli.Run("--headless", "--script", signOut).ExitCode);
        var log = File.ReadAllLines(cli.PathOf("grimtrail.log"));
        Assert.Contains(log, line => line.EndsWith("(Games) Silent sign-in: True", StringComparison.Ordinal));
        Assert.Contains(log, line => line.EndsWith("(Games) Signed out", StringComparison.Ordinal));

        // Runs made signed out report nothing; the profile keeps their kills.
        Assert.Equal(ExitCodes.Success, cli.Run("prefs", "set", "killed_zombies", "52").ExitCode);
        // The same click now has the opposite effect: the earlier sign-out was remembered, the
        // silent sign-in fails, and the button signs in.
        var signIn = cli.WriteFile("sign-in.txt", "5 click btn_sign_in\n6 quit\n");
        Assert.Equal(ExitCodes.Success, cli.Run("--headless", "--script", signIn).ExitCode);
        Assert.Contains(File.ReadAllLines(cli.PathOf("grimtrail.log")), line => line.EndsWith("(Games) Silent sign-in: False", StringComparison.Ordinal));

        var achievements = cli.Run("achievements").OutputLines;
        // The 52 stored kills are enough for first blood but not for the achievement at 100, so
        // exactly one of these two may unlock.
        Assert.StartsWith("achievement_first_blood unlocked - ", achievements[0], StringComparison.Ordinal);
        Assert.Equal("achievement_killed_100_zombies locked - -", achievements[1]);
    }

    [Fact]
    public void Without_a_stored_file_every_achievement_is_locked_no_score_is_listed_and_nothing_is_created()
    {
        Assert.All(cli.Run("achievements").OutputLines, line => Assert.EndsWith(" -", line, StringComparison.Ordinal));
        Assert.Equal((ExitCodes.Success, string.Empty), (cli.Run("leaderboard").ExitCode, cli.Run("leaderboard").Output));
        // Listing must not create the store as a side effect of looking for it.
        Assert.False(File.Exists(cli.PathOf(GamesStore.FileName)));
    }

    [Fact]
    public void Both_commands_read_a_file_whose_folder_lets_nothing_be_made_beside_it()
    {
        using (var games = LocalGamesService.Open(cli.DataDirectory, LocalGamesServiceTests.Achievements, new GameLog(), () => new DateTime(2026, 7, 4, 12, 0, 0, DateTimeKind.Utc), "Tester"))
        {
            games.Authenticate(silent: true, _ => { });
            games.Pump();
            games.ReportProgress(GameServiceIds.achievement_first_blood, 100, null);
            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, 500, null);
        }

        // A read-only folder stops SQLite making the shared-memory file a file kept in write-ahead mode
        // needs even to be read. Tests run as root, whom no permission stops, so a link into a folder
        // that does not exist stands in its place: nothing can be made there either.
        Assert.False(File.Exists(cli.PathOf(GamesStore.FileName + "-wal")));
        // The link's target lies in a folder that doesn't exist, so opening or creating the
        // shared-memory file through it fails.
        File.CreateSymbolicLink(cli.PathOf(GamesStore.FileName + "-shm"), cli.PathOf("missing/shm"));
        // A control: an ordinary read-only connection must fail here with SQLite error 14, "unable
        // to open database file". Otherwise the commands' success below would prove nothing about
        // the obstacle.
        using (var plain = new SqliteConnection($"Data Source={cli.PathOf(GamesStore.FileName)};Mode=ReadOnly;Pooling=False"))
        {
            plain.Open();
            Assert.Equal(14, Assert.Throws<SqliteException>(() => SqliteCommands.Scalar(plain, "SELECT count(*) FROM games_scores")).SqliteErrorCode);
        }

        var achievements = cli.Run("achievements");
        Assert.Equal((ExitCodes.Success, string.Empty), (achievements.ExitCode, achievements.Error));
        Assert.Equal("achievement_first_blood unlocked - 2026-07-04T12:00:00Z", achievements.OutputLines[0]);
        var leaderboard = cli.Run("leaderboard");
        Assert.Equal(ExitCodes.Success, leaderboard.ExitCode);
        Assert.Equal(["1 500 2026-07-04T12:00:00Z newest"], leaderboard.OutputLines);
    }

    [Fact]
    public void A_damaged_file_is_an_unreadable_store_and_stray_arguments_are_usage_errors()
    {
        // A SQLite file begins with a fixed header, which this text lacks, so the failure comes
        // from the content and not from a missing file.
        cli.WriteFile(GamesStore.FileName, "not a database, just words that fill the page of a file header......");
        var damaged = cli.Run("leaderboard");
        Assert.Equal(ExitCodes.StoreUnavailable, damaged.ExitCode);
        Assert.Contains(GamesStore.FileName + " cannot be read", damaged.Error, StringComparison.Ordinal);

        Assert.Equal(ExitCodes.Usage, cli.Run("achievements", "all").ExitCode);
        Assert.Equal(ExitCodes.Usage, cli.Run("leaderboard", "--seed", "1").ExitCode);
    }
}
