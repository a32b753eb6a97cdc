/*
 * Builds the games-service part of the main menu: a corner in the top bar and two modal panels,
 * one listing achievements and one listing scores. Build creates the corner first, then has
 * BuildAchievements and BuildLeaderboard fill their panels and hand back the pieces that change
 * later through out parameters. Those pieces go to two components on the corner node:
 * MainMenuEvents gets the buttons, their outlines and the status texts, and GamesScreens gets the
 * panels and rows. Nothing here reads the player's progress, so the widgets start in their locked,
 * empty or hidden state.
 */
using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Services;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>
/// Hands the caller the corner's widgets, both panels and the two components that drive them. The
/// achievement and score rows are not repeated here; they are reached through screens.
/// </summary>
public sealed record MenuGamesRefs(
    MainMenuEvents events,
    UiButton btn_sign_in,
    UiText txt_auth_status,
    UiButton btn_achievements,
    UiButton btn_leaderboard,
    MenuPanel achievements,
    MenuPanel leaderboard,
    GamesScreens screens);

/// <summary>
/// The games-service corner of the main menu, under the money: the sign-in button, the status line and
/// the achievements and leaderboard buttons; and the two screens those buttons open.
/// </summary>
public static class MenuGamesBuilder
{
    /// <summary>
    /// The distance from one achievement row's top to the next. The row picture is 8 units shorter,
    /// so a 92 unit card is followed by an 8 unit gap.
    /// </summary>
    public const float RowHeight = 100;

    /// <summary>Where the sign-in corner sits in the top bar: after the day count.</summary>
    public static readonly Vector2 CornerPosition = new(510, -8);

    /// <summary>Where it sits in a tall window, too narrow for it beside the money and the round buttons: a row lower, at the left.</summary>
    public static readonly Vector2 TallCornerPosition = new(16, -92);
    /// <summary>
    /// The height of the score card itself, unlike RowHeight, which includes the gap;
    /// BuildLeaderboard adds 6 units between cards.
    /// </summary>
    public const float ScoreRowHeight = 46;

    /// <summary>
    /// The outline colour of the trophy and podium buttons, slightly see-through at alpha 235 of
    /// 255.
    /// </summary>
    private static readonly Color Glow = new(255, 208, 90, 235);

    /// <summary>
    /// Builds the corner into the top bar (so it is drawn with the menu, under the panels and popups)
    /// and the two screens over everything else built so far.
    /// </summary>
    public static MenuGamesRefs Build(MenuContext context, GameObject canvas, MenuTopBarRefs top)
    {
        // The settings button in top decides where the corner goes: it becomes a child of that
        // button's parent, or of the canvas when the button has none.
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(top);
        var icons = AchievementArt.Of(context.Runtime);
        var bar = top.btn_settings.GameObject.Parent ?? canvas;
        // In the top bar after the day count, clear of the garage's car panel and its pager arrows: the
        // sign-in button with the player's name under it, then the trophy and the podium.
        var corner = Node(bar, "games", TopLeft, CornerPosition, new Vector2(340, 80));
        // Created before the buttons because their click handlers are bound to this instance; its
        // own fields are filled in further down, once the widgets exist.
        var events = corner.AddComponent(new MainMenuEvents());

        var signIn = TextButton(context, corner, "btn_sign_in", TopLeft, Vector2.Zero, new Vector2(180, 48), "Sign in", onClick: events.SignIn);
        var status = Text(corner, "txt_auth_status", TopLeft, new Vector2(2, -50), new Vector2(190, 28), string.Empty, 18, TextAlignment.MiddleLeft);

        // The offsets keep the corner within its 340 units: sign-in ends at 180, the trophy runs
        // from 196 to 262 and the podium from 270 to 336.
        var achievementsButton = RoundButton(context, corner, "btn_achievements", TopLeft, new Vector2(196, -4), 66, icons.Icon(ServiceIcon.Trophy), events.ShowAchievements);
        var leaderboardButton = RoundButton(context, corner, "btn_leaderboard", TopLeft, new Vector2(270, -4), 66, icons.Icon(ServiceIcon.Podium), events.ShowLeaderboards);
        var outlines = new UiOutline[2];
        // The order matters: outlines is filled by the same index, so 0 is achievements and 1 is
        // the leaderboard in both arrays given to events.
        var buttons = new[] { achievementsButton, leaderboardButton };
        for (var i = 0; i < buttons.Length; i++)
        {
            outlines[i] = buttons[i].GameObject.AddComponent(new UiOutline { EffectColor = Glow, EffectDistance = new Vector2(0, -4) });
            // The child named "icon" is the one RoundButton creates. If it were renamed there, the
            // lookup would give null and the dimmer would be left without its picture.
            buttons[i].GameObject.AddComponent(new IconDimmer { button = buttons[i], icon = buttons[i].GameObject.Find("icon")?.GetComponent<UiImage>() });
        }

        // Relies on the text button having a child named "label"; without it this line throws
        // while the menu is being built.
        events.signInButtonText = signIn.GameObject.Find("label")!.GetComponent<UiText>();
        events.authStatus = status;
        events.buttons = buttons;
        events.outline_buttons = outlines;

        var achievements = BuildAchievements(context, canvas, out var content, out var rows, out var memoryOnly);
        var leaderboard = BuildLeaderboard(context, canvas, out var scoreRows, out var empty);
        // Added after both panels are built, since it takes the rows and texts their builders
        // return. It sits on the corner, not on a panel, because the panels start inactive.
        var screens = corner.AddComponent(new GamesScreens
        {
            panel_achievements = achievements.root,
            panel_leaderboard = leaderboard.root,
            achievements_content = content,
            achievement_rows = rows,
            score_rows = scoreRows,
            txt_no_scores = empty,
            txt_memory_only = memoryOnly,
        });
        return new MenuGamesRefs(events, signIn, status, achievementsButton, leaderboardButton, achievements, leaderboard, screens);
    }

