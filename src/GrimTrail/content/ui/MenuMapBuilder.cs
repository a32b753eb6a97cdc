using System.Globalization;
using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record MenuMapRefs(MenuPanel panel, MapMenuController map);

/// <summary>
/// The story map: the eight levels as markers along a track that fills up to the current level, the
/// pin on it, the car of each level reached, and the current level's picture and text.
/// </summary>
public static class MenuMapBuilder
{
    public static readonly Vector2 PanelSize = new(1120, 540);
    public const int TrackWidth = 960;
    public const int TrackHeight = 30;

    /// <summary>Passed levels: a dusty green.</summary>
    public static readonly Color Passed = new(126, 217, 87);

    /// <summary>The level to drive next: amber.</summary>
    public static readonly Color Current = new(255, 176, 58);

    /// <summary>How a car icon looks before its level is reached.</summary>
    public static readonly Color Unlit = new(54, 42, 62, 230);

    public static MenuMapRefs Build(MenuContext context, GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(context);
        var art = context.Art;
        var data = context.Data;
        var count = data.Cars.Count;
        var panel = Panel(context, canvas, "panel_map", PanelSize, "STORY MAP");

        // The track, with the markers, the pin and the cars on the same row so their positions agree.
        var row = Node(panel.card, "track_row", TopLeft, new Vector2((PanelSize.X - TrackWidth) / 2, -180 + (TrackHeight / 2f)), new Vector2(TrackWidth, TrackHeight));
        Stretch(row, "track_back").AddComponent(new UiImage { Sprite = art.Track(TrackWidth, TrackHeight, filled: false), RaycastTarget = false });
        var track = Stretch(row, "track").AddComponent(new UiImage { Sprite = art.Track(TrackWidth, TrackHeight, filled: true), Fill = ImageFill.Horizontal, FillAmount = 0, RaycastTarget = false });

        var fills = new float[count];
        var markers = new UiImage[count];
        var cars = new GameObject[count];
        var texts = new string[count];
        var lockedTexts = new string[count];
        var pictures = new Sprite[count];
        var buttons = new UiButton[count];
        var bests = new UiText[count];
        for (var level = 0; level < count; level++)
        {
            fills[level] = (level + 1) / (float)count;
            var x = fills[level] * TrackWidth;
            var car = OnRow(row, string.Create(CultureInfo.InvariantCulture, $"ico_car_{level}"), new Vector2(x, -70), new Vector2(ArtLibrary.CarIconWidth, ArtLibrary.CarIconHeight));
            car.AddComponent(new UiImage { Sprite = art.CarIcon(level), Color = Unlit, RaycastTarget = false });
            car.AddComponent(new UiOutline { EffectColor = new Color(255, 210, 120, 200), EffectDistance = new Vector2(2, -2), Enabled = false });
            cars[level] = car;
            var number = Text(row, string.Create(CultureInfo.InvariantCulture, $"txt_level_{level}"), Left, new Vector2(x - 20, -112), new Vector2(40, 30), (level + 1).ToString(CultureInfo.InvariantCulture), 24);
            number.Rect.Pivot = new Vector2(0, 0.5f);

            // The player's best on a reached level, under its number.
            bests[level] = Text(row, string.Create(CultureInfo.InvariantCulture, $"txt_best_{level}"), Left, new Vector2(x - 60, -138), new Vector2(120, 24), string.Empty, 17, outline: false);
            bests[level].Rect.Pivot = new Vector2(0, 0.5f);
            bests[level].Color = new Color(255, 224, 138);
            markers[level] = OnRow(row, string.Create(CultureInfo.InvariantCulture, $"marker_{level}"), new Vector2(x, 0), new Vector2(34, 34))
                .AddComponent(new UiImage { Sprite = art.MapMarker, RaycastTarget = false });

            var story = data.StoryLevel(level);
            var name = story?.Name ?? string.Empty;
            var text = level < data.MapTexts.Count ? data.MapTexts[level] : string.Empty;
            texts[level] = string.Create(CultureInfo.InvariantCulture, $"Level {level + 1}: {name}\n{text}");
            lockedTexts[level] = string.Create(CultureInfo.InvariantCulture, $"Level {level + 1}: {name}\n{LockCaption.Caption(level)}.");
            pictures[level] = story is null ? art.Icon(MenuIcon.Map) : art.LevelThumbnail(level, story);
        }

        MapMenuController? shows = null;

        // Each level's column (its number, its car and its marker) is a button of its own: it shows that
        // level below the track, or what unlocks it while it is locked. Laid over the row, in front of it.
        for (var level = 0; level < count; level++)
        {
            var column = OnRow(row, string.Create(CultureInfo.InvariantCulture, $"btn_level_{level}"), new Vector2(fills[level] * TrackWidth, -56), new Vector2(TrackWidth / (float)count, 150));
            var picked = level;
            var button = column.AddComponent<UiButton>();
            buttons[level] = button;
            button.OnClick.AddListener(() => shows?.ShowLevel(picked));
        }

        // The pin stands on the marker it is placed at.
        var pin = OnRow(row, "MarkerLoc", new Vector2(fills[0] * TrackWidth, 0), Vector2.Zero);
        Image(pin, "pin", Center, new Vector2(0, 44), new Vector2(44, 60), art.PositionPin).Rect.Pivot = new Vector2(0.5f);

        var thumbFrame = Node(panel.card, "level", BottomLeft, new Vector2(80, 36), new Vector2(PanelSize.X - 160, 150));
        var icon = Image(thumbFrame, "img_icon", Left, Vector2.Zero, new Vector2(MenuArt.ThumbnailWidth, MenuArt.ThumbnailHeight), pictures[0]);
        var txt = Text(thumbFrame, "txt_level", Left, new Vector2(MenuArt.ThumbnailWidth + 30, 0), new Vector2(PanelSize.X - 160 - MenuArt.ThumbnailWidth - 30, 150), texts[0], 28, TextAlignment.MiddleLeft);

        var map = shows = panel.card.AddComponent(new MapMenuController
        {
            color1 = Passed,
            color2 = Current,
            markers = markers,
            track = track,
            fill_amount_track = fills,
            txt_level = txt,
            ico_cars = cars,
            MarkerLoc = pin,
            level_discription = texts,
            locked_discription = lockedTexts,
            btn_levels = buttons,
            img_icon = icon,
            spr_icons = pictures,
            txt_bests = bests,
        });

        // Until the map refreshes itself, it shows the first level as a fresh profile sees it.
        track.FillAmount = fills[0];
        markers[0].Color = Current;
        cars[0].GetComponent<UiImage>()!.Color = Color.White;
        cars[0].GetComponent<UiOutline>()!.Enabled = true;
        return new MenuMapRefs(panel, map);
    }

    /// <summary>A rectangle centred on a point of the row's middle line, counted from the row's left end.</summary>
    private static GameObject OnRow(GameObject row, string name, Vector2 at, Vector2 size)
    {
        var node = row.Screen.CreateObject(name, row);
        var rect = node.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = at;
        rect.Size = size;
        return node;
    }
}
