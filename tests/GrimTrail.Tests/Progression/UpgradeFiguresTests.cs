/*
 * Checks that the figures shown to the player about upgrades match what the cars do. Two tests
 * measure a run: one burns the gas and boost down step by step, the other holds the gas and reads
 * the speed of the front tyre, and both compare the result with UpgradeFigures. The rest open the
 * main menu through Garage, press its buttons and read the texts. Those texts are written out in
 * full, so a change to fuel, prices or wording in the game needs the same change here.
 */
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Run;
using GrimTrail.Tests.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.Tests.Progression;

public sealed class UpgradeFiguresTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    [InlineData(3, 2)]
    [InlineData(7, 5)]
    public void The_seconds_of_gas_and_boost_and_the_rounds_are_what_a_run_at_those_levels_holds_and_burns(int car, int level)
    {
        var run = new RunScreen(new RunSetup
        {
            Car = car,
            Profile = p =>
            {
                // Kinds 0, 1 and 3 are the fuel tank, the nitro bottle and the roof gun, the three
                // whose contents this test counts.
                p.SetInt(ProfileKeys.Upgrade(car, 0), level);
                p.SetInt(ProfileKeys.Upgrade(car, 1), level);
                p.SetInt(ProfileKeys.Upgrade(car, 3), level);
            },
        });
        run.Frames(1);
        var gc = run.Gc;
        Assert.Equal(UpgradeFigures.Rounds(level, car), gc.ammo);

        // One burn per physics step of 0.02 s while the pedal is held, until the tank is dry.
        var gasSteps = 0;
        while (gc.gaz > 0)
        {
            gc.Gaz();
            gasSteps++;
        }

        var boostSteps = 0;
        while (gc.nitro > 0)
        {
            gc.Nitro();
            boostSteps++;
        }

        // The last burn may use up less than a full step's worth, so the true duration lies within
        // the last step counted: 200 steps stand for 3.98 to 4 s.
        Assert.InRange(UpgradeFigures.GasSeconds(level, car), (gasSteps - 1) * GameController.FixedStep, gasSteps * GameController.FixedStep);
        // At level 0 there is no boost and the loop never runs; Math.Max keeps the lower bound at
        // 0 instead of -0.02, so the figure must be exactly 0.
        Assert.InRange(UpgradeFigures.BoostSeconds(level, car), Math.Max(0, boostSteps - 1) * GameController.FixedStep, boostSteps * GameController.FixedStep);
    }

    [Fact]
    public void The_top_wheel_speed_is_where_the_held_gas_takes_the_front_tyre_of_a_real_run()
    {
        const int engine = 2;
        var (runtime, _, _) = GrimTrail.Tests.Content.RunScreenTests.Open(p =>
        {
            p.SetInt(ProfileKeys.days, 1);
            // The tank is upgraded fully because the gas is held for 12 s, while the first car's
            // bare tank lasts only 4 s.
            p.SetInt(ProfileKeys.Upgrade(0, 0), 5);
            p.SetInt(ProfileKeys.Upgrade(0, 2), engine);
        });
        var loop = new HeadlessLoop(runtime);
        loop.RunFor(0.5f);
        runtime.Input.SetButton(DriveButtons.Gas, true);
        // Long enough for the motor to climb to its limit, so that the top speed is read and not a
        // value on the way up.
        loop.RunFor(12);
        var car = GameController.instance!._car!.GetComponent<carController>()!;
        var radius = GameData.Of(runtime).Cars[0].WheelRadius;

        // The motor speed is in degrees per second and its sign only gives the direction. Turned
        // into radians and multiplied by the radius it is the speed of the tread: 360 degrees a
        // second on a radius of 0.5 gives about 3.14.
        var tyre = MathF.Abs(car.motorFront.MotorSpeed) * MathF.PI / 180 * radius;
        Assert.Equal(UpgradeFigures.TopWheelSpeed(engine, 0, radius), tyre, 0.01f * tyre);
        Assert.Equal(carController.WheelFriction(3), UpgradeFigures.Grip(3));
    }

    /// <summary>
    /// The step from level 0 to level 1 on the first car, by upgrade kind. Tank, engine and tyres
    /// name the old figure too; nitro and gun have nothing to compare with at level 0, so their
    /// texts give only the new one.
    /// </summary>
    public static TheoryData<int, string> FirstSteps => new()
    {
        { 0, "A bigger fuel tank: gas lasts 8 s instead of 4 s.\nPrice: 100 $." },
        { 1, "A nitro bottle: 1.3 s of boost.\nPrice: 20 $." },
        { 2, "A stronger engine: top wheel speed 70 instead of 42.\nPrice: 30 $." },
        { 3, "A roof gun that fires by itself: 10 rounds a run.\nPrice: 120 $." },
        { 4, "Grippier tyres: grip 1.00 instead of 0.75.\nPrice: 25 $." },
    };

    [Theory]
    [MemberData(nameof(FirstSteps))]
    public void The_upgrade_dialog_says_what_the_step_changes_in_figures_and_its_price_in_sentences(int kind, string text)
    {
        // The score of 5000 is far above the dearest first step, 120 $, so money does not get in
        // the way of the dialog.
        var (runtime, ui) = Garage(p => p.SetInt(ProfileKeys.total_score, 5000));

        ui.FindButton($"btn_upgrade_{kind}")!.Click();
        runtime.RunFrame(1f / 60);

        var popup = runtime.CurrentScreen!.FindComponent<ConfirmMenu>()!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(text, popup.txt!.Text);
    }

    [Fact]
    public void A_later_step_of_a_bigger_car_names_both_figures_and_the_cars_price()
    {
        // Car 2 burns fuel at half the first car's rate; its prices are the base ones times 9.
        var (runtime, ui) = Garage(p =>
        {
            p.SetInt(ProfileKeys.total_score, 50000);
            p.SetInt(ProfileKeys.open_cars, 2);
            p.SetInt(ProfileKeys.curCar, 2);
            // The tank goes from level 2 to 3. This car gains 8 s a level, so it holds 24 s now
            // and 32 s after the step; the price is 350 * 9 = 3150.
            p.SetInt(ProfileKeys.Upgrade(2, 0), 2);
            p.SetInt(ProfileKeys.Upgrade(2, 3), 1);
        });

        ui.FindButton("btn_upgrade_0")!.Click();
        runtime.RunFrame(1f / 60);
        var popup = runtime.CurrentScreen!.FindComponent<ConfirmMenu>()!;
        Assert.Equal("A bigger fuel tank: gas lasts 32 s instead of 24 s.\nPrice: 3150 $.", popup.txt!.Text);

        // The first dialog is closed before the next upgrade is pressed; the same popup object
        // then shows the new text.
        ui.FindButton("btn_cancel")!.Click();
        ui.FindButton("btn_upgrade_3")!.Click();
        runtime.RunFrame(1f / 60);
        Assert.Equal("More ammunition: 40 rounds a run instead of 20.\nPrice: 2700 $.", popup.txt.Text);
    }

    /// <summary>
    /// The window shapes run from 4:3 to wider than 16:9, since a layout that is clear at one shape
    /// can overlap at another.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_garage_shows_the_cars_figures_in_a_line_of_their_own_and_follows_purchases_and_pages(int width, int height)
    {
        var (runtime, ui) = Garage(p => p.SetInt(ProfileKeys.total_score, 5000));
        ui.WindowSize = new Vector2(width, height);
        runtime.RunFrame(1f / 60);
        var line = runtime.CurrentScreen!.FindObject("txt_car_figures")!.GetComponent<UiText>()!;
        Assert.Equal("Gas 4 s  \u00b7  Boost 0 s  \u00b7  Top wheel speed 42  \u00b7  Rounds 0  \u00b7  Grip 0.75", line.Text);

        // Nothing else the garage shows shares its rectangle.
        var rect = line.Rect.CanvasRect;
        ui.Build();
        foreach (var item in ui.Items)
        {
            // Skips what may share the space: nodes that draw nothing, the line itself, hidden
            // objects, and anything as wide as the canvas, such as a backdrop.
            if (item.Element is not UiGraphic graphic || item.Node == line.Rect || !graphic.GameObject.ActiveInHierarchy || item.Rect.Width >= ui.CanvasRect.Width - 1)
            {
                continue;
            }

            var overlap = item.Rect.Intersect(rect);
            // Two rectangles collide only if they overlap in both directions, so a strip 30 wide
            // and 0.4 high still passes as touching edges.
            Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f, $"{item.Node.GameObject.Name} {item.Rect} overlaps the figures {rect} at {width}x{height}");
        }

        ui.FindButton("btn_upgrade_0")!.Click();
        runtime.RunFrame(1f / 60);
        // Confirming needs the dialog that the click before opened, hence the frame between the
        // two.
        ui.FindButton("btn_confirm")!.Click();
        runtime.RunFrame(1f / 60);
        Assert.StartsWith("Gas 8 s  \u00b7", line.Text, StringComparison.Ordinal);

        // The next car has no upgrades, so its gas is back at 4 s: the purchase belongs to the
        // first car alone.
        ui.FindButton("btn_next")!.Click();
        new HeadlessLoop(runtime).RunFor(1);
        Assert.StartsWith("Gas 4 s  \u00b7  Boost 0 s  \u00b7  Top wheel speed ", line.Text, StringComparison.Ordinal);
        Assert.Contains("Rounds 0", line.Text, StringComparison.Ordinal);
    }

    private static (GameRuntime Runtime, UiSystem Ui) Garage(Action<Engine.Storage.IPreferences> profile)
    {
        var (runtime, _, _) = GrimTrail.Tests.Content.RunScreenTests.Open(p =>
        {
            // The tutorial and consent keys are written before the caller's action runs, so a test
            // can still override either of them.
            p.SetInt(ProfileKeys.tutorial, 1);
            p.SetInt(ProfileKeys.consentValue, 1);
            profile(p);
        }, GameScreens.MainMenuName);
        // Half a second of play lets the menu come up before a test looks for its buttons.
        new HeadlessLoop(runtime).RunFor(0.5f);
        return (runtime, UiSystem.Of(runtime));
    }
}
