using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>
/// The notice of an unlocked achievement during a run: a thin card that slides up from the bottom
/// edge, stays a moment and slides back down, one unlock after the other. It never takes the pointer
/// and never stops the game; it runs on real time, so a pause does not hold it on screen.
/// </summary>
public sealed class AchievementToast : Component
{
    public const float SlideSeconds = 0.35f;
    public const float HoldSeconds = 2.6f;
    public const string Title = "Achievement unlocked";

    public UiRect? card;
    public UiImage? medal;
    public UiText? txt_title;
    public UiText? txt_name;

    /// <summary>Where the card rests while shown (its bottom edge above the window's), and where it hides below the edge.</summary>
    public float shown_y = 6;
    public float hidden_y = -60;

    private readonly Queue<AchievementState> _waiting = new();
    private LocalGamesService? _service;
    private Action<AchievementState>? _on_unlocked;
    private float _shown_for = -1;

    /// <summary>Whether a notice is on screen (sliding or resting).</summary>
    public bool IsShowing => _shown_for >= 0;

    protected override void OnStart()
    {
        card?.GameObject.SetActive(false);
        _service = GamesService.Of(Runtime) as LocalGamesService;
        if (_service is not null)
        {
            _service.Unlocked += _on_unlocked ??= Show;
        }
    }

    protected override void OnDestroy()
    {
        if (_service is not null && _on_unlocked is not null)
        {
            _service.Unlocked -= _on_unlocked;
        }
    }

    /// <summary>Shows a notice for <paramref name="achievement"/>, after the ones already waiting.</summary>
    public void Show(AchievementState achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        _waiting.Enqueue(achievement);
        if (!IsShowing)
        {
            Next();
        }
    }

    protected override void OnUpdate()
    {
        if (!IsShowing || card is not { } rect)
        {
            return;
        }

        _shown_for += Runtime.Time.UnscaledDeltaTime;
        var total = (SlideSeconds * 2) + HoldSeconds;
        if (_shown_for >= total)
        {
            _shown_for = -1;
            rect.GameObject.SetActive(false);
            Next();
            return;
        }

        var t = _shown_for < SlideSeconds ? _shown_for / SlideSeconds
            : _shown_for > SlideSeconds + HoldSeconds ? (total - _shown_for) / SlideSeconds
            : 1;
        var eased = 1 - ((1 - t) * (1 - t));
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, hidden_y + ((shown_y - hidden_y) * eased));
    }

    private void Next()
    {
        if (card is not { } rect || !_waiting.TryDequeue(out var achievement))
        {
            return;
        }

        if (medal is { } picture)
        {
            picture.Sprite = AchievementArt.Of(Runtime).Medal(achievement.Picture, unlocked: true);
        }

        if (txt_title is { } title)
        {
            title.Text = Title;
        }

        if (txt_name is { } name)
        {
            name.Text = achievement.Name;
        }

        _shown_for = 0;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, hidden_y);
        rect.GameObject.SetActive(true);
    }
}
