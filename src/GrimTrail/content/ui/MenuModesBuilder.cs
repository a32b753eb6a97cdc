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

public sealed record MenuModePanelsRefs(MenuPanel race_locked, MenuPanel race, RaceMenu race_menu, UiButton[] races, MenuPanel free_ride_locked, MenuPanel free_ride, UiButton[] free_levels);

/// <summary>The buttons into the other modes along the bottom (map, race, free ride) and the panels they open.</summary>
public static class MenuModesBuilder
{
    public static readonly Vector2 ButtonSize = new(272, 84);

    /// <summary>The race picker's tiles: at most this many a row, at this size unless the rows must shrink to fit.</summary>
    public const int RaceColumns = 5;

    public static readonly Vector2 RaceTileSize = new(188, 184);

    private const float RaceGap = 20;
    private const float RaceGridTop = 144;
    private const float RacePanelMargin = 44;
    private static readonly Vector2 RacePanelMinimum = new(680, 300);
    private static readonly Vector2 RacePanelLimit = new(1200, 680);

    /// <summary>Race course pictures are drawn under their own numbers, apart from the story levels'.</summary>
    private const int RaceThumbnailBase = 100;

    /// <summary>About how wide a character of the bold menu font is, in font sizes.</summary>
    private const float BoldCharacterWidth = 0.55f;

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

