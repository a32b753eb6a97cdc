using System.Numerics;

namespace GrimTrail.Engine.Drawing;

/// <summary>A line through points, in world space or in its object's space, with a width and colours.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] points = new Vector2[2];
    private int positionCount = 2;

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
}
