/*
 * Draws the menu and garage pictures in code instead of loading image files. A factory method
 * makes a Texture from a name, a size and a local Paint callback; Paint wraps the texture in a
 * Painter and fills shapes from back to front, so the order of the fills decides what covers what.
 * Icon sends its enum value to a private painter that works in fixed coordinates on a 64 by 64
 * canvas, with y growing downward. Ink outlines mostly come from filling a grown copy of a shape
 * before the shape itself. LevelThumbnail also reads level data, and uses Noise and RidgePoints to
 * build its hills.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The icons of the main menu and the garage that the HUD does not have already.</summary>
public enum MenuIcon
{
    Coin,
    Gear,
    Cart,
    Film,
    Map,
    RaceFlag,
    FreeRide,
    Padlock,
    Engine,
    Wheel,
    ArrowLeft,
    ArrowRight,
    /// <summary>
    /// Has no case of its own in MenuArt.Icon: the default branch draws it, so a new member added
    /// without a case would also come out as the cross.
    /// </summary>
    Back,
}

/// <summary>The main menu's pictures, one canvas unit per pixel at their native size.</summary>
internal static class MenuArt
{
    /// <summary>
    /// The icon painters use literal coordinates around the centre (32, 32), so changing this
    /// number alone resizes the canvas but not the drawings.
    /// </summary>
    public const int IconSize = 64;
    public const int MarkerSize = 32;
    /// <summary>
    /// The pin's head has radius 17 and an outline of 3 around x = 22, so it covers 2 to 42 and
    /// leaves 2 pixels free on each side.
    /// </summary>
    public const int PinWidth = 44;
    public const int PinHeight = 60;
    public const int PageDotSize = 16;
    public const int ThumbnailWidth = 240;
    public const int ThumbnailHeight = 140;

    private static readonly Color Gold = Hex("#ffd05a");
    private static readonly Color GoldDark = Hex("#b27a1c");

    public static Texture Icon(MenuIcon icon)
    {
        var texture = new Texture($"menu-{icon}", IconSize, IconSize, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            switch (icon)
            {
                case MenuIcon.Coin:
                    Coin(p);
                    break;
                case MenuIcon.Gear:
                    Gear(p);
                    break;
                case MenuIcon.Cart:
                    Cart(p);
                    break;
                case MenuIcon.Film:
                    Film(p);
                    break;
                case MenuIcon.Map:
                    FoldedMap(p);
                    break;
                case MenuIcon.RaceFlag:
                    RaceFlags(p);
                    break;
                case MenuIcon.FreeRide:
                    FreeRide(p);
                    break;
                case MenuIcon.Padlock:
                    // The lock reaches 28 above its anchor and 26 below it, outline included, so y
                    // = 38 sets it between 10 and 64 on the canvas.
                    Padlock(p, new Vector2(32, 38), 1);
                    break;
                case MenuIcon.Engine:
                    Engine(p);
                    break;
                case MenuIcon.Wheel:
                    CarArt.DrawWheel(p, new Vector2(32), 29, 3);
                    break;
                case MenuIcon.ArrowLeft:
                    Arrow(p, left: true);
                    break;
                case MenuIcon.ArrowRight:
                    Arrow(p, left: false);
                    break;
                default:
                    BackCross(p);
                    break;
            }
        }
    }

    private static void Coin(Painter p)
    {
        var c = new Vector2(32);
        // The dark disc is 2 larger and 2 lower than the gold one, so both start at y = 6 but the
        // dark one ends at 62 against 58: no rim at the top, a thick one below.
        p.Fill(Shapes.Circle(c + new Vector2(0, 2), 28), Ink);
        p.Fill(Shapes.Circle(c, 26), Vertical(6, 58, (0, Hex("#fff0a8")), (0.45f, Gold), (1, GoldDark)));
        p.Fill(Shapes.Ring(c, 20, 2.5f), GoldDark.WithAlpha(0.8f));

        // A dollar sign: two half rings offset into an S, and the stroke through it.
        var top = Shapes.Subtract(Shapes.Ring(new Vector2(32, 26), 7, 5), Shapes.Box(new Vector2(32, 26), new Vector2(44, 31)));
        // Box takes two opposite corners, while RoundedBox takes a centre and a full size. The
        // upper ring has lost part of its right side (y 26 to 31) and this one loses part of its
        // left (y 33 to 38); the rings overlap between them and form the middle of the S.
        var bottom = Shapes.Subtract(Shapes.Ring(new Vector2(32, 38), 7, 5), Shapes.Box(new Vector2(20, 33), new Vector2(32, 38)));
        var sign = Shapes.Union(top, bottom, Shapes.Capsule(new Vector2(32, 13), new Vector2(32, 51), 3.5f));
        p.Fill(Shapes.Grow(sign, 1), Hex("#8a5a12"));
        p.Fill(sign, Hex("#fff4c8"));
        // The glint is cut to the coin's face so that it can't spill over the dark rim.
        p.Fill(Shapes.Intersect(Shapes.Circle(c, 26), Shapes.Capsule(new Vector2(14, 20), new Vector2(24, 11), 3)), Color.White.WithAlpha(0.6f));
    }

    private static void Gear(Painter p)
    {
        var c = new Vector2(32);
        // One slot for the hub and eight for the teeth; the hub is in slot 0, so tooth i goes to i
        // + 1.
        var teeth = new DistanceField[9];
        teeth[0] = Shapes.Circle(c, 19);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * 45f;
            var a = angle * MathF.PI / 180;
            // The angle is in radians for the sine and cosine but in degrees for the box. A tooth
            // is 12 long and centred 21 out, so it runs from 15 to 27: its inner end lies inside
            // the hub of radius 19 and leaves no gap.
            teeth[i + 1] = Shapes.RoundedBox(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 21), new Vector2(12, 11), 2.5f, angle);
        }

        var gear = Shapes.Subtract(Shapes.Union(teeth), Shapes.Circle(c, 8));
        // Growing the shape also narrows its hole, from radius 8 to 5, so the ink shows as a rim
        // inside the hole as well as around the teeth.
        p.Fill(Shapes.Grow(gear, 3), Ink);
        p.Fill(gear, Vertical(6, 58, (0, SteelLight), (1, Steel)));
        p.Fill(Shapes.Ring(c, 14, 2), Shade(Steel, 0.7f));
    }

    private static void Cart(Painter p)
    {
        var basket = Shapes.Polygon(new Vector2(14, 18), new Vector2(56, 18), new Vector2(50, 42), new Vector2(20, 42));
        var handle = Shapes.Union(Shapes.Capsule(new Vector2(4, 12), new Vector2(12, 12), 4), Shapes.Capsule(new Vector2(12, 12), new Vector2(21, 46), 4), Shapes.Capsule(new Vector2(21, 46), new Vector2(52, 46), 4));
        // Basket and handle are joined before growing, so one outline runs around both and no ink
        // is drawn over the place where they meet.
        p.Fill(Shapes.Grow(Shapes.Union(basket, handle), 3), Ink);
        p.Fill(handle, SteelLight);
        p.Fill(basket, Vertical(18, 42, (0, Hex("#8ef06a")), (1, Hex("#3f9a2a"))));
        for (var i = 1; i < 4; i++)
        {
            var x = 14 + (i * 10.5f);
            // The wires start at the quarter points of the 42 wide rim (24.5, 35 and 45.5) and end
            // at 26, 35 and 44, leaning inward like the basket's sides.
            p.Fill(Shapes.Intersect(basket, Shapes.Capsule(new Vector2(x, 18), new Vector2(x - (i * 1.5f) + 3, 42), 2)), Hex("#24601a"));
        }

        // The wire is longer than the basket on both sides; the intersection trims it to the
        // slanted edges.
        p.Fill(Shapes.Intersect(basket, Shapes.Capsule(new Vector2(10, 30), new Vector2(60, 30), 2)), Hex("#24601a"));
        p.FillOutlined(Shapes.Circle(new Vector2(24, 54), 5), Rubber, Ink, 2.5f);
        p.FillOutlined(Shapes.Circle(new Vector2(48, 54), 5), Rubber, Ink, 2.5f);
    }

    private static void Film(Painter p)
    {
        var frame = Shapes.RoundedBox(new Vector2(32, 32), new Vector2(54, 40), 6);
        p.Fill(Shapes.Grow(frame, 3), Ink);
        p.Fill(frame, Vertical(12, 52, (0, Hex("#4a3a58")), (1, Hex("#241a2e"))));
        for (var i = 0; i < 6; i++)
        {
            // Six holes from x = 11 to x = 53, which is symmetric about the centre at 32.
            var x = 11 + (i * 8.4f);
            p.Fill(Shapes.RoundedBox(new Vector2(x, 16), new Vector2(4.5f, 4), 1), Bone.WithAlpha(0.85f));
            p.Fill(Shapes.RoundedBox(new Vector2(x, 48), new Vector2(4.5f, 4), 1), Bone.WithAlpha(0.85f));
        }

        var play = Shapes.Polygon(new Vector2(26, 23), new Vector2(42, 32), new Vector2(26, 41));
        p.Fill(Shapes.Grow(play, 2), Ink);
        p.Fill(Shapes.Grow(play, 0.5f), Hex("#ffb84a"));
    }

    private static void FoldedMap(Painter p)
    {
        // The outline of the whole sheet, clockwise from the top left. The three panels below
        // repeat these points, so a corner moved here must be moved there too, or the colours no
        // longer fill the ink outline.
        Vector2[] corners = [new(6, 14), new(23, 8), new(41, 14), new(58, 8), new(58, 52), new(41, 58), new(23, 52), new(6, 58)];
        var sheet = Shapes.Polygon(corners);
        p.Fill(Shapes.Grow(sheet, 3), Ink);
        var panels = new[]
        {
            Shapes.Polygon(new Vector2(6, 14), new Vector2(23, 8), new Vector2(23, 52), new Vector2(6, 58)),
            Shapes.Polygon(new Vector2(23, 8), new Vector2(41, 14), new Vector2(41, 58), new Vector2(23, 52)),
            Shapes.Polygon(new Vector2(41, 14), new Vector2(58, 8), new Vector2(58, 52), new Vector2(41, 58)),
        };
        p.Fill(panels[0], Hex("#e8d6a8"));
        p.Fill(panels[1], Hex("#c9b27a"));
        p.Fill(panels[2], Hex("#e8d6a8"));

        // A dashed trail to a red cross.
        Vector2[] trail = [new(12, 48), new(20, 40), new(30, 42), new(38, 32), new(44, 24)];
        for (var i = 0; i < trail.Length - 1; i++)
        {
            var a = trail[i];
            var b = trail[i + 1];
            // Each dash covers 15% to 65% of its segment and the rest is the gap. The first, from
            // (12, 48) to (20, 40), is drawn from (13.2, 46.8) to (17.2, 42.8).
            p.Fill(Shapes.Capsule(a + ((b - a) * 0.15f), a + ((b - a) * 0.65f), 2.6f), Hex("#6a3a2a"));
        }

        p.Fill(Shapes.Capsule(new Vector2(45, 15), new Vector2(54, 24), 4), Hex("#d9462e"));
        p.Fill(Shapes.Capsule(new Vector2(54, 15), new Vector2(45, 24), 4), Hex("#d9462e"));
    }

    private static void RaceFlags(Painter p)
    {
        // Two chequered flags crossed on their poles.
        foreach (var left in (ReadOnlySpan<bool>)[true, false])
        {
            // The two poles mirror each other about x = 32, and each leans across the middle,
            // which makes them cross.
            var foot = left ? new Vector2(14, 60) : new Vector2(50, 60);
            var head = left ? new Vector2(40, 6) : new Vector2(24, 6);
            p.FillOutlined(Shapes.Capsule(foot, head, 4), SteelLight, Ink, 2.2f);
        }

        // A second loop, so that both poles are down before either cloth covers them. The right
        // flag comes last and lies over the left one where they overlap.
        foreach (var left in (ReadOnlySpan<bool>)[true, false])
        {
            // Turns x offsets into distances away from the pole, so both flags share the same
            // numbers: the left cloth runs toward smaller x, the right one toward larger x.
            var sign = left ? -1f : 1f;
            var origin = left ? new Vector2(38, 8) : new Vector2(26, 8);
            var far = origin + new Vector2(sign * 24, 4);
            var cloth = Shapes.Polygon(origin, far, far + new Vector2(sign * -4, 20), origin + new Vector2(sign * -5, 18));
            p.Fill(Shapes.Grow(cloth, 2.5f), Ink);
            p.Fill(cloth, point =>
            {
                // Counts cells of 6 units outward from the pole's top. Floor is needed because the
                // cloth's lower corner lies behind the origin, and a plain cast would merge
                // columns -1 and 0 into one wide column.
                var col = (int)MathF.Floor((point.X - origin.X) * sign / 6);
                // The 0.16 follows the cloth's top edge, which drops 4 over 24, so the rows slant
                // with it. On the right flag the point (40, 16) is 14 across and 8 down: column 2,
                // and (8 - 2.24) / 6 gives row 0, a light cell.
                var row = (int)MathF.Floor((point.Y - origin.Y - ((point.X - origin.X) * sign * 0.16f)) / 6);
                // The remainder of a negative odd sum is -1 in C#, so comparing with 0 keeps the
                // pattern right on both sides of the origin.
                return (row + col) % 2 == 0 ? Bone : Hex("#2a2230");
            });
        }
    }

    private static void FreeRide(Painter p)
    {
        var frame = Shapes.Circle(new Vector2(32), 28);
        p.Fill(Shapes.Grow(frame, 3), Ink);
        p.Fill(frame, Vertical(4, 60, (0, Hex("#5a2a6a")), (0.55f, Hex("#e0703a")), (1, Hex("#ffb25a"))));
        // Drawn before the hill, whose peak at (40, 26) then hides the lower part of the sun.
        p.Fill(Shapes.Intersect(frame, Shapes.Circle(new Vector2(40, 30), 8)), Hex("#fff0b0"));
        // The hill runs to the canvas edges and is cut to the round frame when it is filled.
        var hill = Shapes.Polygon(new Vector2(0, 46), new Vector2(14, 30), new Vector2(26, 38), new Vector2(40, 26), new Vector2(64, 44), new Vector2(64, 64), new Vector2(0, 64));
        p.Fill(Shapes.Intersect(frame, hill), Hex("#2a1530"));

        // A winding road running away over the hill.
        var road = Shapes.Union(Shapes.Capsule(new Vector2(30, 62), new Vector2(22, 50), 7), Shapes.Capsule(new Vector2(22, 50), new Vector2(34, 42), 5), Shapes.Capsule(new Vector2(34, 42), new Vector2(30, 36), 3));
        // The three pieces share their end points and thin from 7 to 5 to 3, which makes the road
        // seem to recede.
        p.Fill(Shapes.Intersect(frame, road), Hex("#c9a06a"));
        p.Fill(Shapes.Intersect(frame, Shapes.Capsule(new Vector2(28, 58), new Vector2(24, 52), 1.5f)), Bone);
    }

    /// <summary>A closed padlock; <paramref name="scale"/> 1 fits a 64 icon with its centre at <paramref name="c"/>.</summary>
    public static void Padlock(Painter p, Vector2 c, float scale)
    {
        // Offsets, radii and outlines are all multiplied by the scale, so the lock keeps its
        // proportions at other sizes. The box keeps the ring from its top to 4 below its own
        // centre, which leaves an arch.
        var shackle = Shapes.Intersect(
            Shapes.Ring(c + (new Vector2(0, -10) * scale), 12 * scale, 6 * scale),
            Shapes.Box(c - (new Vector2(24, 40) * scale), c + (new Vector2(24, -6) * scale)));
        // The legs span 9 to 15 from the middle, the same as the ring of radius 12 and thickness
        // 6, so they continue the arch without a step. They overlap it at the top and end behind
        // the body.
        var legs = Shapes.Union(
            Shapes.Box(c + (new Vector2(-15, -11) * scale), c + (new Vector2(-9, 0) * scale)),
            Shapes.Box(c + (new Vector2(9, -11) * scale), c + (new Vector2(15, 0) * scale)));
        var bar = Shapes.Union(shackle, legs);
        p.Fill(Shapes.Grow(bar, 3 * scale), Ink);
        p.Fill(bar, Vertical(c.Y - (28 * scale), c.Y, (0, SteelLight), (1, Steel)));
        // At scale 1 the body runs from 7 above the anchor to 23 below it. It has to be filled
        // after the shackle, because it hides the ends of the legs.
        var body = Shapes.RoundedBox(c + (new Vector2(0, 8) * scale), new Vector2(40, 30) * scale, 6 * scale);
        p.Fill(Shapes.Grow(body, 3 * scale), Ink);
        p.Fill(body, Vertical(c.Y - (7 * scale), c.Y + (23 * scale), (0, Hex("#ffe08a")), (0.5f, Brass), (1, Hex("#8a5a1a"))));
        var hole = Shapes.Union(Shapes.Circle(c + (new Vector2(0, 5) * scale), 4.5f * scale), Shapes.Polygon(c + (new Vector2(-3, 6) * scale), c + (new Vector2(3, 6) * scale), c + (new Vector2(2, 16) * scale), c + (new Vector2(-2, 16) * scale)));
        p.Fill(hole, Ink);
        p.Fill(Shapes.Intersect(body, Shapes.Capsule(c + (new Vector2(-14, 0) * scale), c + (new Vector2(-14, 14) * scale), 3 * scale)), Color.White.WithAlpha(0.45f));
    }

    private static void Engine(Painter p)
    {
        // An engine block with a finned head, a pulley at the front and a pipe at the back.
        var block = Shapes.RoundedBox(new Vector2(30, 38), new Vector2(38, 26), 4);
        var head = Shapes.RoundedBox(new Vector2(30, 20), new Vector2(32, 12), 3);
        var pipe = Shapes.Union(Shapes.Capsule(new Vector2(48, 30), new Vector2(58, 30), 6), Shapes.Capsule(new Vector2(58, 30), new Vector2(58, 48), 6));
        var pulley = Shapes.Circle(new Vector2(10, 42), 8);
        // One outline around all four parts. The fills after it have an order of their own: the
        // block covers the start of the pipe, and the pulley goes over the block's front edge.
        p.Fill(Shapes.Grow(Shapes.Union(block, head, pipe, pulley), 3), Ink);
        p.Fill(pipe, Vertical(24, 54, (0, SteelLight), (1, Steel)));
        p.Fill(block, Vertical(25, 51, (0, Hex("#ff6a3a")), (1, Hex("#9a2a1a"))));
        p.Fill(head, Vertical(14, 26, (0, SteelLight), (1, Steel)));
        for (var i = 0; i < 4; i++)
        {
            // Four fins at 19, 26.3, 33.6 and 40.9, inside the head's span of 14 to 46. They reach
            // down to y = 15, just over the head's top edge at 14, so they look attached.
            var x = 19 + (i * 7.3f);
            p.Fill(Shapes.Capsule(new Vector2(x, 8), new Vector2(x, 15), 3.2f), Shade(SteelLight, 0.95f));
            p.Fill(Shapes.Capsule(new Vector2(x, 8), new Vector2(x, 15), 1), Ink.WithAlpha(0.4f));
        }

        for (var i = 0; i < 3; i++)
        {
            var y = 33 + (i * 6);
            p.Fill(Shapes.Capsule(new Vector2(17, y), new Vector2(43, y), 2), Hex("#6a1a10"));
        }

        p.Fill(pulley, Vertical(34, 50, (0, SteelLight), (1, Steel)));
        p.Fill(Shapes.Circle(new Vector2(10, 42), 3), Ink);
    }

    private static void Arrow(Painter p, bool left)
    {
        // Mirrors the chevron. For the left arrow the tip is at (16, 32) and the arms end at (40,
        // 12) and (40, 52).
        var s = left ? -1f : 1f;
        var c = new Vector2(32);
        var tip = c + new Vector2(s * 16, 0);
        var chevron = Shapes.Union(Shapes.Capsule(tip, c + new Vector2(s * -8, -20), 11), Shapes.Capsule(tip, c + new Vector2(s * -8, 20), 11));
        p.Fill(Shapes.Grow(chevron, 3), Ink);
        p.Fill(chevron, Vertical(8, 56, (0, FuelLight), (1, Fuel)));
    }

    private static void BackCross(Painter p)
    {
        var c = new Vector2(32);
        var cross = Shapes.Union(Shapes.Capsule(c + new Vector2(-14, -14), c + new Vector2(14, 14), 10), Shapes.Capsule(c + new Vector2(14, -14), c + new Vector2(-14, 14), 10));
        p.Fill(Shapes.Grow(cross, 3), Ink);
        p.Fill(cross, Vertical(8, 56, (0, Color.White), (1, Shade(Bone, 0.8f))));
    }

    /// <summary>A round button's disc, dark glass with the panel's amber rim; its icon goes on top.</summary>
    public static Texture RoundButton(int size)
    {
        var texture = new Texture($"menu-round{size}", size, size, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(size / 2f);
            // The 3 pixel inset makes room for the shadow, which is 1 larger and 2 lower than the
            // disc. At size 64 the disc's radius is 29 and the shadow ends at 32 + 2 + 30 = 64,
            // the canvas edge.
            var r = (size / 2f) - 3;
            p.Fill(Shapes.Circle(c + new Vector2(0, 2), r + 1), Ink.WithAlpha(0.6f));
            p.Fill(Shapes.Circle(c, r), Vertical(0, size, (0, Hex("#3c2c48")), (1, Hex("#17101e"))));
            p.Fill(Shapes.Ring(c, r - 1.5f, 3.5f), PanelRim);
            // A faint sheen on the top 40% of the glass; the smaller circle keeps it inside the
            // rim.
            p.Fill(Shapes.Intersect(Shapes.Circle(c, r - 4), Shapes.Box(Vector2.Zero, new Vector2(size, size * 0.4f))), Color.White.WithAlpha(0.07f));
        }
    }

    /// <summary>A soft white halo behind a round button; the garage tints it (it pulses on the purchases button).</summary>
    public static Texture Halo(int size)
    {
        var texture = new Texture($"menu-halo{size}", size, size, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(size / 2f);
            var r = size / 2f;
            // The fade reaches zero at r while the circle stops at r - 1, so the halo is already
            // almost clear where it is cut and shows no hard edge.
            p.Fill(Shapes.Circle(c, r - 1), Radial(c, r, (0, Color.White.WithAlpha(0.95f)), (0.62f, Color.White.WithAlpha(0.85f)), (0.75f, Color.White.WithAlpha(0.45f)), (1, Color.White.WithAlpha(0f))));
        }
    }

    /// <summary>A wide soft white glow, flashed behind a car when an upgrade is bought.</summary>
    public static Texture Glow()
    {
        const int width = 256;
        const int height = 128;
        var texture = new Texture("menu-glow", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(width / 2f, height / 2f);
            p.Wash(point =>
            {
                // Dividing by the half width and half height turns the circle into an ellipse: d
                // is 0 in the middle, 1 at the middle of each side and about 1.41 in the corners.
                var d = new Vector2((point.X - c.X) / c.X, (point.Y - c.Y) / c.Y).Length();
                // The clamp must come before the power: in the corners 1 - d is negative, and a
                // negative number to the power 1.5 is NaN. Halfway out, 0.5 gives an alpha of
                // about 0.35.
                var a = MathF.Pow(Math.Clamp(1 - d, 0, 1), 1.5f);
                return Color.White.WithAlpha(a);
            });
        }
    }

    /// <summary>A story level's marker on the map: a white disc with a dark rim (the map tints it).</summary>
    public static Texture MapMarker()
    {
        var texture = new Texture("menu-marker", MarkerSize, MarkerSize, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(MarkerSize / 2f);
            // Radius 14 under radius 11 leaves a dark rim of 3 and 2 clear pixels to the canvas
            // edge.
            p.Fill(Shapes.Circle(c, 14), Ink);
            p.Fill(Shapes.Circle(c, 11), Vertical(4, 28, (0, Color.White), (1, Hex("#d8d0c8"))));
            p.Fill(Shapes.Circle(c + new Vector2(-3, -4), 3.5f), Color.White.WithAlpha(0.8f));
        }
    }

    /// <summary>The "you are here" pin: a teardrop whose point is the middle of its foot.</summary>
    public static Texture PositionPin()
    {
        var texture = new Texture("menu-pin", PinWidth, PinHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var head = new Vector2(PinWidth / 2f, 20);
            // The triangle's upper corners lie about 16.6 from the head's centre, inside its
            // radius of 17, so they don't stick out. The tip stops 3 above the foot to leave room
            // for the outline.
            var drop = Shapes.Union(Shapes.Circle(head, 17), Shapes.Polygon(head + new Vector2(-14, 9), head + new Vector2(14, 9), new Vector2(PinWidth / 2f, PinHeight - 3)));
            p.Fill(Shapes.Grow(drop, 3), Ink);
            p.Fill(drop, Vertical(3, PinHeight, (0, FuelLight), (0.5f, Fuel), (1, Hex("#b3461a"))));
            p.Fill(Shapes.Circle(head, 8), Ink);
            p.Fill(Shapes.Circle(head, 5.5f), Bone);
            p.Fill(Shapes.Capsule(head + new Vector2(-10, -6), head + new Vector2(-6, -11), 3), Color.White.WithAlpha(0.55f));
        }
    }

    /// <summary>The map's track: an empty groove (<paramref name="filled"/> false) or the orange progress laid into it.</summary>
    public static Texture Track(int width, int height, bool filled)
    {
        var texture = new Texture(filled ? $"menu-track-fill{width}" : $"menu-track{width}", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var mid = height / 2f;
            // Inset by 2 on each side, which the grown rim of the empty groove then fills. The
            // corner radius is half the height, so the ends are round.
            var groove = Shapes.RoundedBox(new Vector2(width / 2f, mid), new Vector2(width - 4, height - 4), (height - 4) / 2f);
            if (!filled)
            {
                p.Fill(Shapes.Grow(groove, 2), Bone.WithAlpha(0.85f));
                p.Fill(groove, Vertical(2, height - 2, (0, Hex("#07050a")), (1, Hex("#2a1f32"))));
                // The empty groove is complete here; the rest draws the progress bar only.
                return;
            }

            // Shrinking by 4 puts the bar 6 pixels inside the canvas, where its gradient starts
            // and ends. Its thickness is height - 12, so a height of 24 gives a bar of 12, and a
            // height of 12 or less leaves nothing to see.
            var bar = Shapes.Grow(groove, -4);
            p.Fill(bar, Vertical(6, height - 6, (0, FuelLight), (0.45f, Fuel), (1, Shade(Fuel, 0.65f))));
            for (var x = 0; x < width + 20; x += 22)
            {
                // Slanted stripes 22 apart, each leaning 12 to the right from bottom to top; what
                // lies outside the bar is cut away.
                p.Fill(Shapes.Intersect(bar, Shapes.Capsule(new Vector2(x, height), new Vector2(x + 12, 0), 5)), Color.White.WithAlpha(0.14f));
            }

            p.Fill(Shapes.Intersect(bar, Shapes.Capsule(new Vector2(12, mid - 3), new Vector2(width - 12, mid - 3), 2.5f)), Color.White.WithAlpha(0.4f));
        }
    }

    /// <summary>An upgrade's step bar of <paramref name="steps"/> cells: empty slots, or every cell lit (the garage shows the lit part up to the steps bought).</summary>
    public static Texture Steps(int stepWidth, int height, int steps, bool lit)
    {
        var width = stepWidth * steps;
        var texture = new Texture($"menu-steps{stepWidth}x{height}-{(lit ? "lit" : "empty")}", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            for (var i = 0; i < steps; i++)
            {
                // Each cell is 4 narrower than its step, so a cut at a multiple of the step width
                // falls in a gap. With steps of 20, cell 0 covers 2 to 18 and three steps end at
                // 60. Lit and empty cells share this shape, so the two pictures line up.
                var cell = Shapes.RoundedBox(new Vector2((i + 0.5f) * stepWidth, height / 2f), new Vector2(stepWidth - 4, height - 2), 3.5f);
                if (lit)
                {
                    var inner = Shapes.Grow(cell, -1.5f);
                    p.Fill(inner, Vertical(2, height - 2, (0, Hex("#c8ff8a")), (0.5f, Hex("#62d94a")), (1, Hex("#2e8a24"))));
                    p.Fill(Shapes.Intersect(inner, Shapes.Capsule(new Vector2((i * stepWidth) + (stepWidth * 0.3f), height), new Vector2((i * stepWidth) + (stepWidth * 0.6f), 0), stepWidth * 0.2f)), Color.White.WithAlpha(0.18f));
                    // The box spans the whole bar, but the intersection limits it to this cell;
                    // without it, the sheen would build up on the cells with each pass of the
                    // loop.
                    p.Fill(Shapes.Intersect(inner, Shapes.Box(Vector2.Zero, new Vector2(width, height * 0.35f))), Color.White.WithAlpha(0.35f));
                }
                else
                {
                    // The light fill stays visible only as a rim of 1.5, because the dark slot is
                    // laid over it next.
                    p.Fill(cell, Vertical(0, height, (0, Bone.WithAlpha(0.65f)), (1, Bone.WithAlpha(0.35f))));
                    p.Fill(Shapes.Grow(cell, -1.5f), Vertical(2, height - 2, (0, Hex("#0a070e")), (1, Hex("#3a2c44"))));
                    p.Fill(Shapes.Capsule(new Vector2((i * stepWidth) + 6, height - 5), new Vector2(((i + 1) * stepWidth) - 6, height - 5), 1.5f), Bone.WithAlpha(0.12f));
                }
            }
        }
    }

    /// <summary>A page icon under the garage: the current page a lit amber dot, the others a dim ring.</summary>
    public static Texture PageDot(bool selected)
    {
        var texture = new Texture(selected ? "menu-page-on" : "menu-page-off", PageDotSize, PageDotSize, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(PageDotSize / 2f);
            p.Fill(Shapes.Circle(c, 7.5f), Ink.WithAlpha(0.9f));
            if (selected)
            {
                // The gradient's centre is 2 up and to the left of the dot's, so the light seems
                // to fall from that side.
                p.Fill(Shapes.Circle(c, 6), Radial(c - new Vector2(2), 8, (0, FuelLight), (1, Fuel)));
            }
            else
            {
                p.Fill(Shapes.Circle(c, 6), Hex("#3a2c44"));
                p.Fill(Shapes.Ring(c, 5, 2), Bone.WithAlpha(0.6f));
            }
        }
    }

    /// <summary>A hint bubble: a warm light card with a dark rim, for dark text.</summary>
    public static Texture Bubble(int width, int height)
    {
        var texture = new Texture($"menu-bubble{width}x{height}", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            // The card is 6 smaller than the canvas, 3 on each side, which is just what its
            // outline needs.
            var card = Shapes.RoundedBox(new Vector2(width / 2f, height / 2f), new Vector2(width - 6, height - 6), 16);
            p.Fill(Shapes.Grow(card, 3), Ink);
            p.Fill(card, Vertical(3, height - 3, (0, Hex("#fff4dc")), (1, Hex("#f0d4a4"))));
        }
    }

    /// <summary>A fat hint arrow pointing down (its tip the middle of its foot).</summary>
    public static Texture HintArrow()
    {
        const int width = 56;
        const int height = 64;
        var texture = new Texture("menu-hint-arrow", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            // The shaft ends at y = 33 and the head starts at 30, so they overlap without a seam.
            // With the outline the tip reaches 63 of the 64 rows.
            var arrow = Shapes.Union(Shapes.RoundedBox(new Vector2(28, 18), new Vector2(20, 30), 4), Shapes.Polygon(new Vector2(4, 30), new Vector2(52, 30), new Vector2(28, 60)));
            p.Fill(Shapes.Grow(arrow, 3), Ink);
            p.Fill(arrow, Vertical(3, 60, (0, FuelLight), (1, Fuel)));
        }
    }

    /// <summary>A pill-shaped tag ("SOON") in signal red.</summary>
    public static Texture Badge(int width, int height)
    {
        var texture = new Texture($"menu-badge{width}x{height}", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            // A corner radius of half the height makes the ends half circles.
            var pill = Shapes.RoundedBox(new Vector2(width / 2f, height / 2f), new Vector2(width - 4, height - 4), (height - 4) / 2f);
            p.Fill(Shapes.Grow(pill, 2), Ink);
            p.Fill(pill, Vertical(2, height - 2, (0, Hex("#ff7a5a")), (1, Hex("#b3261a"))));
        }
    }

    /// <summary>A small side view of a car on its wheels, for the map's row of cars reached.</summary>
    public static Texture CarIcon(CarSpec car, int width, int height)
    {
        var texture = new Texture($"menu-car{car.Index}", width, height, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var extentX = car.BodySize.X + 0.7f;
            // The height needed in the car's own units: room for the cage, half the body, the ride
            // height, the wheel's radius and a margin of 0.2.
            var extentY = CarArt.CageRoom + (car.BodySize.Y / 2) + car.RideHeight + car.WheelRadius + 0.2f;
            // Pixels per car unit; the smaller ratio makes the whole car fit both ways. For a 120
            // by 60 picture and extents of 4 by 2.5 it is min(30, 24) = 24, and the spare width
            // ends up beside the car.
            var unit = MathF.Min(width / extentX, height / extentY);
            var p = new Painter(texture, unit);
            var size = p.Size;
            // Computed up from the bottom edge, so that a wheel hanging the ride height below the
            // body's centre touches down 0.1 above it.
            var bodyCenter = new Vector2(size.X / 2, size.Y - 0.1f - car.WheelRadius - car.RideHeight);
            CarArt.DrawBody(p, bodyCenter, car);
            foreach (var wheel in (ReadOnlySpan<Vector2>)[car.RearWheel, car.FrontWheel])
            {
                // Wheel offsets have y pointing up and the canvas has it pointing down, hence the
                // minus.
                CarArt.DrawWheel(p, new Vector2(bodyCenter.X + wheel.X, bodyCenter.Y - wheel.Y), car.WheelRadius, 1);
            }
        }
    }

    /// <summary>
    /// A small landscape of a story level: the sky of its backdrop, a far ridge, the level's own
    /// hills from start to finish with the road along them, and the finish flag at the end.
    /// </summary>
    public static Texture LevelThumbnail(int index, LevelData level, int seed)
    {
        const int w = ThumbnailWidth;
        const int h = ThumbnailHeight;
        var texture = new Texture($"menu-level{index}", w, h, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            // The index is part of the seed, so levels differ from each other while the same level
            // and seed give the same sun, ridge and trees each time.
            var noise = new Noise(seed + 901 + index);
            var card = Shapes.RoundedBox(new Vector2(w / 2f, h / 2f), new Vector2(w - 6, h - 6), 12);
            // The level's own sky, sun and far ridge, as the run paints them.
            var look = ArtLibrary.BackdropLook(level.Backdrop);
            var sky = Vertical(0, h, look.Sky);
            p.Fill(Shapes.Grow(card, 3), PanelRim);
            p.Fill(card, sky);

            // Hash gives 0 up to but not including 1, so the sun's centre stays between x = 50 and
            // x = 190.
            var sun = new Vector2(50 + (noise.Hash(1, 1) * 140), 66);
            p.Fill(Shapes.Intersect(card, Shapes.Circle(sun, 40)), Radial(sun, 40, (0, look.Glow.WithAlpha(0.5f)), (1, look.Glow.WithAlpha(0f))));
            p.Fill(Shapes.Intersect(card, Shapes.Circle(sun, 11)), look.SunCore);

            // A far ridge in haze.
            float Ridge(float x) => 80 - (14 * noise.Value(x / 60, 0.5f, 64, 4)) - (6 * MathF.Sin((x / 23) + index));
            // The ridge lies between y = 60 and y = 86. The picture is only 4 noise cells wide
            // against a period of 64, so no part of the noise repeats in it.
            var ridge = Shapes.Polygon(RidgePoints(Ridge, w, h));
            p.Fill(Shapes.Intersect(card, ridge), look.Layers[0].WithAlpha(0.9f));

            // The level's own ground over the last stretch before its finish line.
            const float window = 150;
            // Going 22 past the finish leaves ground behind the flag. A finish at 400 shows 272 to
            // 422; a course too short for the window is shown from its start.
            var to = level.FinishX + 22;
            var from = MathF.Max(level.Start.X, to - window);
            var lowest = float.MaxValue;
            var highest = float.MinValue;
            // Takes 65 evenly spaced heights, both ends included, to find the range that the
            // ground is scaled to.
            for (var i = 0; i <= 64; i++)
            {
                var y = level.HeightAt(from + ((to - from) * i / 64));
                lowest = MathF.Min(lowest, y);
                highest = MathF.Max(highest, y);
            }

            // The minimum of 4 avoids a division by zero on flat ground and keeps small bumps
            // small. The lowest point is drawn at y = 122 and a full span rises 38 to y = 84; a
            // range of only 2 rises 19.
            var span = MathF.Max(highest - lowest, 4);
            float Ground(float x) => 122 - ((level.HeightAt(from + ((to - from) * x / w)) - lowest) / span * 38);
            var ground = Shapes.Polygon(RidgePoints(Ground, w, h));
            p.Fill(Shapes.Intersect(card, ground), Vertical(80, h, (0, Hex("#4a3028") * look.Earth), (1, Hex("#1e120e") * look.Earth)));
            // Subtracting the same ground moved down by 3.5 leaves a thin strip that follows the
            // surface.
            var road = Shapes.Intersect(card, Shapes.Subtract(ground, Shapes.Polygon(RidgePoints(x => Ground(x) + 3.5f, w, h))));
            p.Fill(road, Hex("#c9a06a") * look.Edge);

            // Dead trees along the far edge, and the finish flag where the course ends.
            for (var i = 0; i < 3; i++)
            {
                var x = 20 + (noise.Hash(i, 7) * (w - 40));
                // The foot is sunk 2 into the ground so that no gap shows under the trunk on a
                // slope. The different second arguments to Hash give position and height separate
                // values.
                var foot = new Vector2(x, Ground(x) + 2);
                var height = 16 + (noise.Hash(i, 9) * 12);
                p.Fill(Shapes.Intersect(card, Shapes.Capsule(foot, foot - new Vector2(0, height), 2.2f)), Hex("#1a0e1c"));
                // Subtracting a vector with x = -7 moves right, so this branch goes right and the
                // next one left; both are placed by the tree's height.
                p.Fill(Shapes.Intersect(card, Shapes.Capsule(foot - new Vector2(0, height * 0.6f), foot - new Vector2(-7, height * 0.95f), 1.6f)), Hex("#1a0e1c"));
                p.Fill(Shapes.Intersect(card, Shapes.Capsule(foot - new Vector2(0, height * 0.45f), foot - new Vector2(6, height * 0.8f), 1.6f)), Hex("#1a0e1c"));
            }

            // The inverse of the mapping in Ground, from level units to pixels. The window is at
            // most 150 long, so the pole stands no further right than 204.8 and the 16 pixels of
            // the flag beside it stay on the card.
            var finishX = (level.FinishX - from) / (to - from) * w;
            var pole = new Vector2(finishX, Ground(finishX) + 1);
            p.Fill(Shapes.Intersect(card, Shapes.Capsule(pole, pole - new Vector2(0, 30), 4.6f)), Ink);
            p.Fill(Shapes.Intersect(card, Shapes.Capsule(pole, pole - new Vector2(0, 30), 2.2f)), SteelLight);
            for (var row = 0; row < 2; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    // Cells of 5 by 5, three across and two down, starting at the top of the pole
                    // and just right of it.
                    var x0 = pole.X + 1 + (col * 5);
                    var y0 = pole.Y - 30 + (row * 5);
                    p.Fill(Shapes.Intersect(card, Shapes.Box(new Vector2(x0, y0), new Vector2(x0 + 5, y0 + 5))), (row + col) % 2 == 0 ? Bone : Ink);
                }
            }

            // A soft vignette keeps the picture inside its frame.
            p.Fill(card, point =>
            {
                // Distance from the centre, 1 at the middle of each side. Darkening starts at 0.7,
                // reaches 0.18 at 1 and is capped at 0.35 toward the corners. It is filled last so
                // that it lies over the whole scene, and only on the card, so the rim keeps its
                // colour.
                var d = new Vector2((point.X - (w / 2f)) / (w / 2f), (point.Y - (h / 2f)) / (h / 2f)).Length();
                return Ink.WithAlpha(Math.Clamp((d - 0.7f) * 0.6f, 0, 0.35f));
            });
        }
    }

    /// <summary>
    /// Turns a height function into a closed polygon: points along the top from left to right, then
    /// the two lower corners. The function gives canvas y, so smaller values are higher.
    /// </summary>
    private static Vector2[] RidgePoints(Func<float, float> top, int width, int height)
    {
        const int samples = 48;
        // 48 intervals need 49 points, and the two corners make 51. At a width of 240 the points
        // are 5 pixels apart.
        var points = new Vector2[samples + 3];
        for (var i = 0; i <= samples; i++)
        {
            var x = width * i / (float)samples;
            points[i] = new Vector2(x, top(x));
        }

        // The right corner comes before the left to carry on around the shape; swapped, the
        // outline would cross itself. Both lie 4 below the picture, which keeps the bottom edge
        // out of sight.
        points[samples + 1] = new Vector2(width, height + 4);
        points[samples + 2] = new Vector2(0, height + 4);
        return points;
    }
}
