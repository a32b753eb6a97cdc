using System.Numerics;

namespace GrimTrail.Content.Art;

/// <summary>Distance fields of the shapes the art is built from, and ways to combine them.</summary>
public static class Shapes
{
    public static DistanceField Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    /// <summary>A ring between radius − width/2 and radius + width/2.</summary>
    public static DistanceField Ring(Vector2 center, float radius, float width)
        => p => MathF.Abs(Vector2.Distance(p, center) - radius) - (width * 0.5f);

    /// <summary>A box with rounded corners, optionally turned by <paramref name="degrees"/> (clockwise on the picture).</summary>
    public static DistanceField RoundedBox(Vector2 center, Vector2 size, float radius, float degrees = 0)
    {
        var half = (size * 0.5f) - new Vector2(radius);
        var turn = Rotation(-degrees);
        return p =>
        {
            var local = Vector2.Transform(p - center, turn);
            var q = Vector2.Abs(local) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        };
    }

    public static DistanceField Box(Vector2 min, Vector2 max) => RoundedBox((min + max) * 0.5f, max - min, 0);

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="width"/> thick.</summary>
    public static DistanceField Capsule(Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        var lengthSquared = MathF.Max(ab.LengthSquared(), 1e-6f);
        return p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0, 1);
            return Vector2.Distance(p, a + (ab * t)) - (width * 0.5f);
        };
    }

    /// <summary>A closed polygon (either winding; crossings by the even-odd rule).</summary>
    public static DistanceField Polygon(params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentOutOfRangeException.ThrowIfLessThan(points.Length, 3);
        var copy = (Vector2[])points.Clone();
        return p =>
        {
            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = copy.Length - 1; i < copy.Length; j = i++)
            {
                var a = copy[j];
                var b = copy[i];
                var edge = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, edge) / MathF.Max(edge.LengthSquared(), 1e-6f), 0, 1);
                best = MathF.Min(best, Vector2.DistanceSquared(p, a + (edge * t)));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * edge.X))
                {
                    inside = !inside;
                }
            }

            var distance = MathF.Sqrt(best);
            return inside ? -distance : distance;
        };
    }

    /// <summary>A regular star or polygon around a centre: <paramref name="points"/> tips between two radii.</summary>
    public static DistanceField Star(Vector2 center, int points, float outer, float inner, float degrees = 0)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (degrees * MathF.PI / 180) + (i * MathF.PI / points) - (MathF.PI / 2);
            var radius = i % 2 == 0 ? outer : inner;
            corners[i] = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
        }

        return Polygon(corners);
    }

    public static DistanceField Union(DistanceField a, DistanceField b) => p => MathF.Min(a(p), b(p));

    public static DistanceField Union(params DistanceField[] shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        var copy = (DistanceField[])shapes.Clone();
        return p =>
        {
            var best = float.MaxValue;
            for (var i = 0; i < copy.Length; i++)
            {
                best = MathF.Min(best, copy[i](p));
            }

            return best;
        };
    }

    /// <summary><paramref name="a"/> with <paramref name="b"/> cut out of it.</summary>
    public static DistanceField Subtract(DistanceField a, DistanceField b) => p => MathF.Max(a(p), -b(p));

    public static DistanceField Intersect(DistanceField a, DistanceField b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown (positive) or shrunk (negative) by an amount.</summary>
    public static DistanceField Grow(DistanceField shape, float amount) => p => shape(p) - amount;

    private static Matrix3x2 Rotation(float degrees) => Matrix3x2.CreateRotation(degrees * MathF.PI / 180);
}
