using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Frontend;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record MenuTutorialRefs(GameObject[] tutorials, UiButton btn_got_it);

/// <summary>
/// The hints of a first visit: what the upgrade buttons are for and where PLAY is, with a "Got it"
/// button that marks the tutorial seen and puts them away. They do not block the menu beneath.
/// </summary>
public static class MenuTutorialBuilder
{
    /// <param name="upgradeGroup">The upgrade group: the hint about it hides with it on a locked car's page.</param>
    public static MenuTutorialRefs Build(MenuContext context, GameObject canvas, GameObject upgradeGroup, Tutorial tutorial)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(tutorial);
        var art = context.Art;

        // Small enough to sit in the gap between the car and the upgrades, level with the ammo button it
        // points at (the group's middle is the engine's), under the pager's arrow and over the hint to PLAY.
        var upgrades = Hint(context, upgradeGroup, "hint_upgrades", Left, new Vector2(-272, -96), new Vector2(240, 72), "Spend your money\non upgrades here.", 20);
        var arrowRight = Image(upgrades, "arrow", Right, new Vector2(8, 0), new Vector2(56, 64), art.HintArrow);
        arrowRight.Rect.Pivot = new Vector2(0.5f);
        arrowRight.Transform.LocalRotation = 90;

        // Right of the page dots, down to PLAY's top edge.
        var play = Hint(context, canvas, "hint_play", BottomRight, new Vector2(-412, 120), new Vector2(308, 136), "Ready? PLAY drives your\nnewest car to its level.");
        var arrowDown = Image(play, "arrow", BottomRight, new Vector2(40, -10), new Vector2(56, 64), art.HintArrow);
        arrowDown.Rect.Pivot = new Vector2(0.5f);
        arrowDown.Transform.LocalRotation = 45;

        GameObject[] hints = [upgrades, play];
        var gotIt = TextButton(context, play, "btn_got_it", Bottom, new Vector2(0, 12), new Vector2(170, 50), "Got it", onClick: () =>
        {
            tutorial.StartTutorial();
            foreach (var hint in hints)
            {
                hint.SetActive(false);
            }
        });
        return new MenuTutorialRefs(hints, gotIt);
    }

    private static GameObject Hint(MenuContext context, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize = 22)
    {
        var bubble = Image(parent, name, anchor, position, size, context.Art.Bubble((int)size.X, (int)size.Y)).GameObject;
        var label = Text(bubble, "txt", Top, new Vector2(0, -12), new Vector2(size.X - 28, size.Y - 20), text, fontSize, TextAlignment.UpperCenter, outline: false);
        label.Color = InkText;
        return bubble;
    }
}
