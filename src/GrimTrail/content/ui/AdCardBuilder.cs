using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>The pieces of the house advert card that change from one advert to the next.</summary>
public sealed record AdCardRefs(
    Canvas canvas,
    UiText txt_title,
    UiText txt_line,
    UiImage img_picture,
    UiText txt_tip,
    UiText txt_countdown,
    UiImage img_progress,
    UiButton btn_ad_skip);

/// <summary>
/// The house advert: a full-window card over everything else (its own canvas, drawn on top of any
/// screen's), with a picture of something the player has still to reach, a one-line tip, the time left
/// and the skip button. Built hidden; the card component fills it in and shows it.
/// </summary>
public static class AdCardBuilder
{
    /// <summary>Above every screen's canvas.</summary>
    public const int SortingOrder = 1000;

    public static readonly Vector2 CardSize = new(820, 560);
    public static readonly Vector2 PictureSize = new(600, 270);

    public static AdCardRefs Build(GameObject parent, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(art);
        var root = parent.Screen.CreateObject("ad_card", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;

        // Nearly opaque: the advert hides the run or the menu, and takes every click meant for them.
        Stretch(root, "veil").AddComponent(new UiImage { Color = new Color(10, 5, 14, 236), RaycastTarget = true });
        var card = Image(root, "card", Center, Vector2.Zero, CardSize, art.Panel((int)CardSize.X, (int)CardSize.Y), catchesPointer: true).GameObject;

        var badge = Image(card, "badge", TopLeft, new Vector2(26, -26), new Vector2(76, 30), art.Badge(76, 30)).GameObject;
        Text(badge, "label", Center, new Vector2(0, 1), new Vector2(70, 26), "AD", 20);

        var title = Text(card, "txt_title", Top, new Vector2(0, -18), new Vector2(560, 64), string.Empty, 50);
        title.Color = new Color(255, 208, 90);
        var line = Text(card, "txt_line", Top, new Vector2(0, -82), new Vector2(740, 34), string.Empty, 26, outline: false);
        line.Color = new Color(226, 208, 192);

        // The picture stands on a dusk-lit frame with a soft light under it.
        var frame = Image(card, "frame", Top, new Vector2(0, -124), PictureSize + new Vector2(24), art.Panel((int)PictureSize.X + 24, (int)PictureSize.Y + 24)).GameObject;
        frame.GetComponent<UiImage>()!.Color = new Color(255, 196, 150);
        Image(frame, "glow", Center, new Vector2(0, -30), new Vector2(520, 180), art.Glow).Color = new Color(255, 170, 90, 200);
        var picture = Image(frame, "img_picture", Center, Vector2.Zero, PictureSize, null);

        var tip = Text(card, "txt_tip", Top, new Vector2(0, -428), new Vector2(760, 36), string.Empty, 26, outline: false);
        tip.Color = new Color(246, 236, 220);

        var track = Image(card, "progress", BottomLeft, new Vector2(32, 36), new Vector2(520, 18), art.Panel(520, 18)).GameObject;
        track.GetComponent<UiImage>()!.Color = new Color(70, 50, 60);
        var progress = Image(track, "img_progress", Center, Vector2.Zero, new Vector2(520, 18), art.Panel(520, 18));
        progress.Color = new Color(255, 178, 90);
        progress.Fill = ImageFill.Horizontal;
        progress.FillAmount = 0;
        var countdown = Text(card, "txt_countdown", BottomLeft, new Vector2(32, 62), new Vector2(520, 36), string.Empty, 28, TextAlignment.MiddleLeft, outline: false);
        countdown.Color = new Color(255, 224, 138);

        var skip = Button(art, card, "btn_ad_skip", BottomRight, new Vector2(-28, 24), new Vector2(200, 70), "Skip");
        skip.GameObject.SetActive(false);

        root.SetActive(false);
        return new AdCardRefs(canvas, title, line, picture, tip, countdown, progress, skip);
    }
}
