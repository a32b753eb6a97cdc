/*
 * Paints the car's wheels as layered vector shapes, from the worn steel wheel of level 0 to the
 * beadlock wheel of level 5. Wheel wraps the drawing in a sprite: it passes a local painting
 * function to the texture, and that function calls DrawWheel on a canvas one unit across.
 * DrawWheel can also be called directly on another painter, at a centre and radius in that
 * painter's units. It works from the outside in, lugs, carcass, rim, spokes and hub, and later
 * fills hide the rough ends of earlier ones, so the order matters.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

// The wheels of each wheels-upgrade level.
internal static partial class CarArt
{
    /// <summary>The radius a wheel is drawn at: the whole wheel, or a road wheel inside its track.</summary>
    public static float WheelDrawRadius(CarSpec car) => car.IsTracked ? car.WheelRadius - TrackThickness(car) : car.WheelRadius;

    /// <summary>A wheel of a wheels-upgrade level, one world unit across (scale it by twice the wheel radius).</summary>
    public static Sprite Wheel(int level)
    {
        const int size = 128;
        var texture = new Texture($"wheel{level}", size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), size, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, size);
            DrawWheel(p, new Vector2(0.5f), 0.5f, level);
        }
    }

    /// <summary>
    /// Sizes are shares of the radius, so the look holds at any scale. The fills get the square of
    /// side twice the radius around the centre as their bounds.
    /// </summary>
    public static void DrawWheel(Painter p, Vector2 c, float radius, int level)
    {
        // Out-of-range levels take the nearest real one, so 9 draws as 5. The tables below need
        // one entry per level, or the indexing throws.
        level = Math.Clamp(level, 0, WheelLevels - 1);
        var r = radius * 0.97f;
        ReadOnlySpan<int> lugCounts = [0, 12, 14, 16, 18, 20];
        ReadOnlySpan<float> lugDepths = [0, 0.07f, 0.09f, 0.11f, 0.13f, 0.14f];
        ReadOnlySpan<float> rimSizes = [0.5f, 0.52f, 0.55f, 0.57f, 0.6f, 0.62f];
        ReadOnlySpan<int> spokeCounts = [0, 5, 5, 6, 8, 10];
        Color[] rims = [Hex("#77706a"), Hex("#34343c"), Hex("#c9ccd6"), Hex("#c23a2a"), Hex("#d9a63a"), Hex("#b8f2ff")];
        var min = c - new Vector2(radius);
        var max = c + new Vector2(radius);
        // At level 0 both the lug count and depth are 0: the lug loop never runs, so nothing
        // divides by zero, and the carcass fills the whole of r.
        var lugDepth = lugDepths[level] * r;
        var carcass = r - lugDepth;
        var rubber = level == 0 ? Hex("#3a302c") : Rubber;

        // Tread lugs first, then the carcass over their roots.
        var lugs = lugCounts[level];
        for (var i = 0; i < lugs; i++)
        {
            var angle = i * MathF.Tau / lugs;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Neighbouring lugs lean opposite ways from level 2 up. The counts there are even, so
            // the zigzag closes without two alike side by side.
            var skew = level >= 2 ? (i % 2 == 0 ? 12f : -12f) : 0;
            // The box is 1.9 depths long and centred 0.45 outside the carcass, so its inner end
            // lies half a depth under the rubber. Its width is 55% of one lug's share of the rim,
            // which leaves gaps between lugs.
            var lug = Shapes.RoundedBox(c + (direction * (carcass + (lugDepth * 0.45f))), new Vector2(lugDepth * 1.9f, r * MathF.Tau / lugs * 0.55f), lugDepth * 0.3f, (angle * 180 / MathF.PI) + skew);
            p.FillOutlined(lug, rubber, Ink, radius * 0.02f, min, max);
        }

        p.FillOutlined(Shapes.Circle(c, carcass), Radial(c, carcass, (0.6f, RubberLight), (1, rubber)), Ink, radius * 0.025f, min, max);
        if (level == 0)
        {
            // Worn out: cracks in the sidewall and a patch of bare cord.
            for (var i = 0; i < 7; i++)
            {
                // Seven steps of 0.9 radians end at 5.4, leaving a last gap of about 0.88, so the
                // cracks look evenly spread.
                var a = i * 0.9f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.Fill(Shapes.Capsule(c + (d * carcass * 0.78f), c + (d * carcass * 0.92f), radius * 0.018f), Ink, min, max);
            }
        }
        else if (level >= 3)
        {
            p.Fill(Shapes.Ring(c, carcass * 0.86f, radius * 0.025f), Color.White.WithAlpha(level >= 4 ? 0.55f : 0.3f), min, max);
        }

        var rimRadius = r * rimSizes[level];
        var rimColour = rims[level];
        // The highlight sits up and to the left. From there the far edge of the rim is about 1.42
        // rim radii away, so the 1.4 gradient spans nearly the whole disc.
        p.FillOutlined(Shapes.Circle(c, rimRadius), Radial(c - new Vector2(rimRadius * 0.3f), rimRadius * 1.4f, (0, Shade(rimColour, 1.35f)), (1, Shade(rimColour, 0.65f))), Ink, radius * 0.025f, min, max);
        var spokes = spokeCounts[level];
        if (spokes == 0)
        {
            // A plain steel disc with round holes.
            for (var i = 0; i < 4; i++)
            {
                var a = (i * MathF.Tau / 4) + 0.4f;
                p.Fill(Shapes.Circle(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * rimRadius * 0.55f), rimRadius * 0.16f), Shade(rimColour, 0.35f), min, max);
            }
        }
        else
        {
            var dish = Shade(rimColour, 0.3f);
            p.Fill(Shapes.Circle(c, rimRadius * 0.84f), dish, min, max);
            for (var i = 0; i < spokes; i++)
            {
                var a = i * MathF.Tau / spokes;
                var tip = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * rimRadius * 0.86f);
                var twist = level >= 4 ? 0.35f : 0;
                var rootAngle = a - twist;
                // Roots start at 0.28 of the rim radius, just inside the hub's 0.3, so the hub
                // drawn later covers them. From level 4 they trail the tips by 0.35 radians, about
                // 20 degrees, which slants the spokes.
                var root = c + (new Vector2(MathF.Cos(rootAngle), MathF.Sin(rootAngle)) * rimRadius * 0.28f);
                p.Fill(Shapes.Capsule(root, tip, rimRadius * (spokes > 6 ? 0.16f : 0.24f)), Shade(rimColour, 1.1f), min, max);
            }
        }

        if (level == 5)
        {
            // A beadlock ring with bolts and a glowing accent.
            p.Fill(Shapes.Ring(c, rimRadius * 0.95f, rimRadius * 0.12f), Hex("#ff9a3c"), min, max);
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.Tau / 16;
                p.Fill(Shapes.Circle(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * rimRadius * 0.95f), rimRadius * 0.04f), Ink, min, max);
            }
        }

        var hub = rimRadius * 0.3f;
        p.FillOutlined(Shapes.Circle(c, hub), Radial(c - new Vector2(hub * 0.3f), hub * 1.3f, (0, SteelLight), (1, Steel)), Ink, radius * 0.015f, min, max);
        var bolts = level + 4;
        for (var i = 0; i < bolts; i++)
        {
            var a = i * MathF.Tau / bolts;
            p.Fill(Shapes.Circle(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * hub * 0.62f), hub * 0.13f), Ink, min, max);
        }
    }
}
