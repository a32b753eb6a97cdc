using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>
/// The barricade that ends every road past its finish line: a wall of old tyres in front, two cracked
/// concrete blocks with hazard paint behind them, a fence of rusted scrap sheets at the back and a
/// bent no-entry sign on top. Cars come from the left, so the tyres face −x.
/// </summary>
internal static class BarrierArt
{
    public const float PixelsPerUnit = 48;

    /// <summary>The picture's size in world units.</summary>
    public static readonly Vector2 Size = new(8, 7);

    /// <summary>How far the picture reaches below the ground it stands on, so its foot sits in the dirt.</summary>
    public const float Sink = 0.4f;

    /// <summary>Where the tyres' front is, from the picture's left edge: the face cars run into.</summary>
    public const float Face = 0.3f;

    /// <summary>How high the tyre wall stands above the ground, in world units.</summary>
    public const float TyreWallHeight = TyreRows * TyreHeight;

    private const int TyreRows = 5;
    private const float TyreHeight = 0.58f;
    private const float TyreWidth = 1.5f;

    private static readonly Color Concrete = Hex("#8e8880");
    private static readonly Color ConcreteDark = Hex("#5d5852");
    private static readonly Color Hazard = Hex("#e0a82e");
    private static readonly Color SignRed = Hex("#b8281e");
    private static readonly Color[] Sheets = [Hex("#8a4a24"), Hex("#6b5b4d"), Hex("#4f6360"), Hex("#9a5a2a"), Hex("#5e4a3e")];

