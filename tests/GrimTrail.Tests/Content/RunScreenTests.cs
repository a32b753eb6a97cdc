/*
 * Drives story-screen runs frame by frame without a window and checks what they leave in the run
 * journal and the preferences. Each test gets a runtime with in-memory storage from Open, sets
 * buttons or keys on its input and lets a HeadlessLoop advance the frames. A record appearing in
 * the journal is the sign that a run has ended. GameController.instance is shared static state, so
 * the tests read it only after Open has loaded the screen.
 */
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.Tests.Content;

/// <summary>Whole runs of the real story screen, headless, the way a player drives them.</summary>
public sealed class RunScreenTests
{
    /// <summary>
    /// Limit in game seconds; at 60 frames a second it allows 120 * 60 = 7200 frames before a run
    /// counts as stuck.
    /// </summary>
    private const float MaxSeconds = 120;

    [Fact]
    public void A_fresh_profile_holding_gas_runs_out_of_fuel_and_banks_the_score()
    {
        var (runtime, journal, profile) = Open();
        runtime.Input.SetButton(DriveButtons.Gas, true);

        var run = DriveToTheEnd(runtime, journal);

        Assert.Equal(RunResult.OutOfFuel, run.result);
        Assert.Equal("story", run.mode);
        Assert.True(run.score > 0);
        // The store began empty, so the banked total can be compared directly with the score of
        // this one run.
        Assert.Equal(run.score, profile.GetInt(ProfileKeys.total_score));
        Assert.Equal(1, profile.GetInt(ProfileKeys.days));
        Assert.True(profile.HasKey(ProfileKeys.pos_market_save));
        Assert.False(profile.HasKey(ProfileKeys.open_cars));
    }

    [Fact]
    public void A_fully_upgraded_truck_on_gas_and_nitro_completes_the_first_level_and_unlocks_the_next_car()
    {
        var (runtime, journal, profile) = Open(p =>
        {
            // Written through Open's callback, so the upgrades are in the store before the screen
            // is booted and opened. Kind 3 stays unset.
            foreach (var kind in new[] { 0, 1, 2, 4 })
            {
                p.SetInt(ProfileKeys.Upgrade(0, kind), 5);
            }
        });
        runtime.Input.SetButton(DriveButtons.Gas, true);
        runtime.Input.SetButton(DriveButtons.Nitro, true);

        // Both pedals held, only gas drives; once the tank is dry the gas pedal is let go and the nitro takes over.
        var loop = new HeadlessLoop(runtime);
        Assert.True(loop.RunUntil(_ =>
        {
            // The condition doubles as the driver: each evaluation sets the gas pedal from the
            // fuel left, and only then looks for a finished run.
            runtime.Input.SetButton(DriveButtons.Gas, GameController.instance!.gaz > 0);
            return journal.Runs.Count > 0;
        }, (long)(MaxSeconds * 60)), "the run did not end within two minutes");
        var run = Assert.Single(journal.Runs);

        Assert.Equal(RunResult.LevelComplete, run.result);
        // The callback stored nothing but upgrades, so the values checked from here on were
        // written by the run itself.
        Assert.Equal(1, profile.GetInt(ProfileKeys.open_cars));
        Assert.Equal(1, profile.GetInt(ProfileKeys.curCar));
        Assert.Equal(1, profile.GetInt(ProfileKeys.race));
        Assert.Equal(1, profile.GetInt(ProfileKeys.isShowMap));
        Assert.Equal(1, profile.GetInt(ProfileKeys.days));
        // A run that ends out of fuel leaves this key behind, as the first test checks; a
        // completed level must not.
        Assert.False(profile.HasKey(ProfileKeys.pos_market_save));
        Assert.True(GameController.instance!.score_menu!.ActiveSelf);
        Assert.True(GameController.instance.unlock_menu!.ActiveSelf);
    }

