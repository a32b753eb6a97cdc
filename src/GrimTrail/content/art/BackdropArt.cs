using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The five layers of the backdrop, farthest first.</summary>
public enum BackdropLayer
{
    FarMountains = 0,
    MidHills = 1,
    RuinedCity = 2,
    DeadTrees = 3,
    NearScrub = 4,
}

/// <summary>Draws the dusk sky and the backdrop layers; every layer repeats seamlessly across its width.</summary>
internal static class BackdropArt
{
    public const int SkyWidth = 512;
    public const int SkyHeight = 288;
    public const int LayerWidth = 1024;
    public const int LayerHeight = 256;

    private static readonly Color[][] LayerColours =
    [
        [Hex("#7b3f66"), Hex("#55295a"), Hex("#371a43"), Hex("#22122c"), Hex("#120a16")],
        [Hex("#73364a"), Hex("#4d2239"), Hex("#33182b"), Hex("#20101c"), Hex("#110811")],
    ];

    public static Texture Sky(int variant, int seed)
    {
        var texture = new Texture($"sky{variant}", SkyWidth, SkyHeight) { Wrap = TextureWrap.Clamp };
        var p = new Painter(texture);
        var noise = new Noise(seed + 11 + variant);
        var sky = variant == 0
            ? Vertical(0, SkyHeight, (0, Hex("#231236")), (0.34f, Hex("#472050")), (0.6f, Hex("#913659")), (0.78f, Hex("#d55f2f")), (0.9f, Hex("#ee8a3b")), (1, Hex("#f6b35a")))
            : Vertical(0, SkyHeight, (0, Hex("#160c24")), (0.36f, Hex("#391a3f")), (0.62f, Hex("#7a2a3c")), (0.8f, Hex("#b84428")), (0.92f, Hex("#d8692c")), (1, Hex("#e99a4a")));
        p.Wash(sky);

        // Faint stars high up, where the violet is deepest.
        for (var i = 0; i < 70; i++)
        {
            var x = noise.Hash(i, 1) * SkyWidth;
            var y = noise.Hash(i, 2) * SkyHeight * 0.38f;
            var size = 0.5f + (noise.Hash(i, 3) * 0.9f);
            var alpha = (1 - (y / (SkyHeight * 0.38f))) * (0.35f + (0.5f * noise.Hash(i, 4)));
            p.Fill(Shapes.Circle(new Vector2(x, y), size), Bone.WithAlpha(alpha), new Vector2(x - 3, y - 3), new Vector2(x + 3, y + 3));
        }

        // A low sun with a wide glow.
        var sun = variant == 0 ? new Vector2(350, 212) : new Vector2(170, 228);
        var sunRadius = variant == 0 ? 30f : 40f;
        var sunCore = variant == 0 ? Hex("#ffe09a") : Hex("#ffb070");
        p.Fill(Shapes.Circle(sun, 170), Radial(sun, 170, (0, sunCore.WithAlpha(0.55f)), (0.25f, Hex("#ffb25a").WithAlpha(0.25f)), (1, Hex("#ff8a3a").WithAlpha(0f))));
        p.Fill(Shapes.Circle(sun, sunRadius), Radial(sun, sunRadius, (0, Hex("#fff6da")), (0.7f, sunCore), (1, Shade(sunCore, 0.95f))));

        // Long thin clouds lit from below.
        var cloudTop = variant == 0 ? Hex("#5a2a5a") : Hex("#3d1d33");
        var cloudLit = variant == 0 ? Hex("#f29a5a") : Hex("#d46a3a");
        p.Wash(point =>
        {
            var u = point.X / SkyWidth;
            var v = point.Y / SkyHeight;
            var band = MathF.Exp(-MathF.Pow((v - 0.5f) / 0.16f, 2)) + (0.6f * MathF.Exp(-MathF.Pow((v - 0.7f) / 0.06f, 2)));
            var n = noise.Fractal(u, v * 6, 3, 4, 18);
            var density = Math.Clamp(((n - 0.5f) * 3.2f * band) - 0.05f, 0, 0.8f);
            var lit = Color.Lerp(cloudTop, cloudLit, Math.Clamp((v - 0.35f) * 2.2f, 0, 1));
            return lit.WithAlpha(density);
        });

        return texture;
    }

