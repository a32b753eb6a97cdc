/*
 * Exercises the garage's page strip, which has one page per car: its layout, buttons, swipes and
 * the car data that follows the current page. A GarageScene is built from a few profile keys and
 * opens on the page of the newest car, open_cars. Tests then click, swipe or call the pager, let
 * simulated time run so that glides end, and compare the page, the content position, the saved
 * curCar and the animator trigger. AssertResting gathers the conditions of a pager that has come
 * to a stop.
 */
using System.Numerics;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Tests.Progression;

public sealed class PagerTests
{
    private static Action<IPreferences> Keys(params (string Key, int Value)[] keys) => profile =>
    {
        foreach (var (key, value) in keys)
        {
            profile.SetInt(key, value);
        }
    };

    /// <summary>
    /// Holds only after gliding has ended, so callers that turn a page run the scene for two
    /// seconds first. It also needs a matching row of icons, since it checks the selected sprite
    /// and its 15 by 15 size.
    /// </summary>
    private static void AssertResting(GarageScene garage, int page)
    {
        Assert.Equal(page, garage.Pager.CurrentPage);
        Assert.False(garage.Pager.IsGliding);
        Assert.Equal(garage.Pager.PagePosition(page), garage.Content.AnchoredPosition);
        Assert.Same(GarageScene.Selected, garage.PageIcons[page].Sprite);
        Assert.Equal(new Vector2(15, 15), garage.PageIcons[page].Rect.Size);
    }

    [Fact]
    public void Pages_are_laid_out_edge_to_edge_from_the_truncated_viewport_width()
    {
        // The width 801.7 is cut to 801, so eight pages make 6408. Page 0 sits at -2804 rather
        // than the exact -2803.5, which keeps positions in whole units, and the content moves by
        // the opposite amount to bring a page into view.
        var garage = new GarageScene(viewportWidth: 801.7f);

        Assert.Equal(new Vector2(6408, 0), garage.Content.Size);
        for (var i = 0; i < GarageScene.Cars; i++)
        {
            var page = new Vector2((801 * i) - 2804, 0);
            Assert.Equal(page, garage.Pages[i].Transform.LocalPosition);
            Assert.Equal(-page, garage.Pager.PagePosition(i));
        }

        Assert.Equal(new Vector2(2804, 0), garage.Content.AnchoredPosition);
        AssertResting(garage, 0);
        Assert.All(garage.PageIcons.Skip(1), icon => Assert.Null(icon.Sprite));
    }

    [Fact]
    public void The_garage_opens_on_the_newest_car_and_leaves_the_chosen_car_alone_until_a_page_turns()
    {
        var garage = new GarageScene(Keys(("open_cars", 3), ("curCar", 1)));

        AssertResting(garage, 3);
        // The shown car and the saved one differ here: opening on page 3 leaves the stored 1
        // untouched. The price follows the shown car, 100 × 4 × 4 = 1600.
        Assert.Equal(3, garage.Manager.cur_car);
        Assert.Equal(1, garage.Profile.GetInt("curCar"));
        Assert.Equal((100 * 16) + "<color=lime> $</color>", garage.Buttons[0].PriceLabel!.Text);

        garage.Click("btn_next");
        // Page, shown car and saved car have all changed before the glide is run to its end. The
        // trigger names the way the content moves, so the next page gives "Left".
        Assert.Equal((4, 4, 4), (garage.Pager.CurrentPage, garage.Manager.cur_car, garage.Profile.GetInt("curCar")));
        Assert.Equal("Left", garage.Animator.LastTrigger);
        garage.Click("btn_prev");
        garage.Click("btn_prev");
        Assert.Equal((2, 2), (garage.Pager.CurrentPage, garage.Profile.GetInt("curCar")));
        Assert.Equal("Right", garage.Animator.LastTrigger);
        garage.Run(2);
        AssertResting(garage, 2);
        Assert.Equal(Vector2.Zero, garage.Pager.GetComponent<Engine.Ui.ScrollView>()!.Velocity);
    }

