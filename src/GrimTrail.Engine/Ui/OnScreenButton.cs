using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// An on-screen control that holds a virtual button (read with <c>Input.GetButton</c>) while the
/// pointer holds it down: a pedal or a tilt button. Sliding off it lets go. It shows as pressed
/// whenever its virtual button is held, by key, pad or pointer; while keys or a pad drive it fades
/// to a faint picture (<see cref="UiSystem.OnScreenControlsFaint"/>), still there and still active.
/// </summary>
public sealed class OnScreenButton : Component
{
    /// <summary>How much of the picture shows while faint, and while faint and held.</summary>
    public const float FaintAlpha = 0.22f;

    public const float FaintHeldAlpha = 0.5f;

    /// <summary>Alpha units a second the picture fades in or out by.</summary>
    public const float FadeSpeed = 4;

    /// <summary>The shade of a held control (its rectangle stays as it is, so a finger near its edge keeps it).</summary>
    public static readonly Color PressedTint = new(150, 150, 150);

    private UiRect? rect;
    private float alpha = 1;

    /// <summary>The virtual button it holds; unset, the object's name.</summary>
    public string? ButtonName { get; set; }

    /// <summary>Held by the pointer.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Its virtual button is held this frame, by any source.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Fades while keys or a pad drive; off, it always shows in full.</summary>
    public bool FadesWhileKeysDrive { get; set; } = true;

    /// <summary>How much of its picture shows now, 0 to 1.</summary>
    public float Alpha => alpha;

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

    protected internal override void OnUpdate()
    {
        IsPressed = Input.GetButton(ButtonName ?? Name);
        var faint = FadesWhileKeysDrive && UiSystem.Of(Runtime).OnScreenControlsFaint;
        var target = !faint ? 1 : IsPressed ? FaintHeldAlpha : FaintAlpha;
        var step = Time.UnscaledDeltaTime * FadeSpeed;
        alpha = MathF.Abs(target - alpha) <= step ? target : alpha + MathF.CopySign(step, target - alpha);

        var tint = IsPressed ? PressedTint : Color.White;
        tint = tint with { A = (byte)MathF.Round(alpha * 255) };
        var components = GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic graphic)
            {
                graphic.Tint = tint;
            }
        }
    }

    protected internal override void OnDisable() => SetHeld(false);
}