    private static MenuPanel BuildAchievements(MenuContext context, GameObject canvas, out UiRect content, out AchievementRow[] rows, out UiText memoryOnly)
    {
        var art = context.Art;
        var icons = AchievementArt.Of(context.Runtime);
        var panel = Panel(context, canvas, "panel_achievements", new Vector2(1040, 650), "ACHIEVEMENTS");
        // Shifted 36 units left of the card's centre: a 920 wide list in a 1040 wide card then
        // leaves 96 units at the right for the 60 unit scroll buttons.
        var viewport = Node(panel.card, "viewport", Top, new Vector2(-36, -96), new Vector2(920, 530));
        var definitions = context.Data.Achievements;
        // The height follows the number of definitions: 12 achievements make 1200 units, of which
        // the 530 unit viewport shows a little over five rows.
        content = Node(viewport, "content", Top, Vector2.Zero, new Vector2(920, definitions.Count * RowHeight)).GetComponent<UiRect>()!;
        viewport.AddComponent(new ScrollView { Content = content, Horizontal = false, Vertical = true, Inertia = true, ClipContent = true });
        // One press of a scroll button is a step of two rows, 200 units.
        var scroll = viewport.AddComponent(new ListScroll { viewport = viewport.GetComponent<UiRect>(), content = content, step = RowHeight * 2 });
        RoundButton(context, panel.card, "btn_scroll_up", TopRight, new Vector2(-22, -110), 60, icons.Icon(ServiceIcon.Up), () => scroll.Move(-1));
        RoundButton(context, panel.card, "btn_scroll_down", BottomRight, new Vector2(-22, 24), 60, icons.Icon(ServiceIcon.Down), () => scroll.Move(1));

        // Row i belongs to definition i, so anything that updates the rows by index must keep the
        // order of the definitions.
        rows = new AchievementRow[definitions.Count];
        for (var i = 0; i < rows.Length; i++)
        {
            var definition = definitions[i];
            var row = Image(content.GameObject, "achievement_" + definition.Id, Top, new Vector2(0, -i * RowHeight), new Vector2(920, RowHeight - 8), art.Panel(920, (int)RowHeight - 8), catchesPointer: false).GameObject;
            var medal = Image(row, "img_medal", Left, new Vector2(8, 0), new Vector2(84, 84), icons.Medal(definition.Picture, unlocked: false));
            UiImage? car = null;
            // Some pictures stand for a car; those get the car's icon laid over the medal. For the
            // others car stays null, and users of the row must allow for that.
            if (AchievementArt.CarOf(definition.Picture) is { } index)
            {
                car = Image(medal.GameObject, "img_car", Center, new Vector2(0, 3), new Vector2(58, 32), art.CarIcon(index));
            }

            var name = Text(row, "txt_name", TopLeft, new Vector2(108, -8), new Vector2(480, 40), definition.Name, 28, TextAlignment.MiddleLeft);
            var description = BodyText(row, "txt_description", TopLeft, new Vector2(108, -50), new Vector2(520, 32), definition.Description, 22);
            description.Alignment = TextAlignment.MiddleLeft;
            var state = Text(row, "txt_state", TopRight, new Vector2(-18, -10), new Vector2(280, 32), "Locked", 22, TextAlignment.MiddleRight);

            GameObject? bar = null;
            UiImage? fill = null;
            UiText? steps = null;
            // An achievement without steps gets no progress bar, so bar, fill and steps are either
            // all set or all null. The 280 unit bar holds a 190 unit frame at the left and an 84
            // unit count at the right.
            if (definition.Steps > 0)
            {
                bar = Node(row, "progress", TopRight, new Vector2(-18, -52), new Vector2(280, 30));
                var frame = Image(bar, "frame", Left, Vector2.Zero, new Vector2(190, 24), art.BarFrame);
                fill = Stretch(frame.GameObject, "fill").AddComponent(new UiImage { Sprite = art.FuelBarFill, Fill = ImageFill.Horizontal, FillAmount = 0, RaycastTarget = false });
                steps = Text(bar, "txt_steps", Right, Vector2.Zero, new Vector2(84, 30), "0 / 0", 22, TextAlignment.MiddleRight);
            }

            rows[i] = new AchievementRow(row, medal, car, name, description, state, bar, fill, steps);
        }

        // Under the list, shown only while nothing reaches the games file.
        memoryOnly = Text(panel.card, "txt_memory_only", Bottom, new Vector2(-36, 2), new Vector2(920, 24), string.Empty, 18);
        memoryOnly.Color = new Color(255, 170, 120);
        // Starts hidden and with empty text, so showing it takes both a caption and an activation.
        memoryOnly.GameObject.SetActive(false);
        return panel;
    }