    public static TheoryData<string, float, float, int, bool> Swipes => new()
    {
        // case, how far the finger moves (units, negative to the left), in how many seconds, the page the
        // pager rests on (it starts on 3), turned by the swipe (else it glides or snaps)
        { "a fast swipe to the left turns to the next page", -150, 0.2f, 4, true },
        { "a fast swipe to the right turns to the previous page", 150, 0.2f, 2, true },
        { "too short a swipe glides back", -90, 0.2f, 3, false },
        { "too slow a swipe glides back", -150, 0.35f, 3, false },
        { "a swipe longer than a page glides to the nearest page", -850, 0.2f, 4, false },
        { "a slow drag past the middle of the next page snaps to it", -500, 1f, 4, false },
        { "a slow drag short of the middle snaps back", -350, 1f, 3, false },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_turns_a_page_only_when_fast_and_within_a_page_otherwise_it_snaps_to_the_nearest(string name, float units, float seconds, int page, bool turned)
    {
        var garage = new GarageScene(Keys(("open_cars", 3), ("total_score", 0)));

        garage.Swipe(units, seconds);
        garage.Run(2);

        Assert.True(page == garage.Pager.CurrentPage, name);
        AssertResting(garage, page);
        // curCar is written only when the page changes. Swipes that fall back to page 3 must leave
        // the key absent, hence the null.
        Assert.Equal(page == 3 ? (int?)null : page, garage.Profile.HasKey("curCar") ? garage.Profile.GetInt("curCar") : (int?)null);
        // A drag that snaps to page 4 changes the page without firing a trigger, so the expected
        // trigger depends on turned and not on the page.
        Assert.Equal(!turned ? string.Empty : units < 0 ? "Left" : "Right", garage.Animator.LastTrigger);

        // The garage shows the car of the page it rests on, whichever way it got there.
        Assert.Equal(page, garage.Manager.cur_car);
        Assert.Equal((100 * (page + 1) * (page + 1)) + "<color=lime> $</color>", garage.Buttons[0].PriceLabel!.Text);
    }

    public static TheoryData<int, bool, bool, bool> PagesAroundTheNewestCar => new()
    {
        // page, lock shown, upgrade group shown, go button shown
        { 0, false, true, false },
        { 1, false, true, true },
        { 2, true, false, false },
    };

    [Theory]
    [MemberData(nameof(PagesAroundTheNewestCar))]
    public void Locked_pages_show_the_lock_and_hide_the_upgrades_and_only_the_newest_car_has_the_go_button(int page, bool locked, bool upgrades, bool go)
    {
        var garage = new GarageScene(Keys(("open_cars", 1)));

        // The scene opens on page 1, so one click reaches page 0 or 2. For page 1 the test goes on
        // to 2 and back, which checks that the lock set by page 2 is undone rather than just the
        // opening state.
        garage.Click(page < 1 ? "btn_prev" : "btn_next");
        if (page == 1)
        {
            garage.Click("btn_prev");
        }

        var manager = garage.Manager;
        Assert.Equal((locked, upgrades, go), (manager.lock_car!.ActiveSelf, manager.buttons_upgrade!.ActiveSelf, manager.btn_go!.ActiveSelf));
        Assert.Equal((page > 0, page < GarageScene.Cars - 1), (garage.Screen.FindObject("btn_prev")!.ActiveSelf, garage.Screen.FindObject("btn_next")!.ActiveSelf));
    }

    [Fact]
    public void The_end_pages_hide_their_outward_button()
    {
        var first = new GarageScene();
        Assert.False(first.Screen.FindObject("btn_prev")!.ActiveSelf);

        var last = new GarageScene(Keys(("open_cars", 7)));
        Assert.False(last.Screen.FindObject("btn_next")!.ActiveSelf);
        // The button is hidden on the last page, so the pager is called directly; the page must
        // stay at 7 instead of running past the end.
        last.Pager.NextScreen();
        Assert.Equal(7, last.Pager.CurrentPage);
    }

    [Fact]
    public void A_row_of_icons_that_does_not_match_the_pages_is_left_out_with_a_warning()
    {
        // Seven icons stand against eight pages. No icon gets a sprite, yet turning pages must
        // still work, from page 2 to 3.
        var garage = new GarageScene(Keys(("open_cars", 2)), pageIcons: 7);

        Assert.Contains(garage.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "Different count of pages and selection icons - will not show page selection");
        Assert.All(garage.PageIcons, icon => Assert.Null(icon.Sprite));
        garage.Click("btn_next");
        garage.Run(2);
        Assert.Equal(garage.Pager.PagePosition(3), garage.Content.AnchoredPosition);
    }
}
