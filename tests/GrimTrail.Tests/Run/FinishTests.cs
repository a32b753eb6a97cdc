/*
 * Ends runs through the game controller's Finish and checks what each ending stores, shows, logs,
 * reports and journals. Most tests go through EndAt, which builds a RunScreen from a RunSetup,
 * places the car and finishes with a given result; Stored then turns the profile into a dictionary
 * that is compared as a whole. With the car starting at 0 and the finish at 100, the distance
 * score is the car index plus one, times 1000, times the share of the way covered. Tests that add
 * the social and analytics managers must clear their static instances afterwards, or later tests
 * would meet them.
 */
using System.Globalization;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Services;

namespace GrimTrail.Tests.Run;

public sealed class FinishTests
{
    /// <summary>A run driven to <paramref name="x"/> and ended there (the score is the distance part).</summary>
    private static RunScreen EndAt(RunSetup setup, float x, int result)
    {
        var run = new RunScreen(setup);
        // The first frame starts the controller up, and the two frames after Place let it turn the
        // new position into distance and score. Finishing straight after Place would risk paying
        // for the old position.
        run.Frames(1);
        run.Place(x);
        run.Frames(2);
        run.Gc.Finish(result);
        return run;
    }

    /// <summary>
    /// The cast to object keeps an int boxed as an int; without it both branches would become float
    /// and no int expectation would match. Because the whole dictionary is compared, a key written
    /// by mistake fails a test just as a wrong value does.
    /// </summary>
    private static Dictionary<string, object> Stored(RunScreen run)
        => run.Entries.ToDictionary(e => e.Key, e => e.Type == PreferenceType.Int ? (object)e.IntValue : e.FloatValue);

    /// <summary>
    /// The stored total is the 500 already there plus 1000 for this run, while best_score holds the
    /// run's own 1000. No zombie is killed, so the count stays at 3. The next car is both opened
    /// and selected, and the marker seeded at 10 must be missing from the result.
    /// </summary>
    [Fact]
    public void Completing_story_level_0_pays_unlocks_car_1_and_race_mode_and_drops_the_saved_marker()
    {
        try
        {
            var run = EndAt(
                new RunSetup
                {
                    Profile = p =>
                    {
                        p.SetInt(ProfileKeys.total_score, 500);
                        p.SetInt(ProfileKeys.killed_zombies, 3);
                        p.SetFloat(ProfileKeys.pos_market_save, 10);
                    },
                    Controller = gc =>
                    {
                        var screen = gc.GameObject.Screen;
                        screen.CreateObject("Social").AddComponent<SocialEventsManager>();
                        screen.CreateObject("Analytics").AddComponent<AnalyticsManager>();
                    },
                },
                x: 100,
                result: RunResult.LevelComplete);
            var gc = run.Gc;

            Assert.Equal(
                new Dictionary<string, object>
                {
                    [ProfileKeys.total_score] = 1500,
                    [ProfileKeys.killed_zombies] = 3,
                    [ProfileKeys.best_score] = 1000,
                    [ProfileKeys.isShowMap] = 1,
                    [ProfileKeys.race] = 1,
                    [ProfileKeys.curCar] = 1,
                    [ProfileKeys.open_cars] = 1,
                    [ProfileKeys.days] = 1,
                },
                Stored(run));
            Assert.Equal((1500, 1), (gc.total_score, gc.days));
            Assert.Equal("Level complete", gc.txt_game_complete!.Text);
            // The unlock_cars entries are indexed by the level just completed, so entry 0
            // announces car 1.
            Assert.True(gc.unlock_menu!.ActiveSelf && gc.unlock_cars[0].ActiveSelf && gc.unlock_menu_race!.ActiveSelf);
            Assert.False(gc.unlock_cars[1].ActiveSelf || gc.unlock_menu_freeride!.ActiveSelf);
            Assert.False(run.Follow.Enabled);
            Assert.True(gc.score_menu!.ActiveSelf);
            Assert.Equal(run.View.Position, run.Runtime.CurrentScreen!.FindObject("Firework")!.Transform.Position);

            var lines = run.LogLines.ToList();
            var passed = lines.IndexOf("(SocialEvents) Level Passed: Level Number = 0");
            // IndexOf gives -1 for a missing line, so this asks for both lines as well as their
            // order: the social line comes first.
            Assert.True(passed >= 0 && lines.IndexOf("Level: 0") > passed);
        }
        finally
        {
            // These instances are static and outlive the screen, so they are cleared even when an
            // assertion fails.
            SocialEventsManager.Instance = null;
            AnalyticsManager.instance = null;
        }
    }