    public static Texture Layer(int variant, BackdropLayer layer, int seed)
    {
        var texture = new Texture($"backdrop{variant}-{layer}", LayerWidth, LayerHeight) { Wrap = TextureWrap.Repeat };
        var p = new Painter(texture);
        var colour = LayerColours[variant][(int)layer];
        var noise = new Noise(seed + (31 * (int)layer) + (7 * variant));
        var haze = Vertical(0, LayerHeight, (0, Shade(colour, 1.12f)), (1, Shade(colour, 0.82f)));
        switch (layer)
        {
            case BackdropLayer.FarMountains:
                p.FillBelow(x => 150 - (95 * Ridge(noise, x / LayerWidth, 4)) - (12 * noise.Fractal(x / LayerWidth, 0.3f, 23, 3, 1)), Vertical(40, LayerHeight, (0, Shade(colour, 1.25f)), (0.5f, colour), (1, Shade(colour, 0.9f))));
                break;
            case BackdropLayer.MidHills:
                p.FillBelow(x => 178 - (55 * noise.Fractal(x / LayerWidth, 0.5f, 5, 3, 1)) - (10 * MathF.Sin(x / LayerWidth * MathF.Tau * 3)), haze);
                break;
            case BackdropLayer.RuinedCity:
                DrawCity(p, noise, colour);
                break;
            case BackdropLayer.DeadTrees:
                DrawTreesAndPoles(p, noise, colour);
                break;
            default:
                DrawScrub(p, noise, colour);
                break;
        }

        return texture;
    }

    private static float Ridge(Noise noise, float u, int cells)
    {
        var sum = 0f;
        var weight = 0.6f;
        var total = 0f;
        for (var i = 0; i < 4; i++)
        {
            var n = noise.Value(u * (cells << i), 0.5f, cells << i, 1);
            sum += (1 - MathF.Abs((2 * n) - 1)) * weight;
            total += weight;
            weight *= 0.5f;
        }

        return sum / total;
    }

