/*
 * Checks the game controller during a run: start-up from the profile, scoring, the HUD, fuel and
 * nitro, the slow timer, pausing and leaving. A RunScreen built from a RunSetup holds the
 * controller as Gc; tests run a frame to start it, change the car with Place or Drive or call the
 * controller directly, then run more frames before reading fields that are worked out per frame.
 * Time is counted in frames of 1/60 second. The two tests of DecimalText alone and of the label's
 * letter size work without a RunScreen.
 */
using System.Globalization;
using GrimTrail.Engine.Audio;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Services;

namespace GrimTrail.Tests.Run;

public sealed class GameControllerTests
{
    [Fact]
    public void Start_up_takes_the_run_from_the_profile_and_the_car_upgrades()
    {
        var run = new RunScreen(new RunSetup
        {
            Car = 3,
            Profile = p =>
            {
                p.SetInt(ProfileKeys.Upgrade(3, 0), 2);
                p.SetInt(ProfileKeys.Upgrade(3, 1), 1);
                p.SetInt(ProfileKeys.Upgrade(3, 3), 2);
                // Car 2's level must not leak into this run: the upgrade list expected below holds
                // only car 3's values.
                p.SetInt(ProfileKeys.Upgrade(2, 0), 9);
                p.SetInt(ProfileKeys.total_score, 500);
                p.SetInt(ProfileKeys.days, 4);
                p.SetInt(ProfileKeys.killed_zombies, 7);
                p.SetInt(ProfileKeys.o_vibrate, 0);
                p.SetInt(ProfileKeys.no_ads, 5);
                p.SetInt(ProfileKeys.o_sound, 0);
                p.SetInt(ProfileKeys.o_music, 1);
                p.SetInt(ProfileKeys.o_blood, 1);
                p.SetFloat(ProfileKeys.pos_market_save, -50);
            },
        });
        run.Frames(1);
        var gc = run.Gc;

        Assert.Same(gc, GameController.instance);
        Assert.Equal([2, 1, 0, 2, 0], gc.upgrade);
        // Fuel is one unit plus one for each level, so level 2 gives 3. Nitro has no such base and
        // level 1 gives 1. Each tank starts full, equal to its minus_ counterpart, which serves as
        // the capacity.
        Assert.Equal((3f, 3f, 1f, 1f, 50), (gc.gaz, gc.minus_gaz, gc.nitro, gc.minus_nitro, gc.ammo));
        Assert.Equal((500, 500, 4, 7), (gc.total_score, gc.start_total_score, gc.days, gc.killed_zombies));
        // A flag is off at 0 and on at another stored value such as the 5 used for no_ads.
        Assert.Equal((false, true, false, true, true), (gc.isVibrate, gc.no_ads, gc.o_sound, gc.o_music, gc.o_blood));
        // The mixer takes -80 for a channel that is switched off and 1 for one that is on.
        Assert.True(gc.mixer!.TryGetFloat(AudioMixer.SfxVolume, out var sfx) && sfx == -80);
        Assert.True(gc.mixer.TryGetFloat(AudioMixer.MusicVolume, out var music) && music == 1);
        Assert.True(gc.marker_save!.GameObject.ActiveSelf);
        Assert.Equal(-50, gc.marker_save.AnchoredPosition.X);
        Assert.Equal(100, gc._pos_fin);
    }

    [Fact]
    public void A_fresh_profile_gives_one_fuel_unit_no_nitro_no_rounds_sound_on_music_off_and_no_saved_marker()
    {
        var run = new RunScreen();
        run.Frames(2);
        var gc = run.Gc;

        Assert.Equal((1f, 1f, 0f, 0f, 0), (gc.gaz, gc.minus_gaz, gc.nitro, gc.minus_nitro, gc.ammo));
        Assert.Equal(1f, gc.img_gaz!.FillAmount);
        // Both the nitro left and its capacity are 0 here, so a plain division would give NaN; the
        // bar has to read empty instead.
        Assert.Equal(0f, gc.img_nito!.FillAmount);
        Assert.False(gc.marker_save!.GameObject.ActiveSelf);
        Assert.True(gc.mixer!.TryGetFloat(AudioMixer.SfxVolume, out var sfx) && sfx == 1);
        Assert.True(gc.mixer.TryGetFloat(AudioMixer.MusicVolume, out var music) && music == -80);
        Assert.Equal((true, false, true), (gc.o_sound, gc.o_blood, gc.isVibrate));
        Assert.Same(run.Runtime.Services.Get<AudioSystem>()!.Mixer, gc.mixer);
    }

