using System.Numerics;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Engine.Ui;

public enum CanvasScaleMode
{
    /// <summary>The canvas keeps the reference size; bars of world show beside or above it on other shapes.</summary>
    Letterbox,

    /// <summary>The canvas grows along one side to fill the window; corner anchors reach the window's corners.</summary>
    Expand,
}

/// <summary>
/// How canvas units map to window pixels: one uniform scale (never stretched), the canvas size in
/// units and the window pixel where the canvas's top-left corner lands. Canvas units have y up from
/// the canvas's bottom-left corner; window pixels have y down from the window's top-left corner.
/// </summary>
public readonly record struct CanvasScaling(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    public static readonly Vector2 DefaultReference = new(1280, 720);

    public static CanvasScaling Compute(Vector2 windowSize, Vector2 referenceSize, CanvasScaleMode mode)
        => Compute(windowSize, referenceSize, mode, Vector2.Zero);

    /// <summary>
    /// As <see cref="Compute(Vector2, Vector2, CanvasScaleMode)"/>, and a window taller than wide is fitted
    /// to <paramref name="tallReferenceSize"/> instead when that has a size (expanding only): a UI laid out
    /// for the narrower width there keeps its letters readable instead of shrinking to the 1280-unit width.
    /// </summary>
    public static CanvasScaling Compute(Vector2 windowSize, Vector2 referenceSize, CanvasScaleMode mode, Vector2 tallReferenceSize)
    {
        if (mode == CanvasScaleMode.Expand && windowSize.Y > windowSize.X && windowSize.X > 0 && tallReferenceSize.X > 0 && tallReferenceSize.Y > 0)
        {
            var tallScale = MathF.Min(windowSize.X / tallReferenceSize.X, windowSize.Y / tallReferenceSize.Y);
            return new CanvasScaling(tallScale, Vector2.Zero, windowSize / tallScale);
        }

        if (referenceSize.X <= 0 || referenceSize.Y <= 0)
        {
            referenceSize = DefaultReference;
        }

        if (windowSize.X <= 0 || windowSize.Y <= 0)
        {
            return new CanvasScaling(1, Vector2.Zero, referenceSize);
        }

        var scale = MathF.Min(windowSize.X / referenceSize.X, windowSize.Y / referenceSize.Y);
        return mode == CanvasScaleMode.Expand
            ? new CanvasScaling(scale, Vector2.Zero, windowSize / scale)
            : new CanvasScaling(scale, (windowSize - (referenceSize * scale)) * 0.5f, referenceSize);
    }

    /// <summary>A window pixel as a canvas point.</summary>
    public Vector2 WindowToCanvas(Vector2 window)
        => new((window.X - Offset.X) / Scale, CanvasSize.Y - ((window.Y - Offset.Y) / Scale));

    /// <summary>A canvas point as a window pixel.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas)
        => new(Offset.X + (canvas.X * Scale), Offset.Y + ((CanvasSize.Y - canvas.Y) * Scale));

    /// <summary>A canvas rectangle in window pixels: X, Y its top-left pixel, then width and height.</summary>
    public Rect CanvasToWindow(Rect canvas)
    {
        var topLeft = CanvasToWindow(new Vector2(canvas.X, canvas.YMax));
        return new Rect(topLeft.X, topLeft.Y, canvas.Width * Scale, canvas.Height * Scale);
    }
}