    /// <summary>
    /// The first value is a list of words split on spaces: score, increment and progress make calls
    /// of the games service throw, and social and analytics break the event services. The second
    /// value is in the order in which the announcements are made, since the log lines are compared
    /// as a sequence.
    /// </summary>
    public static TheoryData<string, string[]> BrokenReporters => new()
    {
        // What throws at the end of story level 0, and the announcements whose failure the log names.
        { "score", ["leaderboard report"] },
        { "score increment progress", ["leaderboard report", "story mode report", "level report"] },
        { "social", ["social event"] },
        { "analytics", ["analytics event"] },
        { "score increment progress social analytics", ["leaderboard report", "social event", "analytics event", "story mode report", "level report"] },
    };

    /// <summary>
    /// The profile expected here equals that of the same run with nothing broken, in each row. An
    /// exception from one announcement must therefore stop neither the saving, nor the panels, nor
    /// the announcements that follow it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenReporters))]
    public void A_reporter_that_throws_at_the_end_of_a_run_is_logged_and_costs_neither_the_earnings_nor_the_panels(string broken, string[] failed)
    {
        var failing = broken.Split(' ');
        var games = new FakeGamesService { Failing = failing };
        var events = new BrokenEventServices(social: failing.Contains("social"), analytics: failing.Contains("analytics"));
        try
        {
            var run = EndAt(
                new RunSetup
                {
                    Games = games,
                    Profile = p =>
                    {
                        p.SetInt(ProfileKeys.total_score, 500);
                        p.SetInt(ProfileKeys.killed_zombies, 3);
                    },
                    Controller = gc =>
                    {
                        // One object stands behind both services. It is registered before the
                        // managers are created, so they find it whenever they look their service
                        // up.
                        gc.Runtime.Services.Set<ISocialService>(events);
                        gc.Runtime.Services.Set<IAnalyticsService>(events);
                        var screen = gc.GameObject.Screen;
                        screen.CreateObject("Social").AddComponent<SocialEventsManager>();
                        screen.CreateObject("Analytics").AddComponent<AnalyticsManager>();
                    },
                },
                x: 100,
                result: RunResult.LevelComplete);
            var gc = run.Gc;

            Assert.Equal(
                new Dictionary<string, object>
                {
                    [ProfileKeys.total_score] = 1500,
                    [ProfileKeys.killed_zombies] = 3,
                    [ProfileKeys.best_score] = 1000,
                    [ProfileKeys.isShowMap] = 1,
                    [ProfileKeys.race] = 1,
                    [ProfileKeys.curCar] = 1,
                    [ProfileKeys.open_cars] = 1,
                    [ProfileKeys.days] = 1,
                },
                Stored(run));
            Assert.Equal((1500, 1), (gc.total_score, gc.days));

            // Every other announcement still happened, and each failure is one line naming it.
            Assert.Equal("Level complete", gc.txt_game_complete!.Text);
            Assert.True(gc.score_menu!.ActiveSelf && gc.unlock_menu!.ActiveSelf && gc.unlock_cars[0].ActiveSelf && gc.unlock_menu_race!.ActiveSelf);
            Assert.False(run.Follow.Enabled);
            Assert.NotNull(run.Runtime.CurrentScreen!.FindObject("Firework"));
            // The fake keeps a record of a call even when it then throws, so three entries show
            // that the leaderboard, story mode and level reports were all attempted.
            Assert.Equal(3, games.Reports.Count);
            Assert.Equal(RunResult.LevelComplete, run.Journal.Runs.Single().result);
            Assert.Equal(
                failed.Select(what => $"Run end: {what} failed: InvalidOperationException: broken"),
                run.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        }
        finally
        {
            SocialEventsManager.Instance = null;
            AnalyticsManager.instance = null;
        }
    }

    /// <summary>
    /// Car 7 over the full distance earns 8 times 1000. The marker is saved at 200, the right end
    /// of its range from -200 to 200. The curCar and open_cars keys are absent, which shows that no
    /// further car was opened or selected.
    /// </summary>
    [Fact]
    public void Completing_story_level_7_unlocks_free_ride_and_keeps_the_car_and_the_saved_marker()
    {
        var run = EndAt(new RunSetup { Car = 7 }, x: 100, result: RunResult.LevelComplete);

        Assert.Equal(
            new Dictionary<string, object>
            {
                [ProfileKeys.total_score] = 8000,
                [ProfileKeys.pos_market_save] = 200f,
                [ProfileKeys.killed_zombies] = 0,
                [ProfileKeys.best_score] = 8000,
                [ProfileKeys.isShowMap] = 1,
                [ProfileKeys.freeride] = 1,
                [ProfileKeys.days] = 1,
            },
            Stored(run));
        Assert.True(run.Gc.unlock_menu_freeride!.ActiveSelf);
        Assert.False(run.Gc.unlock_menu!.ActiveSelf);
        Assert.DoesNotContain(run.Gc.unlock_cars, o => o.ActiveSelf);
    }

    /// <summary>
    /// Half the way with car 3 pays 4 times 500, which is 2000, and puts the marker at 0, the
    /// middle of its range. The day goes from 2 to 3. Result 9 has no caption of its own, so the
    /// text set beforehand must stay; the isShowMap key is absent because the level was not
    /// completed.
    /// </summary>
    [Theory]
    [InlineData(RunResult.OutOfFuel, "Out of fuel")]
    [InlineData(RunResult.TooSlow, "Very slow")]
    [InlineData(9, "-")]
    public void A_failed_story_run_still_pays_and_advances_the_day_and_saves_its_marker_but_unlocks_nothing(int result, string caption)
    {
        var run = EndAt(
            new RunSetup
            {
                Car = 3,
                Profile = p => p.SetInt(ProfileKeys.days, 2),
                Controller = gc => gc.txt_game_complete!.Text = "-",
            },
            x: 50,
            result: result);

        Assert.Equal(
            new Dictionary<string, object>
            {
                [ProfileKeys.total_score] = 2000,
                [ProfileKeys.pos_market_save] = 0f,
                [ProfileKeys.killed_zombies] = 0,
                [ProfileKeys.best_score] = 2000,
                [ProfileKeys.days] = 3,
            },
            Stored(run));
        Assert.Equal(caption, run.Gc.txt_game_complete!.Text);
        Assert.False(run.Gc.unlock_menu!.ActiveSelf);
        Assert.True(run.Gc.score_menu!.ActiveSelf);
        Assert.False(run.Follow.Enabled);
        Assert.Null(run.Runtime.CurrentScreen!.FindObject("Firework"));
    }

    /// <summary>
    /// Free ride pays 3000 for car 2 and still sets isShowMap, but race, freeride, curCar and
    /// open_cars stay unwritten. The achievement number is the car index plus one, so car 2 reports
    /// level 3.
    /// </summary>
    [Fact]
    public void Completing_a_free_ride_level_saves_the_run_and_reports_the_level_but_unlocks_nothing()
    {
        var games = new FakeGamesService();
        var run = EndAt(new RunSetup { Car = 2, FreeRide = true, Games = games }, x: 100, result: RunResult.LevelComplete);

        Assert.Equal(
            new Dictionary<string, object>
            {
                [ProfileKeys.total_score] = 3000,
                [ProfileKeys.pos_market_save] = 200f,
                [ProfileKeys.killed_zombies] = 0,
                [ProfileKeys.best_score] = 3000,
                [ProfileKeys.isShowMap] = 1,
                [ProfileKeys.days] = 1,
            },
            Stored(run));
        Assert.Contains($"progress {GameServiceIds.achievement_level_3} 100", games.Reports);
        Assert.False(run.Gc.unlock_menu!.ActiveSelf || run.Gc.unlock_cars[2].ActiveSelf);
        Assert.Equal("free", run.Journal.Runs.Single().mode);
    }

    [Fact]
    public void A_race_end_writes_nothing_to_the_profile_and_leaves_the_camera_following()
    {
        var games = new FakeGamesService();
        // The total of 70 gives the profile something to compare: a race that paid out would
        // change it.
        var run = new RunScreen(new RunSetup { Race = true, Games = games, Profile = p => p.SetInt(ProfileKeys.total_score, 70) });
        run.Frames(1);
        run.Place(100);
        run.Frames(2);
        var before = run.Entries;

        run.Gc.Finish(RunResult.LevelComplete);

        Assert.Equal(before, run.Entries);
        Assert.True(run.Gc.isFinish);
        Assert.True(run.Follow.Enabled);
        Assert.False(run.Gc.score_menu!.ActiveSelf);
        Assert.Empty(games.Reports);

        // A race's standings journal the race, with the player's place; the controller does not.
        Assert.Empty(run.Journal.Runs);
    }

    /// <summary>
    /// The first result stands. A second payment would raise the total above 500 and the day above
    /// 1, and accepting LevelComplete would write open_cars and change the caption and the journal
    /// entry.
    /// </summary>
    [Fact]
    public void A_second_finish_is_ignored()
    {
        var run = EndAt(new RunSetup(), x: 50, result: RunResult.OutOfFuel);

        run.Gc.Finish(RunResult.LevelComplete);
        run.Gc.Finish(RunResult.TooSlow);

        Assert.Equal("Out of fuel", run.Gc.txt_game_complete!.Text);
        Assert.Equal((500, 1), (run.Int(ProfileKeys.total_score), run.Int(ProfileKeys.days)));
        Assert.False(run.Prefs.HasKey(ProfileKeys.open_cars));
        Assert.Equal(RunResult.OutOfFuel, run.Journal.Runs.Single().result);
    }

    /// <summary>
    /// The counter is compared after the run has been counted. A story run raises it, so 9 becomes
    /// 10 and opens the popup while 10 becomes 11 and does not. A race leaves it alone, so there
    /// the stored value must already be 10.
    /// </summary>
    [Theory]
    [InlineData(false, 8, false)]
    [InlineData(false, 9, true)]
    [InlineData(false, 10, false)]
    [InlineData(true, 10, true)]
    [InlineData(true, 9, false)]
    public void The_rate_us_popup_opens_when_the_day_counter_is_exactly_ten(bool race, int daysBefore, bool shown)
    {
        var run = EndAt(new RunSetup { Race = race, Profile = p => p.SetInt(ProfileKeys.days, daysBefore) }, x: 10, result: RunResult.OutOfFuel);

        Assert.Equal(shown, run.Gc.rate_us!.ActiveSelf);
    }

    /// <summary>
    /// The score is reported for either story result, the other two only for a completed level. Car
    /// 3 at half way gives 2000 and achievement level 4; car 8 gives 4500 and the story mode step,
    /// but has no level achievement. A race reports nothing.
    /// </summary>
    [Theory]
    [InlineData(3, false, RunResult.LevelComplete, new[] { "score leaderboard_grimtrail_leader_board 2000", "increment achievement_story_mode 1", "progress achievement_level_4 100" })]
    [InlineData(3, false, RunResult.OutOfFuel, new[] { "score leaderboard_grimtrail_leader_board 2000" })]
    [InlineData(8, false, RunResult.LevelComplete, new[] { "score leaderboard_grimtrail_leader_board 4500", "increment achievement_story_mode 1" })]
    [InlineData(0, true, RunResult.LevelComplete, new string[0])]
    public void The_end_of_a_run_reports_the_score_and_a_completed_level_to_a_signed_in_games_service(int car, bool race, int result, string[] reports)
    {
        var games = new FakeGamesService();
        var run = EndAt(new RunSetup { Car = car, Race = race, Games = games }, x: 50, result: result);

        Assert.Equal(reports, games.Reports);
    }

    /// <summary>
    /// Completing a story level with car 3 makes all three kinds of report, so one run covers the
    /// three log lines, each ending in the answer the service gave.
    /// </summary>
    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void Each_answer_of_the_games_service_writes_its_log_line(bool accept, string flag)
    {
        var run = EndAt(new RunSetup { Car = 3, Games = new FakeGamesService(accept: accept) }, x: 50, result: RunResult.LevelComplete);

        Assert.Contains("(GameService) Leaderboard update success: " + flag, run.LogLines);
        Assert.Contains("(GameService) Story mode: " + flag, run.LogLines);
        Assert.Contains("(GameService) Levels Unlock: " + flag, run.LogLines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_run_end_writes_its_bare_figures_at_debug_level_only(int result)
    {
        var run = EndAt(new RunSetup { Car = 1 }, x: 50, result: result);

        var seconds = run.Gc.seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains((LogLevel.Debug, seconds), run.Log.Lines);
        // Above debug level no message may consist of digits alone or be just True or False. All
        // is also true for an empty string, so an empty message at those levels fails as well.
        Assert.DoesNotContain(run.Log.Lines, l => l.Level > LogLevel.Debug && (l.Message.All(char.IsAsciiDigit) || l.Message is "True" or "False"));
    }

    /// <summary>
    /// A RunSetup without Games plays signed out. The kill after the end would be the first one,
    /// which a signed-in player gets reported, so it tests that path too; the unlock of car 4 shows
    /// that the rest of the ending still ran.
    /// </summary>
    [Fact]
    public void A_signed_out_player_gets_no_reports_and_the_run_ends_normally()
    {
        var run = EndAt(new RunSetup { Car = 3 }, x: 50, result: RunResult.LevelComplete);
        run.Gc.KillZombie();

        Assert.DoesNotContain(run.LogLines, l => l.StartsWith("(GameService)", StringComparison.Ordinal));
        Assert.Equal(4, run.Int(ProfileKeys.open_cars));
    }

    /// <summary>
    /// The run score is 3000 for the distance plus 3 for one ScoreUpDest with car 2. The journal
    /// counts only this run's 2 kills, whereas the profile adds them to the earlier 10. Nitro and
    /// the clock are read back from the controller, since one Nitro call and the frames have
    /// changed them.
    /// </summary>
    [Fact]
    public void Each_run_that_ends_goes_into_the_journal_with_this_runs_kills_and_clock()
    {
        var run = new RunScreen(new RunSetup { Car = 2, Profile = p => p.SetInt(ProfileKeys.killed_zombies, 10) });
        run.Frames(1);
        run.Gc.KillZombie();
        run.Gc.KillZombie();
        run.Gc.ScoreUpDest();
        run.Gc.Nitro();
        run.Place(100);
        run.Frames(2);

        run.Gc.Finish(RunResult.LevelComplete);

        var gc = run.Gc;
        Assert.Equal(
            new RunRecord("story", 2, 0, 3003, 3000, 3, 0, 1f, 2, 1f, gc.nitro, 0, gc.timer),
            run.Journal.Runs.Single());
        Assert.Equal(12, run.Int(ProfileKeys.killed_zombies));
        Assert.Contains(gc.seconds.ToString(CultureInfo.InvariantCulture), run.LogLines);
    }
}