    private static MenuPanel BuildLeaderboard(MenuContext context, GameObject canvas, out ScoreRow[] rows, out UiText empty)
    {
        var art = context.Art;
        var panel = Panel(context, canvas, "panel_leaderboard", new Vector2(720, 650), "BEST RUNS");
        rows = new ScoreRow[LocalGamesService.ShownScores];
        for (var i = 0; i < rows.Length; i++)
        {
            // Cards are 52 units apart, 46 plus the gap of 6, starting 100 below the card's top:
            // row 3 sits at -100 - 3 * 52 = -256.
            var background = Image(panel.card, "score_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Top, new Vector2(0, -100 - (i * (ScoreRowHeight + 6))), new Vector2(640, ScoreRowHeight), art.Panel(640, (int)ScoreRowHeight));
            var row = background.GameObject;
            var rank = Text(row, "txt_rank", Left, new Vector2(18, 0), new Vector2(60, 40), "1.", 24, TextAlignment.MiddleLeft);
            var score = Text(row, "txt_score", Left, new Vector2(80, 0), new Vector2(200, 40), "0", 28, TextAlignment.MiddleLeft);
            score.Color = new Color(255, 224, 138);
            var newest = Text(row, "txt_newest", Center, new Vector2(40, 0), new Vector2(90, 36), "NEW", 22);
            newest.Color = new Color(140, 255, 110);
            var date = Text(row, "txt_date", Right, new Vector2(-18, 0), new Vector2(220, 40), string.Empty, 22, TextAlignment.MiddleRight);
            // A row stays hidden until it is activated, so a short score list leaves no blank
            // cards.
            row.SetActive(false);
            rows[i] = new ScoreRow(row, background, rank, score, date, newest);
        }

        // Left active while the rows are hidden, so the panel as built reads as having no runs;
        // whoever shows scores has to hide this text.
        empty = BodyText(panel.card, "txt_no_scores", Center, new Vector2(0, 20), new Vector2(600, 80), "No runs yet.\nEvery run's score lands here.", 28);
        return panel;
    }
}
