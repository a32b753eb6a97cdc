using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Tests.Cli;
using GrimTrail.Tests.Content;
using GrimTrail.Tests.Vehicles;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Run;

/// <summary>The autopilot drives real story runs through the four controls only.</summary>
public sealed class AutopilotTests
{
    private static readonly string[] Controls = [DriveButtons.Gas, DriveButtons.Nitro, DriveButtons.TiltLeft, DriveButtons.TiltRight];

    [Fact]
    public void A_maxed_first_truck_completes_the_first_level_on_the_autopilot_alone()
    {
        var (runtime, journal, profile) = RunScreenTests.Open(p =>
        {
            p.SetInt(ProfileKeys.days, 1);
            for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
            {
                p.SetInt(ProfileKeys.Upgrade(0, kind), 5);
            }
        });
        var pilot = Autopilot.Attach(runtime);
        var used = new HashSet<string>();

        var ended = new HeadlessLoop(runtime).RunUntil(_ =>
        {
            foreach (var control in Controls)
            {
                if (runtime.Input.GetButton(control))
                {
                    used.Add(control);
                }
            }

            return journal.Runs.Count > 0;
        }, 150 * 60);

        Assert.True(ended, "the run did not end within 150 s");
        Assert.Equal(RunResult.LevelComplete, Assert.Single(journal.Runs).result);
        Assert.Equal(1, profile.GetInt(ProfileKeys.open_cars));
        Assert.Contains(DriveButtons.Gas, used);
        Assert.Contains(DriveButtons.Nitro, used);

        // Once the run is over it lets go of everything.
        new HeadlessLoop(runtime).Run(2);
        Assert.All(Controls, control => Assert.False(runtime.Input.GetButton(control), control + " still held after the finish"));
        Assert.Same(pilot, Autopilot.Attach(runtime));
    }

    [Fact]
    public void It_presses_no_control_while_its_pedal_is_hidden()
    {
        // The first day: the pedals stay hidden through the cut-scene until a zombie reaches the car.
        var (runtime, _, _) = RunScreenTests.Open(p => p.SetInt(ProfileKeys.Upgrade(0, 1), 5));
        Autopilot.Attach(runtime);
        var screen = runtime.CurrentScreen!;
        var panel = screen.FindComponent<Intro>(includeInactive: true)!.panel_controller!;
        var nitro = screen.FindComponents<OnScreenButton>(includeInactive: true).Single(b => b.ButtonName == DriveButtons.Nitro).GameObject;
        var loop = new HeadlessLoop(runtime);
        var pressedHidden = new List<string>();
        var gasWhileShown = false;

        loop.RunUntil(_ =>
        {
            foreach (var control in Controls)
            {
                if (runtime.Input.GetButton(control) && !panel.ActiveInHierarchy)
                {
                    pressedHidden.Add(control);
                }
            }

            gasWhileShown |= panel.ActiveInHierarchy && runtime.Input.GetButton(DriveButtons.Gas);
            return gasWhileShown;
        }, 60 * 60);

        Assert.Empty(pressedHidden);
        Assert.True(gasWhileShown, "the autopilot never drove once the pedals showed");

        // One pedal taken away mid-run: that control is let go and stays up, the others go on.
        nitro.SetActive(false);
        var nitroHeld = 0;
        var gasHeld = 0;
        loop.RunUntil(_ =>
        {
            nitroHeld += runtime.Input.GetButton(DriveButtons.Nitro) ? 1 : 0;
            gasHeld += runtime.Input.GetButton(DriveButtons.Gas) ? 1 : 0;
            return false;
        }, 10 * 60);

        Assert.Equal(0, nitroHeld);
        Assert.True(gasHeld > 0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(36f)]
    public void A_car_on_a_climb_has_both_wheels_down(float degrees)
    {
        // Rolling back down a slope, gas off. On a steep one a tyre touches the ground well uphill of
        // the point under its centre, and still counts as down.
        var tan = MathF.Tan(degrees * MathF.PI / 180);
        var (scene, _) = CarOnGround.Spawn(GameData.Load(GameData.DefaultDirectory), 4, new Vector2(0, 2 + (1.3f * tan)), x => Math.Clamp(x, -40, 40) * tan, groundEnd: 60, _ => { });
        var pilot = Autopilot.Attach(scene.Runtime);
        scene.Frames(60);

        var airborne = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            scene.Frames();
            airborne += pilot.View is { FrontDown: true, BackDown: true } ? 0 : 1;
        }

        Assert.Equal(0, airborne);
    }

    [Fact]
    public void The_autopilot_option_drives_a_headless_run_of_the_host()
    {
        using var cli = new CliFixture();
        var report = cli.PathOf("report.json");

        var result = cli.Run("--headless", "--autopilot", "--screen", "Game", "--seed", "1", "--quit-after", "60", "--report", report);

        Assert.Equal(0, result.ExitCode);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
        var run = Assert.Single(json.RootElement.GetProperty("runs").EnumerateArray());
        // A fresh truck's single fuel unit, burnt on the road: left alone it would have stood until too slow.
        Assert.Equal(1, run.GetProperty("result").GetInt32());
        Assert.True(run.GetProperty("dist_ui").GetSingle() > 0.05f, "the autopilot did not get the truck going");
    }
}
