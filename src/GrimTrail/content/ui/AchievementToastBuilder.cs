using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Ui;
using GrimTrail.Services;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>The run's notice of an unlocked achievement: a card at the top centre, under the progress bar.</summary>
public static class AchievementToastBuilder
{
    public static AchievementToast Build(Canvas canvas, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var holder = Node(canvas.GameObject, "achievement_toast", Top, Vector2.Zero, new Vector2(480, 90));
        var toast = holder.AddComponent(new AchievementToast());
        var card = Image(holder, "card", Top, new Vector2(0, toast.hidden_y), new Vector2(480, 86), art.Panel(480, 86));
        card.GameObject.AddComponent(new UiRole { Kind = UiElementKind.Toast });
        var medal = Image(card.GameObject, "img_medal", Left, new Vector2(8, 0), new Vector2(72, 72), null);
        var title = Text(card.GameObject, "txt_title", TopLeft, new Vector2(92, -8), new Vector2(370, 30), AchievementToast.Title, 20, TextAlignment.MiddleLeft);
        title.Color = new Color(255, 224, 138);
        var name = Text(card.GameObject, "txt_name", TopLeft, new Vector2(92, -38), new Vector2(370, 40), string.Empty, 30, TextAlignment.MiddleLeft);
        toast.card = card.Rect;
        toast.medal = medal;
        toast.txt_title = title;
        toast.txt_name = name;
        return toast;
    }
}