        var raceLocked = Locked(context, canvas, "panel_race_locked", "RACE", art.Icon(MenuIcon.RaceFlag), "Race mode opens with your second car.\nComplete level 1 to unlock it.");
        var (race, raceMenu, races) = RacePicker(context, canvas);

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
        return new MenuModePanelsRefs(raceLocked, race, raceMenu, races, freeLocked, free, levels);
    }

    /// <summary>
    /// The race picker: a panel sized to a grid of one numbered tile per race course (at most
    /// <see cref="RaceColumns"/> a row, rows centred, tiles shrunk only when the rows would not fit the
    /// screen), each with a picture of its course and its name. <see cref="RaceMenu"/> numbers and locks
    /// the tiles and marks the newest race open.
    /// </summary>
    private static (MenuPanel Panel, RaceMenu Menu, UiButton[] Buttons) RacePicker(MenuContext context, GameObject canvas)
    {
        var data = context.Data;
        var count = data.RaceCount;
        var (columns, rows) = RaceGrid(count);
        var scale = MathF.Min(
            1,
            MathF.Min(
                (RacePanelLimit.X - (2 * RacePanelMargin) - ((columns - 1) * RaceGap)) / (columns * RaceTileSize.X),
                (RacePanelLimit.Y - RaceGridTop - RacePanelMargin - ((rows - 1) * RaceGap)) / (rows * RaceTileSize.Y)));
        var tile = new Vector2(MathF.Round(RaceTileSize.X * scale), MathF.Round(RaceTileSize.Y * scale));
        var gridWidth = (columns * tile.X) + ((columns - 1) * RaceGap);
        var gridHeight = (rows * tile.Y) + ((rows - 1) * RaceGap);
        var size = new Vector2(MathF.Max(RacePanelMinimum.X, gridWidth + (2 * RacePanelMargin)), MathF.Max(RacePanelMinimum.Y, RaceGridTop + gridHeight + RacePanelMargin));

        var panel = Panel(context, canvas, "panel_race", size, "RACE");
        var hint = count == 0 ? "No race courses here yet." : "Win a race to open the next one.";
        BodyText(panel.card, "txt_race", Top, new Vector2(0, -88), new Vector2(size.X - 80, 40), hint, 24);

        // Where each tile goes: rows from the top, each row centred (the last may be shorter).
        var places = new Vector2[count];
        for (var race = 0; race < count; race++)
        {
            var row = race / columns;
            var inRow = Math.Min(columns, count - (row * columns));
            var column = race % columns;
            places[race] = new Vector2((column - ((inRow - 1) / 2f)) * (tile.X + RaceGap), -RaceGridTop - (row * (tile.Y + RaceGap)));
        }

        // The marks of the newest race sit behind every tile, so a glow never covers a neighbour.
        var newest = new GameObject[count];
        var marks = Stretch(panel.card, "race_marks");
        for (var race = 0; race < count; race++)
        {
            newest[race] = NewestMark(context, marks, race, places[race], tile);
        }

        var menu = panel.card.AddComponent(new RaceMenu());
        var buttons = new UiButton[count];
        var locks = new GameObject[count];
        var bests = new UiText[count];
        for (var race = 0; race < count; race++)
        {
            (buttons[race], locks[race], bests[race]) = RaceTile(context, panel.card, menu, race, data.RaceLevel(race)!, places[race], tile, scale);
        }

        menu.buttons = buttons;
        menu.bests = bests;
        menu.locks = locks;
        menu.newest = newest;
        return (panel, menu, buttons);
    }

    /// <summary>How many columns and rows <paramref name="count"/> race tiles take: as few rows as fit, filled evenly.</summary>
    private static (int Columns, int Rows) RaceGrid(int count)
    {
        var rows = Math.Max(1, (count + RaceColumns - 1) / RaceColumns);
        var columns = Math.Max(1, (count + rows - 1) / rows);
        return (columns, rows);
    }

    /// <summary>
    /// A race's tile, <c>btn_race_</c> and its number from 1: the number big over a picture of the course,
    /// the course's name under it, and the veil with the padlock that shows while it is locked.
    /// </summary>
    private static (UiButton Button, GameObject Lock, UiText Best) RaceTile(MenuContext context, GameObject card, RaceMenu menu, int race, LevelData level, Vector2 position, Vector2 size, float scale)
    {
        var art = context.Art;
        var name = string.Create(CultureInfo.InvariantCulture, $"btn_race_{race + 1}");
        var node = Node(card, name, Top, position, size);
        node.AddComponent(new UiImage { Sprite = art.Panel((int)size.X, (int)size.Y), RaycastTarget = true });
        var button = node.AddComponent(new UiButton { HighlightedColor = new Engine.Drawing.Color(255, 226, 190), PressedColor = new Engine.Drawing.Color(200, 170, 150) });

        // The picture first and the number on it: the number is the tile's first label.
        var inset = MathF.Round(8 * scale);
        var pictureSize = new Vector2(size.X - (2 * inset), (size.X - (2 * inset)) * MenuArt.ThumbnailHeight / MenuArt.ThumbnailWidth);
        Image(node, "picture", Top, new Vector2(0, -inset), pictureSize, art.LevelThumbnail(RaceThumbnailBase + race, level));
        var number = Text(node, "txt_number", Top, new Vector2(0, -inset), pictureSize, (race + 1).ToString(CultureInfo.InvariantCulture), MathF.Round(76 * scale));
        number.RaycastTarget = false;

        // The player's best time of the race, along the picture's foot.
        var bestHeight = MathF.Round(24 * scale);
        var best = Text(node, "txt_best", Top, new Vector2(0, -inset - pictureSize.Y + bestHeight + MathF.Round(2 * scale)), new Vector2(pictureSize.X, bestHeight), string.Empty, MathF.Round(18 * scale));
        best.RaycastTarget = false;
        best.Color = new Engine.Drawing.Color(255, 224, 138);

        var captionHeight = size.Y - pictureSize.Y - (2 * inset);
        var (text, fontSize) = Caption(level.Name, size.X - (2 * inset), captionHeight, 24 * scale);
        var label = Text(node, "txt_name", Bottom, new Vector2(0, inset / 2), new Vector2(size.X - (2 * inset), captionHeight), text, fontSize);
        label.RaycastTarget = false;

        // Locked: the whole tile darkened, and the padlock on the picture's corner.
        var veil = Stretch(node, "lock");
        veil.AddComponent(new UiImage { Sprite = art.Panel((int)size.X, (int)size.Y), Color = new Engine.Drawing.Color(8, 4, 12, 190), RaycastTarget = false });
        var padlock = MathF.Round(56 * scale);
        Image(veil, "padlock", TopRight, new Vector2(-inset + (padlock * 0.2f), -inset + (padlock * 0.2f)), new Vector2(padlock), art.Icon(MenuIcon.Padlock));
        veil.SetActive(false);

        var index = race;
        Decorate(context, button, () => menu.StartRace(index));
        return (button, veil, best);
    }

    /// <summary>What stands out behind the newest race open: a warm glow and an amber frame round its tile.</summary>
    private static GameObject NewestMark(MenuContext context, GameObject layer, int race, Vector2 position, Vector2 size)
    {
        var art = context.Art;
        var mark = Node(layer, string.Create(CultureInfo.InvariantCulture, $"newest_{race + 1}"), Top, position, size);
        var glow = Image(mark, "glow", Center, Vector2.Zero, size + new Vector2(110, 110), art.Glow);
        glow.Rect.Pivot = new Vector2(0.5f);
        glow.Color = MenuMapBuilder.Current.WithAlpha(0.75f);
        var frame = Image(mark, "frame", Center, Vector2.Zero, size + new Vector2(14, 14), art.Bubble((int)size.X + 14, (int)size.Y + 14));
        frame.Rect.Pivot = new Vector2(0.5f);
        frame.Color = MenuMapBuilder.Current;
        mark.SetActive(false);
        return mark;
    }

    /// <summary>
    /// A tile's caption and its font size: the name on one line at up to <paramref name="largest"/>, or,
    /// when one line would have to shrink much, on two lines split at the space nearest its middle.
    /// </summary>
    public static (string Text, float FontSize) Caption(string name, float width, float height, float largest)
    {
        ArgumentNullException.ThrowIfNull(name);
        float Fits(int characters) => width / MathF.Max(1, characters * BoldCharacterWidth);
        var single = MathF.Min(largest, Fits(name.Length));
        var split = -1;
        for (var i = 0; i < name.Length; i++)
        {
            if (name[i] == ' ' && (split < 0 || Math.Abs(i - (name.Length / 2f)) < Math.Abs(split - (name.Length / 2f))))
            {
                split = i;
            }
        }

        if (split < 0 || single >= largest * 0.85f)
        {
            return (name, MathF.Floor(single));
        }

        var first = name[..split];
        var second = name[(split + 1)..];
        var twoLines = MathF.Min(MathF.Min(largest * 0.9f, Fits(Math.Max(first.Length, second.Length))), height / (2 * 1.2f));
        return twoLines > single ? (first + "\n" + second, MathF.Floor(twoLines)) : (name, MathF.Floor(single));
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
