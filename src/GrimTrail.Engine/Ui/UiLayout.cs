using System.Numerics;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// A resolved rectangle: <see cref="Rect"/> in the parent's unscaled units, and the map of those units
/// to canvas units (canvas = offset + scale × point), which folds in the scales of the rect and its ancestors.
/// </summary>
public readonly record struct UiLayout(Rect Rect, Vector2 Scale, Vector2 Offset)
{
    public static UiLayout Root(Rect canvasRect) => new(canvasRect, Vector2.One, Vector2.Zero);

    /// <summary>The rectangle in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var a = Offset + (Scale * Rect.Min);
            var b = Offset + (Scale * Rect.Max);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>A canvas-units distance in this layout's units (a drag moving content).</summary>
    public Vector2 CanvasToLocalDelta(Vector2 canvasDelta)
        => new(Scale.X == 0 ? 0 : canvasDelta.X / Scale.X, Scale.Y == 0 ? 0 : canvasDelta.Y / Scale.Y);
}
