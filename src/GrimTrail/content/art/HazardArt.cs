/*
 * Builds the sprites for crates, their debris, the roof gun, its flash and its shells from
 * distance-field shapes. Each public method sizes a Texture, gives it a local Paint callback and
 * wraps it in a Sprite with a pivot and a scale. Inside Paint, coordinates are world units with y
 * down from the top left, while sprite pivots and GunMuzzle count y upwards. Later fills cover
 * earlier ones, so the order of drawing is the order of depth. Frame, Grain, Nail and Weather are
 * shared, which keeps crates of different kinds looking related; a change to one of them shows in
 * several sprites.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>
/// Crates, the TNT crate, what is left of a broken crate, and the roof gun with its muzzle flash and spent shells.
/// Crates are one world unit square (scale them to the collider); the gun faces +x.
/// </summary>
internal static class HazardArt
{
    /// <summary>
    /// Used for the Painter and the Sprite alike, so a length drawn as 1 is one unit in the world.
    /// Debris uses it too, which keeps broken pieces at the scale of the crate.
    /// </summary>
    public const float CratePixelsPerUnit = 128;
    public const float GunPixelsPerUnit = 128;
    /// <summary>
    /// Valid variants run from 0 to this minus one; Debris clamps to that range and also lengthens
    /// the piece with the variant.
    /// </summary>
    public const int DebrisVariants = 3;

    /// <summary>Room above a TNT crate for the sticks and the fuse, in world units.</summary>
    public const float TntTopRoom = 0.32f;

    /// <summary>The gun sprite's size in world units; its pivot is the foot of its post.</summary>
    public static readonly Vector2 GunSize = new(1.6f, 0.8f);

    /// <summary>The muzzle, relative to the gun's pivot, in world units (y up).</summary>
    public static readonly Vector2 GunMuzzle = new(1.08f, 0.44f);

    /// <summary>
    /// The foot of the post in painting coordinates, y down from the top left. Its y equals the
    /// sprite's height, so the post stands on the bottom edge.
    /// </summary>
    private static readonly Vector2 GunFoot = new(0.44f, 0.8f);

    private static readonly Color Gap = Hex("#24160f");
    private static readonly Color Pine = Hex("#a8753f");
    private static readonly Color Oak = Hex("#6a4126");
    private static readonly Color Iron = Hex("#3d3b42");
    private static readonly Color Rust = Hex("#8a4a24");
    private static readonly Color TntRed = Hex("#b8281e");

    /// <summary>
    /// The kind is mixed into the seed so that different kinds do not share one noise pattern. A
    /// kind without its own case is drawn as a plain pine crate.
    /// </summary>
    public static Sprite Crate(CrateKind kind, int seed)
    {
        var noise = new Noise(seed + 701 + ((int)kind * 13));
        return kind switch
        {
            CrateKind.HardWood => Square("crate-hard-wood", p => HardWood(p, noise)),
            CrateKind.Metal => Square("crate-metal", p => Metal(p, noise)),
            CrateKind.Tnt => Tnt(noise),
            _ => Square("crate-wood", p => Wood(p, noise, Pine)),
        };
    }

    /// <summary>Grain running along a plank: stripes bent by noise, lighter in the middle of the board.</summary>
    private static Paint Grain(Color wood, Noise noise, bool across, float board)
    {
        // The returned paint is evaluated per point in world units. The board number only shifts
        // the noise and the stripe phase, so planks need different numbers to avoid repeating the
        // same figure: the face boards use 0 to 3, the brace 9, the frame 20 to 23, TNT boards 30
        // to 32 and debris 40 to 42.
        return p =>
        {
            var along = across ? p.X : p.Y;
            var over = across ? p.Y : p.X;
            var warp = noise.Fractal(along * 0.7f, board * 0.37f, 4, 3) * 9;
            // Stripes repeat about every 0.09 units across the plank (2π / 70), and the warp bends
            // them along its length.
            var ring = 0.5f + (0.5f * MathF.Sin((over * 70) + warp + (board * 11)));
            var knot = noise.Fractal(along * 1.3f, (over * 0.5f) + board, 3, 2);
            // Rings move the brightness between 0.78 and 0.98; the knot noise then lightens or
            // darkens broad patches around that.
            return Shade(wood, 0.78f + (ring * 0.2f) + ((knot - 0.5f) * 0.25f));
        };
    }

    /// <summary>
    /// Draws a crate that fills its whole texture, with the pivot at its centre. Weather runs after
    /// the caller's drawing, so the light also falls on nails, bands and braces.
    /// </summary>
    private static Sprite Square(string name, Action<Painter> draw)
    {
        var size = (int)CratePixelsPerUnit;
        var texture = new Texture(name, size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), CratePixelsPerUnit, name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, CratePixelsPerUnit);
            draw(p);
            Weather(p);
        }
    }

    /// <summary>Dusk light from the upper left, shade to the lower right, over a crate's face.</summary>
    private static void Weather(Painter p, float top = 0)
    {
        var face = Shapes.RoundedBox(new Vector2(0.5f, top + 0.5f), new Vector2(0.98f), 0.04f);
        p.Fill(face, q =>
        {
            // Zero at the face's upper left corner, 1 at its lower right, 0.5 along the other
            // diagonal. Both tints have zero alpha at 0.5, so no seam shows where they meet; they
            // peak at 0.11 for the light and 0.25 for the shade.
            var t = ((q.X - 0) + (q.Y - top)) / 2;
            return t < 0.5f ? Hex("#ffd7a0").WithAlpha((0.5f - t) * 0.22f) : Hex("#1a0d20").WithAlpha((t - 0.5f) * 0.5f);
        });
    }

    /// <summary>
    /// Lays a dark backing over the whole face, then four rails on top; what stays uncovered reads
    /// as the cracks between boards. It must come before the boards, which it would otherwise hide.
    /// The top offset moves everything down for a crate with room above it.
    /// </summary>
    private static void Frame(Painter p, Noise noise, Color wood, float top = 0)
    {
        Vector2 At(float x, float y) => new(x, top + y);
        p.Fill(Shapes.RoundedBox(At(0.5f, 0.5f), new Vector2(0.98f), 0.04f), Gap);
        const float edge = 0.13f;
        p.FillOutlined(Shapes.Box(At(0.02f, 0.02f), At(0.98f, edge)), Grain(wood, noise, true, 20), Gap, 0.008f);
        p.FillOutlined(Shapes.Box(At(0.02f, 1 - edge), At(0.98f, 0.98f)), Grain(wood, noise, true, 21), Gap, 0.008f);
        // The side posts fit between the top and bottom rails, from y 0.14 to 0.86, leaving a dark
        // joint of 0.01 at either end.
        p.FillOutlined(Shapes.Box(At(0.02f, edge + 0.01f), At(edge, 0.99f - edge)), Grain(Shade(wood, 0.92f), noise, false, 22), Gap, 0.008f);
        p.FillOutlined(Shapes.Box(At(1 - edge, edge + 0.01f), At(0.98f, 0.99f - edge)), Grain(Shade(wood, 0.92f), noise, false, 23), Gap, 0.008f);
    }

    /// <summary>
    /// A soft dark ring first, then the head. The highlight sits up and to the left of the centre,
    /// in line with the light that Weather applies.
    /// </summary>
    private static void Nail(Painter p, Vector2 at, float radius = 0.018f)
    {
        p.Fill(Shapes.Circle(at, radius * 1.5f), Ink.WithAlpha(0.35f));
        p.Fill(Shapes.Circle(at, radius), Radial(at - new Vector2(radius * 0.4f), radius * 1.4f, (0, SteelLight), (1, Hex("#4a4650"))));
    }

    /// <summary>
    /// Also the base layer of the hard wood crate, which passes a darker colour and adds iron on
    /// top.
    /// </summary>
    private static void Wood(Painter p, Noise noise, Color wood)
    {
        Frame(p, noise, wood);

        // Four boards across the face, a diagonal brace over them.
        const float inner0 = 0.14f;
        const float inner1 = 0.86f;
        for (var i = 0; i < 4; i++)
        {
            // The face is split into boards 0.18 high, each trimmed by 0.006 above and below to
            // leave a dark gap. Board 1 runs from 0.326 to 0.494.
            var y0 = inner0 + (i * (inner1 - inner0) / 4) + 0.006f;
            var y1 = inner0 + ((i + 1) * (inner1 - inner0) / 4) - 0.006f;
            p.Fill(Shapes.Box(new Vector2(0.14f, y0), new Vector2(0.86f, y1)), Grain(Shade(wood, 0.88f + (noise.Hash(i, 4) * 0.18f)), noise, true, i));
        }

        var brace = Shapes.Capsule(new Vector2(0.17f, 0.83f), new Vector2(0.83f, 0.17f), 0.13f);
        // The slightly larger dark shape goes down first, so a thin border remains around the
        // brace when it is painted over.
        p.Fill(Shapes.Grow(brace, 0.012f), Gap.WithAlpha(0.8f));
        p.Fill(brace, Grain(Shade(wood, 1.05f), noise, true, 9));

        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(0.075f, 0.075f), (0.925f, 0.075f), (0.075f, 0.925f), (0.925f, 0.925f), (0.22f, 0.78f), (0.78f, 0.22f), (0.075f, 0.5f), (0.925f, 0.5f)])
        {
            Nail(p, new Vector2(x, y));
        }

        // Scuffs and a split in one board.
        p.Fill(Shapes.Capsule(new Vector2(0.3f, 0.42f), new Vector2(0.48f, 0.44f), 0.008f), Gap.WithAlpha(0.8f));
        p.Fill(Shapes.Capsule(new Vector2(0.58f, 0.68f), new Vector2(0.7f, 0.665f), 0.006f), Gap.WithAlpha(0.7f));
    }

    private static void HardWood(Painter p, Noise noise)
    {
        Wood(p, noise, Oak);

        // Two iron bands with rivets, and iron plates on the corners.
        foreach (var y in (ReadOnlySpan<float>)[0.3f, 0.7f])
        {
            var band = Shapes.Box(new Vector2(0.02f, y - 0.05f), new Vector2(0.98f, y + 0.05f));
            p.FillOutlined(band, Vertical(y - 0.05f, y + 0.05f, (0, Shade(Iron, 1.6f)), (0.5f, Iron), (1, Shade(Iron, 0.7f))), Ink, 0.01f);
            // A distance field is negative inside its shape, so this keeps the part of the band
            // where the noise exceeds 0.62. The factor 0.2 flattens the field without moving that
            // border.
            p.Fill(Shapes.Intersect(band, q => (0.62f - noise.Fractal(q.X * 1.5f, q.Y * 1.5f, 6, 3)) * 0.2f), Rust.WithAlpha(0.55f));
            for (var i = 0; i < 6; i++)
            {
                Nail(p, new Vector2(0.09f + (i * 0.164f), y), 0.016f);
            }
        }

        foreach (var (cx, cy) in (ReadOnlySpan<(float, float)>)[(0, 0), (1, 0), (0, 1), (1, 1)])
        {
            var corner = new Vector2(cx, cy);
            // Points from the corner towards the middle, so one L-shaped outline serves all four
            // corners. At corner (1, 0) it is (-1, 1), and the plate's long arm runs from x = 1 to
            // 0.76.
            var inward = new Vector2(cx == 0 ? 1 : -1, cy == 0 ? 1 : -1);
            // Intersecting with the rounded face trims the plate's sharp outer corner to the
            // crate's silhouette.
            var plate = Shapes.Intersect(
                Shapes.RoundedBox(new Vector2(0.5f), new Vector2(0.98f), 0.04f),
                Shapes.Polygon(corner, corner + (inward * new Vector2(0.24f, 0)), corner + (inward * new Vector2(0.24f, 0.07f)), corner + (inward * new Vector2(0.07f, 0.07f)), corner + (inward * new Vector2(0.07f, 0.24f)), corner + (inward * new Vector2(0, 0.24f))));
            p.FillOutlined(plate, Shade(Iron, 1.25f), Ink, 0.01f);
            Nail(p, corner + (inward * 0.045f), 0.014f);
        }
    }

    private static void Metal(Painter p, Noise noise)
    {
        var face = Shapes.RoundedBox(new Vector2(0.5f), new Vector2(0.98f), 0.05f);
        var steel = Hex("#6f7682");
        p.FillOutlined(Shapes.Grow(face, -0.01f), Vertical(0, 1, (0, Shade(steel, 1.3f)), (1, Shade(steel, 0.75f))), Ink, 0.01f);

        // An inset panel with an embossed cross, rivets round the rim.
        var panel = Shapes.RoundedBox(new Vector2(0.5f), new Vector2(0.72f), 0.03f);
        // Subtracting the panel from its grown copy leaves a ring 0.02 wide, dark enough to make
        // the panel look sunk.
        p.Fill(Shapes.Subtract(Shapes.Grow(panel, 0.02f), panel), Shade(steel, 0.55f));
        p.Fill(panel, Vertical(0.14f, 0.86f, (0, Shade(steel, 1.05f)), (1, Shade(steel, 0.85f))));
        foreach (var (a, b) in (ReadOnlySpan<(Vector2, Vector2)>)[(new(0.2f, 0.2f), new(0.8f, 0.8f)), (new(0.8f, 0.2f), new(0.2f, 0.8f))])
        {
            // Clipped to the panel so the ribs stop at its rim. Each rib gets its dark border just
            // before its own fill, so the second one visibly crosses over the first.
            var rib = Shapes.Intersect(panel, Shapes.Capsule(a, b, 0.09f));
            p.Fill(Shapes.Grow(rib, 0.01f), Shade(steel, 0.5f));
            p.Fill(rib, Vertical(0.2f, 0.8f, (0, Shade(steel, 1.45f)), (1, Shade(steel, 1.0f))));
        }

        for (var i = 0; i < 7; i++)
        {
            // Seven positions from 0.08 to 0.92 in steps of 0.14, each used on all four sides.
            var t = 0.08f + (i * 0.84f / 6);
            foreach (var at in (ReadOnlySpan<Vector2>)[new(t, 0.065f), new(t, 0.935f), new(0.065f, t), new(0.935f, t)])
            {
                Nail(p, at, 0.017f);
            }
        }

        // Rust running down from the rivets and the top edge.
        p.Fill(Shapes.Intersect(face, q =>
        {
            // The second coordinate is fixed, so the noise varies only across the crate and forms
            // vertical streaks.
            var streak = noise.Fractal(q.X * 2, 0.3f, 16, 2);
            var fade = 1 - q.Y;
            // Negative, and so rusty, where streak times fade exceeds 0.5. At the top edge a
            // streak of 0.5 is enough; a quarter of the way down it takes 0.67, so streaks narrow
            // as they descend.
            return 0.55f - (streak * fade * 1.1f);
        }), Rust.WithAlpha(0.5f));
        p.Fill(Shapes.Intersect(face, q => 0.62f - noise.Fractal(q.X, q.Y, 6, 3)), Hex("#5a2e18").WithAlpha(0.6f));

        // Dents.
        p.Fill(Shapes.Circle(new Vector2(0.3f, 0.66f), 0.04f), Radial(new Vector2(0.29f, 0.65f), 0.05f, (0, Shade(steel, 0.6f)), (1, Shade(steel, 0.9f).WithAlpha(0))));
    }

    /// <summary>
    /// Does not go through Square because its texture is taller than the crate, so it sets its own
    /// pivot and calls Weather itself.
    /// </summary>
    private static Sprite Tnt(Noise noise)
    {
        const float top = TntTopRoom;
        var width = (int)CratePixelsPerUnit;
        // Rounded up so the bottom of the crate keeps its last partial row: 1.32 units at 128
        // pixels is 168.96, giving 169.
        var height = (int)MathF.Ceiling((1 + top) * CratePixelsPerUnit);
        var texture = new Texture("crate-tnt", width, height, Paint);
        // The centre of the crate, not of the texture, measured up from the bottom: 0.5 / 1.32 is
        // about 0.38. This lets the sprite line up with the other crates while the sticks rise
        // above.
        var pivot = new Vector2(0.5f, 0.5f / (1 + top));
        return new Sprite(texture, new Rect(0, 0, width, height), pivot, CratePixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, CratePixelsPerUnit);

            // Dynamite sticks poking out of the top, a fuse curling up from the middle one with a spark.
            var stickRed = Hex("#d23a2a");
            (float X, float Y, float Lean)[] sticks = [(0.3f, 0.1f, -7), (0.5f, 0.04f, 2), (0.7f, 0.12f, 9)];
            foreach (var (x, y, lean) in sticks)
            {
                // Y is the stick's upper end before leaning; the lower end comes out at top + 0.2,
                // within the crate. For y = 0.1 the box is centred at 0.31 and 0.42 high, spanning
                // 0.1 to 0.52. The frame, painted later, hides the lower part.
                var stick = Shapes.RoundedBox(new Vector2(x, ((y + top) * 0.5f) + 0.1f), new Vector2(0.16f, top - y + 0.2f), 0.05f, lean);
                // Brightest on the centre line at 1.25, falling towards the sides to make the
                // stick look round.
                p.FillOutlined(stick, q => Shade(stickRed, 0.75f + (0.5f * (1 - MathF.Abs(q.X - x) / 0.09f))), Ink, 0.012f);
                p.Fill(Shapes.Intersect(stick, Shapes.Box(new Vector2(0, y + 0.07f), new Vector2(1, y + 0.1f))), Bone.WithAlpha(0.8f));
            }

            var fuse = Shapes.Union(
                Shapes.Capsule(new Vector2(0.5f, 0.06f), new Vector2(0.56f, 0.02f), 0.02f),
                Shapes.Capsule(new Vector2(0.56f, 0.02f), new Vector2(0.64f, 0.035f), 0.02f));
            p.Fill(fuse, Hex("#2a2420"));
            var spark = new Vector2(0.655f, 0.03f);
            p.Fill(Shapes.Circle(spark, 0.05f), Radial(spark, 0.05f, (0, Hex("#fff4c0")), (0.4f, Hex("#ffb23a").WithAlpha(0.8f)), (1, Hex("#ff6a1a").WithAlpha(0))));
            p.Fill(Shapes.Star(spark, 6, 0.04f, 0.012f, 15), Hex("#ffe9a0"));

            // The crate: red boards in a darker frame, a cream label with TNT in black stencil.
            Frame(p, noise, Shade(TntRed, 0.7f), top);
            for (var i = 0; i < 3; i++)
            {
                // Boards are set every 0.24 and are 0.228 high, which leaves the same 0.012 gap as
                // on the wooden crate.
                var y0 = top + 0.14f + (i * 0.24f) + 0.006f;
                p.Fill(Shapes.Box(new Vector2(0.14f, y0), new Vector2(0.86f, y0 + 0.228f)), Grain(TntRed, noise, true, 30 + i));
            }

            var label = Shapes.RoundedBox(new Vector2(0.5f, top + 0.5f), new Vector2(0.68f, 0.3f), 0.03f);
            p.Fill(Shapes.Grow(label, 0.012f), Ink);
            p.Fill(label, q => Shade(Bone, 0.85f + (noise.Fractal(q.X * 2, q.Y * 2, 6, 2) * 0.2f)));
            var letter = Shapes.Union(LetterT(new Vector2(0.3f, top + 0.5f)), LetterN(new Vector2(0.5f, top + 0.5f)), LetterT(new Vector2(0.7f, top + 0.5f)));
            p.Fill(letter, Hex("#1c1214"));
            foreach (var x in (ReadOnlySpan<float>)[0.17f, 0.83f])
            {
                // The strips are far taller than needed; the intersection cuts them to the label's
                // height and rounded corners.
                p.Fill(Shapes.Intersect(label, Shapes.Box(new Vector2(x - 0.012f, 0), new Vector2(x + 0.012f, 2))), TntRed);
            }

            foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(0.075f, 0.075f), (0.925f, 0.075f), (0.075f, 0.925f), (0.925f, 0.925f)])
            {
                Nail(p, new Vector2(x, top + y));
            }

            Weather(p, top);
        }
    }

    /// <summary>
    /// Centred on c, with y down. The gap of 0.01 between the bar and the stem is the stencil
    /// break.
    /// </summary>
    private static DistanceField LetterT(Vector2 c) => Shapes.Union(
        Shapes.Box(c + new Vector2(-0.075f, -0.09f), c + new Vector2(0.075f, -0.045f)),
        Shapes.Box(c + new Vector2(-0.024f, -0.035f), c + new Vector2(0.024f, 0.09f)));

    /// <summary>
    /// Two posts joined by a slanted bar that starts at the inner top of the left post and ends at
    /// the inner bottom of the right one.
    /// </summary>
    private static DistanceField LetterN(Vector2 c) => Shapes.Union(
        Shapes.Box(c + new Vector2(-0.07f, -0.09f), c + new Vector2(-0.025f, 0.09f)),
        Shapes.Box(c + new Vector2(0.025f, -0.09f), c + new Vector2(0.07f, 0.09f)),
        Shapes.Polygon(c + new Vector2(-0.025f, -0.09f), c + new Vector2(0.005f, -0.09f), c + new Vector2(0.025f, 0.09f), c + new Vector2(-0.005f, 0.09f)));

    /// <summary>A piece of a broken crate: a split board (with a bent nail or a bit of iron band), or a torn steel plate.</summary>
    public static Sprite Debris(CrateKind kind, int variant, int seed)
    {
        // Clamped before it feeds the seed, the name and the length, so an out-of-range request
        // gives the same piece as the nearest valid one: -1 acts as 0 and 7 as 2.
        variant = Math.Clamp(variant, 0, DebrisVariants - 1);
        var noise = new Noise(seed + 751 + ((int)kind * 17) + variant);
        const int width = 96;
        const int height = 48;
        var name = $"debris-{kind}-{variant}".ToLowerInvariant();
        var texture = new Texture(name, width, height, Paint);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f), CratePixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, CratePixelsPerUnit);
            var size = p.Size;

            // A board with a splintered end, or a ragged piece of torn plate.
            var metal = kind == CrateKind.Metal;
            // The canvas is 0.75 units wide, so variants 0, 1 and 2 are 0.54, 0.61 and 0.68 long.
            var length = size.X * (0.72f + (variant * 0.09f));
            var thick = size.Y * (metal ? 0.72f : 0.4f);
            var x0 = (size.X - length) / 2;
            var y0 = (size.Y - thick) / 2;
            // Shifts a point by up to a tenth of the thickness either way for a hash from 0 to 1,
            // enough to roughen an edge without folding the outline.
            float J(int i) => (noise.Hash(i, 1) - 0.5f) * thick * 0.2f;
            // The points walk once around the outline: along the top, down the right end, back
            // along the bottom. Keep that order when editing, or the edges will cross. On the
            // board, the right end alternates between far and near x values, which makes the
            // splinters.
            Vector2[] points = metal
                ?
                [
                    new(x0, y0 + (thick * 0.3f) + J(1)), new(x0 + (length * 0.35f), y0 + J(2)), new(x0 + (length * 0.55f), y0 + (thick * 0.18f)),
                    new(x0 + (length * 0.8f), y0 + J(3)), new(x0 + length, y0 + (thick * 0.45f)), new(x0 + (length * 0.82f), y0 + (thick * 0.62f)),
                    new(x0 + (length * 0.9f), y0 + thick), new(x0 + (length * 0.4f), y0 + (thick * 0.85f)), new(x0 + (length * 0.12f), y0 + thick + J(4)),
                ]
                :
                [
                    new(x0 + (thick * 0.2f), y0 + J(1)), new(x0 + (length * 0.5f), y0 + J(2)), new(x0 + (length * 0.86f), y0),
                    new(x0 + length, y0 + (thick * 0.15f)), new(x0 + (length * 0.9f), y0 + (thick * 0.35f)), new(x0 + (length * 0.98f), y0 + (thick * 0.55f)),
                    new(x0 + (length * 0.87f), y0 + (thick * 0.72f)), new(x0 + (length * 0.93f), y0 + thick), new(x0 + (length * 0.1f), y0 + thick),
                    new(x0 - (thick * 0.3f), y0 + (thick * 0.62f)), new(x0 + (thick * 0.15f), y0 + (thick * 0.42f)),
                ];

            var shard = Shapes.Polygon(points);
            if (metal)
            {
                var steel = Hex("#6f7682");
                p.FillOutlined(shard, Vertical(y0, y0 + thick, (0, Shade(steel, 1.4f)), (1, Shade(steel, 0.7f))), Ink, 0.012f);
                p.Fill(Shapes.Intersect(shard, Shapes.Capsule(new Vector2(x0, y0 + (thick * 0.55f)), new Vector2(x0 + length, y0 + (thick * 0.4f)), 0.035f)), Shade(steel, 1.6f).WithAlpha(0.6f));
                p.Fill(Shapes.Intersect(shard, q => 0.6f - noise.Fractal(q.X, q.Y, 5, 3)), Rust.WithAlpha(0.6f));
                Nail(p, new Vector2(x0 + (length * 0.3f), y0 + (thick * 0.45f)), 0.02f);
            }
            else
            {
                var wood = kind switch { CrateKind.HardWood => Oak, CrateKind.Tnt => TntRed, _ => Pine };
                p.FillOutlined(shard, Grain(wood, noise, true, variant + 40), Gap, 0.012f);
                // Darkens the lowest 30% of the board, giving it an underside.
                p.Fill(Shapes.Intersect(shard, Shapes.Box(new Vector2(0, y0 + (thick * 0.7f)), size)), Ink.WithAlpha(0.22f));
                // Only the middle variant carries a piece of iron band, so hard wood debris does
                // not repeat it on every shard.
                if (kind == CrateKind.HardWood && variant == 1)
                {
                    var band = Shapes.Intersect(shard, Shapes.Box(new Vector2(x0 + (length * 0.3f), 0), new Vector2(x0 + (length * 0.48f), size.Y)));
                    p.FillOutlined(band, Vertical(0, size.Y, (0, Shade(Iron, 1.6f)), (1, Iron)), Ink, 0.008f);
                }

                // A bent nail sticking out of the board.
                var root = new Vector2(x0 + (length * 0.22f), y0 + (thick * 0.5f));
                // Negative y is up: the shank rises 0.12 from the board's middle, then bends to
                // the right. The tip ends about 0.065 above the board's upper edge, and the head
                // is drawn over the root.
                p.Fill(Shapes.Union(Shapes.Capsule(root, root + new Vector2(0.02f, -0.12f), 0.014f), Shapes.Capsule(root + new Vector2(0.02f, -0.12f), root + new Vector2(0.07f, -0.14f), 0.014f)), SteelLight);
                Nail(p, root, 0.016f);
            }
        }
    }

    /// <summary>A roof-mounted machine gun facing +x: a post on a base plate, the receiver, a jacketed barrel, grips and an ammo can.</summary>
    public static Sprite Gun()
    {
        var width = (int)(GunSize.X * GunPixelsPerUnit);
        var height = (int)(GunSize.Y * GunPixelsPerUnit);
        var texture = new Texture("gun", width, height, Paint);
        // Turns the foot from y-down units into a fraction measured from the bottom: (0.275, 0),
        // the bottom edge under the post.
        var pivot = new Vector2(GunFoot.X / GunSize.X, 1 - (GunFoot.Y / GunSize.Y));
        return new Sprite(texture, new Rect(0, 0, width, height), pivot, GunPixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, GunPixelsPerUnit);
            const float rim = 0.02f;
            var gunmetal = Hex("#3c3f48");
            var olive = Hex("#4d5538");
            var foot = GunFoot;
            // Converts GunMuzzle from y-up, relative to the foot, into painting coordinates. The
            // bore lies at y = 0.36 and the muzzle at x = 1.52; the gun's upper parts are placed
            // from these, so moving GunMuzzle moves the drawing with it.
            var axisY = foot.Y - GunMuzzle.Y;
            var muzzleX = foot.X + GunMuzzle.X;

            // Base plate and post.
            p.FillOutlined(Shapes.Polygon(new Vector2(foot.X - 0.22f, foot.Y - 0.005f), new Vector2(foot.X + 0.22f, foot.Y - 0.005f), new Vector2(foot.X + 0.15f, foot.Y - 0.07f), new Vector2(foot.X - 0.15f, foot.Y - 0.07f)), Vertical(foot.Y - 0.07f, foot.Y, (0, Steel), (1, Shade(Steel, 0.6f))), Ink, rim);
            p.FillOutlined(Shapes.RoundedBox(new Vector2(foot.X, (foot.Y + axisY) / 2), new Vector2(0.09f, foot.Y - axisY), 0.02f), Vertical(0, 1, (0, SteelLight), (1, Steel)), Ink, rim);

            // The ammo can hangs on the left of the receiver; a belt runs up into it.
            var can = Shapes.RoundedBox(new Vector2(foot.X - 0.06f, axisY + 0.16f), new Vector2(0.22f, 0.17f), 0.02f);
            p.FillOutlined(can, Vertical(axisY + 0.07f, axisY + 0.25f, (0, Shade(olive, 1.3f)), (1, Shade(olive, 0.8f))), Ink, rim);
            p.Fill(Shapes.Box(new Vector2(foot.X - 0.16f, axisY + 0.12f), new Vector2(foot.X + 0.04f, axisY + 0.135f)), Shade(olive, 0.6f));
            for (var i = 0; i < 4; i++)
            {
                // Each cartridge sits further right and slightly higher than the last. The
                // receiver is painted later and covers their upper ends, so the belt seems to
                // enter it.
                var x = foot.X + 0.06f + (i * 0.035f);
                p.FillOutlined(Shapes.RoundedBox(new Vector2(x, axisY + 0.085f - (i * 0.012f)), new Vector2(0.022f, 0.06f), 0.008f, 18), Brass, Ink, 0.008f);
            }

            // Barrel: a perforated cooling jacket, the bare barrel, a flared flash hider.
            p.FillOutlined(Shapes.Capsule(new Vector2(foot.X + 0.3f, axisY), new Vector2(muzzleX - 0.04f, axisY), 0.05f), Vertical(axisY - 0.03f, axisY + 0.03f, (0, Shade(gunmetal, 1.6f)), (1, Shade(gunmetal, 0.8f))), Ink, rim);
            var jacket = Shapes.RoundedBox(new Vector2(foot.X + 0.5f, axisY), new Vector2(0.5f, 0.11f), 0.04f);
            p.FillOutlined(jacket, Vertical(axisY - 0.055f, axisY + 0.055f, (0, Shade(gunmetal, 1.5f)), (0.5f, gunmetal), (1, Shade(gunmetal, 0.6f))), Ink, rim);
            for (var i = 0; i < 6; i++)
            {
                // Six slots from 0.3 to 0.7 past the foot, inside a jacket that spans 0.25 to
                // 0.75.
                p.Fill(Shapes.RoundedBox(new Vector2(foot.X + 0.3f + (i * 0.08f), axisY), new Vector2(0.045f, 0.032f), 0.014f), Hex("#15151a"));
            }

            // The wide front face lies exactly at muzzleX, so anything spawned at GunMuzzle starts
            // at the tip of the barrel.
            p.FillOutlined(Shapes.Polygon(new Vector2(muzzleX - 0.1f, axisY - 0.035f), new Vector2(muzzleX, axisY - 0.05f), new Vector2(muzzleX, axisY + 0.05f), new Vector2(muzzleX - 0.1f, axisY + 0.035f)), Shade(gunmetal, 1.2f), Ink, rim);

            // Receiver with a top cover, a sight and a cocking handle.
            var receiver = Shapes.RoundedBox(new Vector2(foot.X - 0.02f, axisY - 0.005f), new Vector2(0.46f, 0.17f), 0.03f);
            p.FillOutlined(receiver, Vertical(axisY - 0.09f, axisY + 0.08f, (0, Shade(gunmetal, 1.55f)), (0.45f, gunmetal), (1, Shade(gunmetal, 0.65f))), Ink, rim);
            p.Fill(Shapes.Box(new Vector2(foot.X - 0.24f, axisY - 0.03f), new Vector2(foot.X + 0.2f, axisY - 0.02f)), Ink.WithAlpha(0.5f));
            p.FillOutlined(Shapes.Polygon(new Vector2(foot.X + 0.1f, axisY - 0.09f), new Vector2(foot.X + 0.13f, axisY - 0.16f), new Vector2(foot.X + 0.16f, axisY - 0.16f), new Vector2(foot.X + 0.16f, axisY - 0.09f)), gunmetal, Ink, rim * 0.7f);
            p.FillOutlined(Shapes.Capsule(new Vector2(foot.X + 0.05f, axisY + 0.03f), new Vector2(foot.X + 0.12f, axisY + 0.06f), 0.03f), Steel, Ink, rim * 0.7f);
            foreach (var x in (ReadOnlySpan<float>)[-0.18f, -0.06f, 0.08f])
            {
                p.Fill(Shapes.Circle(new Vector2(foot.X + x, axisY + 0.04f), 0.012f), SteelLight);
            }

            // Spade grips at the back with a thumb trigger.
            var back = foot.X - 0.25f;
            p.FillOutlined(Shapes.Capsule(new Vector2(back, axisY - 0.06f), new Vector2(back - 0.12f, axisY - 0.09f), 0.04f), Hex("#3a2a20"), Ink, rim);
            p.FillOutlined(Shapes.Capsule(new Vector2(back, axisY + 0.06f), new Vector2(back - 0.12f, axisY + 0.09f), 0.04f), Hex("#3a2a20"), Ink, rim);
            p.FillOutlined(Shapes.Capsule(new Vector2(back - 0.12f, axisY - 0.1f), new Vector2(back - 0.12f, axisY + 0.1f), 0.045f), Vertical(axisY - 0.1f, axisY + 0.1f, (0, Hex("#6a4a34")), (1, Hex("#3a2a20"))), Ink, rim);
            p.FillOutlined(Shapes.Circle(new Vector2(back - 0.04f, axisY), 0.025f), Brass, Ink, rim * 0.6f);
        }
    }

    /// <summary>The flash at the muzzle, blasting towards +x from its pivot at the left middle; white-hot core, yellow tongues.</summary>
    public static Sprite MuzzleFlash(int seed)
    {
        const int width = 128;
        const int height = 64;
        // The point every tongue springs from, and also the pivot, so placing the sprite at
        // GunMuzzle puts the root of the flash at the barrel.
        var mouth = new Vector2(0.04f, 0.25f);
        var texture = new Texture("muzzle-flash", width, height, Paint);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(mouth.X * 128 / width, 0.5f), 128, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, 128);
            var noise = new Noise(seed + 781);
            p.Fill(Shapes.Circle(mouth + new Vector2(0.12f, 0), 0.22f), Radial(mouth + new Vector2(0.12f, 0), 0.22f, (0, Hex("#ffe9a0").WithAlpha(0.55f)), (1, Hex("#ff9a2a").WithAlpha(0))));

            // A long tongue forward, shorter ones to the sides, then the bright core.
            (float Angle, float Length, float Width)[] tongues = [(0, 0.9f, 0.13f), (28, 0.36f, 0.08f), (-28, 0.36f, 0.08f), (62, 0.18f, 0.06f), (-62, 0.18f, 0.06f), (12, 0.55f, 0.07f), (-12, 0.55f, 0.07f)];
            foreach (var (angle, length, thick) in tongues)
            {
                var a = angle * MathF.PI / 180;
                var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var normal = new Vector2(-direction.Y, direction.X);
                // Varies the length by a tenth either way. Adding 90 keeps the hash input
                // positive, and because the angle is the key, mirrored tongues get separate
                // values: -28 uses 62 and 28 uses 118.
                var reach = length * (0.9f + (noise.Hash((int)angle + 90, 1) * 0.2f));
                // Tapers from full thickness at the mouth to 70% at 45% of the reach, then to a
                // point.
                var tongue = Shapes.Polygon(mouth + (normal * thick * 0.5f), mouth + (direction * reach * 0.45f) + (normal * thick * 0.35f), mouth + (direction * reach), mouth + (direction * reach * 0.45f) - (normal * thick * 0.35f), mouth - (normal * thick * 0.5f));
                p.Fill(Shapes.Grow(tongue, 0.01f), Hex("#ff8a24").WithAlpha(0.75f));
                // The colour follows the distance from the mouth as a share of this tongue's own
                // reach, so short and long ones both cool from white to orange.
                p.Fill(tongue, q => Along([(0, Color.White), (0.35f, Hex("#fff0a8")), (1, Hex("#ffb43a"))], Vector2.Distance(q, mouth) / reach));
            }

            p.Fill(Shapes.Circle(mouth + new Vector2(0.05f, 0), 0.06f), Color.White);
        }
    }

    /// <summary>A spent brass case, lying along x, about 0.17 world units long.</summary>
    public static Sprite Shell()
    {
        const int width = 32;
        const int height = 14;
        // A finer scale than the crates and the gun use, to give such a small object enough
        // pixels: 32 / 192 is 0.167 units.
        const float unit = 192;
        var texture = new Texture("shell", width, height, Paint);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f), unit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, unit);
            var size = p.Size;
            var c = size / 2;
            // The long body plus a taller, narrow rim near the left end, so the open mouth faces
            // +x.
            var body = Shapes.Union(
                Shapes.RoundedBox(c - new Vector2(0.012f, 0), new Vector2(size.X * 0.78f, size.Y * 0.62f), 0.008f),
                Shapes.RoundedBox(new Vector2(size.X * 0.1f, c.Y), new Vector2(size.X * 0.07f, size.Y * 0.78f), 0.004f));
            p.FillOutlined(body, Vertical(c.Y - (size.Y * 0.35f), c.Y + (size.Y * 0.35f), (0, Hex("#fff0b0")), (0.4f, Brass), (1, Hex("#7a5218"))), Ink, 0.006f);
            // Darkens the right end to suggest the opening. The strip reaches 86% of the width,
            // but the body ends near 82% and trims it.
            p.Fill(Shapes.Intersect(body, Shapes.Box(new Vector2(size.X * 0.78f, 0), new Vector2(size.X * 0.86f, size.Y))), Hex("#2a1a10").WithAlpha(0.55f));
        }
    }
}