    /// <summary>
    /// Index -1, which belongs to no car, shows neither backdrop; the other rows show exactly one
    /// of the two.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(0, true, false)]
    [InlineData(5, false, true)]
    [InlineData(6, true, false)]
    [InlineData(8, false, true)]
    public void The_backdrop_follows_the_car_index(int car, bool first, bool second)
    {
        var run = new RunScreen(new RunSetup { Car = car });
        run.Frames(1);

        Assert.Equal((first, second), (run.Gc.backgrounds[0].ActiveSelf, run.Gc.backgrounds[1].ActiveSelf));
    }

    /// <summary>
    /// The distance part runs from the start at 20 to the finish at 100, so x = 60 gives 40/80 =
    /// 0.5, and car 1 earns 2000 times that. It is not limited: x = 10 gives -0.125 and -250
    /// points. The marker is 4x - 200, measured from 0 and not from the start, and is held between
    /// -200 and 200, so x = 130 stays at 200.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, 0, -120f)]
    [InlineData(60f, 0.5f, 1000, 40f)]
    [InlineData(100f, 1f, 2000, 200f)]
    [InlineData(10f, -0.125f, -250, -160f)]
    [InlineData(-5f, -0.3125f, -625, -200f)]
    [InlineData(130f, 1.375f, 2750, 200f)]
    public void Distance_part_and_progress_marker_follow_the_car(float x, float dist, int scDist, float marker)
    {
        var run = new RunScreen(new RunSetup { Car = 1, StartX = 20 });
        run.Frames(1);
        run.Place(x);
        run.Frames(2);

        Assert.Equal(dist, run.Gc.dist_ui, 5);
        Assert.Equal(scDist, run.Gc.sc_dist);
        Assert.Equal(marker, run.Gc._pos_market, 3);
        Assert.Equal(marker, run.Gc.marker_car!.AnchoredPosition.X, 3);
        Assert.Equal(scDist, run.Gc.score);
    }

    /// <summary>
    /// With car 1 the speed part is twice the speed with the fraction dropped: 8.25 gives 16 and
    /// 2.2 gives 4. After slowing down tmp_sc_speed follows to 4 while sc_speed keeps 16. Each
    /// ScoreUpDest adds 2 for this car, so two calls make 4.
    /// </summary>
    [Fact]
    public void Score_sums_the_parts_and_the_speed_part_keeps_the_best_speed()
    {
        var run = new RunScreen(new RunSetup { Car = 1, Profile = p => p.SetInt(ProfileKeys.Upgrade(1, 3), 1) });
        run.Frames(1);
        run.Gc.ScoreUpDest();
        run.Gc.ScoreUpDest();

        run.Drive(8.25f);
        run.Frames(2);
        Assert.Equal(16, run.Gc.sc_speed);
        Assert.Equal(":8.3", run.Gc.txt_speed!.Text);
        Assert.Equal("15", run.Gc.img_ammo!.Text);

        run.Drive(2.2f);
        run.Frames(2);

        Assert.Equal((4, 4, 16), (run.Gc.tmp_sc_speed, run.Gc.sc_dest, run.Gc.sc_speed));
        Assert.Equal(":" + run.Gc.speed.ToString("0.0", CultureInfo.InvariantCulture), run.Gc.txt_speed.Text);
    }

    /// <summary>
    /// 8.25 is exact in binary, so it is a true half and tells rounding away from zero (8.3) from
    /// rounding to even (8.2). Values too large for the readout stop at 999999.9, and NaN and
    /// infinity read as 0.0.
    /// </summary>
    public static TheoryData<float, string> SpeedReadouts => new()
    {
        // speed, readout: one decimal place, halves away from zero, never an exponent, never "-0.0"
        { 14.631967f, "14.6" },
        { 0.00006507931f, "0.0" },
        { 8.25f, "8.3" },
        { 9.96f, "10.0" },
        { 1f / 3, "0.3" },
        { 0.0000001f, "0.0" },
        { 123456.7f, "123456.7" },
        { 3e20f, "999999.9" },
        { -2.5f, "-2.5" },
        { -0.04f, "0.0" },
        { -0f, "0.0" },
        { float.NaN, "0.0" },
        { float.PositiveInfinity, "0.0" },
    };

    [Theory]
    [MemberData(nameof(SpeedReadouts))]
    public void The_speed_readout_is_the_speed_in_plain_decimal_with_one_place(float speed, string readout)
    {
        Assert.Equal(readout, DecimalText.Plain(speed));
        Assert.Equal(":" + readout, new DecimalText(":").Text(speed));
    }