    [Fact]
    public void A_truck_left_standing_shows_the_count_down_after_five_seconds_and_the_run_ends_too_slow()
    {
        var (runtime, journal, _) = Open(p => p.SetInt(ProfileKeys.days, 1));
        var loop = new HeadlessLoop(runtime);
        var countdown = GameController.instance!.timer_go!;

        loop.RunFor(4.9f);
        Assert.False(countdown.ActiveSelf);
        // The limit is in frames: 120 of them are two seconds, which after the 4.9 already run
        // reaches to about 6.9.
        Assert.True(loop.RunUntil(_ => countdown.ActiveSelf, 120), "no count-down within two seconds of standing");
        var shownAt = runtime.Time.Time;
        Assert.InRange(shownAt, 5, 7);

        var run = DriveToTheEnd(runtime, journal);
        Assert.Equal(RunResult.TooSlow, run.result);
        // Measured from the moment the count-down appeared, so a late start does not matter: shown
        // at 5.1, the run must end between 8.0 and 8.3.
        Assert.InRange(run.seconds - shownAt, 2.9f, 3.2f);
    }

    [Fact]
    public void Pause_by_button_or_esc_does_nothing_once_the_run_has_ended()
    {
        var (runtime, journal, _) = Open(p => p.SetInt(ProfileKeys.days, 1));
        // Open does not bind the menu keys. Without this call the Esc press below would reach no
        // binding and the test would prove nothing about it.
        GrimTrail.Desktop.GameBindings.AddMenuKeys(runtime);
        var loop = new HeadlessLoop(runtime);
        loop.RunFor(1);
        var controller = GameController.instance!;
        var pauseMenu = runtime.CurrentScreen!.FindObject("pause_menu")!;

        // Ends the run directly instead of burning a tank of fuel; the end panel then gets up to
        // 600 frames, ten seconds, to appear.
        controller.Finish(RunResult.OutOfFuel);
        Assert.True(loop.RunUntil(_ => controller.score_menu!.ActiveInHierarchy, 600), "no end panel");
        Assert.Single(journal.Runs);

        runtime.Input.TapKey(Engine.Input.Key.Escape);
        loop.RunFor(0.1f);
        // The button may no longer be found once the run is over, and that is accepted too; what
        // counts is that the pause menu stays shut.
        Engine.Ui.UiSystem.Of(runtime).FindButton("btn_pause")?.Press();
        loop.RunFor(0.1f);

        Assert.False(pauseMenu.ActiveSelf);
        Assert.False(controller.isPause);
    }

    /// <summary>
    /// Leaves the input alone, so buttons set beforehand stay as they are. The clock belongs to the
    /// runtime, so a new loop carries on from the time already played. Assert.Single also fails if
    /// the run was recorded twice.
    /// </summary>
    private static RunRecord DriveToTheEnd(GameRuntime runtime, RunJournal journal)
    {
        var loop = new HeadlessLoop(runtime);
        Assert.True(loop.RunUntil(_ => journal.Runs.Count > 0, (long)(MaxSeconds * 60)), "the run did not end within two minutes");
        return Assert.Single(journal.Runs);
    }

    /// <summary>
    /// The order matters: the profile is filled and the services are set before the screens are
    /// registered, booted and opened, so the screen finds them from its first frame. The fixed seed
    /// makes runs repeatable, and with CatchComponentErrors off an exception in a component reaches
    /// the test.
    /// </summary>
    internal static (GameRuntime Runtime, RunJournal Journal, IPreferences Profile) Open(Action<IPreferences>? profile = null, string screen = GameScreens.StoryName)
    {
        var runtime = new GameRuntime(new GameLog(new MemoryLogSink()), seed: 1) { CatchComponentErrors = false };
        var store = new MemoryPreferences();
        profile?.Invoke(store);
        runtime.Services.Set<IPreferences>(store);
        var journal = new RunJournal();
        runtime.Services.Set(journal);
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        runtime.Screens.Open(screen);
        return (runtime, journal, store);
    }
}
