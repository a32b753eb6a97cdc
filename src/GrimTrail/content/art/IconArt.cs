using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>
/// The game's icon: a monster truck's wheel rolling over a black ridge against the ember sky, on a
/// rounded tile. Drawn in design units of one tile, so every size is the same picture; below 48 pixels
/// the wheel is drawn plainer and the rims thicker, so the mark still reads at 16.
/// </summary>
public static class IconArt
{
    /// <summary>The sizes the desktops ask for, smallest first.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    public static Texture Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var texture = new Texture($"icon{size}", size, size);
        var p = new Painter(texture, size);
        var small = size < 48;

        // The tile: a rounded square, its corners clear, holding everything else.
        var inset = small ? 0.01f : 0.04f;
        var tile = Shapes.RoundedBox(new Vector2(0.5f), new Vector2(1 - (2 * inset)), small ? 0.16f : 0.2f);
        var sky = Vertical(inset, 1 - inset,
            (0, Hex("#1a0c26")), (0.3f, Hex("#46183e")), (0.55f, Hex("#9a2f3c")), (0.72f, Hex("#e0612a")), (0.85f, Hex("#ffa445")));
        p.Fill(tile, sky);

        // The sun stands behind the wheel, so the black tyre shows against its brightest light, with a
        // halo of embers around it.
        var wheelCentre = new Vector2(0.5f, 0.52f);
        var wheelRadius = small ? 0.36f : 0.34f;
        var sunRadius = small ? 0.47f : 0.44f;
        p.Fill(
            Shapes.Intersect(tile, Shapes.Circle(wheelCentre, 0.62f)),
            Radial(wheelCentre, 0.62f, (0.6f, Hex("#ff9a3c90")), (0.8f, Hex("#ff6a2a40")), (1, Hex("#ff4a2000"))));
        p.Fill(
            Shapes.Intersect(tile, Shapes.Circle(wheelCentre, sunRadius)),
            Radial(wheelCentre, sunRadius, (0, Hex("#fff6da")), (0.7f, Hex("#ffd27a")), (0.9f, Hex("#ffb04a")), (1, Hex("#ff9a3c"))));
        if (!small)
        {
            for (var i = 0; i < 14; i++)
            {
                var spark = new Vector2(0.1f + (0.8f * Fraction(i * 0.618f)), 0.08f + (0.3f * Fraction((i * 0.414f) + 0.2f)));
                p.Fill(Shapes.Intersect(tile, Shapes.Circle(spark, 0.006f + (0.006f * Fraction(i * 0.31f)))), Hex("#ffd27a").WithAlpha(0.55f + (0.4f * Fraction(i * 0.77f))));
            }
        }

        // The ridge the wheel rolls on: near black, a lighter crest line catching the sun.
        float Ridge(float x) => 0.8f + (0.05f * MathF.Sin((x * 5.2f) + 0.6f)) + (0.025f * MathF.Sin((x * 11) + 2));
        DistanceField ground = q => Ridge(q.X) - q.Y;
        p.Fill(Shapes.Intersect(tile, q => Ridge(q.X) - 0.012f - q.Y), Hex("#e0612a"));
        p.Fill(Shapes.Intersect(tile, ground), Vertical(0.75f, 1, (0, Hex("#2a1020")), (1, Ink)));

        if (small)
        {
            DrawPlainWheel(p, wheelCentre, wheelRadius);
        }
        else
        {
            // The wheel itself is the garage's brass racing wheel, lugs and all, with a shadow beneath.
            p.Fill(Shapes.Intersect(tile, Shapes.RoundedBox(new Vector2(0.5f, 0.88f), new Vector2(0.62f, 0.05f), 0.025f)), Ink.WithAlpha(0.7f));
            CarArt.DrawWheel(p, wheelCentre, wheelRadius, CarArt.WheelLevels - 2);
        }

        // A thin rim keeps the tile's edge crisp on a dark desktop and a light one alike.
        p.Fill(Shapes.Subtract(tile, Shapes.Grow(tile, small ? -0.5f / size : -0.018f)), Ink);
        return texture;
    }

    /// <summary>A wheel for tiny icons: a black tyre with square lugs, a bright rim and a steel hub.</summary>
    private static void DrawPlainWheel(Painter p, Vector2 c, float r)
    {
        const int lugs = 8;
        for (var i = 0; i < lugs; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / lugs;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            p.Fill(Shapes.RoundedBox(c + (direction * r * 0.9f), new Vector2(r * 0.3f, r * 0.42f), r * 0.05f, angle * 180 / MathF.PI), Ink);
        }

        p.Fill(Shapes.Circle(c, r * 0.88f), Ink);
        p.Fill(Shapes.Circle(c, r * 0.78f), Rubber);
        p.Fill(Shapes.Circle(c, r * 0.5f), Hex("#ffd27a"));
        p.Fill(Shapes.Circle(c, r * 0.36f), Shade(Brass, 0.6f));
        p.Fill(Shapes.Circle(c, r * 0.2f), SteelLight);
    }

    private static float Fraction(float value) => value - MathF.Floor(value);
}