    public static Sprite Barrier(int seed)
    {
        var width = (int)(Size.X * PixelsPerUnit);
        var height = (int)(Size.Y * PixelsPerUnit);
        var texture = new Texture("barrier", width, height, Paint);

        // The pivot is the foot of the tyres' face, on the ground.
        var pivot = new Vector2(Face / Size.X, Sink / Size.Y);
        return new Sprite(texture, new Rect(0, 0, width, height), pivot, PixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, PixelsPerUnit);
            var noise = new Noise(seed + 907);
            var ground = Size.Y - Sink;

            ScrapFence(p, noise, ground);
            Sign(p, new Vector2(4.6f, ground - 5.9f), ground - 3.2f);
            Blocks(p, noise, ground);
            Tyres(p, noise, ground);
        }
    }

    /// <summary>Corrugated sheets of several scraps, leaning a little, nailed to posts, wire along the top.</summary>
    private static void ScrapFence(Painter p, Noise noise, float ground)
    {
        var left = 2.6f;
        var right = 7.8f;
        var count = 5;
        var sheetWidth = (right - left) / count;
        for (var i = 0; i < count; i++)
        {
            var x0 = left + (i * sheetWidth) - 0.08f;
            var x1 = x0 + sheetWidth + 0.16f;
            var topLeft = ground - 4.4f - (noise.Hash(i, 1) * 1.0f);
            var topRight = ground - 4.4f - (noise.Hash(i, 2) * 1.0f);
            var lean = (noise.Hash(i, 3) - 0.5f) * 0.3f;
            var sheet = Shapes.Polygon(new Vector2(x0 + lean, topLeft), new Vector2(x1 + lean, topRight), new Vector2(x1, ground), new Vector2(x0, ground));
            var colour = Sheets[i % Sheets.Length];
            var phase = noise.Hash(i, 4) * 6;
            p.Fill(Shapes.Grow(sheet, 0.05f), Ink);
            p.Fill(sheet, q =>
            {
                // Ridges across the sheet, rust blooms and a darker foot.
                var ridge = 0.82f + (0.18f * MathF.Sin((q.X * 19) + phase));
                var rust = noise.Fractal(q.X / Size.X, q.Y / Size.Y, 9, 3);
                var c = Color.Lerp(colour, Hex("#7a3a1a"), Math.Clamp((rust - 0.45f) * 2.2f, 0, 0.8f));
                var foot = Math.Clamp((q.Y - (ground - 1.4f)) / 1.4f, 0, 1);
                return Shade(c, ridge * (1 - (foot * 0.35f)));
            }, new Vector2(x0 - 0.3f, topLeft - 1.2f), new Vector2(x1 + 0.3f, ground));

            // A row of rivets near the top of each sheet.
            for (var r = 0; r < 3; r++)
            {
                var rivet = new Vector2(x0 + 0.2f + (r * (sheetWidth - 0.2f) / 2), MathF.Max(topLeft, topRight) + 0.35f);
                p.Fill(Shapes.Circle(rivet, 0.05f), Hex("#2a1e1a"));
            }
        }

        // Posts that hold the sheets up, standing above them.
        foreach (var x in (ReadOnlySpan<float>)[2.8f, 5.2f, 7.5f])
        {
            var post = Shapes.Box(new Vector2(x - 0.09f, ground - 5.8f), new Vector2(x + 0.09f, ground));
            p.Fill(Shapes.Grow(post, 0.04f), Ink);
            p.Fill(post, Vertical(ground - 5.8f, ground, (0, Hex("#6e6a70")), (1, Hex("#3a3438"))));
        }

        // Barbed wire strung between the posts, sagging, with its barbs.
        for (var strand = 0; strand < 2; strand++)
        {
            var y = ground - 5.6f + (strand * 0.35f);
            var points = new List<Vector2>();
            for (var s = 0; s <= 24; s++)
            {
                var x = 2.8f + (s * (7.5f - 2.8f) / 24);
                var span = x < 5.2f ? (x - 2.8f) / 2.4f : (x - 5.2f) / 2.3f;
                points.Add(new Vector2(x, y + (0.22f * 4 * span * (1 - span))));
            }

            for (var s = 0; s < points.Count - 1; s++)
            {
                p.Fill(Shapes.Capsule(points[s], points[s + 1], 0.035f), Hex("#2b2528"));
                if (s % 3 == 1)
                {
                    var c = points[s];
                    p.Fill(Shapes.Capsule(c + new Vector2(-0.08f, -0.08f), c + new Vector2(0.08f, 0.08f), 0.03f), Hex("#2b2528"));
                    p.Fill(Shapes.Capsule(c + new Vector2(-0.08f, 0.08f), c + new Vector2(0.08f, -0.08f), 0.03f), Hex("#2b2528"));
                }
            }
        }
    }

    /// <summary>A round no-entry sign on a pole bent by a car that did not stop.</summary>
    private static void Sign(Painter p, Vector2 center, float foot)
    {
        var bend = center + new Vector2(0.25f, 1.4f);
        var pole = Shapes.Union(Shapes.Capsule(new Vector2(center.X + 0.45f, foot), bend, 0.12f), Shapes.Capsule(bend, center, 0.12f));
        p.Fill(Shapes.Grow(pole, 0.04f), Ink);
        p.Fill(pole, Hex("#8d8f9c"));
        var disc = Shapes.Circle(center, 0.62f);
        p.Fill(Shapes.Grow(disc, 0.06f), Ink);
        p.Fill(disc, Radial(center - new Vector2(0.2f, 0.2f), 0.9f, (0, Shade(SignRed, 1.25f)), (1, Shade(SignRed, 0.75f))));
        p.Fill(Shapes.RoundedBox(center, new Vector2(0.82f, 0.2f), 0.04f, -8), Bone);

        // Rust freckles and a bullet hole.
        p.Fill(Shapes.Circle(center + new Vector2(0.28f, -0.3f), 0.06f), Ink);
        p.Fill(Shapes.Circle(center + new Vector2(-0.35f, 0.25f), 0.09f), Hex("#7a3a1a").WithAlpha(0.8f));
    }

    /// <summary>Two cracked concrete blocks, the upper one set back and painted with hazard stripes, rebar poking out.</summary>
    private static void Blocks(Painter p, Noise noise, float ground)
    {
        (Vector2 Min, Vector2 Max, bool Striped)[] blocks =
        [
            (new Vector2(1.5f, ground - 1.8f), new Vector2(4.2f, ground), false),
            (new Vector2(1.9f, ground - 3.5f), new Vector2(4.0f, ground - 1.78f), true),
        ];
        var index = 0;
        foreach (var (min, max, striped) in blocks)
        {
            var block = Shapes.Polygon(min + new Vector2(0.12f, 0), new Vector2(max.X - 0.05f, min.Y), new Vector2(max.X, min.Y + 0.15f), max, new Vector2(min.X, max.Y), new Vector2(min.X, min.Y + 0.2f));
            p.Fill(Shapes.Grow(block, 0.05f), Ink);
            var salt = index;
            p.Fill(block, q =>
            {
                var speck = noise.Fractal(q.X / Size.X, q.Y / Size.Y, 40, 2) - 0.5f;
                var stain = Math.Clamp((q.Y - min.Y) / (max.Y - min.Y), 0, 1);
                var c = Color.Lerp(Concrete, ConcreteDark, (stain * 0.45f) + (noise.Fractal((q.X / Size.X) + salt, q.Y / Size.Y, 6, 3) * 0.3f));
                return Shade(c, 1 + (speck * 0.25f));
            }, min - new Vector2(0.2f), max + new Vector2(0.2f));

            // The lit top edge and a shadowed right side.
            p.Fill(Shapes.Intersect(block, Shapes.Box(min, new Vector2(max.X, min.Y + 0.12f))), Hex("#c4bdb2"));
            p.Fill(Shapes.Intersect(block, Shapes.Box(new Vector2(max.X - 0.25f, min.Y), max)), Ink.WithAlpha(0.35f));

            if (striped)
            {
                // A band of yellow with dark stripes slanting across it.
                var band = Shapes.Intersect(block, Shapes.Box(new Vector2(min.X, min.Y + 0.45f), new Vector2(max.X, min.Y + 1.05f)));
                p.Fill(band, Hazard.WithAlpha(0.9f), min, max);
                for (var s = -2; s < 8; s++)
                {
                    var x = min.X + (s * 0.5f);
                    var stripe = Shapes.Polygon(new Vector2(x, min.Y + 1.05f), new Vector2(x + 0.25f, min.Y + 1.05f), new Vector2(x + 0.85f, min.Y + 0.45f), new Vector2(x + 0.6f, min.Y + 0.45f));
                    p.Fill(Shapes.Intersect(band, stripe), Ink.WithAlpha(0.85f), min, max);
                }

                // Worn through to the concrete in places.
                p.Fill(Shapes.Intersect(band, Shapes.Circle(new Vector2(min.X + 0.7f, min.Y + 0.9f), 0.22f)), Concrete.WithAlpha(0.8f), min, max);
            }

            // Cracks running in from an edge.
            for (var c = 0; c < 2; c++)
            {
                var from = new Vector2(min.X + 0.4f + (noise.Hash(index, 10 + c) * (max.X - min.X - 0.8f)), min.Y + 0.02f);
                var mid = from + new Vector2((noise.Hash(index, 20 + c) - 0.5f) * 0.5f, 0.5f);
                var end = mid + new Vector2((noise.Hash(index, 30 + c) - 0.5f) * 0.6f, 0.45f);
                p.Fill(Shapes.Intersect(block, Shapes.Union(Shapes.Capsule(from, mid, 0.05f), Shapes.Capsule(mid, end, 0.035f))), Ink.WithAlpha(0.75f));
            }

            // Rebar bent out of a broken corner.
            var chip = new Vector2(max.X - 0.1f, min.Y + 0.1f);
            var rebar = Shapes.Union(Shapes.Capsule(chip + new Vector2(-0.2f, 0.15f), chip + new Vector2(0.15f, -0.45f), 0.06f), Shapes.Capsule(chip + new Vector2(-0.05f, 0.2f), chip + new Vector2(0.4f, -0.2f), 0.06f));
            p.Fill(Shapes.Grow(rebar, 0.025f), Ink);
            p.Fill(rebar, Hex("#7a3a1a"));
            index++;
        }
    }

    /// <summary>Old tyres lying in a stack, every other one painted, lashed together with a strap.</summary>
    private static void Tyres(Painter p, Noise noise, float ground)
    {
        // A second stack behind the first, one tyre lower, shows between them and the blocks.
        for (var column = 1; column >= 0; column--)
        {
            var left = Face + (column * 0.9f);
            var rows = TyreRows - column;
            for (var row = 0; row < rows; row++)
            {
                var wobble = (noise.Hash((column * 10) + row, 1) - 0.5f) * 0.14f;
                var bottom = ground - (row * TyreHeight);
                var min = new Vector2(left + wobble, bottom - TyreHeight + 0.02f);
                var max = new Vector2(left + wobble + TyreWidth, bottom);
                var tyre = Shapes.RoundedBox((min + max) / 2, max - min, 0.22f);
                p.Fill(Shapes.Grow(tyre, 0.04f), Ink);
                var painted = column == 0 && row % 2 == 1;
                var rubber = painted ? Hex("#d9d2c4") : Rubber;
                var dim = column == 1 ? 0.75f : 1f;
                p.Fill(tyre, Vertical(min.Y, max.Y, (0, Shade(painted ? Bone : RubberLight, dim)), (0.35f, Shade(rubber, dim)), (1, Shade(painted ? Hex("#8c857a") : Hex("#120e12"), dim))));

                // The tread: short grooves across the tyre's side.
                for (var g = 0; g < 9; g++)
                {
                    var x = min.X + 0.18f + (g * (TyreWidth - 0.36f) / 8);
                    p.Fill(Shapes.Intersect(tyre, Shapes.Capsule(new Vector2(x, min.Y + 0.16f), new Vector2(x + 0.05f, max.Y - 0.16f), 0.05f)), Ink.WithAlpha(painted ? 0.35f : 0.6f));
                }

                // Scuffs of the painted ones, the dirt of the rest.
                if (painted)
                {
                    p.Fill(Shapes.Intersect(tyre, Shapes.Circle(new Vector2(min.X + 0.3f + (noise.Hash(row, 5) * 0.9f), min.Y + 0.3f), 0.16f)), Hex("#6a5a4e").WithAlpha(0.7f));
                }
            }
        }

        // A strap holds the front stack together.
        var strap = Shapes.Box(new Vector2(Face + 0.55f, ground - (TyreRows * TyreHeight) - 0.05f), new Vector2(Face + 0.75f, ground));
        p.Fill(Shapes.Grow(strap, 0.03f), Ink);
        p.Fill(strap, Hex("#3d5a6e"));
    }
}
