/*
 * Draws the icons, bars, pedals, buttons and progress markers of the HUD as vector shapes. Each
 * texture method builds a Texture from a name, a size and a local Paint function, which captures
 * the method's arguments and wraps the texture it is handed in a Painter. Inside Paint, order is
 * depth: a later fill covers an earlier one, so a shape grown for its dark outline must be filled
 * before the shape itself. Coordinates are pixels with Y pointing down. Pictures meant to overlay
 * one another share size constants, and Whole turns a finished texture into a sprite.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The small icons of the HUD.</summary>
public enum HudIcon
{
    /// <summary>
    /// Member names end up in texture names, since Icon builds "icon-FuelCan" from this value;
    /// renaming a member renames its texture.
    /// </summary>
    FuelCan,
    NitroBottle,
    Bullet,
    /// <summary>
    /// Has no case of its own in Icon: the default branch draws it as a dial, as it would a value
    /// outside the enum.
    /// </summary>
    Speed,

    /// <summary>A chequered flag: the finish.</summary>
    Finish,
}

/// <summary>The four driving pedals, named as the virtual buttons they hold.</summary>
public enum Pedal
{
    Gas,
    Nitro,
    /// <summary>
    /// Both tilts share the default branch of PedalTexture, which mirrors the arrow and car by
    /// testing for TiltLeft alone; a new member would come out as a right tilt.
    /// </summary>
    TiltLeft,
    TiltRight,
}

/// <summary>HUD pictures, one canvas unit per pixel at their native size.</summary>
internal static class HudArt
{
    /// <summary>
    /// Frame and fill share this canvas size, so laying one texture exactly over the other lines
    /// them up; the fill's smaller shape supplies the gap.
    /// </summary>
    public const int BarWidth = 260;
    public const int BarHeight = 34;
    public const int IconSize = 64;
    public const int PedalSize = 160;
    public const int TrackWidth = 400;
    public const int TrackHeight = 28;

    /// <summary>
    /// The rectangle covers the texture from corner to corner, and the sprite takes over the
    /// texture's name.
    /// </summary>
    public static Sprite Whole(Texture texture) => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), 1, texture.Name);

    /// <summary>
    /// The size is part of the name, so panels of different sizes have different names, while two
    /// calls with the same size share one.
    /// </summary>
    public static Texture Panel(int width, int height)
    {
        var texture = new Texture($"panel{width}x{height}", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var center = new Vector2(width / 2f, height / 2f);
            // Corners are 18 pixels once the shorter side reaches 54; below that they shrink to a
            // third of it, so a 200 by 30 panel gets 10 and keeps some straight edge.
            var radius = MathF.Min(18, MathF.Min(width, height) / 3f);
            var outer = Shapes.RoundedBox(center, new Vector2(width - 4, height - 4), radius);
            // The box stands 2 pixels in from the canvas edge, so this rim of 1.5 fits without
            // being cut off. It goes first, because the body then covers all but its outer band.
            p.Fill(Shapes.Grow(outer, 1.5f), PanelRim.WithAlpha(0.85f));
            p.Fill(outer, Vertical(0, height, (0, Hex("#2c1f38f0")), (1, Hex("#150e1ce8"))));
            // The gloss is the top of the panel shrunk by 3 and cut off at y 10. As the body
            // starts at y 2, the strip runs from y 5 to 10 and follows the rounded corners.
            p.Fill(Shapes.Intersect(Shapes.Grow(outer, -3), Shapes.Box(new Vector2(0, 0), new Vector2(width, 10))), Color.White.WithAlpha(0.07f));
        }
    }

    public static Texture BarFrame()
    {
        var texture = new Texture("bar-frame", BarWidth, BarHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            // A radius of half the shape's height, here 15 for a height of 30, makes both ends
            // full half circles.
            var shape = Shapes.RoundedBox(new Vector2(BarWidth / 2f, BarHeight / 2f), new Vector2(BarWidth - 4, BarHeight - 4), (BarHeight - 4) / 2f);
            p.Fill(Shapes.Grow(shape, 1.5f), Bone.WithAlpha(0.9f));
            p.Fill(shape, Vertical(0, BarHeight, (0, Hex("#07050a")), (1, Hex("#241a2c"))));
        }
    }

    public static Texture BarFill(bool nitro)
    {
        var texture = new Texture(nitro ? "bar-nitro" : "bar-fuel", BarWidth, BarHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var (light, main) = nitro ? (NitroLight, NitroColour) : (FuelLight, Fuel);
            // Insets the fill by 6 pixels where the frame is inset by 2, leaving 4 pixels of dark
            // groove all round. The radius shrinks with the height, to 11, so the ends stay
            // concentric with the frame's.
            var shape = Shapes.RoundedBox(new Vector2(BarWidth / 2f, BarHeight / 2f), new Vector2(BarWidth - 12, BarHeight - 12), (BarHeight - 12) / 2f);
            // The gradient runs over the fill's own height, y 6 to 28, not the canvas; the pure
            // main colour therefore falls at about y 16.
            p.Fill(shape, Vertical(6, BarHeight - 6, (0, light), (0.45f, main), (1, Shade(main, 0.65f))));

            // Slanted bands give the bar a sense of motion; a gloss line on top.
            for (var x = 0; x < BarWidth + 20; x += 18)
            {
                // Each band leans 12 pixels to the right from bottom to top. Intersecting with the
                // fill keeps it off the transparent margin and the rounded ends.
                p.Fill(Shapes.Intersect(shape, Shapes.Capsule(new Vector2(x, BarHeight), new Vector2(x + 12, 0), 4)), Color.White.WithAlpha(0.12f));
            }

            p.Fill(Shapes.Intersect(shape, Shapes.Capsule(new Vector2(14, 10), new Vector2(BarWidth - 14, 10), 3)), Color.White.WithAlpha(0.45f));
        }
    }

    public static Texture Icon(HudIcon icon)
    {
        var texture = new Texture($"icon-{icon}", IconSize, IconSize, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            switch (icon)
            {
                case HudIcon.FuelCan:
                {
                    var body = Shapes.Polygon(new Vector2(12, 18), new Vector2(40, 18), new Vector2(52, 28), new Vector2(52, 58), new Vector2(12, 58));
                    // Growing the polygon rounds its sharp corners as well as widening it. The
                    // bottom edge goes from 58 to 60 here and to 63 with the outline, one pixel
                    // short of the canvas edge.
                    var can = Shapes.Grow(body, 2);
                    p.Fill(Shapes.Grow(can, 3), Ink);
                    p.Fill(can, Vertical(16, 60, (0, Hex("#ff6a3a")), (1, Hex("#b3261a"))));
                    p.Fill(Shapes.Capsule(new Vector2(16, 24), new Vector2(48, 54), 3.2f), Hex("#7a1a12"));
                    p.Fill(Shapes.Capsule(new Vector2(48, 24), new Vector2(16, 54), 3.2f), Hex("#7a1a12"));
                    // The handle is a rounded box with a smaller one cut out; subtracting before
                    // outlining gives the hole an outline too.
                    p.FillOutlined(Shapes.Subtract(Shapes.RoundedBox(new Vector2(26, 12), new Vector2(22, 12), 5), Shapes.RoundedBox(new Vector2(26, 13), new Vector2(12, 5), 2)), Hex("#d9462e"), Ink, 2.5f);
                    p.FillOutlined(Shapes.Capsule(new Vector2(46, 18), new Vector2(56, 7), 6), Shade(Steel, 1.1f), Ink, 2.5f);
                    break;
                }

                case HudIcon.NitroBottle:
                {
                    p.FillOutlined(Shapes.RoundedBox(new Vector2(32, 38), new Vector2(26, 44), 12), Vertical(16, 60, (0, NitroLight), (0.5f, NitroColour), (1, Hex("#1583a8"))), Ink, 3);
                    // The label bands span the bottle's exact width, x 19 to 45, without clipping.
                    // That works only because they lie between y 28 and 48, where the 12-pixel
                    // corners have ended and the sides are straight.
                    p.Fill(Shapes.Box(new Vector2(19, 30), new Vector2(45, 36)), Hex("#0e4f6a"));
                    p.Fill(Shapes.Box(new Vector2(19, 42), new Vector2(45, 46)), Color.White.WithAlpha(0.8f));
                    p.FillOutlined(Shapes.RoundedBox(new Vector2(32, 12), new Vector2(12, 10), 3), SteelLight, Ink, 3);
                    p.FillOutlined(Shapes.Capsule(new Vector2(36, 9), new Vector2(47, 9), 5), Steel, Ink, 2.5f);
                    p.Fill(Shapes.Capsule(new Vector2(25, 24), new Vector2(25, 52), 3), Color.White.WithAlpha(0.4f));
                    break;
                }

                case HudIcon.Bullet:
                {
                    var casing = Shapes.RoundedBox(new Vector2(32, 44), new Vector2(20, 30), 3);
                    // A circle on a block gives the round nose; the triangle it is later
                    // intersected with slims the shoulders. The result starts at y 12, the top of
                    // the circle, not at the triangle's apex.
                    var tip = Shapes.Union(Shapes.Circle(new Vector2(32, 22), 10), Shapes.Box(new Vector2(22, 22), new Vector2(42, 30)));
                    p.Fill(Shapes.Grow(Shapes.Union(casing, Shapes.Polygon(new Vector2(22, 28), new Vector2(32, 6), new Vector2(42, 28))), 3), Ink);
                    p.Fill(Shapes.Intersect(Shapes.Grow(tip, 0), Shapes.Polygon(new Vector2(21, 30), new Vector2(32, 7), new Vector2(43, 30))), Vertical(6, 30, (0, Hex("#f0a070")), (1, Hex("#b0562a"))));
                    // Filled after the tip, so the casing from y 29 covers the tip's lower edge at
                    // y 30 and no gap shows between them.
                    p.Fill(casing, Vertical(29, 60, (0, Hex("#ffe08a")), (0.5f, Brass), (1, Hex("#8a5a1a"))));
                    p.Fill(Shapes.Box(new Vector2(22, 53), new Vector2(42, 56)), Hex("#6a4212"));
                    p.Fill(Shapes.Capsule(new Vector2(27, 33), new Vector2(27, 50), 2.5f), Color.White.WithAlpha(0.5f));
                    break;
                }

                case HudIcon.Finish:
                {
                    p.FillOutlined(Shapes.Capsule(new Vector2(14, 6), new Vector2(14, 60), 4), SteelLight, Ink, 2.5f);
                    var flag = Shapes.Box(new Vector2(17, 8), new Vector2(57, 36));
                    p.Fill(Shapes.Grow(flag, 3), Ink);
                    // Chequers on a cloth that ripples: light and shade run across it in a wave.
                    p.Fill(flag, point =>
                    {
                        // Cells are 8 by 7, dividing the 40 by 28 cloth into five columns and four
                        // rows. The point (30, 20) gives column 1 and row 1, an even sum, hence a
                        // pale cell. The cast truncates towards zero, so a point just outside the
                        // left or top edge still counts as cell 0.
                        var col = (int)((point.X - 17) / 8);
                        var row = (int)((point.Y - 8) / 7);
                        // Brightness swings between 0.6 and 1 with a wave about 21 pixels long, so
                        // roughly two ripples cross the cloth.
                        var light = 0.8f + (0.2f * MathF.Sin((point.X - 17) * 0.3f));
                        return Shade((row + col) % 2 == 0 ? Bone : Hex("#2a2230"), light);
                    });

                    break;
                }

                default:
                {
                    var c = new Vector2(32, 36);
                    p.Fill(Shapes.Circle(c, 27), Ink);
                    p.Fill(Shapes.Circle(c, 24), Vertical(10, 60, (0, Hex("#3c2c48")), (1, Hex("#17101e"))));
                    for (var i = 0; i <= 8; i++)
                    {
                        // With Y down, angles grow clockwise: the nine ticks start at 150 degrees,
                        // lower left, pass straight up at 270 (i = 4) and end at 390, lower right.
                        // The last three, from 330 on, are red, and even ticks are thicker.
                        var a = (150 + (i * 30)) * MathF.PI / 180;
                        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                        var colour = i >= 6 ? Hex("#ff5a3a") : Bone;
                        p.Fill(Shapes.Capsule(c + (d * 16), c + (d * 21), i % 2 == 0 ? 3 : 2), colour);
                    }

                    // Measured from the same 150-degree start as the ticks: 340 degrees points the
                    // needle between the first two red ticks. The hub is filled afterwards to
                    // cover its root.
                    var needle = (150 + 190) * MathF.PI / 180;
                    p.Fill(Shapes.Capsule(c, c + (new Vector2(MathF.Cos(needle), MathF.Sin(needle)) * 19), 3.5f), Fuel);
                    p.Fill(Shapes.Circle(c, 4.5f), Bone);
                    break;
                }
            }
        }
    }

    public static Texture PedalTexture(Pedal pedal)
    {
        var texture = new Texture($"pedal-{pedal}", PedalSize, PedalSize, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(PedalSize / 2f);
            var accent = pedal switch
            {
                Pedal.Gas => Hex("#7ed957"),
                Pedal.Nitro => NitroColour,
                _ => FuelLight,
            };

            // A round pad: dark glass with a coloured rim, readable over sky and ground alike.
            p.Fill(Shapes.Circle(c, 76), Ink.WithAlpha(0.55f));
            // The gradient's centre sits 20 pixels above the pad's, so the glass is lightest near
            // the top. Its bottom edge is 92 pixels from that centre, just past the radius of 90,
            // and so gets the dark end.
            p.Fill(Shapes.Circle(c, 72), Radial(c - new Vector2(0, 20), 90, (0, Hex("#3a2a46e0")), (1, Hex("#120c18e0"))));
            p.Fill(Shapes.Ring(c, 70, 5), accent.WithAlpha(0.9f));
            switch (pedal)
            {
                case Pedal.Gas:
                {
                    // A foot pedal, tilted, with grip ribs.
                    var plate = Shapes.RoundedBox(c + new Vector2(0, -4), new Vector2(58, 86), 12, 8);
                    p.Fill(Shapes.Grow(plate, 4), Ink);
                    p.Fill(plate, Vertical(30, 130, (0, SteelLight), (1, Steel)));
                    for (var i = 0; i < 5; i++)
                    {
                        var y = 46 + (i * 15);
                        // The ribs drop 12 pixels over 80, about 8.5 degrees, to run nearly
                        // parallel to the plate's 8-degree tilt; change one with the other.
                        // Clipping to the plate shrunk by 6 leaves a bright border.
                        p.Fill(Shapes.Intersect(Shapes.Grow(plate, -6), Shapes.Capsule(new Vector2(40, y - 4), new Vector2(120, y + 8), 4)), Hex("#3a3a44"));
                    }

                    p.Fill(Shapes.Capsule(c + new Vector2(8, 40), c + new Vector2(14, 62), 9), Shade(Steel, 0.7f));
                    for (var i = 0; i < 2; i++)
                    {
                        var tip = c + new Vector2(50 + (i * 10), -30);
                        // Two strokes meeting at the tip form an arrowhead pointing right. They
                        // are joined before being grown, so the outline goes round the whole
                        // chevron and does not cut across the join.
                        var chevron = Shapes.Union(Shapes.Capsule(tip + new Vector2(-8, -10), tip, 5), Shapes.Capsule(tip + new Vector2(-8, 10), tip, 5));
                        p.Fill(Shapes.Grow(chevron, 2.5f), Ink);
                        p.Fill(chevron, accent);
                    }
                    break;
                }

                case Pedal.Nitro:
                {
                    // A flame around a lightning bolt.
                    var flame = Shapes.Union(
                        Shapes.Circle(c + new Vector2(0, 18), 34),
                        Shapes.Polygon(c + new Vector2(-34, 14), c + new Vector2(-20, -34), c + new Vector2(-8, -10), c + new Vector2(4, -52), c + new Vector2(16, -16), c + new Vector2(28, -36), c + new Vector2(34, 14)));
                    // The circle forms the round base and the polygon the tongues; both are 34
                    // wide to either side near the join, so the silhouette has no step. The bolt
                    // is filled later, on top.
                    p.Fill(Shapes.Grow(flame, 4), Ink);
                    p.Fill(flame, Vertical(20, 135, (0, Hex("#f2feff")), (0.4f, NitroColour), (1, Hex("#2a6bff"))));
                    var bolt = Shapes.Polygon(c + new Vector2(6, -26), c + new Vector2(-16, 12), c + new Vector2(-2, 12), c + new Vector2(-8, 44), c + new Vector2(16, 2), c + new Vector2(2, 2));
                    p.Fill(Shapes.Grow(bolt, 3), Ink);
                    p.Fill(bolt, Hex("#fff4b0"));
                    break;
                }

                default:
                {
                    // A curved arrow around a little car: which way the nose will turn.
                    var left = pedal == Pedal.TiltLeft;
                    // Keeps the upper half of the ring plus 10 pixels below the centre, giving an
                    // arch. Its two ends lie 44 pixels left and right of the centre, and the
                    // arrowhead goes under one of them.
                    var ring = Shapes.Intersect(Shapes.Ring(c, 44, 13), Shapes.Box(new Vector2(0, 0), new Vector2(PedalSize, c.Y + 10)));
                    var headBase = c + new Vector2(left ? -44 : 44, 12);
                    var head = Shapes.Polygon(headBase + new Vector2(-22, 0), headBase + new Vector2(22, 0), headBase + new Vector2(0, 28));
                    var arrow = Shapes.Union(ring, head);
                    p.Fill(Shapes.Grow(arrow, 4), Ink);
                    p.Fill(arrow, Vertical(20, 110, (0, FuelLight), (1, Fuel)));
                    var car = Shapes.RoundedBox(c + new Vector2(0, 6), new Vector2(46, 16), 6, left ? 18 : -18);
                    p.FillOutlined(car, Bone, Ink, 3);
                    // Repeats the tilt given to the car's box above, in radians; the two must stay
                    // equal or the wheels leave the body. The wheel centres are set 16 pixels
                    // along the tilted axis and 10 below it, so for 18 degrees one lands near (92,
                    // 100) and the other near (62, 91).
                    var turn = (left ? 18 : -18) * MathF.PI / 180;
                    var axis = new Vector2(MathF.Cos(turn), MathF.Sin(turn));
                    var down = new Vector2(-axis.Y, axis.X);
                    p.FillOutlined(Shapes.Circle(c + new Vector2(0, 6) + (axis * 16) + (down * 10), 8), Rubber, Ink, 2.5f);
                    p.FillOutlined(Shapes.Circle(c + new Vector2(0, 6) - (axis * 16) + (down * 10), 8), Rubber, Ink, 2.5f);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The caller supplies the name; the flag only selects the symbol, a play triangle when true
    /// and pause bars when false.
    /// </summary>
    public static Texture RoundIcon(string name, bool resume)
    {
        const int size = 96;
        var texture = new Texture(name, size, size, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(size / 2f);
            p.Fill(Shapes.Circle(c, 44), Ink.WithAlpha(0.6f));
            p.Fill(Shapes.Circle(c, 41), Vertical(0, size, (0, Hex("#3c2c48")), (1, Hex("#17101e"))));
            p.Fill(Shapes.Ring(c, 40, 4), PanelRim);
            if (resume)
            {
                // The corners are uneven about the centre, 10 to the left and 22 to the right,
                // because a triangle's centroid must sit near the middle to look centred; here it
                // is under a pixel off.
                var play = Shapes.Grow(Shapes.Polygon(c + new Vector2(-10, -20), c + new Vector2(22, 0), c + new Vector2(-10, 20)), 3);
                p.Fill(play, Bone);
            }
            else
            {
                p.Fill(Shapes.RoundedBox(c + new Vector2(-11, 0), new Vector2(12, 40), 3), Bone);
                p.Fill(Shapes.RoundedBox(c + new Vector2(11, 0), new Vector2(12, 40), 3), Bone);
            }
        }
    }

    /// <summary>
    /// The canvas is twice as tall as the 14-pixel track, which leaves room for the start dot and
    /// the finish block to stand out above and below it.
    /// </summary>
    public static Texture ProgressTrack()
    {
        var texture = new Texture("progress-track", TrackWidth, TrackHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var mid = TrackHeight / 2f;
            var track = Shapes.RoundedBox(new Vector2(TrackWidth / 2f, mid), new Vector2(TrackWidth - 4, 14), 7);
            p.Fill(Shapes.Grow(track, 2), Bone.WithAlpha(0.85f));
            p.Fill(track, Vertical(mid - 7, mid + 7, (0, Hex("#07050a")), (1, Hex("#2a1f32"))));
            for (var i = 1; i < 10; i++)
            {
                // Tenths are taken of the whole canvas width, not of the slightly shorter track,
                // so the ticks fall at 40, 80 and so on up to 360.
                var x = i * TrackWidth / 10f;
                p.Fill(Shapes.Capsule(new Vector2(x, mid - 3), new Vector2(x, mid + 3), 2), Bone.WithAlpha(0.35f));
            }

            // Start dot at the left end, a chequered finish block at the right end.
            p.FillOutlined(Shapes.Circle(new Vector2(9, mid), 7), Hex("#7ed957"), Ink, 2);
            for (var row = 0; row < 3; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    // Three columns of 7 pixels cover x 374 to 395, ending just inside the track's
                    // right end at 398. The rows centre on the track, from y 3.5 to 24.5.
                    var x0 = TrackWidth - 26 + (col * 7);
                    var y0 = mid - 10.5f + (row * 7);
                    p.Fill(Shapes.Box(new Vector2(x0, y0), new Vector2(x0 + 7, y0 + 7)), (row + col) % 2 == 0 ? Color.White : Ink);
                }
            }
        }
    }

    /// <summary>The car on the progress bar; <paramref name="tintable"/> paints it pale, for a tint to colour it.</summary>
    public static Texture CarMarker(bool tintable = false)
    {
        const int size = 44;
        var texture = new Texture(tintable ? "marker-race" : "marker-car", size, size, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var body = Shapes.Union(
                Shapes.RoundedBox(new Vector2(22, 20), new Vector2(34, 12), 4),
                Shapes.RoundedBox(new Vector2(24, 12), new Vector2(14, 10), 3));
            p.Fill(Shapes.Grow(body, 3), Ink);
            // Only the body gradient and the texture name depend on the flag; outline, wheels and
            // pointer are the same in both variants.
            p.Fill(body, tintable ? Vertical(6, 26, (0, new Color(255, 255, 255)), (1, new Color(200, 198, 196))) : Vertical(6, 26, (0, FuelLight), (1, Fuel)));
            p.FillOutlined(Shapes.Circle(new Vector2(12, 29), 7), Rubber, Ink, 2.5f);
            p.FillOutlined(Shapes.Circle(new Vector2(32, 29), 7), Rubber, Ink, 2.5f);
            // The pointer's tip is at the middle of the bottom edge, x 22 of 44, so that point
            // marks the car's position on the track.
            p.Fill(Shapes.Polygon(new Vector2(16, 38), new Vector2(28, 38), new Vector2(22, 44)), Bone);
        }
    }

    public static Texture SaveMarker()
    {
        const int width = 32;
        const int height = 44;
        var texture = new Texture("marker-save", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            // The pole stands at x 9, not at the middle of the 32-pixel canvas, so placing the
            // picture by its centre puts the pole 7 pixels to the left.
            p.FillOutlined(Shapes.Capsule(new Vector2(9, 4), new Vector2(9, 42), 3), SteelLight, Ink, 2);
            var flag = Shapes.Polygon(new Vector2(11, 5), new Vector2(29, 9), new Vector2(26, 14), new Vector2(29, 20), new Vector2(11, 22));
            p.Fill(Shapes.Grow(flag, 2), Ink);
            // The inner point at (26, 14), between two corners at x 29, notches the flag's free
            // end.
            p.Fill(flag, Vertical(5, 22, (0, NitroLight), (1, NitroColour)));
        }
    }
}
