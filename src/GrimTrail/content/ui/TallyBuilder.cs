using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record TallyRefs(
    GameObject score_menu,
    UiText txt_game_complete,
    UiText txt_dist,
    UiText txt_dest,
    UiText txt_speed,
    UiText txt_score,
    UiText txt_total_score,
    UiSlider dist_slider,
    UiButton btn_main_menu,
    UiButton btn_restart,
    UiButton btn_leave,
    UiText txt_best)
{
    /// <summary>Under the caption: why a run ended, where the caption alone does not tell.</summary>
    public UiText? txt_reason { get; init; }
}

/// <summary>The tally at the end of a run, in the middle of the screen; inactive until the run ends.</summary>
public static class TallyBuilder
{
    /// <summary>What follows a sum of money on a label.</summary>
    public const string MoneySuffix = "<color=lime> $</color>";

    public const float PanelWidth = 640;
    public const float PanelHeight = 600;

    /// <summary>The end buttons: three in a row with 14 units between them and 24 at the card's sides.</summary>
    public static readonly Vector2 ButtonSize = new((PanelWidth - 48 - 28) / 3, 74);

    /// <summary>The end buttons' letter height: "Continue" keeps a good margin of its button free.</summary>
    public const float ButtonFontSize = 30;

    public static TallyRefs Build(Canvas canvas, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var (root, panel) = DimmedPanel(canvas.GameObject, "score_menu", new Vector2(PanelWidth, PanelHeight), art);
        var caption = Text(panel, "txt_game_complete", Top, new Vector2(0, -22), new Vector2(580, 76), string.Empty, 58);
        var reason = Text(panel, "txt_reason", Top, new Vector2(0, -88), new Vector2(560, 28), string.Empty, 22, outline: false);
        reason.Color = new Color(214, 196, 180);

        var dist = Row(panel, 0, "Distance", "txt_dist", "0");
        var dest = Row(panel, 1, "Destruction", "txt_dest", "0");
        var speed = Row(panel, 2, "Speed", "txt_speed", "0");
        var score = Row(panel, 3, "Score", "txt_score", "0");
        var money = Row(panel, 4, "Money", "txt_total_score", "0");
        money.Color = new Color(255, 224, 138);

        var sliderNode = Node(panel, "dist_slider", Top, new Vector2(0, -432), new Vector2(520, 22));
        var slider = sliderNode.AddComponent(new UiSlider { MinValue = 0, MaxValue = 1, Interactable = false, FillColor = Palette.Fuel, HandleColor = Palette.Bone });
        Image(panel, "slider_finish", Top, new Vector2(288, -420), new Vector2(36, 36), art.Icon(HudIcon.Finish));

        // The level's best: "New best!" or the best this run did not beat.
        var best = Text(panel, "txt_best", Top, new Vector2(0, -468), new Vector2(560, 34), string.Empty, 28, outline: false);
        best.Color = new Color(255, 224, 138);

        // Three buttons across the card, as wide as it lets them be, so "Continue" keeps clear of its edges.
        var menu = Button(art, panel, "btn_main_menu", BottomLeft, new Vector2(24, 24), ButtonSize, "Menu");
        var restart = Button(art, panel, "btn_restart", Bottom, new Vector2(0, 24), ButtonSize, "Restart");
        var leave = Button(art, panel, "btn_leave", BottomRight, new Vector2(-24, 24), ButtonSize, "Continue");
        foreach (var button in new[] { menu, restart, leave })
        {
            button.GameObject.Find("label")!.GetComponent<UiText>()!.FontSize = ButtonFontSize;
        }

        root.SetActive(false);
        return new TallyRefs(root, caption, dist, dest, speed, score, money, slider, menu, restart, leave, best) { txt_reason = reason };
    }

    /// <summary>
    /// Returns only the value's text; the label is fixed once made. The name goes to the value, and
    /// the row object gets it with "row_" in front. Label and value each take 280 of the row's 560
    /// units, so they meet without overlapping.
    /// </summary>
    private static UiText Row(GameObject panel, int index, string label, string name, string initial)
    {
        var row = Node(panel, "row_" + name, Top, new Vector2(0, -118 - (index * 58)), new Vector2(560, 50));
        Text(row, "label", Left, Vector2.Zero, new Vector2(280, 50), label, 32, TextAlignment.MiddleLeft, outline: false).Color = new Color(214, 196, 180);
        return Text(row, name, Right, Vector2.Zero, new Vector2(280, 50), initial, 36, TextAlignment.MiddleRight, outline: false);
    }
}
