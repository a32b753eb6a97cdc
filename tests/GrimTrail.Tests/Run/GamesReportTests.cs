/*
 * Plays short runs to an end and checks which scores, achievement unlocks and story steps reach
 * the games service. EndAt builds a service and a run screen that share it, moves the car,
 * finishes the run and pumps the service, and the tests then read the leaderboard and achievements
 * back. The service hands over its answers when pumped, so a Pump has to come between an action
 * and the assertion on it. The last test starts signed out and lets a later sign-in report from
 * the profile instead.
 */
using GrimTrail.Engine.Log;
using GrimTrail.Run;
using GrimTrail.Services;
using GrimTrail.Tests.Services;

namespace GrimTrail.Tests.Run;

/// <summary>What a run's end leaves in the local games service (kept in memory here).</summary>
public sealed class GamesReportTests
{
    /// <summary>
    /// A sign-in request alone is not enough: the Pump after Authenticate lets it complete before
    /// the run starts reporting.
    /// </summary>
    private static LocalGamesService Service(bool signedIn)
    {
        var games = LocalGamesService.Open(null, LocalGamesServiceTests.Achievements, new GameLog(), playerName: "Tester");
        if (signedIn)
        {
            games.Authenticate(silent: false, _ => { });
            games.Pump();
        }

        return games;
    }

    /// <summary>
    /// The two frames after Place let the controller take in the car's new position, halfway to the
    /// default finish at 100, before Finish fixes the score.
    /// </summary>
    private static (RunScreen Run, LocalGamesService Games) EndAt(int result, int car = 3, bool race = false, bool freeRide = false, bool signedIn = true)
    {
        var games = Service(signedIn);
        var run = new RunScreen(new RunSetup { Car = car, Race = race, FreeRide = freeRide, Games = games });
        run.Frames(1);
        run.Place(50);
        run.Frames(2);
        run.Gc.Finish(result);
        games.Pump();
        return (run, games);
    }

    private static string[] Unlocked(LocalGamesService games) => [.. games.Achievements.Where(a => a.IsUnlocked).Select(a => a.Id)];

    /// <summary>
    /// Single makes the test fail if the story achievement is missing from the configured list or
    /// listed twice.
    /// </summary>
    private static int StorySteps(LocalGamesService games) => games.Achievements.Single(a => a.Id == GameServiceIds.achievement_story_mode).CurrentSteps;

    [Fact]
    public void Completing_story_level_3_adds_the_score_raises_story_mode_and_unlocks_the_level_4_achievement()
    {
        var (run, games) = EndAt(result: RunResult.LevelComplete, car: 3);

        Assert.Equal(run.Gc.score, Assert.Single(games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board)).Score);
        Assert.Equal(1, StorySteps(games));
        Assert.Equal([GameServiceIds.achievement_level_4], Unlocked(games));
    }

    /// <summary>
    /// The last argument is the expected number of leaderboard entries. A story or free ride run
    /// out of fuel still adds one, while a race adds none, even when completed.
    /// </summary>
    [Theory]
    [InlineData(RunResult.OutOfFuel, false, false, 1)]
    [InlineData(RunResult.TooSlow, false, false, 1)]
    [InlineData(RunResult.OutOfFuel, false, true, 1)]
    [InlineData(RunResult.LevelComplete, true, false, 0)]
    [InlineData(RunResult.OutOfFuel, true, false, 0)]
    public void Every_run_outside_race_mode_adds_its_score_whatever_the_result_and_only_completion_counts_for_achievements(int result, bool race, bool freeRide, int scores)
    {
        var (_, games) = EndAt(result, race: race, freeRide: freeRide);

        Assert.Equal(scores, games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board).Count);
        Assert.Empty(Unlocked(games));
        Assert.Equal(0, StorySteps(games));
    }

    [Fact]
    public void Signed_out_a_completed_level_and_kills_leave_nothing_in_the_service_until_the_next_sign_in_catches_up()
    {
        // The profile starts at 99 kills, so the one KillZombie below brings it to exactly 100,
        // the count the catch-up must recognise.
        var games = Service(signedIn: false);
        var run = new RunScreen(new RunSetup { Car = 3, Games = games, Profile = p => p.SetInt(GrimTrail.Persistence.ProfileKeys.killed_zombies, 99) });
        run.Frames(1);
        run.Gc.KillZombie();
        run.Place(50);
        run.Frames(2);
        run.Gc.Finish(RunResult.LevelComplete);
        games.Pump();

        Assert.Empty(games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board));
        Assert.Empty(Unlocked(games));
        Assert.Equal(0, StorySteps(games));

        // The profile now proves 100 kills and story levels 0 to 3, and keeps the run's score as the best.
        games.Authenticate(silent: true, _ => GamesCatchUp.Report(run.Runtime));
        // The first pump delivers the sign-in answer, whose callback makes the catch-up reports;
        // the second handles what those reports queued.
        games.Pump();
        games.Pump();
        Assert.Equal(
            [GameServiceIds.achievement_first_blood, GameServiceIds.achievement_killed_100_zombies, GameServiceIds.achievement_level_1, GameServiceIds.achievement_level_2, GameServiceIds.achievement_level_3, GameServiceIds.achievement_level_4],
            Unlocked(games).Order(StringComparer.Ordinal));
        // Levels 0 to 3 make four steps, against the single step that one completion adds while
        // signed in.
        Assert.Equal(4, StorySteps(games));
        Assert.Equal(run.Gc.score, Assert.Single(games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board)).Score);

        // A later sign-in finds nothing new to tell: the leaderboard gets no second copy of the best run.
        games.SignOut();
        games.Authenticate(silent: false, _ => GamesCatchUp.Report(run.Runtime));
        games.Pump();
        Assert.Single(games.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board));
    }
}