    [Fact]
    public void The_huds_speed_readout_keeps_one_text_while_float_noise_stays_inside_a_tenth()
    {
        var run = new RunScreen();
        run.Frames(1);
        Assert.Equal(":0.0", run.Gc.txt_speed!.Text);

        run.Drive(0.00006507931f);
        run.Frames(2);
        var standing = run.Gc.txt_speed.Text;
        Assert.Equal(":0.0", standing);

        run.Drive(0.0000012f);
        run.Frames(2);
        // Same compares the string object, not its characters: while the rounded figure is
        // unchanged the HUD must keep its text instead of building an equal one.
        Assert.Same(standing, run.Gc.txt_speed.Text);

        run.Drive(14.631967f);
        run.Frames(2);
        Assert.Equal(":14.6", run.Gc.txt_speed.Text);
    }

    [Fact]
    public void A_long_speed_reading_gets_smaller_letters_to_stay_inside_the_huds_label_and_a_short_one_its_own_again()
    {
        var (runtime, _, _) = GrimTrail.Tests.Content.RunScreenTests.Open(p => p.SetInt(ProfileKeys.days, 1));
        runtime.RunFrame(1f / 60f);
        var label = GameController.instance!.txt_speed!;
        // The label's own size is noted before anything long is shown, because the last step must
        // bring exactly this size back.
        var size = label.FontSize;
        var readout = new DecimalText(":");

        readout.Show(label, 8.25f);
        Assert.Equal((":8.3", size), (label.Text, label.FontSize));

        readout.Show(label, 999999.9f);
        Assert.Equal(":999999.9", label.Text);
        Assert.InRange(label.FontSize, 12, size - 1);

        // Figures as wide as the bold font's (about 0.62 of their height), the colon and the point 0.37, still fit the label.
        var figures = label.Text.Count(char.IsAsciiDigit);
        // For ":999999.9" this is 7 figures at 0.62 plus 2 signs at 0.37, so 5.08 times the font
        // size has to fit in the label's width.
        var ems = (figures * 0.62f) + ((label.Text.Length - figures) * 0.37f);
        Assert.True(ems * label.FontSize <= label.Rect.Size.X, $"{label.Text} at {label.FontSize} overflows {label.Rect.Size.X}");

        readout.Show(label, 30);
        Assert.Equal((":30.0", size), (label.Text, label.FontSize));
    }

    /// <summary>
    /// At 60 frames a second 295 frames are just under five seconds and 305 just over. Slow means
    /// below 0.5: a speed of exactly 0.5 sets the timer back to 0, and 0.49 starts it again.
    /// </summary>
    [Fact]
    public void The_slow_count_down_shows_after_five_slow_seconds_and_a_speed_of_half_a_unit_resets_it()
    {
        var run = new RunScreen();
        run.Frames(295);
        Assert.False(run.TimerGo.ActiveSelf);

        run.Frames(10);
        Assert.True(run.TimerGo.ActiveSelf);

        run.Drive(0.5f);
        run.Frames(2);
        Assert.Equal(0, run.Gc.timer_game_over);
        Assert.False(run.TimerGo.ActiveSelf);

        run.Drive(0.49f);
        run.Frames(2);
        Assert.True(run.Gc.timer_game_over > 0);
    }

    /// <summary>
    /// The timer itself still counts in these modes, and nine seconds is well past the five after
    /// which a story run shows the count-down. Only the display and the ending are held back.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Race_and_free_ride_never_show_the_slow_count_down(bool race, bool freeRide)
    {
        var run = new RunScreen(new RunSetup { Race = race, FreeRide = freeRide });
        run.Seconds(9);

        Assert.True(run.Gc.timer_game_over > 8.9f);
        Assert.False(run.TimerGo.ActiveSelf);
        Assert.False(run.Gc.isFinish);
    }

