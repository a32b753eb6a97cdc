using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// An on-screen control that holds a virtual button (read with <c>Input.GetButton</c>) while the
/// pointer holds it down: a pedal or a tilt button. Sliding off it lets go.
/// </summary>
public sealed class OnScreenButton : Component
{
    private UiRect? rect;

    /// <summary>The virtual button it holds; unset, the object's name.</summary>
    public string? ButtonName { get; set; }

    public bool IsHeld { get; private set; }

    public UiRect Rect => rect is { IsDestroyed: false } ? rect : rect = UiRect.Ensure(GameObject);

    internal void SetHeld(bool held)
    {
        if (held == IsHeld)
        {
            return;
        }

        IsHeld = held;
        Input.SetButton(ButtonName ?? Name, held, InputSource.Pointer);
    }

    internal override void OnAttached() => rect = UiRect.Ensure(GameObject);

    protected internal override void OnDisable() => SetHeld(false);
}