    /// <summary>Fills a shape and its copies one width to either side, so pieces at the seam wrap.</summary>
    internal static void FillWrapped(Painter p, DistanceField shape, Paint paint, Vector2 min, Vector2 max, float? periodY = null)
    {
        var width = p.Size.X;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = periodY is null ? 0 : -1; dy <= (periodY is null ? 0 : 1); dy++)
            {
                var offset = new Vector2(dx * width, dy * (periodY ?? 0));
                var lo = min + offset;
                var hi = max + offset;
                if (hi.X < 0 || lo.X > width || (periodY is { } h && (hi.Y < 0 || lo.Y > h)))
                {
                    continue;
                }

                p.Fill(q => shape(q - offset), q => paint(q - offset), lo, hi);
            }
        }
    }

    private static void DrawCity(Painter p, Noise noise, Color colour)
    {
        var ground = 222f;
        var window = Hex("#f0a050");
        var x = 0f;
        var i = 0;
        while (x < LayerWidth - 20)
        {
            var width = 34 + (noise.Hash(i, 1) * 56);
            var height = 50 + (noise.Hash(i, 2) * 110);
            var gap = noise.Hash(i, 3) < 0.3f ? 10 + (noise.Hash(i, 4) * 40) : 2;
            var left = x;
            var right = MathF.Min(x + width, LayerWidth - 4);
            var top = ground - height;

            // A broken roofline: a few notches bitten out of the top.
            var roof = new List<Vector2> { new(left, ground + 40), new(left, top + (noise.Hash(i, 5) * 14)) };
            var notches = 2 + (int)(noise.Hash(i, 6) * 4);
            for (var n = 1; n <= notches; n++)
            {
                var nx = left + ((right - left) * n / (notches + 1));
                var depth = noise.Hash(i, 10 + n) * (noise.Hash(i, 7) < 0.5f ? 26 : 8);
                roof.Add(new Vector2(nx, top + depth));
            }

            roof.Add(new Vector2(right, top + (noise.Hash(i, 8) * 20)));
            roof.Add(new Vector2(right, ground + 40));
            var shade = Shade(colour, 0.9f + (noise.Hash(i, 9) * 0.2f));
            FillWrapped(p, Shapes.Polygon([.. roof]), Vertical(top, ground, (0, Shade(shade, 1.1f)), (1, shade)), new Vector2(left, top - 2), new Vector2(right, LayerHeight));

            // Empty window holes and a few still lit.
            for (var wy = top + 12; wy < ground - 10; wy += 13)
            {
                for (var wx = left + 6; wx < right - 8; wx += 11)
                {
                    var h = noise.Hash((int)wx, (int)wy);
                    if (h < 0.06f)
                    {
                        p.Fill(Shapes.Box(new Vector2(wx, wy), new Vector2(wx + 4, wy + 6)), window.WithAlpha(0.55f + (h * 5)), new Vector2(wx, wy), new Vector2(wx + 4, wy + 6));
                    }
                    else if (h < 0.4f)
                    {
                        p.Fill(Shapes.Box(new Vector2(wx, wy), new Vector2(wx + 4, wy + 6)), Shade(colour, 0.7f), new Vector2(wx, wy), new Vector2(wx + 4, wy + 6));
                    }
                }
            }

            if (noise.Hash(i, 20) < 0.25f)
            {
                // A bent antenna or a crane stump.
                var ax = left + ((right - left) * 0.3f);
                var lean = (noise.Hash(i, 21) - 0.5f) * 30;
                FillWrapped(p, Shapes.Capsule(new Vector2(ax, top + 4), new Vector2(ax + lean, top - 40), 3), _ => shade, new Vector2(ax - 30, top - 44), new Vector2(ax + 30, top + 6));
            }

            x = right + gap;
            i++;
        }

        // A water tower on stilts.
        var tx = 100 + (noise.Hash(99, 1) * 800);
        DistanceField tower = Shapes.Union(
            Shapes.RoundedBox(new Vector2(tx, ground - 140), new Vector2(44, 30), 8),
            Shapes.Polygon(new Vector2(tx - 24, ground - 155), new Vector2(tx + 24, ground - 155), new Vector2(tx, ground - 172)),
            Shapes.Capsule(new Vector2(tx - 18, ground - 128), new Vector2(tx - 24, ground), 4),
            Shapes.Capsule(new Vector2(tx + 18, ground - 128), new Vector2(tx + 24, ground), 4),
            Shapes.Capsule(new Vector2(tx - 20, ground - 70), new Vector2(tx + 22, ground - 40), 2.5f));
        FillWrapped(p, tower, _ => Shade(colour, 0.95f), new Vector2(tx - 30, ground - 175), new Vector2(tx + 30, ground));
        p.FillBelow(u => ground - 4 - (6 * noise.Fractal(u / LayerWidth, 0.2f, 9, 3, 1)), _ => Shade(colour, 0.85f));
    }

    private static void DrawTreesAndPoles(Painter p, Noise noise, Color colour)
    {
        var ground = 228f;
        Func<float, float> groundAt = x => ground - (14 * noise.Fractal(x / LayerWidth, 0.8f, 4, 3, 1));
        var wire = Shade(colour, 0.8f);

        // Telegraph poles, four across the width so the wires tile.
        const int poles = 4;
        var spacing = LayerWidth / (float)poles;
        var tops = new Vector2[poles];
        for (var i = 0; i < poles; i++)
        {
            var x = (i * spacing) + 60;
            var baseY = groundAt(x) + 4;
            var lean = (noise.Hash(i, 40) - 0.5f) * 16;
            var top = new Vector2(x + lean, baseY - 150);
            tops[i] = top;
            DistanceField pole = Shapes.Union(
                Shapes.Capsule(new Vector2(x, baseY), top, 6),
                Shapes.Capsule(top + new Vector2(-24, 14), top + new Vector2(24, 10), 5),
                Shapes.Capsule(top + new Vector2(-16, 30), top + new Vector2(16, 27), 4));
            FillWrapped(p, pole, _ => colour, new Vector2(x - 40, top.Y - 6), new Vector2(x + 40, baseY + 2));
        }

        for (var i = 0; i < poles; i++)
        {
            var from = tops[i] + new Vector2(22, 11);
            var to = tops[(i + 1) % poles] + new Vector2(i == poles - 1 ? LayerWidth - 22 : -22, 13);
            for (var strand = 0; strand < 2; strand++)
            {
                var sag = 26 + (strand * 8);
                var a = from + new Vector2(0, strand * 16);
                var b = to + new Vector2(0, strand * 16);
                var previous = a;
                for (var s = 1; s <= 24; s++)
                {
                    var t = s / 24f;
                    var point = Vector2.Lerp(a, b, t) + new Vector2(0, sag * 4 * t * (1 - t));
                    FillWrapped(p, Shapes.Capsule(previous, point, 1.6f), _ => wire, Vector2.Min(previous, point) - new Vector2(2), Vector2.Max(previous, point) + new Vector2(2));
                    previous = point;
                }
            }
        }

        // Dead trees, bare and crooked.
        for (var i = 0; i < 6; i++)
        {
            var x = 30 + (i * (LayerWidth / 6f)) + (noise.Hash(i, 50) * 90);
            var baseY = groundAt(x) + 6;
            var height = 70 + (noise.Hash(i, 51) * 70);
            var branches = new List<(Vector2 From, Vector2 To, float Width)>();
            Branch(branches, noise, new Vector2(x, baseY), -90 + ((noise.Hash(i, 52) - 0.5f) * 20), height, 9, 4, i * 100);
            var bark = Shade(colour, 0.92f);
            foreach (var (from, to, width) in branches)
            {
                FillWrapped(p, Shapes.Capsule(from, to, width), _ => bark, Vector2.Min(from, to) - new Vector2(width), Vector2.Max(from, to) + new Vector2(width));
            }
        }

        p.FillBelow(groundAt, _ => colour);
    }

    private static void Branch(List<(Vector2 From, Vector2 To, float Width)> into, Noise noise, Vector2 from, float degrees, float length, float width, int depth, int key)
    {
        var radians = degrees * MathF.PI / 180;
        var to = from + (new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * length);
        into.Add((from, to, width));
        if (depth == 0)
        {
            return;
        }

        var children = 2 + (noise.Hash(key, depth) < 0.4f ? 1 : 0);
        for (var c = 0; c < children; c++)
        {
            var spread = (c - ((children - 1) / 2f)) * 38;
            var jitter = (noise.Hash(key + c, depth + 7) - 0.5f) * 24;
            var along = 0.55f + (noise.Hash(key + c, depth + 3) * 0.45f);
            Branch(into, noise, Vector2.Lerp(from, to, along), degrees + spread + jitter, length * (0.5f + (noise.Hash(key + c, depth + 5) * 0.2f)), width * 0.62f, depth - 1, (key * 3) + c + 1);
        }
    }

    private static void DrawScrub(Painter p, Noise noise, Color colour)
    {
        Func<float, float> groundAt = x => 232 - (10 * noise.Fractal(x / LayerWidth, 0.1f, 8, 3, 1));
        for (var i = 0; i < 46; i++)
        {
            var x = noise.Hash(i, 60) * LayerWidth;
            var baseY = groundAt(x) + 3;
            var kind = noise.Hash(i, 61);
            if (kind < 0.45f)
            {
                // A tuft of dry grass: thin blades fanning out.
                var blades = new List<DistanceField>();
                var count = 5 + (int)(noise.Hash(i, 62) * 6);
                var height = 14 + (noise.Hash(i, 63) * 22);
                for (var b = 0; b < count; b++)
                {
                    var angle = (-90 + ((b - (count / 2f)) * 14) + ((noise.Hash(i, 70 + b) - 0.5f) * 12)) * MathF.PI / 180;
                    var tip = new Vector2(x, baseY) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * height * (0.6f + (0.4f * noise.Hash(i, 90 + b))));
                    blades.Add(Shapes.Capsule(new Vector2(x + ((b - (count / 2f)) * 1.2f), baseY), tip, 2));
                }

                FillWrapped(p, Shapes.Union([.. blades]), _ => colour, new Vector2(x - height, baseY - height - 2), new Vector2(x + height, baseY + 2));
            }
            else if (kind < 0.75f)
            {
                // A round thorny bush.
                var size = 10 + (noise.Hash(i, 64) * 16);
                DistanceField bush = Shapes.Union(
                    Shapes.Circle(new Vector2(x, baseY - (size * 0.6f)), size * 0.7f),
                    Shapes.Circle(new Vector2(x - (size * 0.6f), baseY - (size * 0.35f)), size * 0.5f),
                    Shapes.Circle(new Vector2(x + (size * 0.65f), baseY - (size * 0.4f)), size * 0.55f),
                    Shapes.Star(new Vector2(x, baseY - (size * 0.6f)), 9, size * 1.15f, size * 0.6f, noise.Hash(i, 65) * 40));
                FillWrapped(p, bush, _ => colour, new Vector2(x - (size * 1.4f), baseY - (size * 2)), new Vector2(x + (size * 1.4f), baseY + 2));
            }
            else
            {
                // A rock.
                var size = 6 + (noise.Hash(i, 66) * 12);
                FillWrapped(p, Shapes.RoundedBox(new Vector2(x, baseY - (size * 0.3f)), new Vector2(size * 2.2f, size * 1.3f), size * 0.5f, (noise.Hash(i, 67) - 0.5f) * 20), _ => Shade(colour, 1.25f), new Vector2(x - (size * 1.5f), baseY - (size * 1.5f)), new Vector2(x + (size * 1.5f), baseY + 4));
            }
        }

        p.FillBelow(groundAt, Vertical(220, LayerHeight, (0, Shade(colour, 1.2f)), (1, colour)));
    }
}