    /// <summary>
    /// Fifty calls make up one second of use, so the 0.25 of car 0 is 0.005 of fuel a call. No
    /// frame runs between the calls, so nothing else can change the tanks. Nitro starts at 0
    /// without an upgrade and is still drawn down, which takes it below zero.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0.25f, 0.75f)]
    [InlineData(1, false, false, 0.25f, 0.75f)]
    [InlineData(2, false, false, 0.125f, 0.75f)]
    [InlineData(3, false, false, 0.125f, 0.375f)]
    [InlineData(4, false, false, 1f / 12, 0.375f)]
    [InlineData(6, false, false, 1f / 16, 0.25f)]
    [InlineData(7, false, false, 1f / 16, 0.25f)]
    [InlineData(0, true, false, 0f, 0.75f)]
    [InlineData(7, false, true, 0f, 0.25f)]
    public void Fuel_burns_by_car_class_only_in_story_and_nitro_burns_in_every_mode(int car, bool race, bool freeRide, float fuelPerSecond, float nitroPerSecond)
    {
        var run = new RunScreen(new RunSetup { Car = car, Race = race, FreeRide = freeRide });
        run.Frames(1);
        var (gaz, nitro) = (run.Gc.gaz, run.Gc.nitro);

        for (var step = 0; step < 50; step++)
        {
            run.Gc.Gaz();
            run.Gc.Nitro();
        }

        Assert.Equal(fuelPerSecond, gaz - run.Gc.gaz, 4);
        Assert.Equal(nitroPerSecond, nitro - run.Gc.nitro, 4);
    }

    /// <summary>
    /// A tank counts as empty at zero or below, and a speed of 0.01 still counts as stopped while
    /// 0.02 does not. The tanks are set after the start-up frame, which would otherwise fill them
    /// from the profile.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(-0.01f, -0.01f, 0.01f, true)]
    [InlineData(0.01f, 0f, 0f, false)]
    [InlineData(0f, 0.01f, 0f, false)]
    [InlineData(0f, 0f, 0.02f, false)]
    public void Running_dry_ends_the_run_only_with_both_tanks_empty_and_the_car_stopped(float gaz, float nitro, float speed, bool ends)
    {
        var run = new RunScreen();
        run.Drive(speed);
        run.Frames(1);
        run.Gc.gaz = gaz;
        run.Gc.nitro = nitro;
        run.Frames(1);

        Assert.Equal(ends, run.Gc.isFinish);
        Assert.Equal(ends ? "Out of fuel" : string.Empty, run.Gc.txt_game_complete!.Text);
        Assert.Equal(ends ? 1 : 0, run.Journal.Runs.Count);
    }

    /// <summary>
    /// At the end the score is 500 for half the way plus 1 for the destruction. Moving to 80 puts
    /// the marker at 120 and the speed carries it further, yet a speed of 30 must add no speed
    /// part.
    /// </summary>
    [Fact]
    public void After_the_end_the_score_parts_freeze_while_clock_marker_and_hud_go_on()
    {
        var run = new RunScreen();
        run.Frames(1);
        run.Place(50);
        run.Frames(2);
        run.Gc.ScoreUpDest();
        run.Frames(1);
        run.Gc.Finish(RunResult.OutOfFuel);
        var frozen = (run.Gc.score, run.Gc.sc_dist, run.Gc.sc_dest, run.Gc.dist_ui);
        var timer = run.Gc.timer;

        run.Gc.ScoreUpDest();
        run.Place(80);
        run.Drive(30);
        run.Frames(3);

        Assert.Equal((501, 500, 1, 0.5f), frozen);
        Assert.Equal(frozen, (run.Gc.score, run.Gc.sc_dist, run.Gc.sc_dest, run.Gc.dist_ui));
        Assert.Equal(0, run.Gc.sc_speed);
        Assert.True(run.Gc.timer > timer);
        Assert.True(run.Gc._pos_market > 120);
        Assert.Equal(":30.0", run.Gc.txt_speed!.Text);

        // A blast after the end still counts on the destruction part, not on the frozen score.
        run.Gc.sc_dest += 1;
        run.Frames(1);
        Assert.Equal((501, 2), (run.Gc.score, run.Gc.sc_dest));
    }

    /// <summary>
    /// Twelve shots use up the rounds that one upgrade step gives car 0; both the count and its HUD
    /// text must then read 0.
    /// </summary>
    [Fact]
    public void Rounds_run_out_at_zero()
    {
        var run = new RunScreen(new RunSetup { Profile = p => p.SetInt(ProfileKeys.Upgrade(0, 3), 1) });
        run.Frames(1);
        for (var shot = 0; shot < 12; shot++)
        {
            run.Gc.Ammo();
        }

        run.Frames(1);
        Assert.Equal(0, run.Gc.ammo);
        Assert.Equal("0", run.Gc.img_ammo!.Text);
    }

