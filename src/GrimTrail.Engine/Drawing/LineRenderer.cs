using System.Numerics;

namespace GrimTrail.Engine.Drawing;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once from the first point to the last (round to the first again on a loop).</summary>
    Stretch,

    /// <summary>Once every <see cref="LineRenderer.TileLength"/> world units of the line: a belt of links, a rope.</summary>
    Tile,
}

/// <summary>
/// One cross-section of a drawn line: its two edges in world space, their texture coordinates
/// ((0,0) the texture's lower left, v up, as on a mesh) and the colour there. The edge on the line's
/// left (seen along its direction) takes the texture's top row and the right edge its bottom row, so
/// a line drawn towards +x shows its texture upright.
/// </summary>
public readonly record struct LineStripVertex(Vector2 Left, Vector2 Right, Vector2 LeftUv, Vector2 RightUv, Color Color);

/// <summary>
/// A line through points, in world space or in its object's space, with a width and colours; optionally
/// textured along its length, the texture sliding along the line with <see cref="TextureOffset"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>A sharp bend's join reaches out at most this many half-widths, so it cannot spike.</summary>
    private const float MaxMiter = 2.5f;

    private Vector2[] points = new Vector2[2];
    private int positionCount = 2;
    private float tileLength = 1;

    /// <summary>Points are world positions; otherwise they move with the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width at the first point, in world units.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point, in world units.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    /// <summary>Colour at the last point; unset, the renderer's <see cref="Renderer.Color"/> all along.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Drawn along the line, tinted by its colours; unset, the line is plain colour.</summary>
    public Texture? Texture { get; set; }

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>World units one repeat of the texture covers in <see cref="LineTextureMode.Tile"/>.</summary>
    public float TileLength
    {
        get => tileLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            tileLength = value;
        }
    }

    /// <summary>Added to every texture coordinate: scrolling x slides the texture along the line.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Multiplies every texture coordinate before the offset (2 repeats a wrapping texture twice).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length)
            {
                Array.Resize(ref points, Math.Max(value, points.Length * 2));
            }

            positionCount = value;
        }
    }

    public Vector2 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)positionCount, nameof(index));
        return points[index];
    }

    public void SetPosition(int index, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)positionCount, nameof(index));
        points[index] = position;
    }

    /// <summary>Replaces every point (and the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector2 GetWorldPosition(int index)
    {
        var point = GetPosition(index);
        return UseWorldSpace ? point : Transform.TransformPoint(point);
    }

    /// <summary>Width and colour at a fraction 0..1 along the points.</summary>
    public (float Width, Color Color) StyleAt(float fraction)
    {
        fraction = Math.Clamp(fraction, 0, 1);
        var width = StartWidth + ((EndWidth - StartWidth) * fraction);
        var color = EndColor is { } end ? Color.Lerp(Color, end, fraction) : Color;
        return (width, color);
    }

    /// <summary>The texture coordinate <paramref name="distance"/> world units along a line <paramref name="length"/> long, across from 0 (right edge) to 1 (left edge).</summary>
    private Vector2 MapUv(float distance, float length, float across)
    {
        var along = TextureMode == LineTextureMode.Tile ? distance / tileLength : length > 0 ? distance / length : 0;
        return (new Vector2(along, across) * TextureScale) + TextureOffset;
    }

    /// <summary>
    /// Writes the drawn outline of the line into <paramref name="strip"/>: one cross-section per point
    /// (and one more closing a loop), mitred at the bends so a thick line has no cracks at its corners.
    /// Returns how many it wrote: none for fewer than two points or a buffer shorter than
    /// <see cref="StripLength"/>.
    /// </summary>
    public int WriteStrip(Span<LineStripVertex> strip)
    {
        var count = positionCount;
        var length = StripLength;
        if (count < 2 || strip.Length < length)
        {
            return 0;
        }

        var total = 0f;
        for (var i = 1; i < length; i++)
        {
            total += Vector2.Distance(GetWorldPosition(i - 1), GetWorldPosition(i % count));
        }

        var distance = 0f;
        var previous = GetWorldPosition(0);
        for (var i = 0; i < length; i++)
        {
            var point = GetWorldPosition(i % count);
            distance += Vector2.Distance(previous, point);
            previous = point;

            // The directions into and out of the point; an open line's ends have only one of them.
            var hasBefore = Loop || i > 0;
            var hasAfter = Loop || i < length - 1;
            var into = hasBefore ? Direction(GetWorldPosition((i - 1 + count) % count), point) : Vector2.Zero;
            var outOf = hasAfter ? Direction(point, GetWorldPosition((i + 1) % count)) : Vector2.Zero;
            if (into == Vector2.Zero)
            {
                into = outOf;
            }

            if (outOf == Vector2.Zero)
            {
                outOf = into;
            }

            var normalIn = new Vector2(-into.Y, into.X);
            var normalOut = new Vector2(-outOf.Y, outOf.X);
            var miter = normalIn + normalOut;
            var miterLength = miter.Length();
            Vector2 side;
            if (miterLength < 1e-4f)
            {
                // The line turns right back on itself: square off across the way it came.
                side = normalIn;
            }
            else
            {
                miter /= miterLength;
                var cosine = Vector2.Dot(miter, normalIn);
                side = miter * MathF.Min(1 / MathF.Max(cosine, 1e-4f), MaxMiter);
            }

            var (width, color) = StyleAt((float)i / (length - 1));
            var half = width * 0.5f;
            strip[i] = new LineStripVertex(
                point + (side * half),
                point - (side * half),
                MapUv(distance, total, 1),
                MapUv(distance, total, 0),
                color);
        }

        return length;
    }

    /// <summary>How many cross-sections <see cref="WriteStrip"/> writes: one per point, one more on a loop.</summary>
    public int StripLength => positionCount < 2 ? 0 : positionCount + (Loop ? 1 : 0);

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var along = to - from;
        var length = along.Length();
        return length < 1e-6f ? Vector2.Zero : along / length;
    }
}
