using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// Lays rectangles out one way on a canvas at least as wide as it is tall and another way on a taller
/// one: each entry places its rectangle for either shape. The UI applies the placements that fit the
/// canvas before it lays out (so a resize, or a window opened tall, is laid out right in the same
/// frame), and again only when the canvas changes shape.
/// </summary>
public sealed class UiShapeLayout : Component
{
    private readonly List<(UiRect Rect, Action<UiRect> Wide, Action<UiRect> Tall)> entries = [];
    private bool? appliedTall;

    /// <summary>Whether the tall placements are in use now; none before the first layout.</summary>
    public bool? IsTall => appliedTall;

    /// <summary>Places <paramref name="rect"/> by <paramref name="wide"/> on a wide canvas and by <paramref name="tall"/> on a tall one.</summary>
    public UiShapeLayout Add(UiRect rect, Action<UiRect> wide, Action<UiRect> tall)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(wide);
        ArgumentNullException.ThrowIfNull(tall);
        entries.Add((rect, wide, tall));
        if (appliedTall is { } tallNow)
        {
            (tallNow ? tall : wide)(rect);
        }

        return this;
    }

    /// <summary>Applies the placements for a canvas of this shape, when it is not the shape applied last.</summary>
    internal void Apply(bool tall)
    {
        if (appliedTall == tall)
        {
            return;
        }

        appliedTall = tall;
        foreach (var (rect, wide, tallPlacement) in entries)
        {
            if (!rect.IsDestroyed)
            {
                (tall ? tallPlacement : wide)(rect);
            }
        }
    }

    protected internal override void OnEnable() => UiSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable() => UiSystem.Of(Runtime).Remove(this);
}
