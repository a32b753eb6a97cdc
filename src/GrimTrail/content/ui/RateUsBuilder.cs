using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Services;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record RateUsRefs(GameObject rate_us, RateUs rate, UiButton[] btn_stars, UiButton btn_rate_submit, UiButton btn_back);

/// <summary>
/// The rate-the-game popup over the tally: five stars in a row, a submit button that shows once a star
/// is tapped, and the close button in the corner. Inactive until the run controller opens it.
/// </summary>
public static class RateUsBuilder
{
    public const int Stars = 5;

    /// <summary>The colour of a line saying that an address could not be opened.</summary>
    public static readonly Color LinkFailedColour = new(255, 150, 120);

    /// <summary>An unchosen star, and a chosen one.</summary>
    public static readonly Color[] StarColours = [new(92, 74, 88), new(255, 204, 72)];

    public static RateUsRefs Build(Canvas canvas, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var (root, panel) = DimmedPanel(canvas.GameObject, "rate_us", new Vector2(600, 380), art);
        Text(panel, "title", Top, new Vector2(-20, -24), new Vector2(460, 60), "ENJOYING THE RIDE?", 40).Color = new Color(255, 224, 138);
        var note = Text(panel, "note", Top, new Vector2(0, -86), new Vector2(520, 40), "Ten days on the trail. Rate the game!", 26, outline: false);
        note.Color = new Color(214, 196, 180);

        var star = StarSprite();
        var stars = new GameObject[Stars];
        var buttons = new UiButton[Stars];
        const float step = 96;
        for (var i = 0; i < Stars; i++)
        {
            var node = Node(panel, $"btn_star_{i + 1}", Top, new Vector2((i - ((Stars - 1) / 2f)) * step, -140), new Vector2(84, 84));
            node.AddComponent(new UiImage { Sprite = star, Color = StarColours[0], RaycastTarget = true });
            buttons[i] = node.AddComponent(new UiButton { HighlightedColor = new Color(255, 240, 210), PressedColor = new Color(220, 200, 180) });
            stars[i] = node;
        }

        var submit = Button(art, panel, "btn_rate_submit", Bottom, new Vector2(0, 28), new Vector2(300, 80), "Rate it");
        submit.GameObject.GetComponent<UiImage>()!.Color = new Color(255, 214, 120);
        submit.GameObject.SetActive(false);

        var back = Node(panel, "btn_back", TopRight, new Vector2(-14, -14), new Vector2(60, 60));
        back.AddComponent(new UiImage { Sprite = art.RoundButton(60), RaycastTarget = true });
        var close = back.AddComponent(new UiButton { HighlightedColor = new Color(255, 226, 190), PressedColor = new Color(200, 170, 150) });
        Image(back, "icon", Center, Vector2.Zero, new Vector2(38), art.Icon(MenuIcon.Back));

        // Between the stars and the submit button: said only when the store page could not be opened.
        var failed = Text(panel, "txt_link_failed", Top, new Vector2(0, -230), new Vector2(560, 36), string.Empty, 22, outline: false);
        failed.Color = LinkFailedColour;
        failed.GameObject.SetActive(false);
        var notice = root.AddComponent(new LinkNotice { txt = failed, failed_text = LinkNotice.StoreFailed, opened = () => root.SetActive(false) });

        var rate = root.AddComponent(new RateUs { starts = stars, colors = StarColours, submit = submit.GameObject, notice = notice });
        for (var i = 0; i < Stars; i++)
        {
            var index = i;
            buttons[i].OnClick.AddListener(() => rate.Rate(index));
        }

        submit.OnClick.AddListener(rate.OpenMarket);
        close.OnClick.AddListener(() => root.SetActive(false));
        root.SetActive(false);
        return new RateUsRefs(root, rate, buttons, submit, close);
    }

    /// <summary>A white five-pointed star with a dark rim; the image's colour tints it.</summary>
    private static Sprite StarSprite()
    {
        const int size = 96;
        var texture = new Texture("rate star", size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), 1, texture.Name);

        void Paint(Texture texture)
        {
            var painter = new Painter(texture);
            var centre = new Vector2(size / 2f, (size / 2f) + 3);
            painter.FillOutlined(Shapes.Star(centre, 5, 44, 19), Color.White, new Color(40, 22, 30), 4);
        }
    }
}
