using System.Numerics;
using System.Runtime.CompilerServices;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Content.Art;

/// <summary>
/// A signed distance from a point to a shape's edge, in design units: negative inside, positive outside.
/// </summary>
public delegate float DistanceField(Vector2 point);

/// <summary>The colour of a filled shape at a point in design units.</summary>
public delegate Color Paint(Vector2 point);

/// <summary>
/// Draws anti-aliased shapes into a texture. Shapes are written in design units (y down, as the
/// texture's rows run); <see cref="Unit"/> pixels make one design unit, so a picture drawn once can be
/// rendered at any size. Coverage comes from the distance to the edge, so every edge is smooth.
/// </summary>
public sealed class Painter
{
    // The pixel loops are marked to be compiled fully optimised on first use even if the game is ever
    // precompiled: precompiled code cannot inline the engine's colour arithmetic, and painting took twice as long.
    private readonly Texture texture;

    public Painter(Texture texture, float unit = 1)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(unit);
        this.texture = texture;
        Unit = unit;
    }

    public Texture Texture => texture;

    /// <summary>Pixels per design unit.</summary>
    public float Unit { get; }

    /// <summary>The texture's size in design units.</summary>
    public Vector2 Size => new(texture.Width / Unit, texture.Height / Unit);

    /// <summary>Lays <paramref name="color"/> over the pixel with a coverage of 0..1 (source over).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)texture.Width || (uint)y >= (uint)texture.Height || coverage <= 0)
        {
            return;
        }

        var index = (y * texture.Width) + x;
        texture.Pixels[index] = Over(texture.Pixels[index], color, Math.Min(coverage, 1));
    }

    /// <summary>Source-over compositing with straight alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Over(Color below, Color above, float coverage = 1)
    {
        var a = above.AlphaFloat * coverage;
        if (a <= 0)
        {
            return below;
        }

        var b = below.AlphaFloat;
        var outAlpha = a + (b * (1 - a));
        if (outAlpha <= 0)
        {
            return Color.Clear;
        }

        float Channel(byte top, byte bottom) => ((top / 255f * a) + (bottom / 255f * b * (1 - a))) / outAlpha;
        return Color.FromFloats(Channel(above.R, below.R), Channel(above.G, below.G), Channel(above.B, below.B), outAlpha);
    }

    /// <summary>Fills a shape with a paint, within a bounding box in design units (the whole texture when none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(DistanceField shape, Paint paint, Vector2? boundsMin = null, Vector2? boundsMax = null)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(paint);
        var (x0, y0, x1, y1) = PixelBounds(boundsMin, boundsMax);

        // Every field here is a distance (or a lower bound of one), so a tile whose centre lies further
        // from the shape than the tile's half diagonal has no pixel the shape touches: skip it whole.
        const int tile = 8;
        var reach = ((tile * 0.7072f) + 0.5f) / Unit;
        for (var ty = y0; ty < y1; ty += tile)
        {
            for (var tx = x0; tx < x1; tx += tile)
            {
                var tileEndX = Math.Min(tx + tile, x1);
                var tileEndY = Math.Min(ty + tile, y1);
                var tileCenter = new Vector2((tx + tileEndX) * 0.5f / Unit, (ty + tileEndY) * 0.5f / Unit);
                if (shape(tileCenter) > reach)
                {
                    continue;
                }

                for (var y = ty; y < tileEndY; y++)
                {
                    for (var x = tx; x < tileEndX; x++)
                    {
                        var point = new Vector2((x + 0.5f) / Unit, (y + 0.5f) / Unit);
                        var coverage = Math.Clamp(0.5f - (shape(point) * Unit), 0, 1);
                        if (coverage > 0)
                        {
                            Blend(x, y, paint(point), coverage);
                        }
                    }
                }
            }
        }
    }

    public void Fill(DistanceField shape, Color color, Vector2? boundsMin = null, Vector2? boundsMax = null)
        => Fill(shape, _ => color, boundsMin, boundsMax);

    /// <summary>A shape with a dark rim: the rim first (the shape grown by <paramref name="rim"/>), then the fill.</summary>
    public void FillOutlined(DistanceField shape, Paint paint, Color rimColor, float rim, Vector2? boundsMin = null, Vector2? boundsMax = null)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var grow = rim;
        Fill(p => shape(p) - grow, rimColor, boundsMin - new Vector2(rim), boundsMax + new Vector2(rim));
        Fill(shape, paint, boundsMin, boundsMax);
    }

    public void FillOutlined(DistanceField shape, Color color, Color rimColor, float rim, Vector2? boundsMin = null, Vector2? boundsMax = null)
        => FillOutlined(shape, _ => color, rimColor, rim, boundsMin, boundsMax);

    /// <summary>Paints every pixel of the texture (over what is there) with a colour per point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Wash(Paint paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                Blend(x, y, paint(new Vector2((x + 0.5f) / Unit, (y + 0.5f) / Unit)), 1);
            }
        }
    }

    /// <summary>
    /// Fills everything below a skyline: <paramref name="height"/> gives, for a design x, the y of the
    /// top edge. Each column is sampled four times across, so slopes stay smooth.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillBelow(Func<float, float> height, Paint paint)
    {
        ArgumentNullException.ThrowIfNull(height);
        ArgumentNullException.ThrowIfNull(paint);
        Span<float> tops = stackalloc float[4];
        for (var x = 0; x < texture.Width; x++)
        {
            var top = float.MaxValue;
            for (var s = 0; s < 4; s++)
            {
                tops[s] = height((x + ((s + 0.5f) / 4)) / Unit) * Unit;
                top = MathF.Min(top, tops[s]);
            }

            for (var y = Math.Max(0, (int)MathF.Floor(top)); y < texture.Height; y++)
            {
                var coverage = 0f;
                for (var s = 0; s < 4; s++)
                {
                    coverage += Math.Clamp(y + 1 - tops[s], 0, 1);
                }

                coverage /= 4;
                if (coverage > 0)
                {
                    Blend(x, y, paint(new Vector2((x + 0.5f) / Unit, (y + 0.5f) / Unit)), coverage);
                }
            }
        }
    }

    private (int X0, int Y0, int X1, int Y1) PixelBounds(Vector2? min, Vector2? max)
    {
        if (min is not { } lo || max is not { } hi)
        {
            return (0, 0, texture.Width, texture.Height);
        }

        return (
            Math.Clamp((int)MathF.Floor(lo.X * Unit) - 1, 0, texture.Width),
            Math.Clamp((int)MathF.Floor(lo.Y * Unit) - 1, 0, texture.Height),
            Math.Clamp((int)MathF.Ceiling(hi.X * Unit) + 1, 0, texture.Width),
            Math.Clamp((int)MathF.Ceiling(hi.Y * Unit) + 1, 0, texture.Height));
    }
}
