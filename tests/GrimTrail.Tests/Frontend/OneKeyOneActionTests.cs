/*
 * Drives the game headlessly and checks that one Esc press has one effect, however many things
 * could answer it. Each test opens a screen through RunScreenTests.Open, adds the desktop menu
 * keys and steps a HeadlessLoop, since a tapped key takes effect as frames run. The first test
 * puts an advert card over the main menu and watches the quit dialog beneath it; the second pauses
 * and resumes a run, then brings up its end panel.
 */
using GrimTrail.Content;
using GrimTrail.Content.Ui;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Services;
using GrimTrail.Persistence;
using GrimTrail.Services;

namespace GrimTrail.Tests.Frontend;

public sealed class OneKeyOneActionTests
{
    [Fact]
    public void Esc_on_an_advert_card_over_the_main_menu_only_skips_the_card()
    {
        var (runtime, _, _) = GrimTrail.Tests.Content.RunScreenTests.Open(p =>
        {
            p.SetInt(ProfileKeys.tutorial, 1);
            p.SetInt(ProfileKeys.consentValue, 1);
        }, GameScreens.MainMenuName);
        Desktop.GameBindings.AddMenuKeys(runtime);
        var loop = new HeadlessLoop(runtime);
        // Half a second beyond LoadSeconds gives the advert time to load; the Show call below
        // relies on its content not being null.
        loop.RunFor(HouseAds.LoadSeconds + 0.5f);
        var house = (HouseAds)Advertising.Of(runtime);
        var results = new List<AdvertResult>();
        house.Show(house.GetPlacementContent("video")!, results.Add);
        loop.RunFor(0.1f);
        var quit = runtime.CurrentScreen!.FindComponent<QuitDialog>()!.root!;

        void Tap()
        {
            runtime.Input.TapKey(Key.Escape);
            // Two frames at 60 a second let the press be handled before the caller asserts.
            loop.RunFor(2f / 60);
        }

        // Before the skip button shows, Esc does nothing at all.
        Tap();
        Assert.True(house.IsShowing);
        Assert.False(quit.ActiveSelf);

        // Enough time for the skip button to show, so the same key that did nothing above now
        // closes the card.
        loop.RunFor(3.1f);
        Tap();
        Assert.Equal([AdvertResult.Skipped], results);
        Assert.False(quit.ActiveSelf);

        // With the card gone, the next press reaches the menu.
        Tap();
        Assert.True(quit.ActiveSelf);
    }

    [Fact]
    public void In_a_run_esc_pauses_and_resumes_but_the_end_panel_takes_the_press_and_the_run_beneath_stays_unpaused()
    {
        var (runtime, _, _) = GrimTrail.Tests.Content.RunScreenTests.Open(p => p.SetInt(ProfileKeys.days, 1));
        Desktop.GameBindings.AddMenuKeys(runtime);
        var loop = new HeadlessLoop(runtime);
        loop.RunFor(0.5f);
        var gc = GrimTrail.Run.GameController.instance!;

        void Tap()
        {
            runtime.Input.TapKey(Key.Escape);
            loop.RunFor(2f / 60);
        }

        Tap();
        Assert.True(gc.isPause);
        Tap();
        Assert.False(gc.isPause);

        gc.Finish(2);
        loop.RunFor(0.2f);
        Tap();
        Tap();
        Assert.False(gc.isPause);
        Assert.True(gc.score_menu!.ActiveSelf);
    }
}
