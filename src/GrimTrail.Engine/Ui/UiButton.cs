using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// A button the pointer clicks as a finger would: pressed and released inside it (the top-most
/// element under the pointer). Keys press it through <see cref="Press"/>. Its state tints the target graphic.
/// </summary>
public sealed class UiButton : Component
{
    private const float KeyPressFlashSeconds = 0.12f;
    private UiRect? rect;
    private float keyPressFlash;

    public UiEvent OnClick { get; } = new();

    public UiEvent OnPointerEnter { get; } = new();

    public UiEvent OnPointerExit { get; } = new();

    public UiEvent OnPointerDown { get; } = new();

    public UiEvent OnPointerUp { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard's focus can land here; a button only the pointer and its own key press sets false.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>The keyboard's focus starts here when its layer opens (PLAY on a menu, a dialog's confirming button).</summary>
    public bool IsDefaultFocus { get; set; }

    /// <summary>The graphic tinted by the state; unset, the object's image (or its first graphic).</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(235, 235, 235);

    public Color PressedColor { get; set; } = new(185, 185, 185);

    public Color DisabledColor { get; set; } = new(150, 150, 150, 170);

    /// <summary>The pointer is over the button.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer, or just pressed by a key.</summary>
    public bool IsPressed => IsHeldByPointer || keyPressFlash > 0;

    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public UiRect Rect => rect is { IsDestroyed: false } ? rect : rect = UiRect.Ensure(GameObject);

    /// <summary>The text of the first label on the button or inside it, tags taken out.</summary>
    public string Label => GameObject.GetComponentInChildren<UiText>()?.PlainText ?? string.Empty;

    public Color CurrentTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    internal bool IsHeldByPointer { get; set; }

    /// <summary>Calls the click listeners when the button can be used; nothing when it is not interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }

    /// <summary>A key press: the button shows pressed for a moment and clicks.</summary>
    public void Press()
    {
        if (!IsInteractable)
        {
            return;
        }

        keyPressFlash = KeyPressFlashSeconds;
        OnClick.Invoke();
    }

    internal void Tick(float unscaledDelta) => keyPressFlash = MathF.Max(0, keyPressFlash - unscaledDelta);

    internal void ApplyTint()
    {
        var target = TargetGraphic ?? GetComponent<UiImage>() ?? GetComponent<UiGraphic>();
        if (target is not null)
        {
            target.Tint = CurrentTint;
        }
    }

    internal override void OnAttached() => rect = UiRect.Ensure(GameObject);

    protected internal override void OnEnable() => UiSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsHeldByPointer = false;
        keyPressFlash = 0;
        UiSystem.Of(Runtime).Remove(this);
    }
}
