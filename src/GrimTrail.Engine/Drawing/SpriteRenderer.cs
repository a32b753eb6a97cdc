using System.Numerics;

namespace GrimTrail.Engine.Drawing;

/// <summary>Draws a sprite at its object's placement, or a plain colour rectangle when it has none.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units; unset, the sprite's own size (one unit square without a sprite).</summary>
    public Vector2? DrawSize { get; set; }

    public Vector2 Size => DrawSize ?? Sprite?.WorldSize ?? Vector2.One;

    /// <summary>
    /// The four corners in world space, lower-left, lower-right, upper-right, upper-left of the
    /// picture (before flipping), with the object's scale, rotation and parents applied.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(corners.Length, 4);
        var size = Size;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f);
        var min = -pivot * size;
        var max = min + size;
        var transform = Transform;
        corners[0] = transform.TransformPoint(min);
        corners[1] = transform.TransformPoint(new Vector2(max.X, min.Y));
        corners[2] = transform.TransformPoint(max);
        corners[3] = transform.TransformPoint(new Vector2(min.X, max.Y));
    }
}
