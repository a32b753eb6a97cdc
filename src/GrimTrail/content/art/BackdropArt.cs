/*
 * Builds procedural backdrop textures: for a given variant, one sky picture or one of five
 * silhouette layers that tile sideways, coloured from a table of palettes. Sky and Layer are the
 * entry points; each looks up a palette, seeds a Noise from the caller's seed and gives a Texture
 * a local Paint function that does the drawing. Layer's Paint picks a different outline or drawing
 * helper for each kind of silhouette. Random choices are looked up by piece index and slot number,
 * not taken from a running sequence. Y grows downwards and later fills cover earlier ones, so the
 * order of calls decides what stands in front.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The five layers of the backdrop, farthest first.</summary>
public enum BackdropLayer
{
    /// <summary>
    /// The numbers index BackdropPalette.Layers and feed the layer's noise seed, so renumbering a
    /// member changes both its colour and its shape. A palette needs a colour at every index used
    /// here.
    /// </summary>
    FarMountains = 0,
    MidHills = 1,
    RuinedCity = 2,
    DeadTrees = 3,
    NearScrub = 4,
}

/// <summary>
/// The colours of one backdrop variant: the sky's gradient, the sun (or the moon), the clouds, the
/// five layers farthest first, the solid haze below them, the view's clear colour and the tints the
/// ground is drawn with under this sky.
/// </summary>
public sealed record BackdropPalette(
    string Name,
    (float At, Color Color)[] Sky,
    Vector2 Sun,
    float SunRadius,
    Color SunCore,
    Color Glow,
    Color CloudTop,
    Color CloudLit,
    float Clouds,
    float Stars,
    Color[] Layers,
    Color Haze,
    Color Clear,
    Color Earth,
    Color Edge)
{
    /// <summary>The far layer stands as flat-topped buttes instead of a ridge of peaks.</summary>
    public bool Buttes { get; init; }

    /// <summary>The sun is a pale moon with no warm glow around it.</summary>
    public bool Moon { get; init; }
}

/// <summary>Draws the skies and the backdrop layers; every layer repeats seamlessly across its width.</summary>
internal static class BackdropArt
{
    /// <summary>
    /// The palettes give sun positions and radii in pixels of this 512 by 288 picture, so resizing
    /// the sky without rescaling them shifts the sun within the frame.
    /// </summary>
    public const int SkyWidth = 512;
    public const int SkyHeight = 288;
    /// <summary>
    /// Outlines divide x by this width before sampling noise, which lets them span exactly one
    /// repeat. Heights in the drawing code are plain pixel values, so LayerHeight can't be changed
    /// alone.
    /// </summary>
    public const int LayerWidth = 1024;
    public const int LayerHeight = 256;

    /// <summary>The variants by index, in the order the level files name them.</summary>
    public static readonly BackdropPalette[] Palettes =
    [
        // Dusk: violet overhead, an orange sun low on the right.
        new("dusk", [(0, Hex("#231236")), (0.34f, Hex("#472050")), (0.6f, Hex("#913659")), (0.78f, Hex("#d55f2f")), (0.9f, Hex("#ee8a3b")), (1, Hex("#f6b35a"))],
            new(350, 212), 30, Hex("#ffe09a"), Hex("#ffb25a"), Hex("#5a2a5a"), Hex("#f29a5a"), 1, 1,
            [Hex("#7b3f66"), Hex("#55295a"), Hex("#371a43"), Hex("#22122c"), Hex("#120a16")],
            new(46, 26, 56), new(38, 20, 58), new(225, 212, 220), Color.White),

        // Ember: a deeper, redder dusk with a big sun sinking on the left.
        new("ember", [(0, Hex("#160c24")), (0.36f, Hex("#391a3f")), (0.62f, Hex("#7a2a3c")), (0.8f, Hex("#b84428")), (0.92f, Hex("#d8692c")), (1, Hex("#e99a4a"))],
            new(170, 228), 40, Hex("#ffb070"), Hex("#ffb25a"), Hex("#3d1d33"), Hex("#d46a3a"), 1, 1,
            [Hex("#73364a"), Hex("#4d2239"), Hex("#33182b"), Hex("#20101c"), Hex("#110811")],
            new(52, 30, 46), new(30, 16, 40), new(230, 206, 200), new(255, 240, 230)),

        // Ash: an overcast grey sky, the sun a pale disc behind the fallout.
        new("ash", [(0, Hex("#2a2a30")), (0.4f, Hex("#4a4a52")), (0.7f, Hex("#77716e")), (0.9f, Hex("#a49a8c")), (1, Hex("#bdb2a0"))],
            new(300, 170), 26, Hex("#f0e8d8"), Hex("#d8d0c0"), Hex("#3a3a40"), Hex("#9a948c"), 1.5f, 0.15f,
            [Hex("#6a6870"), Hex("#504e58"), Hex("#3a3942"), Hex("#27262e"), Hex("#16151a")],
            new(44, 43, 50), new(36, 36, 42), new(200, 196, 196), new(215, 212, 210)),

        // Mesa: a blood-red sky over flat-topped buttes.
        new("mesa", [(0, Hex("#2a0e1a")), (0.35f, Hex("#5a1420")), (0.62f, Hex("#a02a22")), (0.82f, Hex("#d8521e")), (0.94f, Hex("#f07a2a")), (1, Hex("#f8a040"))],
            new(400, 220), 34, Hex("#ffd070"), Hex("#ff8a3a"), Hex("#4a1420"), Hex("#f0703a"), 0.8f, 0.5f,
            [Hex("#8a3a2a"), Hex("#6a2a22"), Hex("#4a1c1a"), Hex("#2e1210"), Hex("#170908")],
            new(60, 24, 22), new(40, 12, 18), new(255, 196, 170), new(255, 214, 190)) { Buttes = true },

        // Smoke: fires on the pass turn the sky a brown amber, the sun a red coal.
        new("smoke", [(0, Hex("#1e1612")), (0.4f, Hex("#3e2a1e")), (0.66f, Hex("#7a4a26")), (0.86f, Hex("#b06a2a")), (1, Hex("#d89a48"))],
            new(120, 190), 22, Hex("#ff7040"), Hex("#e06030"), Hex("#2e2018"), Hex("#c07a40"), 1.6f, 0.1f,
            [Hex("#6e5040"), Hex("#523a2e"), Hex("#3a2820"), Hex("#251a14"), Hex("#140e0a")],
            new(48, 34, 26), new(30, 22, 16), new(228, 208, 186), new(240, 226, 204)),

        // Bone: a sickly green twilight over the valley.
        new("bone", [(0, Hex("#0e1a1a")), (0.38f, Hex("#1e3430")), (0.64f, Hex("#4a6a4a")), (0.84f, Hex("#9aa862")), (1, Hex("#d8d08a"))],
            new(260, 230), 28, Hex("#f4f0b8"), Hex("#c8d080"), Hex("#1e302a"), Hex("#a8b870"), 1, 0.6f,
            [Hex("#4e6450"), Hex("#384a3c"), Hex("#27342c"), Hex("#18221c"), Hex("#0c120e")],
            new(28, 40, 34), new(16, 28, 26), new(206, 214, 196), new(226, 230, 210)),

        // Storm: bruised violet clouds rolling low, a last streak of light on the horizon.
        new("storm", [(0, Hex("#0e0c1e")), (0.4f, Hex("#23204a")), (0.7f, Hex("#4a3a6a")), (0.88f, Hex("#a0628a")), (1, Hex("#e0906a"))],
            new(440, 250), 20, Hex("#ffc0a0"), Hex("#e08a8a"), Hex("#1c1834"), Hex("#8a6a9a"), 1.8f, 0.2f,
            [Hex("#4a4470"), Hex("#363258"), Hex("#262240"), Hex("#18162a"), Hex("#0c0b16")],
            new(30, 28, 52), new(18, 16, 34), new(196, 190, 214), new(214, 210, 228)),

        // Night: a cold moon high over a blue dark, stars everywhere.
        new("night", [(0, Hex("#04060e")), (0.45f, Hex("#0c1428")), (0.75f, Hex("#1a2a48")), (0.92f, Hex("#2e4060")), (1, Hex("#3e5070"))],
            new(380, 70), 18, Hex("#e8f0ff"), Hex("#a0b8e0"), Hex("#0a1020"), Hex("#4a5a7a"), 0.6f, 2.5f,
            [Hex("#2a3650"), Hex("#1e283e"), Hex("#151c2e"), Hex("#0e1220"), Hex("#070910")],
            new(16, 20, 34), new(6, 8, 16), new(150, 160, 190), new(170, 180, 210)) { Moon = true },
    ];

    public static int Count => Palettes.Length;

    /// <summary>
    /// An index outside the table falls back to the nearest end instead of throwing: -1 gives dusk
    /// and 99 gives night. The table must hold at least one entry, because Math.Clamp throws when
    /// its maximum is below its minimum.
    /// </summary>
    public static BackdropPalette Palette(int variant) => Palettes[Math.Clamp(variant, 0, Palettes.Length - 1)];

    /// <summary>
    /// Only the palette lookup is clamped. The texture name and the noise seed use the variant as
    /// passed, so variant 12 is painted in the night colours but is named sky12 and has its own
    /// stars and clouds.
    /// </summary>
    public static Texture Sky(int variant, int seed)
    {
        var look = Palette(variant);
        var texture = new Texture($"sky{variant}", SkyWidth, SkyHeight, Paint) { Wrap = TextureWrap.Clamp };
        return texture;

        // Works from back to front: gradient, stars, sun or moon, then clouds, so that the clouds
        // drift across the disc and dim the stars behind them.
        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var noise = new Noise(seed + 11 + variant);
            p.Wash(Vertical(0, SkyHeight, look.Sky));

            // Stars high up, where the sky is deepest.
            var stars = (int)(70 * look.Stars);
            // The share of the sky's height that stars may occupy: about the top 109 rows under a
            // sun, or 201 under a moon.
            var reach = look.Moon ? 0.7f : 0.38f;
            for (var i = 0; i < stars; i++)
            {
                var x = noise.Hash(i, 1) * SkyWidth;
                var y = noise.Hash(i, 2) * SkyHeight * reach;
                var size = 0.5f + (noise.Hash(i, 3) * 0.9f);
                // The first factor falls from 1 at the top edge to 0 at the reach, so the star
                // field thins out with no visible lower border. The second gives each star its own
                // brightness.
                var alpha = (1 - (y / (SkyHeight * reach))) * (0.35f + (0.5f * noise.Hash(i, 4)));
                // The largest star has a radius of 1.4, so a box of 3 pixels either way holds it
                // with room for a soft edge. Larger stars would need a larger box.
                p.Fill(Shapes.Circle(new Vector2(x, y), size), Bone.WithAlpha(alpha), new Vector2(x - 3, y - 3), new Vector2(x + 3, y + 3));
            }

            // The sun low with a wide glow, or the moon with a faint halo and its seas.
            var sun = look.Sun;
            var glow = look.Moon ? 90f : 170f;
            // The last stop is the glow colour at zero alpha, reached exactly at the circle's
            // radius, so the halo ends without a rim.
            p.Fill(Shapes.Circle(sun, glow), Radial(sun, glow, (0, look.SunCore.WithAlpha(look.Moon ? 0.25f : 0.55f)), (0.25f, look.Glow.WithAlpha(look.Moon ? 0.1f : 0.25f)), (1, look.Glow.WithAlpha(0f))));
            p.Fill(Shapes.Circle(sun, look.SunRadius), Radial(sun, look.SunRadius, (0, Hex("#fff6da")), (0.7f, look.SunCore), (1, Shade(look.SunCore, 0.95f))));
            if (look.Moon)
            {
                for (var i = 0; i < 5; i++)
                {
                    var c = sun + (new Vector2(noise.Hash(i, 30) - 0.5f, noise.Hash(i, 31) - 0.5f) * look.SunRadius * 1.1f);
                    var r = look.SunRadius * (0.12f + (noise.Hash(i, 32) * 0.16f));
                    // Intersecting with the disc cuts off any patch that would spill over the
                    // moon's edge. A centre can lie up to 0.55 radii out on each axis, so a large
                    // patch near a corner does cross it.
                    p.Fill(Shapes.Intersect(Shapes.Circle(sun, look.SunRadius), Shapes.Circle(c, r)), Shade(look.SunCore, 0.82f).WithAlpha(0.7f), c - new Vector2(r + 1), c + new Vector2(r + 1));
                }
            }

            // Long thin clouds lit from below.
            p.Wash(point =>
            {
                var u = point.X / SkyWidth;
                var v = point.Y / SkyHeight;
                // Two bell curves over height: a broad band centred halfway down and a thinner,
                // weaker one at 0.7. Their sum is about 1 at the first centre and 0.81 at the
                // second, and fades to almost nothing at the top of the sky.
                var band = MathF.Exp(-MathF.Pow((v - 0.5f) / 0.16f, 2)) + (0.6f * MathF.Exp(-MathF.Pow((v - 0.7f) / 0.06f, 2)));
                var n = noise.Fractal(u, v * 6, 3, 4, 18);
                // Noise of 0.5 or less leaves the sky clear. With noise 0.7 in the middle band and
                // Clouds at 1, 0.2 * 3.2 - 0.05 gives 0.59; with storm's 1.8 the same spot gives
                // 1.1 and is capped at 0.8, so some sky still shows through.
                var density = Math.Clamp(((n - 0.5f) * 3.2f * band * look.Clouds) - 0.05f, 0, 0.8f);
                // Clouds keep the CloudTop colour down to 0.35 of the height, then blend to
                // CloudLit, which they reach at about 0.8, close to the horizon's light.
                var lit = Color.Lerp(look.CloudTop, look.CloudLit, Math.Clamp((v - 0.35f) * 2.2f, 0, 1));
                return lit.WithAlpha(density);
            });
        }
    }

    public static Texture Layer(int variant, BackdropLayer layer, int seed)
    {
        // The texture repeats sideways, so whatever is painted must meet itself at the left and
        // right edges. The helpers manage this with periodic outlines, with FillWrapped, or by
        // keeping pieces away from the seam.
        var texture = new Texture($"backdrop{variant}-{layer}", LayerWidth, LayerHeight, Paint) { Wrap = TextureWrap.RepeatHorizontally };
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var look = Palette(variant);
            var colour = look.Layers[(int)layer];
            // The factors 31 and 7 keep the seeds of different layers and variants apart for one
            // base seed. Layer 2 of variant 3 adds 62 + 21 = 83, a sum no other pair in the table
            // reaches.
            var noise = new Noise(seed + (31 * (int)layer) + (7 * variant));
            var haze = Vertical(0, LayerHeight, (0, Shade(colour, 1.12f)), (1, Shade(colour, 0.82f)));
            switch (layer)
            {
                // The guarded case has to stand before the plain FarMountains case, which would
                // otherwise take the buttes variants too.
                case BackdropLayer.FarMountains when look.Buttes:
                    DrawButtes(p, noise, colour);
                    break;
                case BackdropLayer.FarMountains:
                    // The callback receives x in pixels and returns the y of the outline, so
                    // subtracting raises the mountains. With noise between 0 and 1 the peaks stay
                    // at or below y = 43, just inside the gradient that starts at 40.
                    p.FillBelow(x => 150 - (95 * Ridge(noise, x / LayerWidth, 4)) - (12 * noise.Fractal(x / LayerWidth, 0.3f, 23, 3, 1)), Vertical(40, LayerHeight, (0, Shade(colour, 1.25f)), (0.5f, colour), (1, Shade(colour, 0.9f))));
                    break;
                case BackdropLayer.MidHills:
                    // The sine makes three whole turns across the width, so it has the same value
                    // at both edges. A fractional count would leave a step at the seam.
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
        }
    }

    /// <summary>Flat-topped buttes with sheer sides over a low talus, repeating across the width.</summary>
    private static void DrawButtes(Painter p, Noise noise, Color colour)
    {
        // Returns the y of the rock's outline at a pixel column. It serves both the fill and the
        // bands below, which line up because the same noise arguments give the same outline.
        float Height(float x)
        {
            var u = x / LayerWidth;
            var talus = 196 - (16 * noise.Fractal(u, 0.7f, 6, 3, 1));
            var top = talus;
            for (var i = 0; i < 5; i++)
            {
                // Each butte: a flat top, walls eased over a few pixels; the widths wrap at the seam.
                var centre = (i + (noise.Hash(i, 80) * 0.6f)) / 5f * LayerWidth;
                var half = 40 + (noise.Hash(i, 81) * 70);
                var height = 150 - (noise.Hash(i, 82) * 70);
                // Distance to the butte's centre measured around the seam. For x = 0 and a centre
                // at 900, 636 % 1024 - 512 gives 124, the short way round. Adding one and a half
                // widths keeps the left operand positive, which matters because % keeps the sign
                // in C#.
                var d = MathF.Abs(((x - centre + (1.5f * LayerWidth)) % LayerWidth) - (LayerWidth / 2f));
                var wall = Math.Clamp((half - d) / 10, 0, 1);
                // The smaller y is the higher point, so Min lets overlapping buttes merge into one
                // outline instead of adding up. With wall at 0 the talus stays as it is.
                top = MathF.Min(top, talus - ((talus - height) * wall));
            }

            return top + (3 * noise.Fractal(u, 0.2f, 40, 2, 1));
        }

        p.FillBelow(Height, Vertical(40, LayerHeight, (0, Shade(colour, 1.3f)), (0.5f, colour), (1, Shade(colour, 0.85f))));

        // Bands of lighter rock across the buttes' faces.
        p.Wash(point =>
        {
            // Leaves everything above the outline, and its top two pixels, untouched, so no band
            // is painted onto the open sky.
            if (point.Y < Height(point.X) + 2)
            {
                return Color.Clear;
            }

            // Dividing by 9 repeats the bands about every 57 pixels, and the 0.75 threshold makes
            // each about 13 pixels thick. The noise shifts them by a few pixels so they are not
            // ruler-straight.
            var band = MathF.Sin((point.Y + (6 * noise.Fractal(point.X / LayerWidth, 0.4f, 12, 2, 1))) / 9);
            return band > 0.75f ? Shade(colour, 1.2f).WithAlpha(0.5f) : Color.Clear;
        });
    }

    /// <summary>
    /// Sums four octaves of folded noise to get sharp crests. The fold turns 0.5 into 1 and both 0
    /// and 1 into 0, so a crest forms wherever the noise crosses its middle. Dividing by the total
    /// weight keeps the result between 0 and 1 for noise in that range.
    /// </summary>
    private static float Ridge(Noise noise, float u, int cells)
    {
        var sum = 0f;
        var weight = 0.6f;
        var total = 0f;
        for (var i = 0; i < 4; i++)
        {
            // The cell count doubles with each octave: 4, 8, 16, 32 for the mountains. The same
            // count scales u and is passed to Value, so change the two together or the ridge may
            // stop matching at the seam.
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
        // The repeat distance is the painter's own width, so the helper is not tied to LayerWidth.
        // Vertical copies are made only when periodY is given.
        var width = p.Size.X;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = periodY is null ? 0 : -1; dy <= (periodY is null ? 0 : 1); dy++)
            {
                var offset = new Vector2(dx * width, dy * (periodY ?? 0));
                var lo = min + offset;
                var hi = max + offset;
                // Skips copies whose box lies wholly off the canvas. On a 1024-wide layer, a box
                // from 1000 to 1050 is drawn in place and again at -24 to 26, while the copy to
                // the right is dropped. The min and max passed in must therefore enclose the whole
                // shape.
                if (hi.X < 0 || lo.X > width || (periodY is { } h && (hi.Y < 0 || lo.Y > h)))
                {
                    continue;
                }

                // Both shape and paint are sampled at the unshifted point, so a gradient or
                // pattern moves with its copy and the two halves join at the seam.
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
        // Lays buildings from left to right until fewer than 20 pixels remain. The right edge is
        // capped 4 pixels short of the width, so the last building is narrowed, to no less than 16
        // pixels, and none crosses the seam.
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
                // Slot 7 is read once per building and decides whether all its notches are deep,
                // up to 26 pixels, or shallow, up to 8. Notch slots run from 11 to 15, clear of
                // slots 20 and 21 used for the antenna.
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
                    // One draw keyed by the window's pixel position decides its state: below 0.06
                    // it is lit, below 0.4 it is a dark hole, and otherwise the wall stays bare.
                    // The lit branch reuses the draw to vary its alpha from 0.55 to 0.85.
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
        // Despite its name, u is a pixel column here, hence the division. This strip is drawn last
        // to cover the feet of the tower and the buildings.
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
            // The foot is set 4 pixels below the ground line, so the ground fill at the end of the
            // method buries it and no gap shows on a slope.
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
            // The last wire runs to the first pole shifted one full width to the right. It
            // overshoots the right edge, and FillWrapped draws that end again at the left, where
            // it meets pole 0.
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
                    // The term 4t(1 - t) is 0 at both ends and 1 in the middle, so the wire hangs
                    // exactly sag pixels below the straight line at mid-span: 26 for the upper
                    // strand, 34 for the lower.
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
            // Minus 90 degrees points up because y grows downwards; the trunk leans at most 10
            // degrees either way. Branch only collects segments, which are then drawn below, each
            // with a box padded by its width.
            Branch(branches, noise, new Vector2(x, baseY), -90 + ((noise.Hash(i, 52) - 0.5f) * 20), height, 9, 4, i * 100);
            var bark = Shade(colour, 0.92f);
            foreach (var (from, to, width) in branches)
            {
                FillWrapped(p, Shapes.Capsule(from, to, width), _ => bark, Vector2.Min(from, to) - new Vector2(width), Vector2.Max(from, to) + new Vector2(width));
            }
        }

        p.FillBelow(groundAt, _ => colour);
    }

    /// <summary>
    /// Adds one segment, then calls itself for two or three thinner, shorter ones until depth
    /// reaches 0. Depth 4 gives five levels, so a tree has 31 to 121 segments, and the width falls
    /// from 9 at the trunk to about 1.3 at the twigs.
    /// </summary>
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
            // Centres the fan on the parent's direction: two children turn by -19 and 19 degrees,
            // three by -38, 0 and 38, before the jitter of up to 12.
            var spread = (c - ((children - 1) / 2f)) * 38;
            var jitter = (noise.Hash(key + c, depth + 7) - 0.5f) * 24;
            var along = 0.55f + (noise.Hash(key + c, depth + 3) * 0.45f);
            // The key numbers the children as in a three-way tree: key 0 has 1, 2 and 3, and key 1
            // has 4, 5 and 6. This gives siblings different keys, so their subtrees don't repeat
            // the same choices.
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
            // One draw picks the kind of plant: about 45 percent grass, 30 percent bushes and the
            // rest rocks. Pieces may land anywhere across the width, so all three kinds go through
            // FillWrapped.
            var kind = noise.Hash(i, 61);
            if (kind < 0.45f)
            {
                // A tuft of dry grass: thin blades fanning out.
                var blades = new List<DistanceField>();
                var count = 5 + (int)(noise.Hash(i, 62) * 6);
                var height = 14 + (noise.Hash(i, 63) * 22);
                for (var b = 0; b < count; b++)
                {
                    // Blades stand 14 degrees apart around straight up, each turned by up to 6
                    // more. There are at most ten, so slots 70 to 79 and 90 to 99 never overlap.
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

        // Filled last so that the ground hides the roots, which were set 3 pixels below its line.
        p.FillBelow(groundAt, Vertical(220, LayerHeight, (0, Shade(colour, 1.2f)), (1, colour)));
    }
}
