/*
 * Checks the race standings on the race screen that OpenRace sets up from a written profile. Most
 * tests skip the driving: they call FinishCar with a car's number or teleport cars, run a few
 * frames and then read the record, popup, markers, profile and journal. Car numbers start at 1
 * with the player, while the arrays for places, colours and markers start at 0. OpenRace and
 * Frames tie the race clock to the frames, so times depend on the frames run and not on the speed
 * of the machine.
 */
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Time;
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
        var (runtime, journal, profile) = OpenRace(race: 0);
        var race = Race.instance!;
        Assert.Equal(3, race.CarCount);

        race.FinishCar(3);
        race.FinishCar(1);
        Frames(runtime, 2);

        // The record lists car numbers in finishing order, and 0 marks a place not yet taken.
        Assert.Equal([3, 1, 0], race.Record);
        Assert.Equal(2, race.PlayerPlace);
        Assert.False(race.PlayerWon);
        Assert.False(profile.HasKey(ProfileKeys.open_race_levels));
        Assert.True(race.IsFinish);
        Assert.Equal("Finish: 2-nd", GameController.instance!.txt_game_complete!.Text);
        Assert.True(race.win_next_btn[0].ActiveSelf);
        Assert.False(race.win_next_btn[1].ActiveSelf);
        Assert.True(race.FinishPopup!.ActiveSelf);
        Assert.StartsWith("1: Player         ", race.txt_players[0].Text, StringComparison.Ordinal);
        // A row still waiting for its car holds just the place and the name, without the padding
        // that follows the name in a finished row.
        Assert.Equal("3: Player", race.txt_players[2].Text);

        // The last opponent fills its row while the popup shows.
        race.FinishCar(2);
        Frames(runtime, 1);
        Assert.Equal([3, 1, 2], race.Record);
        Assert.StartsWith("3: Player         ", race.txt_players[2].Text, StringComparison.Ordinal);
        // Colours go by car and not by place: car 2 has index 1 although it came third.
        Assert.Equal(race.colors[1], race.txt_players[2].Color);

        var run = Assert.Single(journal.Runs);
        // The time is compared with itself because its exact value is not fixed, so this line
        // checks race, place and car count; the next one makes sure there is a time at all.
        Assert.Equal(new RaceOutcome(0, 2, run.race!.time, 3), run.race);
        Assert.NotNull(run.race.time);
    }

    [Fact]
    public void A_win_of_the_newest_race_unlocks_the_next_and_shows_the_next_race_button_with_fireworks()
    {
        // Race 0 is also the newest open one, which is the condition for a win to move the stored
        // value on, here from 0 to 1.
        var (runtime, _, profile) = OpenRace(race: 0, open: 0);
        var games = new FakeGamesService();
        // Put in after the screen has opened but before the finish, which is when the report is
        // made.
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
        Assert.NotNull(GameController.instance.Screen.FindObject(GameController.instance.firework!.Name));
    }

    [Fact]
    public void Replaying_an_older_race_unlocks_nothing_and_a_car_takes_one_place_only()
    {
        // Race 1 lies below the stored 2, so finishing it must leave the stored value alone.
        var (runtime, _, profile) = OpenRace(race: 1, open: 2);
        var race = Race.instance!;

        race.FinishCar(2);
        // If the repeated finish took a place of its own, the player would come third instead of
        // second.
        race.FinishCar(2);
        race.FinishCar(1);
        Frames(runtime, 1);

        Assert.Equal(2, race.PlayerPlace);
        Assert.Equal(2, race.Record.Count(number => number != 0));

        // The player's own second finish is ignored as well, both for the place and for the
        // profile.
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

        // The opponent crosses, backs out and crosses again a second later.
        Teleport(opponent.GameObject, line.Transform.Position + new Vector2(0, 2));
        Frames(runtime, 10);
        var first = opponent.curDate;
        // Subtracting (8, -2) puts the car 8 units before the line and 2 above it.
        Teleport(opponent.GameObject, line.Transform.Position - new Vector2(8, -2));
        // Sixty frames are one second of race time, so a second crossing that overwrote the time
        // would give a clearly different value.
        Frames(runtime, 60);
        Teleport(opponent.GameObject, line.Transform.Position + new Vector2(0, 2));
        Frames(runtime, 10);

        Assert.Equal(2, race.Record[0]);
        Assert.Equal(0, race.Record[1]);
        Assert.NotEqual(TimeSpan.Zero, first);
        Assert.Equal(first, opponent.curDate);
    }

    [Fact]
    public void Markers_run_from_the_left_end_at_x_0_through_the_middle_at_half_way_to_the_right_end_past_the_line()
    {
        var (runtime, _, _) = OpenRace(race: 0);
        var race = Race.instance!;
        var finish = GameController.instance!._pos_fin;
        // The last car stands 30 units past the line, to show that its marker stops at the right
        // end.
        float[] xs = [0, finish / 2, finish + 30];
        for (var i = 0; i < xs.Length; i++)
        {
            Teleport(race.Car(i + 1)!.GameObject, new Vector2(xs[i], 40));
        }

        Frames(runtime, 1);

        // The track from 0 to the finish maps onto 400 units of width centred on 0: half way gives
        // -200 + 400 / 2 = 0, and anything past the line stays at 200. The tolerance below covers
        // what the cars move during the frame.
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
    /// Minutes wrap at the hour: 3725.5 s is 1 h 2 min 5.5 s and reads 02:05:500. The seconds are
    /// rounded to whole milliseconds first, so that a binary fraction just under 75.045 does not
    /// lose its last digit.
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
        // Race 2 has four cars; place and time are null, not zero, when the player leaves early.
        Assert.Equal(new RaceOutcome(2, null, null, 4), run.race);
    }

    /// <summary>The race screen after its first frame, when the standings have numbered the cars.</summary>
    internal static (GameRuntime Runtime, RunJournal Journal, IPreferences Profile) OpenRace(int race, int open = -1, int car = 1, int upgrades = 0)
    {
        // The profile is filled in before the screen is built, since the race, the car and its
        // upgrades are picked from it during the build.
        var opened = RunScreenTests.Open(
            p =>
            {
                p.SetInt(ProfileKeys.race, 1);
                p.SetInt(ProfileKeys.days, 3);
                p.SetInt(ProfileKeys.open_cars, car);
                p.SetInt(ProfileKeys.curCar, car);
                p.SetInt(ProfileKeys.cur_race, race);
                // A negative value leaves the key out, so a test can tell that nothing was
                // unlocked from a stored 0.
                if (open >= 0)
                {
                    p.SetInt(ProfileKeys.open_race_levels, open);
                }

                for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
                {
                    p.SetInt(ProfileKeys.Upgrade(car, kind), upgrades);
                }
            },
            GameScreens.RaceName);

        // Race times are wall-clock times: let them run with the frames, as a headless session does.
        opened.Runtime.Time.Clock = new FrameWallClock(DateTime.Now, opened.Runtime.Time);
        Frames(opened.Runtime, 1);
        return opened;
    }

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
        var offset = at - car.Transform.Position;
        var bodies = car.GetComponentsInChildren<Rigidbody>();
        // The targets are worked out in full before anything moves. Moving the car's body can
        // carry its child wheels along, and a target computed after that would shift them twice.
        var targets = bodies.Select(body => body.GameObject.Transform.Position + offset).ToList();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].GameObject.Transform.Position = targets[i];
            bodies[i].Velocity = Vector2.Zero;
        }
    }
}
