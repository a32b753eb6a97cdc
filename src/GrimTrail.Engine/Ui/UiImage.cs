using GrimTrail.Engine.Drawing;

namespace GrimTrail.Engine.Ui;

public enum ImageFill
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>Filled from the left (or the right) by the fill amount, as a bar.</summary>
    Horizontal,

    /// <summary>Filled from the bottom (or the top).</summary>
    Vertical,

    /// <summary>A pie from twelve o'clock, clockwise (or counter-clockwise).</summary>
    Radial,
}

/// <summary>A sprite (or a plain colour) in its rectangle, optionally filled only in part as a bar or a dial.</summary>
public sealed class UiImage : UiGraphic
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    public ImageFill Fill { get; set; }

    /// <summary>Fill from the right, the top, or counter-clockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>How much is filled, 0..1 (out of range values are clamped, NaN is empty).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    /// <summary>Keeps the sprite's shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public override bool RaycastTarget { get; set; } = true;

    /// <summary>Where the picture goes within a canvas rectangle (narrower when the aspect is kept).</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.SourceRectangle.Height <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var spriteAspect = Sprite.SourceRectangle.Width / Sprite.SourceRectangle.Height;
        if (rect.Width / rect.Height > spriteAspect)
        {
            var width = rect.Height * spriteAspect;
            return rect with { X = rect.X + ((rect.Width - width) * 0.5f), Width = width };
        }

        var height = rect.Width / spriteAspect;
        return rect with { Y = rect.Y + ((rect.Height - height) * 0.5f), Height = height };
    }

    /// <summary>
    /// The filled part of a bar: the part of <paramref name="drawRect"/> shown and the same part of
    /// the picture as fractions 0..1 (x from the left, y from the bottom). Radial fills show the whole
    /// rectangle here and cut the pie when drawn.
    /// </summary>
    public (Rect Shown, Rect Fraction) FilledPart(Rect drawRect)
    {
        var amount = Fill == ImageFill.None ? 1 : fillAmount;
        switch (Fill)
        {
            case ImageFill.Horizontal:
            {
                var fraction = FillFromEnd ? new Rect(1 - amount, 0, amount, 1) : new Rect(0, 0, amount, 1);
                return (Scale(drawRect, fraction), fraction);
            }

            case ImageFill.Vertical:
            {
                var fraction = FillFromEnd ? new Rect(0, 1 - amount, 1, amount) : new Rect(0, 0, 1, amount);
                return (Scale(drawRect, fraction), fraction);
            }

            default:
                return (drawRect, new Rect(0, 0, 1, 1));
        }
    }

    private static Rect Scale(Rect rect, Rect fraction)
        => new(rect.X + (rect.Width * fraction.X), rect.Y + (rect.Height * fraction.Y), rect.Width * fraction.Width, rect.Height * fraction.Height);
}
