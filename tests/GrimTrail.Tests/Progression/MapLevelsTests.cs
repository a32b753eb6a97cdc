/*
 * Drives the map of the real main menu with a simulated pointer and reads back the text, tint and
 * picture it shows for a level. The profile is filled before the screen opens, the map is opened
 * through its own button, and Press then aims at level cars and markers by their canvas positions.
 * Levels are stored from zero and shown from one, so the stored 2 makes the map open on "Level 3".
 */
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;

namespace GrimTrail.Tests.Progression;

public sealed class MapLevelsTests
{
    [Fact]
    public void A_locked_level_on_the_map_says_what_unlocks_it_and_a_reached_one_shows_its_description()
    {
        var (runtime, _, _) = GrimTrail.Tests.Content.RunScreenTests.Open(p =>
        {
            p.SetInt(ProfileKeys.tutorial, 1);
            p.SetInt(ProfileKeys.consentValue, 1);
            p.SetInt(ProfileKeys.open_cars, 2);
        }, GameScreens.MainMenuName);
        var loop = new HeadlessLoop(runtime);
        loop.RunFor(0.5f);
        var ui = UiSystem.Of(runtime);
        ui.FindButton("btn_map")!.Click();
        loop.RunFor(0.2f);
        var map = runtime.CurrentScreen!.FindComponent<MapMenuController>()!;
        var picture = map.img_icon!;
        var data = GameData.Of(runtime);
        Assert.StartsWith("Level 3: ", map.txt_level!.Text, StringComparison.Ordinal);

        // Pressed where the player points: over the level's car, above its marker.
        Press(ui, runtime, map.ico_cars[5].GetComponent<UiRect>()!);
        // Index 5 is level 6, past the stored 2, so the text names the level before it, 5, as the
        // condition.
        Assert.Equal($"Level 6: {data.StoryLevel(5)!.Name}\nComplete level 5 to unlock.", map.txt_level.Text);
        Assert.Equal(MapMenuController.LockedPicture, picture.Color);
        Assert.Same(map.spr_icons[5], picture.Sprite);

        Press(ui, runtime, map.markers[0].GetComponent<UiRect>()!);
        Assert.Equal(map.level_discription[0], map.txt_level.Text);
        Assert.Equal(Engine.Drawing.Color.White, picture.Color);

        // Closed and opened again, the map stands on the level to drive next.
        ui.FindButton("btn_back")!.Click();
        loop.RunFor(0.1f);
        ui.FindButton("btn_map")!.Click();
        loop.RunFor(0.1f);
        Assert.Equal(map.level_discription[2], map.txt_level.Text);
    }

    private static void Press(UiSystem ui, GameRuntime runtime, UiRect target)
    {
        var pointer = runtime.Input.Pointer;
        // Build runs before CanvasRect is read, so the pointer is aimed at the current layout.
        // Moving, pressing and releasing each get a frame of their own, so the input code sees
        // three separate states.
        ui.Build();
        pointer.SetPosition(target.CanvasRect.Center);
        runtime.RunFrame(1f / 60);
        pointer.SetButton(Engine.Input.PointerButton.Primary, true);
        runtime.RunFrame(1f / 60);
        pointer.SetButton(Engine.Input.PointerButton.Primary, false);
        runtime.RunFrame(1f / 60);
    }
}