    /// <summary>
    /// The count after the kill has to be exactly 1, 100 or 500, so 99 stored kills report and 100
    /// do not. The kill is counted signed in or not, and in a race too. The expected log line is
    /// the same for each of the three achievements.
    /// </summary>
    [Theory]
    [InlineData(0, true, GameServiceIds.achievement_first_blood)]
    [InlineData(99, true, GameServiceIds.achievement_killed_100_zombies)]
    [InlineData(499, true, GameServiceIds.achievement_killed_500_zombies)]
    [InlineData(1, true, null)]
    [InlineData(100, true, null)]
    [InlineData(500, true, null)]
    [InlineData(0, false, null)]
    [InlineData(99, false, null)]
    public void A_kill_reports_the_first_the_hundredth_and_the_five_hundredth_kill_when_signed_in(int killedBefore, bool signedIn, string? achievement)
    {
        var games = new FakeGamesService(signedIn);
        var run = new RunScreen(new RunSetup { Games = games, Race = true, Profile = p => p.SetInt(ProfileKeys.killed_zombies, killedBefore) });
        run.Frames(1);

        run.Gc.KillZombie();

        Assert.Equal(killedBefore + 1, run.Gc.killed_zombies);
        Assert.Equal(achievement is null ? [] : [$"progress {achievement} 100"], games.Reports);
        Assert.Equal(achievement is null ? 0 : 1, run.LogLines.Count(l => l == "(GameService) Welcome Unlock: True"));
    }

    [Fact]
    public void Pause_stops_scaled_time_and_leaving_the_run_hands_the_time_scale_back()
    {
        var run = new RunScreen();
        run.Frames(1);
        run.Gc.PauseGame(true);
        run.Frames(1);
        // The values are read one frame after pausing, then 600 frames pass, ten seconds if time
        // were running and enough to bring up the count-down.
        var (timer, slow) = (run.Gc.timer, run.Gc.timer_game_over);
        run.Frames(600);

        Assert.Equal(0, run.Runtime.Time.TimeScale);
        Assert.Equal((timer, slow), (run.Gc.timer, run.Gc.timer_game_over));
        Assert.False(run.TimerGo.ActiveSelf);

        run.Gc.To_main_menu();
        run.Frames(1);

        Assert.Equal(1, run.Runtime.Screens.CurrentIndex);
        Assert.Equal(1, run.Runtime.Time.TimeScale);
        Assert.Null(GameController.instance);
    }

    /// <summary>
    /// Two frames pass after the restart, but the new controller's clock shows only one, so it
    /// began from zero and took nothing over from the ten frames before.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_run_screen_with_a_fresh_controller()
    {
        var run = new RunScreen();
        run.Frames(10);
        var first = run.Gc;

        first.Restart_game();
        run.Frames(2);

        Assert.Equal(RunScreen.GameScreen, run.Runtime.Screens.CurrentName);
        Assert.NotNull(GameController.instance);
        Assert.NotSame(first, GameController.instance);
        Assert.Equal(1f / 60f, GameController.instance.timer, 5);
    }

    /// <summary>
    /// The exit itself writes no score: no_ads, stored by the setup, stays the only key in the
    /// profile. Without a driver the call must simply go through.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 0)]
    public void The_leave_button_asks_for_an_advert_unless_adverts_are_off_or_there_is_no_driver(bool noAds, bool driver, int requested)
    {
        var run = new RunScreen(new RunSetup { Profile = p => p.SetBool(ProfileKeys.no_ads, noAds) });
        var ads = driver ? run.Runtime.CurrentScreen!.CreateObject("Ads").AddComponent<AdsScript>() : null;
        try
        {
            run.Frames(1);
            run.Gc.SaveScoreAndExit();

            Assert.Equal(requested, ads?.requested ?? 0);
            Assert.Equal([ProfileKeys.no_ads], run.Entries.Select(e => e.Key));
        }
        finally
        {
            // The instance is static, so a driver left here would be found by later tests.
            AdsScript.Instance = null;
        }
    }

    /// <summary>
    /// A null row leaves the key out of the profile, and a missing setting counts as on; only a
    /// stored 0 silences the pulse.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void Vibration_pulses_only_when_switched_on(int? stored, int pulses)
    {
        var haptics = new CountingHaptics();
        var run = new RunScreen(new RunSetup
        {
            Haptics = haptics,
            Profile = p =>
            {
                if (stored is { } value)
                {
                    p.SetInt(ProfileKeys.o_vibrate, value);
                }
            },
        });
        run.Frames(1);

        run.Gc.PlayVibrate();

        Assert.Equal(pulses, haptics.Pulses);
    }
}
