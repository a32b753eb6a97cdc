using System.Globalization;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>One row of the achievements list: its medal, the car on a car medal, its texts and its progress bar.</summary>
public sealed record AchievementRow(GameObject root, UiImage medal, UiImage? car, UiText name, UiText description, UiText state, GameObject? bar, UiImage? bar_fill, UiText? steps);

/// <summary>One row of the leaderboard: its place, score and date, and the mark of the newest score.</summary>
public sealed record ScoreRow(GameObject root, UiImage background, UiText rank, UiText score, UiText date, UiText newest);

/// <summary>
/// The achievements and leaderboard screens of the local games service, in the main menu: the
/// service opens them through this component, which fills their rows from the service each time.
/// </summary>
public sealed class GamesScreens : Component, IGamesScreens
{
    public const string DateFormat = "yyyy-MM-dd HH:mm";

    /// <summary>The start of the achievements screen's line while they are kept in memory only.</summary>
    public const string MemoryOnlyLine = "Kept for this launch only: ";

    public static readonly Color NewestRow = new(190, 255, 170);

    public GameObject? panel_achievements;
    public GameObject? panel_leaderboard;
    public UiRect? achievements_content;
    public AchievementRow[] achievement_rows = [];
    public ScoreRow[] score_rows = [];
    public UiText? txt_no_scores;
    public UiText? txt_memory_only;

    private LocalGamesService? _service;

    protected override void OnStart()
    {
        // Any other kind of service makes the cast null, and this component then stays
        // unregistered.
        _service = GamesService.Of(Runtime) as LocalGamesService;
        if (_service is not null)
        {
            _service.Screens = this;
        }
    }

    protected override void OnDestroy()
    {
        // Clears the registration only while it is still this component's, so destroying an old
        // instance does not remove one that registered after it.
        if (_service is not null && ReferenceEquals(_service.Screens, this))
        {
            _service.Screens = null;
        }
    }

    public void ShowAchievements()
    {
        var games = GamesService.Of(Runtime);
        var list = games.Achievements;
        var art = AchievementArt.Of(Runtime);
        for (var i = 0; i < achievement_rows.Length; i++)
        {
            var row = achievement_rows[i];
            if (i >= list.Count)
            {
                row.root.SetActive(false);
                continue;
            }

            var achievement = list[i];
            row.root.SetActive(true);
            row.medal.Sprite = art.Medal(achievement.Picture, achievement.IsUnlocked);
            if (row.car is { } car)
            {
                car.Color = achievement.IsUnlocked ? Color.White : new Color(120, 112, 124);
            }

            row.name.Text = achievement.Name;
            row.description.Text = achievement.Description;
            row.state.Text = achievement.UnlockedAt is { } at
                ? "Unlocked " + at.ToString(DateFormat, CultureInfo.InvariantCulture)
                : "Locked";
            row.state.Color = achievement.IsUnlocked ? new Color(255, 224, 138) : new Color(170, 158, 168);
            if (row.bar is { } bar)
            {
                bar.SetActive(achievement.IsIncremental);
                if (row.bar_fill is { } fill && achievement.Steps > 0)
                {
                    fill.FillAmount = (float)achievement.CurrentSteps / achievement.Steps;
                }

                if (row.steps is { } steps)
                {
                    steps.Text = string.Create(CultureInfo.InvariantCulture, $"{achievement.CurrentSteps} / {achievement.Steps}");
                }
            }
        }

        if (achievements_content is { } content)
        {
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, 0);
        }

        if (txt_memory_only is { } memory)
        {
            var problem = (games as LocalGamesService)?.StorageProblem;
            memory.GameObject.SetActive(problem is not null);
            memory.Text = problem is null ? string.Empty : MemoryOnlyLine + problem;
        }

        panel_achievements?.SetActive(true);
    }

    public void ShowLeaderboard()
    {
        var entries = GamesService.Of(Runtime).Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board);
        for (var i = 0; i < score_rows.Length; i++)
        {
            var row = score_rows[i];
            if (i >= entries.Count)
            {
                row.root.SetActive(false);
                continue;
            }

            var entry = entries[i];
            row.root.SetActive(true);
            row.rank.Text = entry.Rank.ToString(CultureInfo.InvariantCulture) + ".";
            row.score.Text = entry.Score.ToString("N0", CultureInfo.InvariantCulture);
            row.date.Text = entry.At.ToString(DateFormat, CultureInfo.InvariantCulture);
            row.newest.GameObject.SetActive(entry.IsNewest);
            // Set in both cases because rows are reused: one that held the newest score earlier
            // must turn white again.
            row.background.Color = entry.IsNewest ? NewestRow : Color.White;
        }

        txt_no_scores?.GameObject.SetActive(entries.Count == 0);
        panel_leaderboard?.SetActive(true);
    }
}

/// <summary>Keeps a vertical list's content inside its viewport, and moves it a row at a time for the arrow buttons.</summary>
public sealed class ListScroll : Component
{
    public UiRect? viewport;
    public UiRect? content;
    public float step = 100;

    /// <summary>The list runs left to right (its content anchored at the viewport's left) instead of downwards.</summary>
    public bool horizontal;

    /// <summary>Moves the list by <paramref name="rows"/> steps: further down, or further right when horizontal.</summary>
    public void Move(int rows)
    {
        if (content is { } list)
        {
            list.AnchoredPosition += horizontal ? new System.Numerics.Vector2(-rows * step, 0) : new System.Numerics.Vector2(0, rows * step);
            Clamp();
        }
    }

    /// <summary>
    /// Also corrects positions set by other code and changes of size, without a call to Move.
    /// </summary>
    protected override void OnLateUpdate() => Clamp();

    private void Clamp()
    {
        if (viewport is not { } view || content is not { } list)
        {
            return;
        }

        if (horizontal)
        {
            var across = MathF.Max(0, list.Size.X - view.Size.X);
            var x = Math.Clamp(list.AnchoredPosition.X, -across, 0);
            if (x != list.AnchoredPosition.X)
            {
                list.AnchoredPosition = new System.Numerics.Vector2(x, list.AnchoredPosition.Y);
            }

            return;
        }

        var room = MathF.Max(0, list.Size.Y - view.Size.Y);
        var y = Math.Clamp(list.AnchoredPosition.Y, 0, room);
        if (y != list.AnchoredPosition.Y)
        {
            list.AnchoredPosition = new System.Numerics.Vector2(list.AnchoredPosition.X, y);
        }
    }
}

/// <summary>Greys a button's icon while the button cannot be pressed, as its disabled tint does for the disc.</summary>
public sealed class IconDimmer : Component
{
    public UiButton? button;
    public UiImage? icon;
    public Color disabled = new(120, 116, 124, 200);

    protected override void OnLateUpdate()
    {
        if (button is { } owner && icon is { } image)
        {
            // Written on every late update, so a colour given to the icon elsewhere does not last.
            image.Color = owner.IsInteractable ? Color.White : disabled;
        }
    }
}
