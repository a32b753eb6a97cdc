using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Ui;
using GrimTrail.Services;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>
/// The run's notice of an unlocked achievement: a thin strip at the bottom centre, between the pedals and
/// under every panel of the run (the end panel, the unlock cards, the pause panel and the popups all stand
/// clear of the bottom edge), so it never covers a title, a counter or a button at any window shape.
/// </summary>
public static class AchievementToastBuilder
{
    public static readonly Vector2 CardSize = new(500, 50);

    public static AchievementToast Build(Canvas canvas, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var holder = Node(canvas.GameObject, "achievement_toast", Bottom, Vector2.Zero, new Vector2(CardSize.X, CardSize.Y + 10));
        var toast = holder.AddComponent(new AchievementToast());
        var card = Image(holder, "card", Bottom, new Vector2(0, toast.hidden_y), CardSize, art.Panel((int)CardSize.X, (int)CardSize.Y));
        card.GameObject.AddComponent(new UiRole { Kind = UiElementKind.Toast });
        var medal = Image(card.GameObject, "img_medal", Left, new Vector2(8, 0), new Vector2(40, 40), null);
        var title = Text(card.GameObject, "txt_title", TopLeft, new Vector2(58, -3), new Vector2(430, 18), AchievementToast.Title, 15, TextAlignment.MiddleLeft);
        title.Color = new Color(255, 224, 138);
        var name = Text(card.GameObject, "txt_name", TopLeft, new Vector2(58, -20), new Vector2(430, 28), string.Empty, 22, TextAlignment.MiddleLeft);
        toast.card = card.Rect;
        toast.medal = medal;
        toast.txt_title = title;
        toast.txt_name = name;
        return toast;
    }
}
