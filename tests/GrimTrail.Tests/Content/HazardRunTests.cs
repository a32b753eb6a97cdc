/*
 * Plays the first level twice through HeadlessLoop: once with an upgraded truck until the run
 * lands in the journal, once on a fresh profile where the intro comes first. Buttons are set on
 * the runtime's input, and results are read from the journal, the profile and the static
 * GameController.instance, which the opened screen must have filled.
 */
using GrimTrail.Engine;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Content;

/// <summary>The first level with its zombies, crates, TNT and gun, driven headless on the real story screen.</summary>
public sealed class HazardRunTests
{
    [Fact]
    public void A_gunned_truck_kills_zombies_smashes_crates_spends_rounds_and_saves_its_kills()
    {
        var (runtime, journal, profile) = RunScreenTests.Open(p =>
        {
            // With a day already counted, the run starts without the first-day intro.
            p.SetInt(ProfileKeys.days, 1);
            foreach (var kind in new[] { 0, 2, 4 })
            {
                p.SetInt(ProfileKeys.Upgrade(0, kind), 5);
            }

            p.SetInt(ProfileKeys.Upgrade(0, 3), 3);
        });
        var loop = new HeadlessLoop(runtime);
        loop.Run(1);
        Assert.Equal(30, GameController.instance!.ammo);
        runtime.Input.SetButton(DriveButtons.Gas, true);

        // The limit is in frames: 120 × 60 = 7200, two minutes at 60 a second.
        Assert.True(loop.RunUntil(_ => journal.Runs.Count > 0, 120 * 60), "the run did not end within two minutes");
        var run = Assert.Single(journal.Runs);

        Assert.True(run.kills >= 5, $"only {run.kills} kills");
        Assert.True(run.sc_dest > 0);
        Assert.True(run.ammo < 30, "the gun never fired");
        // The profile started without kills, so its total must equal this one run's.
        Assert.Equal(run.kills, profile.GetInt(ProfileKeys.killed_zombies));
    }

    [Fact]
    public void The_first_day_opens_with_the_intro_and_hands_over_when_its_zombie_arrives()
    {
        var (runtime, _, _) = RunScreenTests.Open();
        var loop = new HeadlessLoop(runtime);
        var intro = runtime.CurrentScreen!.FindComponent<Intro>()!;
        var gc = GameController.instance!;

        // The checks follow the intro's timing: the first text is up after 0.5 s and replaced by
        // 3.5 s.
        loop.RunFor(0.5f);
        Assert.False(intro.isStarted);
        Assert.True(intro.txt_intro[0].ActiveSelf);
        Assert.False(intro.panel_controller!.ActiveSelf);
        Assert.Same(intro.target_cam, gc._cam_follow!.target);

        loop.RunFor(3);
        Assert.False(intro.txt_intro[0].ActiveSelf);
        Assert.True(intro.txt_intro[1].ActiveSelf);

        Assert.True(loop.RunUntil(_ => intro.isStarted, 10 * 60), "the intro's zombie never reached its trigger");
        Assert.True(intro.panel_controller.ActiveSelf);
        Assert.Same(gc._car, gc._cam_follow.target);
        Assert.True(gc._car!.GetComponent<GrimTrail.Vehicles.carController>()!.player!.ActiveSelf);
        // A missing or inactive count-down gives null; an active one gives a text that shows up in
        // the failure.
        Assert.Null(runtime.CurrentScreen.FindObject("timer_go") is { ActiveSelf: true } ? "count-down" : null);

        // The player takes over: a held Gas now drives.
        var start = gc._car.Transform.Position.X;
        runtime.Input.SetButton(DriveButtons.Gas, true);
        loop.RunFor(2);
        Assert.True(gc._car.Transform.Position.X > start + 5);
    }
}
