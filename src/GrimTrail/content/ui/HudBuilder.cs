using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Ui;
using GrimTrail.Engine.Objects;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>
/// The run's head-up display. <c>marker_car</c> and <c>marker_save</c> sit on the centre of the
/// <c>progress_track</c>: local x −200 is its left end (the start), +200 its right end (the finish).
/// </summary>
public sealed record HudRefs(
    GameObject hud,
    UiImage img_gaz,
    UiImage img_nito,
    UiText txt_speed,
    UiText img_ammo,
    UiRect progress_track,
    UiRect marker_car,
    UiRect marker_save);

public static class HudBuilder
{
    public const float TrackWidth = 400;

    /// <summary>How far below the canvas's top the progress track runs in a tall window, under the panels.</summary>
    public const float TallTrackTop = 150;

    public static HudRefs Build(Canvas canvas, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var hud = Stretch(canvas.GameObject, "hud");

        // Fuel and nitro, top left.
        var resources = Image(hud, "panel_resources", TopLeft, new Vector2(20, -20), new Vector2(380, 112), art.Panel(380, 112));
        var gaz = Bar(resources.GameObject, art, "img_gaz", -14, art.Icon(HudIcon.FuelCan), art.FuelBarFill);
        var nito = Bar(resources.GameObject, art, "img_nito", -60, art.Icon(HudIcon.NitroBottle), art.NitroBarFill);

        // Progress along the course, top centre.
        var track = Image(hud, "progress_track", Top, new Vector2(0, -40), new Vector2(TrackWidth, 28), art.ProgressTrack);

        // A tall window is too narrow for it between the two panels: it runs under them there.
        hud.AddComponent<UiShapeLayout>().Add(track.Rect, r => r.AnchoredPosition = new Vector2(0, -40), r => r.AnchoredPosition = new Vector2(0, -TallTrackTop));
        var save = Marker(track.GameObject, "marker_save", new Vector2(32, 44), art.SaveMarker);
        var car = Marker(track.GameObject, "marker_car", new Vector2(44, 44), art.CarMarker);

        // Speed and rounds, top right (the pause button sits to the right of it).
        var stats = Image(hud, "panel_stats", TopRight, new Vector2(-124, -20), new Vector2(250, 112), art.Panel(250, 112));
        Image(stats.GameObject, "icon_speed", TopLeft, new Vector2(14, -10), new Vector2(44, 44), art.Icon(HudIcon.Speed));
        var speed = Text(stats.GameObject, "txt_speed", TopLeft, new Vector2(68, -8), new Vector2(166, 48), ":0.0", 36, TextAlignment.MiddleLeft);
        Image(stats.GameObject, "icon_ammo", TopLeft, new Vector2(14, -58), new Vector2(44, 44), art.Icon(HudIcon.Bullet));
        var ammo = Text(stats.GameObject, "img_ammo", TopLeft, new Vector2(68, -56), new Vector2(166, 48), "0", 36, TextAlignment.MiddleLeft);

        return new HudRefs(hud, gaz, nito, speed, ammo, track.Rect, car, save);
    }

    private static UiImage Bar(GameObject panel, ArtLibrary art, string name, float y, Engine.Drawing.Sprite icon, Engine.Drawing.Sprite fill)
    {
        Image(panel, "icon_" + name, TopLeft, new Vector2(14, y + 2), new Vector2(44, 44), icon);
        var frame = Image(panel, "frame_" + name, TopLeft, new Vector2(70, y - 4), new Vector2(292, 36), art.BarFrame);
        var bar = Stretch(frame.GameObject, name).AddComponent(new UiImage { Sprite = fill, Fill = ImageFill.Horizontal, FillAmount = 1, RaycastTarget = false });
        return bar;
    }

    /// <summary>A marker on the progress track, standing at its left end (the start).</summary>
    public static UiRect Marker(GameObject track, string name, Vector2 size, Engine.Drawing.Sprite sprite)
    {
        // Pivot low on the picture so a marker at local y 0 stands on the track's middle line.
        var node = track.Screen.CreateObject(name, track);
        var rect = node.AddComponent<UiRect>();
        rect.AnchorMin = Center;
        rect.AnchorMax = Center;
        rect.Pivot = new Vector2(0.5f, 0.3f);
        rect.Size = size;
        rect.AnchoredPosition = new Vector2(-TrackWidth / 2, 0);
        node.AddComponent(new UiImage { Sprite = sprite, RaycastTarget = false });
        return rect;
    }
}
