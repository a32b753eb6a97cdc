/*
 * Drives the real race screen in process and checks places, texts, markers, clocks and colours,
 * and what a race leaves in the profile and the journal. Most tests open the screen with OpenRace,
 * then bring cars home either by calling FinishCar directly or by Release followed by Teleport
 * across the finish line, and run frames before they read the result. Car numbers start at 1,
 * which is the player, and opponents follow from 2, while arrays of markers, colours and rows
 * start at 0. Race.instance and GameController.instance are static, so they are read only once the
 * screen is open.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Run;
using GrimTrail.Tests.Content;
using GrimTrail.Tests.Run;

namespace GrimTrail.Tests.Progression;

/// <summary>The standings of the real race screen: places, the popup, the markers and the times.</summary>
public sealed class RaceTests
{
    [Fact]
    public void Three_cars_finishing_opponent_player_opponent_put_the_player_second_and_unlock_nothing()
    {
        // No open value is passed, so the unlock key is absent from the profile and the HasKey
        // check below can show that nothing wrote it.
        var (runtime, journal, profile) = OpenRace(race: 0);
        var race = Race.instance!;
        Assert.Equal(3, race.CarCount);

        race.FinishCar(3);
        race.FinishCar(1);
        Frames(runtime, 2);

        // Record lists car numbers in order of crossing, with 0 for a place not taken yet: car 3
        // first, the player second, third still open.
        Assert.Equal([3, 1, 0], race.Record);
        Assert.Equal(2, race.PlayerPlace);
        Assert.False(race.PlayerWon);
        Assert.False(profile.HasKey(ProfileKeys.open_race_levels));
        Assert.True(race.IsFinish);
        Assert.Equal("Finish: 2-nd", GameController.instance!.txt_game_complete!.Text);
        // Button 0 is the one shown without a win and button 1 the one shown after a win; exactly
        // one of the two is active.
        Assert.True(race.win_next_btn[0].ActiveSelf);
        Assert.False(race.win_next_btn[1].ActiveSelf);
        Assert.True(race.FinishPopup!.ActiveSelf);
        Assert.StartsWith("1: Player         ", race.txt_players[0].Text, StringComparison.Ordinal);
        Assert.StartsWith("2: You         ", race.txt_players[1].Text, StringComparison.Ordinal);
        // Compared whole, unlike the rows above, because a place nobody has taken must show no
        // time after the name.
        Assert.Equal("3: Player", race.txt_players[2].Text);

        // The last opponent fills its row while the popup shows.
        race.FinishCar(2);
        Frames(runtime, 1);
        Assert.Equal([3, 1, 2], race.Record);
        Assert.StartsWith("3: Player         ", race.txt_players[2].Text, StringComparison.Ordinal);
        // The row takes the colour of the car and not of the place: car 2 came third, so the
        // colour is at index 1.
        Assert.Equal(race.colors[1], race.txt_players[2].Color);

        var run = Assert.Single(journal.Runs);
        Assert.Equal((0, 2, 3), (run.race!.race, run.race.place, run.race.cars));
        Assert.NotNull(run.race.time);
        // The journal ranks the cars by place, so the player's row is the middle one.
        Assert.Equal([(false, 1), (true, 2), (false, 3)], run.race.standings.Select(row => (row.player, row.place)));
    }

    [Fact]
    public void A_win_of_the_newest_race_unlocks_the_next_and_shows_the_next_race_button_with_fireworks()
    {
        // With race 0 driven and 0 stored as the unlock level, this race is the newest one, which
        // is what lets a win raise the level to 1.
        var (runtime, _, profile) = OpenRace(race: 0, open: 0);
        var games = new FakeGamesService();
        // Put in place before the player finishes, so that the achievement report reaches the fake
        // and can be read back.
        runtime.Services.Set<IGamesService>(games);
        var race = Race.instance!;

        race.FinishCar(1);
        Frames(runtime, 2);

        Assert.Equal(["increment achievement_racing_mode 1"], games.Reports);
        Assert.Equal(1, profile.GetInt(ProfileKeys.open_race_levels));
        Assert.True(race.PlayerWon);
        Assert.Equal("Finish: 1-st", GameController.instance!.txt_game_complete!.Text);
        Assert.False(race.win_next_btn[0].ActiveSelf);
        Assert.True(race.win_next_btn[1].ActiveSelf);
        // Searching the screen by the template's name shows that the fireworks were really
        // created, not just configured.
        Assert.NotNull(GameController.instance.Screen.FindObject(GameController.instance.firework!.Name));
    }

    [Fact]
    public void Replaying_an_older_race_unlocks_nothing_and_a_car_takes_one_place_only()
    {
        // Race 1 is older than the stored level 2, so finishing it must leave that level alone.
        var (runtime, _, profile) = OpenRace(race: 1, open: 2);
        var race = Race.instance!;

        // Car 2 is reported twice on purpose: if the repeat took a place, the player would come
        // third and Record would hold three numbers.
        race.FinishCar(2);
        race.FinishCar(2);
        race.FinishCar(1);
        Frames(runtime, 1);

        Assert.Equal(2, race.PlayerPlace);
        Assert.Equal(2, race.Record.Count(number => number != 0));

        // A repeat for the player after the race is over must move neither the place nor the
        // unlock level.
        race.FinishCar(1);
        Assert.Equal(2, race.PlayerPlace);
        Assert.Equal(2, profile.GetInt(ProfileKeys.open_race_levels));
    }

    [Fact]
    public void A_car_crossing_the_line_again_keeps_the_time_of_its_first_crossing()
    {
        var (runtime, _, _) = OpenRace(race: 0);
        var race = Race.instance!;
        var opponent = race.Car(2)!;
        var line = GameController.instance!._finish!;
        // The clock only runs once the start is released, and the half second that follows makes
        // sure that the first crossing gets a time above zero.
        Release(runtime);
        Frames(runtime, 30);

        // The opponent crosses, backs out and crosses again a second later.
        Teleport(opponent.GameObject, line.Transform.Position + new Vector2(0, 2));
        Frames(runtime, 10);
        var first = opponent.curDate;
        // Subtracting (8, -2) puts the car 8 to the left of the line but still 2 above it, so the
        // next teleport is a fresh crossing from the left.
        Teleport(opponent.GameObject, line.Transform.Position - new Vector2(8, -2));
        Frames(runtime, 60);
        Teleport(opponent.GameObject, line.Transform.Position + new Vector2(0, 2));
        Frames(runtime, 10);

        Assert.Equal(2, race.Record[0]);
        Assert.Equal(0, race.Record[1]);
        // Without this check the equality below would also hold if no crossing had ever been
        // timed.
        Assert.NotEqual(TimeSpan.Zero, first);
        Assert.Equal(first, opponent.curDate);
    }

    [Fact]
    public void Markers_run_from_the_left_end_at_x_0_through_the_middle_at_half_way_to_the_right_end_past_the_line()
    {
        var (runtime, _, _) = OpenRace(race: 0);
        var race = Race.instance!;
        var finish = GameController.instance!._pos_fin;
        // The start, half way, and 30 past the line. The last one tests the clamp: the marker has
        // to stop at 200 although the car is beyond the full distance.
        float[] xs = [0, finish / 2, finish + 30];
        for (var i = 0; i < xs.Length; i++)
        {
            Teleport(race.Car(i + 1)!.GameObject, new Vector2(xs[i], 40));
        }

        // A single frame updates the markers while the cars have hardly moved from where they were
        // put; the 0.5 tolerance below covers the rest.
        Frames(runtime, 1);

        float[] expected = [-200, 0, 200];
        for (var i = 0; i < xs.Length; i++)
        {
            var marker = race.markers[i];
            Assert.True(marker.ActiveSelf);
            Assert.Equal(expected[i], marker.GetComponent<UiRect>()!.AnchoredPosition.X, 0.5f);
            Assert.Equal(race.colors[i], marker.GetComponent<UiImage>()!.Color);
        }

        // Markers past the race's car count stay hidden.
        Assert.All(race.markers.Skip(3), marker => Assert.False(marker.ActiveSelf));
    }

    /// <summary>
    /// The seconds are rounded to whole milliseconds first, so that a product such as 75.045 * 1000
    /// landing a hair below 75045 does not lose a millisecond. 3725.5 s is 1 h 2 min 5.5 s, and the
    /// hour is dropped.
    /// </summary>
    [Theory]
    [InlineData(75.045, "01:15:045")]
    [InlineData(0, "00:00:000")]
    [InlineData(67.045, "01:07:045")]
    [InlineData(3725.5, "02:05:500")]
    public void Times_read_minutes_seconds_and_milliseconds_without_hours(double seconds, string expected)
        => Assert.Equal(expected, Race.FormatTime(TimeSpan.FromMilliseconds(Math.Round(seconds * 1000))));

    [Fact]
    public void Leaving_a_race_before_the_finish_journals_it_without_a_place_or_time()
    {
        var (runtime, journal, _) = OpenRace(race: 2, open: 2);
        Frames(runtime, 5);

        GameController.instance!.To_main_menu();
        Frames(runtime, 2);

        var run = Assert.Single(journal.Runs);
        Assert.Equal("race", run.mode);
        // The result is -1 for a race that was left; a race that times out is journalled with 2.
        Assert.Equal(-1, run.result);
        Assert.Equal((2, null, null, 4), (run.race!.race, run.race.place, run.race.time, run.race.cars));

        // Nobody crossed: every car is ranked by how far it got, none with a time.
        Assert.Equal([1, 2, 3, 4], run.race.standings.Select(row => row.place));
        Assert.All(run.race.standings, row => Assert.Null(row.time));
        Assert.Single(run.race.standings, row => row.player);
    }

    /// <summary>
    /// Both orders are tried, so a ranking that merely followed the car numbers would fail one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Cars_crossing_in_one_step_are_placed_by_how_far_past_the_line_each_is(int farther)
    {
        var (runtime, _, _) = OpenRace(race: 0);
        var race = Race.instance!;
        var line = GameController.instance!._finish!.Transform.Position;
        Release(runtime);

        var nearer = farther == 2 ? 3 : 2;
        // Both cars are moved before the next frame runs, 0.8 and 0.2 past the line, so their
        // crossings are found together and only the distance can separate them.
        Teleport(race.Car(farther)!.GameObject, line + new Vector2(0.8f, 2));
        Teleport(race.Car(nearer)!.GameObject, line + new Vector2(0.2f, 2));
        Frames(runtime, 3);

        Assert.Equal([farther, nearer, 0], race.Record);
        // The times must agree with the places: the car farther past the line met it earlier or at
        // the same moment.
        Assert.True(race.TimeOf(farther) <= race.TimeOf(nearer), $"place 1 in {race.TimeOf(farther)} s, place 2 in {race.TimeOf(nearer)} s");
    }

    [Fact]
    public void Every_car_is_timed_from_the_release_of_the_start_in_game_time_so_a_pause_stops_every_clock_alike()
    {
        var (runtime, journal, _) = OpenRace(race: 0);
        var race = Race.instance!;
        var gc = GameController.instance!;
        var line = gc._finish!.Transform.Position;

        // The count-down itself is no race time.
        Release(runtime);
        // The race runs for 60 + 30 = 90 frames, about 1.5 s, before the opponent is put across;
        // the 120 paused frames between them would make it 3.5 s if they counted. The player
        // follows 30 frames, about 0.5 s, later.
        Frames(runtime, 60);
        gc.PauseGame(true);
        Frames(runtime, 120);
        gc.PauseGame(false);
        Frames(runtime, 30);
        Teleport(race.Car(2)!.GameObject, line + new Vector2(1, 2));
        Frames(runtime, 30);
        Teleport(race.Car(1)!.GameObject, line + new Vector2(1, 2));
        Frames(runtime, 3);

        var opponent = race.TimeOf(2)!.Value;
        var player = race.TimeOf(1)!.Value;
        // A car put across the line is timed back a few physics steps at most, to when its nose met it.
        Assert.InRange(opponent, 1.42f, 1.6f);
        Assert.InRange(player - opponent, 0.45f, 0.55f);
        Assert.Equal("1: Player         " + Race.FormatTime(TimeSpan.FromSeconds(opponent)), race.txt_players[0].Text);
        // The pattern leaves the number of padding spaces open. The formatted time needs no
        // escaping, as it holds only digits and colons.
        Assert.Matches("^2: You +" + Race.FormatTime(TimeSpan.FromSeconds(player)) + "$", race.txt_players[1].Text);
        // The journal must carry the very value the screen shows, so it is compared without a
        // tolerance.
        Assert.Equal(player, journal.Runs.Single().race!.time);
    }

    /// <summary>
    /// Two waits can end the race once the opponents are home: the one for a car standing still,
    /// tried with no gas, and the one for a player who keeps the gas pressed.
    /// </summary>
    [Theory]
    [InlineData(false, Race.StillSeconds)]
    [InlineData(true, Race.GraceSeconds)]
    public void A_race_the_player_does_not_finish_ends_by_itself_with_the_player_last_and_no_time(bool gas, float seconds)
    {
        var (runtime, journal, profile) = OpenRace(race: 0, open: 0);
        var race = Race.instance!;
        var line = GameController.instance!._finish!.Transform.Position;
        Release(runtime);
        // Set before the opponents are put across the line, so the pedal is already in its final
        // state when the wait begins.
        runtime.Input.SetButton("Gas", gas);
        Teleport(race.Car(2)!.GameObject, line + new Vector2(1, 2));
        Teleport(race.Car(3)!.GameObject, line + new Vector2(2, 2));
        Frames(runtime, 2);
        // Read two frames after the teleports, slightly later than the real crossings; the 0.1 s
        // tolerance below absorbs that.
        var crossed = runtime.Time.Time;

        Assert.True(new HeadlessLoop(runtime).RunUntil(_ => race.IsFinish, 30 * 60), "the race did not end");
        Assert.InRange(runtime.Time.Time - crossed, seconds - 0.1f, seconds + 0.1f);
        Assert.True(race.TimedOut);
        Assert.Equal(3, race.PlayerPlace);
        Assert.True(race.FinishPopup!.ActiveSelf);
        // NoTime is escaped because it is matched as plain text inside a pattern.
        Assert.Matches("^3: You +" + Regex.Escape(Race.NoTime) + "$", race.txt_players[2].Text);
        Assert.Equal(0, profile.GetInt(ProfileKeys.open_race_levels));

        var run = Assert.Single(journal.Runs);
        Assert.Equal((2, 3, null), (run.result, run.race!.place, run.race.time));
        // The player never crossed and yet gets a row of the standings, in third place with a null
        // time.
        Assert.Equal(new RaceStanding(1, true, 3, null), run.race.standings[2]);

        // The way on is the same race again.
        var retry = UiSystem.Of(runtime).FindButton("btn_race_retry");
        Assert.True(retry is { IsInteractable: true }, "no retry button to press");
        retry.Press();
        // A new Race object has to appear; the finished one still being there would not count as a
        // restart.
        Assert.True(new HeadlessLoop(runtime).RunUntil(_ => Race.instance is { } again && again != race, 600), "the race did not start again");
    }

    [Fact]
    public void Mid_race_the_hud_shows_the_players_place_by_distance_and_the_players_marker_says_you()
    {
        var (runtime, _, _) = OpenRace(race: 2, open: 2);
        var race = Race.instance!;
        var text = race.txt_position!;
        Release(runtime);
        // Taken after the release and used as the base for the opponents' positions, so each step
        // says how far ahead of or behind the player a car is put.
        var x = race.Car(1)!.GameObject.Transform.Position.X;
        var line = GameController.instance!._finish!.Transform.Position;

        (int Car, float X)[][] steps =
        [
            [(2, x + 10), (3, x - 10), (4, x + 20)],
            [(2, x - 20)],
            [(3, line.X + 1)],
        ];
        // Step by step: cars 2 and 4 are ahead, so the player is third; car 2 drops behind, which
        // leaves only car 4 ahead; then car 3 crosses the line and the player is third again.
        string[] expected = ["3/4", "2/4", "3/4"];
        for (var i = 0; i < steps.Length; i++)
        {
            foreach (var (car, at) in steps[i])
            {
                // A car sent past the line is put 2 above the line's own height, the others at a
                // height of 40.
                Teleport(race.Car(car)!.GameObject, new Vector2(at, at > line.X ? line.Y + 2 : 40));
            }

            Frames(runtime, 3);
            Assert.Equal(expected[i], text.Text);
        }

        Assert.True(text.GameObject.ActiveInHierarchy);
        var mark = race.markers[0].GetComponentsInChildren<UiText>().Single();
        Assert.Equal("You", mark.Text);
    }

    [Fact]
    public void A_race_end_announcement_that_fails_is_logged_and_the_unlock_and_the_other_announcements_stand()
    {
        var (runtime, journal, profile) = OpenRace(race: 0, open: 0);
        // The sink is added before the race ends, so it is there to catch the line about the
        // failure.
        var log = new Engine.Log.MemoryLogSink();
        runtime.Log.AddSink(log);
        var gc = GameController.instance!;
        // This template throws as soon as something is created from it, which makes exactly one of
        // the announcements at the race end fail.
        gc.firework = new Engine.Objects.Template("firework", _ => throw new InvalidOperationException("no fireworks today"));
        var race = Race.instance!;

        race.FinishCar(1);
        Frames(runtime, 1);

        // From here on the checks cover what must survive the failure: the unlock, the popup, the
        // next-race button and the journal entry.
        Assert.Equal(1, profile.GetInt(ProfileKeys.open_race_levels));
        Assert.Contains(log.Lines, line => line.Message == "Race end: fireworks failed: InvalidOperationException: no fireworks today");
        Assert.True(race.FinishPopup!.ActiveSelf);
        Assert.True(race.win_next_btn[1].ActiveSelf);
        Assert.Equal(1, Assert.Single(journal.Runs).race!.place);
    }

    [Fact]
    public void The_pause_panel_draws_over_the_start_count_down_and_the_finish_popup()
    {
        OpenRace(race: 0);
        var pause = GameController.instance!.Screen.FindObject("pause_menu")!;
        var canvas = pause.Parent!.Children;
        // Later children of a canvas are drawn over earlier ones, so being last puts the panel on
        // top; the count-down found in the same list shows that the two really share a canvas.
        Assert.Same(pause, canvas[^1]);
        Assert.Contains(canvas, child => child.Name == "race_start");
    }

    [Fact]
    public void No_opponent_wears_a_colour_close_to_the_players_own_paint()
    {
        var data = GameData.Load(GameData.DefaultDirectory);

        // The rust car against the red rivals: swapped for the first spare colour that is not close.
        Assert.True(Race.IsNear(data.Races.Colors[1], data.Cars[0].Colors.Paint));
        Assert.NotEqual(data.Races.Colors[1], Race.RaceColours(data.Races.Colors, 2, data.Cars[0].Colors.Paint)[1]);

        // Each car is paired with each line-up, since the spare colours needed depend on both the
        // paint and the number of opponents.
        foreach (var (car, lineup) in from car in Enumerable.Range(0, data.Cars.Count) from lineup in data.Races.Races select (car, lineup))
        {
            var paint = data.Cars[car].Colors.Paint;
            var colours = Race.RaceColours(data.Races.Colors, lineup.Opponents.Count, paint);
            // Index 0 is the player's colour and stays the first of the palette whatever the
            // paint; only the opponents' colours are swapped.
            Assert.Equal(data.Races.Colors[0], colours[0]);
            Assert.All(colours.Skip(1), colour => Assert.False(Race.IsNear(colour, paint), $"{colour} is close to car {car}'s paint {paint}"));
            // A swapped-in spare must not repeat a colour that another car of the same race
            // already has.
            Assert.Equal(colours.Length, colours.Distinct().Count());
        }
    }

    /// <summary>
    /// The profile has car 3 as the newest open one but car 1 as current. The garage opens on car
    /// 3, and one page back shows car 2, so neither case may race car 1.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void The_race_drives_the_car_the_garage_shows(bool pageBack, int raced)
    {
        var (runtime, _, _) = RunScreenTests.Open(
            p =>
            {
                p.SetInt(ProfileKeys.race, 1);
                p.SetInt(ProfileKeys.days, 3);
                p.SetInt(ProfileKeys.open_cars, 3);
                p.SetInt(ProfileKeys.curCar, 1);
                p.SetInt(ProfileKeys.tutorial, 1);
            },
            GameScreens.MainMenuName);
        var loop = new HeadlessLoop(runtime);
        var ui = UiSystem.Of(runtime);
        loop.Run(10);
        if (pageBack)
        {
            ui.FindButton("btn_prev")!.Click();
            // Leaves a second's worth of frames for the page change before the race button is
            // pressed.
            loop.Run(60);
        }

        ui.FindButton("btn_race")!.Click();
        loop.Run(2);
        ui.FindButton("btn_race_1")!.Click();
        // Comparing the screens ties the static Race to the one shown now, and a car count above
        // zero means that its cars are there to be read.
        Assert.True(loop.RunUntil(r => Race.instance is { CarCount: > 0 } race && race.Screen == r.CurrentScreen, 600), "the race did not open");
        Assert.Equal(raced, GameController.instance!.cur_car);
        // Car(1) asks for the player by race number, while num_car says which of the garage's cars
        // that is.
        Assert.Equal(raced, Race.instance!.Car(1)!.num_car);
    }

    /// <summary>The race screen after its first frame, when the standings have numbered the cars.</summary>
    internal static (GameRuntime Runtime, RunJournal Journal, IPreferences Profile) OpenRace(int race, int open = -1, int car = 1, int upgrades = 0)
    {
        var opened = RunScreenTests.Open(
            p =>
            {
                p.SetInt(ProfileKeys.race, 1);
                p.SetInt(ProfileKeys.days, 3);
                p.SetInt(ProfileKeys.open_cars, car);
                p.SetInt(ProfileKeys.curCar, car);
                p.SetInt(ProfileKeys.cur_race, race);
                // With the default of -1 the key is not written at all, which is different from
                // storing 0 and lets a test check that it stays absent.
                if (open >= 0)
                {
                    p.SetInt(ProfileKeys.open_race_levels, open);
                }

                // All kinds are written for the chosen car, also when the level is 0, so the car's
                // strength depends on the argument alone.
                for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
                {
                    p.SetInt(ProfileKeys.Upgrade(car, kind), upgrades);
                }
            },
            GameScreens.RaceName);

        Frames(opened.Runtime, 1);
        return opened;
    }

    /// <summary>Runs the start count-down until the cars are released and the race clock runs.</summary>
    internal static void Release(GameRuntime runtime)
        => Assert.True(new HeadlessLoop(runtime).RunUntil(_ => Race.instance is { Started: true }, 300), "the race start was not released");

    /// <summary>
    /// Each frame lasts 1/60 s, so a count of 60 is one second of play; this is the scale behind
    /// the frame counts in the tests.
    /// </summary>
    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.RunFrame(1f / 60f);
        }
    }

    /// <summary>Puts a car, wheels and all, somewhere else at rest.</summary>
    private static void Teleport(Engine.Objects.GameObject car, Vector2 at)
    {
        // The same shift for every body keeps the car's shape: moving it from (10, 1) to (50, 3)
        // adds (40, 2) to the chassis and to each wheel.
        var offset = at - car.Transform.Position;
        var bodies = car.GetComponentsInChildren<Rigidbody>();
        // All targets are worked out and stored before anything moves. A lazy query would read
        // positions while moving them, and a part whose parent had already moved would be shifted
        // twice.
        var targets = bodies.Select(body => body.GameObject.Transform.Position + offset).ToList();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].GameObject.Transform.Position = targets[i];
            // Otherwise the car would carry its old speed to the new place and drift from it in
            // the next frames.
            bodies[i].Velocity = Vector2.Zero;
        }
    }
}
