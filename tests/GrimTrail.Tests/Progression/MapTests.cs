/*
 * Checks the garage's map and mode buttons against small profiles written before each GarageScene
 * is built. The map tests read marker colours, lit cars, the track's fill and the moving
 * MarkerLoc, either at rest or while simulated time is stepped through the track animation. The
 * number of opened cars doubles as the index of the level the map stands on, so open_cars 3 puts
 * it on marker 3.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Tests.Progression;

public sealed class MapTests
{
    /// <summary>
    /// Returns a callback that writes the pairs when the scene applies it; a key left out stays
    /// absent from the profile, and a repeated key keeps its last value.
    /// </summary>
    private static Action<IPreferences> Keys(params (string Key, int Value)[] keys) => profile =>
    {
        foreach (var (key, value) in keys)
        {
            profile.SetInt(key, value);
        }
    };

    /// <summary>
    /// A car counts as lit only when its image is white and its outline is enabled, so Lit is false
    /// when just one of the two holds.
    /// </summary>
    private static bool Lit(GarageScene garage, int car)
        => garage.Map.ico_cars[car].GetComponent<UiImage>()!.Color == Color.White && garage.Map.ico_cars[car].GetComponent<UiOutline>()!.Enabled;

    private static Vector2 Marker(GarageScene garage, int level) => garage.Map.markers[level].Transform.Position;

    /// <summary>
    /// Both values of isShowMap must give the same resting map: marker 0 has no predecessor to grow
    /// from, so no animation starts even when the flag is set.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_first_level_the_map_stands_on_marker_0(bool openedAfterALevel)
    {
        var garage = new GarageScene(Keys(("isShowMap", openedAfterALevel ? 1 : 0)));
        garage.Manager.panel_map!.SetActive(true);
        garage.Step();

        var map = garage.Map;
        Assert.Equal(GarageScene.Current, map.markers[0].Color);
        Assert.All(map.markers.Skip(1), m => Assert.Equal(Color.White, m.Color));
        Assert.Equal(Marker(garage, 0), map.MarkerLoc!.Transform.Position);
        Assert.Equal(0.05f, map.track!.FillAmount);
        Assert.True(Lit(garage, 0));
        Assert.False(Lit(garage, 1));
        Assert.Equal("level 0", map.txt_level!.Text);
        Assert.Same(map.spr_icons[0], map.img_icon!.Sprite);
        Assert.False(map.isAnimTrack);
    }

    [Fact]
    public void After_a_completed_level_the_track_grows_from_the_previous_marker_in_four_thirds_of_a_second()
    {
        var garage = new GarageScene(Keys(("isShowMap", 1), ("open_cars", 3)));
        var map = garage.Map;

        Assert.True(map.isAnimTrack);
        // While the track grows, markers 0 to 2 are already passed and the target, marker 3, is
        // still white. Its car is lit from the start, hence four lit cars against three coloured
        // markers.
        Assert.All(map.markers.Take(3), m => Assert.Equal(GarageScene.Passed, m.Color));
        Assert.Equal(Color.White, map.markers[3].Color);
        Assert.Equal([true, true, true, true, false, false, false, false], Enumerable.Range(0, 8).Select(i => Lit(garage, i)));

        // Half of the 4/3 seconds puts the marker midway between 2 and 3. The fill is midway too:
        // 0.375 lies between 0.30 and the final 0.45. Precision 0 compares the position in whole
        // units, leaving room for frame steps.
        garage.Run(2f / 3);
        var halfway = Vector2.Lerp(Marker(garage, 2), Marker(garage, 3), 0.5f);
        Assert.Equal(halfway.X, map.MarkerLoc!.Transform.Position.X, 0);
        Assert.Equal(0.375f, map.track!.FillAmount, 2);
        Assert.Equal(Color.White, map.markers[3].Color);

        // 2/3 + 0.7 is about 1.37 seconds, just past the 1.33 the animation takes, so the end
        // values are then exact.
        garage.Run(0.7f);
        Assert.False(map.isAnimTrack);
        Assert.Equal(GarageScene.Current, map.markers[3].Color);
        Assert.Equal(Marker(garage, 3), map.MarkerLoc.Transform.Position);
        Assert.Equal(0.45f, map.track.FillAmount);
        Assert.Equal("level 3", map.txt_level!.Text);
    }

    [Fact]
    public void A_map_with_fewer_entries_than_levels_still_opens()
    {
        var garage = new GarageScene(Keys(("open_cars", 7), ("isShowMap", 1)));
        var map = garage.Map;
        // The arrays are cut after the scene is built, so UpdateMap has to run again to meet them.
        // Level 7 now lies beyond all five arrays, and the two-second run also takes the animation
        // through the short ones.
        map.markers = map.markers[..5];
        map.ico_cars = map.ico_cars[..2];
        map.fill_amount_track = [];
        map.level_discription = [];
        map.spr_icons = [];

        map.UpdateMap();
        garage.Run(2);

        Assert.Equal(string.Empty, map.txt_level!.Text);
        Assert.False(map.isAnimTrack);
    }

    public static TheoryData<string, (string Key, int Value)[], bool, bool> ModeButtons => new()
    {
        // name, profile, race open, free ride open
        { "fresh profile", [], false, false },
        { "race with the second car", [("open_cars", 1)], true, false },
        { "both modes", [("race", 1), ("freeride", 1)], true, true },
    };

    [Theory]
    [MemberData(nameof(ModeButtons))]
    public void A_mode_button_shows_its_lock_and_opens_the_locked_panel_until_its_mode_is_open(string name, (string Key, int Value)[] keys, bool race, bool freeRide)
    {
        var garage = new GarageScene(Keys(keys));

        garage.Click("btn_race");
        garage.Click("btn_free_ride");

        // Element 0 of open_panel is the locked panel and element 1 the mode's own, and exactly
        // one of them may be active. Both buttons are clicked before either is checked, so the
        // second click must leave the first button's panels as they were.
        foreach (var (button, open) in new[] { (garage.RaceButton, race), (garage.FreeRideButton, freeRide) })
        {
            Assert.True(open != button.lock_ico!.ActiveSelf, name);
            Assert.True(open != button.open_panel[0].ActiveSelf, name);
            Assert.True(open == button.open_panel[1].ActiveSelf, name);
        }
    }
}
