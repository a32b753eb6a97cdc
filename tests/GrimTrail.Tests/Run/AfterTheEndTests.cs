/*
 * Ends a run on the run screen while drive buttons are worked, and checks that input stops
 * mattering at that moment. The same buttons are held twice: before Finish, where they must burn a
 * tank, and for five seconds after it, where the tanks must stay exactly as they were and the
 * motor may only slow down.
 */
using GrimTrail.Engine;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.Tests.Run;

public sealed class AfterTheEndTests
{
    [Theory]
    [InlineData(0, new[] { DriveButtons.Gas })]
    [InlineData(1, new[] { DriveButtons.Nitro })]
    [InlineData(2, new[] { DriveButtons.Gas, DriveButtons.Nitro, DriveButtons.TiltLeft })]
    public void Once_the_run_has_ended_the_controls_neither_drive_the_car_nor_burn_its_tanks(int result, string[] held)
    {
        var (runtime, _, _) = GrimTrail.Tests.Content.RunScreenTests.Open(p =>
        {
            // A stored day count of 1 gets past the first day, whose cut-scene keeps the pedals
            // hidden.
            p.SetInt(ProfileKeys.days, 1);
            // Upgrades in slots 0 and 1 fill both tanks; nitro starts at 0 without one, so the
            // nitro-only row would have nothing to burn.
            p.SetInt(ProfileKeys.Upgrade(0, 0), 3);
            p.SetInt(ProfileKeys.Upgrade(0, 1), 3);
        });
        var loop = new HeadlessLoop(runtime);
        loop.RunFor(1);
        var gc = GameController.instance!;
        var car = gc._car!.GetComponent<carController>()!;

        // Before the end the same hold drives and burns: the hold reaches the car.
        foreach (var name in held)
        {
            runtime.Input.SetButton(name, true);
        }

        loop.RunFor(1);
        Assert.True(gc.gaz < gc.minus_gaz || gc.nitro < gc.minus_nitro, "holding the controls burned nothing before the end");
        foreach (var name in held)
        {
            runtime.Input.SetButton(name, false);
        }

        gc.Finish(result);
        Assert.True(gc.score_menu!.ActiveSelf);
        // A second with the buttons up lets the car coast before the tanks and motor speed are
        // taken as the baseline.
        loop.RunFor(1);
        var (gaz, nitro) = (gc.gaz, gc.nitro);
        var motor = Math.Abs(car.motorFront.MotorSpeed);
        foreach (var name in held)
        {
            runtime.Input.SetButton(name, true);
        }

        for (var i = 0; i < 5 * 60; i++)
        {
            runtime.RunFrame(1f / 60);

            // The motor only eases off, as with the pedals let go, and the boost look is off.
            Assert.True(Math.Abs(car.motorFront.MotorSpeed) <= motor + 1e-3f, $"the motor was driven after the end: {car.motorFront.MotorSpeed} from {motor}");
            Assert.False(car.go_nitro is { ActiveSelf: true });
        }

        Assert.Equal((gaz, nitro), (gc.gaz, gc.nitro));
    }
}
