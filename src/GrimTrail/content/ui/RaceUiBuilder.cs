using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>The race's own UI: one marker per car on the progress bar and the finish popup with its rows and buttons.</summary>
public sealed record RaceUiRefs(
    GameObject[] markers,
    GameObject FinishPopup,
    UiText txt_game_complete,
    UiImage[] img_players,
    UiText[] txt_players,
    UiButton btn_race_retry,
    UiButton btn_race_next,
    UiButton btn_main_menu,
    GameObject[] rows,
    UiRect panel,
    float base_height,
    UiText txt_position);

public static class RaceUiBuilder
{
    public const float PanelWidth = 620;
    /// <summary>
    /// The distance from one row's top to the next; the row's picture is 8 units shorter, which
    /// leaves the gap between rows.
    /// </summary>
    public const float RowHeight = 62;

    /// <summary>
    /// Builds the markers (inactive until the race numbers its cars) and the popup (inactive until the
    /// player finishes) for up to <paramref name="cars"/> cars.
    /// </summary>
    public static RaceUiRefs Build(Canvas canvas, HudRefs hud, ArtLibrary art, int cars)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(art);

        // Made from the last car to the first, so the player's own marker (race number 1) is drawn on top.
        var markers = new GameObject[cars];
        for (var i = cars - 1; i >= 0; i--)
        {
            markers[i] = Marker(hud.progress_track.GameObject, i, art.RaceMarker);
        }

        // The player's place among the cars, under the progress bar.
        var position = Text(hud.hud, "txt_position", Top, new Vector2(0, -84), new Vector2(160, 44), string.Empty, 36);

        const float baseHeight = 120 + 120;
        var height = baseHeight + (cars * RowHeight);
        var (root, panel) = DimmedPanel(canvas.GameObject, "race_finish", new Vector2(PanelWidth, height), art);
        var caption = Text(panel, "txt_game_complete", Top, new Vector2(0, -20), new Vector2(PanelWidth - 40, 72), string.Empty, 54);
        Image(panel, "icon_finish", TopLeft, new Vector2(28, -30), new Vector2(52, 52), art.Icon(HudIcon.Finish));
        Image(panel, "icon_finish_right", TopRight, new Vector2(-28, -30), new Vector2(52, 52), art.Icon(HudIcon.Finish));

        var rows = new GameObject[cars];
        var icons = new UiImage[cars];
        var texts = new UiText[cars];
        for (var k = 0; k < cars; k++)
        {
            var row = rows[k] = Image(panel, "row_" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Top, new Vector2(0, -110 - (k * RowHeight)), new Vector2(PanelWidth - 56, RowHeight - 8), art.Panel((int)PanelWidth - 56, (int)RowHeight - 8)).GameObject;
            icons[k] = Image(row, "img_player", Left, new Vector2(14, 0), new Vector2(ArtLibrary.CarIconWidth * 0.85f, ArtLibrary.CarIconHeight * 0.85f), null);
            icons[k].GameObject.SetActive(false);
            texts[k] = Text(row, "txt_player", Left, new Vector2(110, 0), new Vector2(PanelWidth - 56 - 124, RowHeight - 8), string.Empty, 32, TextAlignment.MiddleLeft, outline: false);
            texts[k].GameObject.SetActive(false);
        }

        // The player's best of this race, between the rows and the buttons.
        var best = Text(panel, "txt_race_best", Bottom, new Vector2(0, 106), new Vector2(PanelWidth - 40, 26), string.Empty, 24, outline: false);
        best.GameObject.AddComponent(new Progression.RaceBestLine { text = best });

        var menu = Button(art, panel, "btn_main_menu", BottomLeft, new Vector2(28, 26), new Vector2(200, 78), "Menu");
        // Wide enough for "Next race" beside its icon with room to spare.
        var retry = Button(art, panel, "btn_race_retry", BottomRight, new Vector2(-28, 26), new Vector2(270, 78), "Retry", art.ResumeIcon);
        var next = Button(art, panel, "btn_race_next", BottomRight, new Vector2(-28, 26), new Vector2(270, 78), "Next race", art.ResumeIcon);
        foreach (var button in new[] { menu, retry, next })
        {
            button.GameObject.Find("label")!.GetComponent<UiText>()!.FontSize = TallyBuilder.ButtonFontSize;
        }

        retry.GameObject.SetActive(false);
        next.GameObject.SetActive(false);
        root.SetActive(false);
        return new RaceUiRefs(markers, root, caption, icons, texts, retry, next, menu, rows, panel.GetComponent<UiRect>()!, baseHeight, position);
    }

    private static GameObject Marker(GameObject track, int index, Sprite sprite)
    {
        var name = "marker_race_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var node = HudBuilder.Marker(track, name, index == 0 ? new Vector2(48, 48) : new Vector2(40, 40), sprite).GameObject;
        if (index == 0)
        {
            // The player's own marker says so, as the player's row of the finish popup does.
            Text(node, "txt_you", Top, new Vector2(0, 16), new Vector2(72, 26), Race.PlayerMark, 20);
        }

        node.SetActive(false);
        return node;
    }
}
