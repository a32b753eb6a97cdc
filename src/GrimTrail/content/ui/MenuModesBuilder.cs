using System.Globalization;
using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record MenuModeButtonsRefs(UiButton btn_map, UiButton btn_race, UiButton btn_free_ride, ButtonMode race, ButtonMode free_ride);

public sealed record MenuModePanelsRefs(MenuPanel race_locked, MenuPanel race, UiButton btn_start_race, MenuPanel free_ride_locked, MenuPanel free_ride, UiButton[] free_levels);

/// <summary>The buttons into the other modes along the bottom (map, race, free ride) and the panels they open.</summary>
public static class MenuModesBuilder
{
    public static readonly Vector2 ButtonSize = new(272, 84);

    public static MenuModeButtonsRefs BuildButtons(MenuContext context, GameObject canvas, Action openMap)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(openMap);
        var art = context.Art;
        var map = TextButton(context, canvas, "btn_map", BottomLeft, new Vector2(16, 16), ButtonSize, "Map", art.Icon(MenuIcon.Map), openMap);
        var race = TextButton(context, canvas, "btn_race", BottomLeft, new Vector2(16 + ButtonSize.X + 12, 16), ButtonSize, "Race", art.Icon(MenuIcon.RaceFlag));
        var freeRide = TextButton(context, canvas, "btn_free_ride", BottomLeft, new Vector2(16 + ((ButtonSize.X + 12) * 2), 16), ButtonSize, "Free ride", art.Icon(MenuIcon.FreeRide));
        var raceMode = Mode(context, race, itRace: true);
        var freeRideMode = Mode(context, freeRide, itRace: false);
        return new MenuModeButtonsRefs(map, race, freeRide, raceMode, freeRideMode);
    }

    private static ButtonMode Mode(MenuContext context, UiButton button, bool itRace)
    {
        var padlock = Image(button.GameObject, "lock_ico", TopRight, new Vector2(10, 14), new Vector2(46, 46), context.Art.Icon(MenuIcon.Padlock)).GameObject;
        var mode = button.GameObject.AddComponent(new ButtonMode { itRace = itRace, itFreeRide = !itRace, lock_ico = padlock });
        button.OnClick.AddListener(mode.OpenMenu);
        return mode;
    }

    /// <summary>The four panels of the two modes: locked and open for race, locked and open for free ride.</summary>
    public static MenuModePanelsRefs BuildPanels(MenuContext context, GameObject canvas, MenuModeButtonsRefs buttons)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(buttons);
        var art = context.Art;
        var manager = context.Manager;

        var raceLocked = Locked(context, canvas, "panel_race_locked", "RACE", art.Icon(MenuIcon.RaceFlag), "Race mode opens with your second car.\nComplete level 1 to unlock it.");
        var race = Panel(context, canvas, "panel_race", new Vector2(640, 430), "RACE");
        Image(race.card, "icon", Top, new Vector2(0, -92), new Vector2(96, 96), art.Icon(MenuIcon.RaceFlag));
        BodyText(race.card, "txt_race", Top, new Vector2(0, -204), new Vector2(580, 80), "Beat the computer drivers to the finish.\nPlaces and times count, not money.");
        var start = TextButton(context, race.card, "btn_start_race", Bottom, new Vector2(0, 28), new Vector2(300, 84), "Race", art.ResumeIcon, () => manager.LoadLevel(GameScreens.RaceIndex));

        var freeLocked = Locked(context, canvas, "panel_free_ride_locked", "FREE RIDE", art.Icon(MenuIcon.FreeRide), "Free ride opens after the last story level.\nComplete level 8 to unlock it.");
        var free = Panel(context, canvas, "panel_free_ride", new Vector2(1120, 560), "FREE RIDE");
        var levels = new UiButton[context.Data.Cars.Count];
        const float cellWidth = 252;
        const float cellHeight = 206;
        for (var level = 0; level < levels.Length; level++)
        {
            var column = level % 4;
            var rowIndex = level / 4;
            var position = new Vector2(40 + (column * (cellWidth + 14)), -96 - (rowIndex * (cellHeight + 12)));
            levels[level] = FreeLevel(context, free.card, level, position, new Vector2(cellWidth, cellHeight));
        }

        buttons.race.open_panel = [raceLocked.root, race.root];
        buttons.free_ride.open_panel = [freeLocked.root, free.root];
        return new MenuModePanelsRefs(raceLocked, race, start, freeLocked, free, levels);
    }

    private static MenuPanel Locked(MenuContext context, GameObject canvas, string name, string title, Engine.Drawing.Sprite icon, string text)
    {
        var panel = Panel(context, canvas, name, new Vector2(680, 380), title);
        Image(panel.card, "icon", Top, new Vector2(-30, -92), new Vector2(96, 96), icon);
        Image(panel.card, "padlock", Top, new Vector2(40, -128), new Vector2(64, 64), context.Art.Icon(MenuIcon.Padlock));
        BodyText(panel.card, "txt_locked", Top, new Vector2(0, -214), new Vector2(620, 90), text);
        return panel;
    }

    /// <summary>A level of free ride: its picture and name on a button that starts it.</summary>
    private static UiButton FreeLevel(MenuContext context, GameObject card, int level, Vector2 position, Vector2 size)
    {
        var art = context.Art;
        var manager = context.Manager;
        var name = string.Create(CultureInfo.InvariantCulture, $"btn_free_level_{level}");
        var node = Node(card, name, TopLeft, position, size);
        node.AddComponent(new UiImage { Sprite = art.Panel((int)size.X, (int)size.Y), RaycastTarget = true });
        var button = node.AddComponent(new UiButton { HighlightedColor = new Engine.Drawing.Color(255, 226, 190), PressedColor = new Engine.Drawing.Color(200, 170, 150) });
        var story = context.Data.StoryLevel(level);
        var label = Text(node, "label", Bottom, new Vector2(0, 8), new Vector2(size.X - 16, 40), story?.Name ?? string.Create(CultureInfo.InvariantCulture, $"Level {level + 1}"), 26);
        label.RaycastTarget = false;
        var picture = story is null ? art.Icon(MenuIcon.FreeRide) : art.LevelThumbnail(level, story);
        Image(node, "picture", Top, new Vector2(0, -10), new Vector2(size.X - 20, (size.X - 20) * MenuArt.ThumbnailHeight / MenuArt.ThumbnailWidth), picture);
        Decorate(context, button, () => manager.StartFreeRide(level));
        return button;
    }
}
