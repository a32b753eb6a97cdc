using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along it (left is the minimum).
/// With <see cref="FillRect"/> or <see cref="HandleRect"/> set it moves those rectangles; otherwise the
/// host draws a plain track, fill and handle in its own rectangle.
/// </summary>
public sealed class UiSlider : Component
{
    private float minValue;
    private float maxValue = 1;
    private float value;
    private bool wholeNumbers;
    private UiRect? rect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>How far one press of Left or Right moves the value while the slider has the keyboard's focus; 0 is a tenth of the range.</summary>
    public float KeyStep
    {
        get => keyStep > 0 ? keyStep : (maxValue - minValue) / 10;
        set => keyStep = value;
    }

    private float keyStep;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>The value, kept within the range; a change calls the value-changed listeners.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = minValue + ((maxValue - minValue) * (float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1)));
    }

    /// <summary>Stretched from the left edge to the value.</summary>
    public UiRect? FillRect { get; set; }

    /// <summary>Kept centred on the value.</summary>
    public UiRect? HandleRect { get; set; }

    public Color TrackColor { get; set; } = new(30, 26, 36, 210);

    public Color FillColor { get; set; } = new(236, 160, 48);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>The host draws the plain look: no fill or handle rectangles of its own.</summary>
    public bool DrawsDefaultLook => FillRect is null && HandleRect is null;

    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public UiRect Rect => rect is { IsDestroyed: false } ? rect : rect = UiRect.Ensure(GameObject);

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>Moves the value to where a canvas point lies along the slider.</summary>
    public void SetFromCanvasPoint(Vector2 canvasPoint)
    {
        var bounds = Rect.CanvasRect;
        if (bounds.Width <= 0)
        {
            return;
        }

        NormalizedValue = (canvasPoint.X - bounds.X) / bounds.Width;
    }

    internal override void OnAttached() => rect = UiRect.Ensure(GameObject);

    protected internal override void OnEnable() => UpdateRects();

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
        {
            newValue = minValue;
        }

        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        newValue = Math.Clamp(newValue, low, high);
        if (wholeNumbers)
        {
            newValue = MathF.Round(newValue);
        }

        if (newValue == value)
        {
            return;
        }

        value = newValue;
        UpdateRects();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateRects()
    {
        var fraction = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(fraction, 1);
        }

        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(fraction, 0);
            handle.AnchorMax = new Vector2(fraction, 1);
        }
    }
}
