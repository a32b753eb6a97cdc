using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>
/// Cars, wheels, the suspension strut, the driver and the nitro flame. Car parts are drawn in world units
/// (y up, from the body's centre) so one drawing serves the sprite and the small unlock pictures.
/// </summary>
internal static class CarArt
{
    /// <summary>Pixels per world unit of the car sprites.</summary>
    public const float PixelsPerUnit = 64;

    /// <summary>Room above the body for the roll cage and its lamps, in world units.</summary>
    public const float CageRoom = 0.75f;

    public const int WheelLevels = 6;

    /// <summary>The body sprite of a car; its pivot is the body's centre (the chassis box's centre).</summary>
    public static Sprite Body(CarSpec car)
    {
        var margin = 0.3f;
        var width = (int)MathF.Ceiling((car.BodySize.X + (2 * margin)) * PixelsPerUnit);
        var height = (int)MathF.Ceiling((car.BodySize.Y + CageRoom + margin) * PixelsPerUnit);
        var texture = new Texture($"car{car.Index}-body", width, height);
        var p = new Painter(texture, PixelsPerUnit);
        var center = new Vector2(p.Size.X / 2, CageRoom + (car.BodySize.Y / 2));
        DrawBody(p, center, car);
        var pivot = new Vector2(0.5f, 1 - (center.Y / p.Size.Y));
        return new Sprite(texture, new Rect(0, 0, width, height), pivot, PixelsPerUnit, texture.Name);
    }

    /// <summary>Draws a car's body with its body centre at <paramref name="center"/> (design units of the painter).</summary>
    public static void DrawBody(Painter p, Vector2 center, CarSpec car)
    {
        var l = car.BodySize.X;
        var h = car.BodySize.Y;
        var c = car.Colors;
        Vector2 P(float x, float y) => new(center.X + x, center.Y - y);
        var rim = 0.045f;
        var trim = c.Trim;
        var cage = car.Style is "monster" or "buggy";
        var wheelClear = car.WheelRadius + 0.1f;
        DistanceField arches = Shapes.Union(
            Shapes.Circle(P(car.RearWheel.X, car.RearWheel.Y), wheelClear),
            Shapes.Circle(P(car.FrontWheel.X, car.FrontWheel.Y), wheelClear));
        var min = P(-l / 2, h / 2) - new Vector2(0.2f, CageRoom);
        var max = P(l / 2, -h / 2) + new Vector2(0.2f, 0.2f);

        // Frame rail and bumpers sit under and around the hull.
        p.FillOutlined(Shapes.Capsule(P(-l * 0.46f, -h * 0.42f), P(l * 0.46f, -h * 0.42f), 0.16f), Shade(trim, 1.3f), Ink, rim, min, max);
        p.FillOutlined(Shapes.RoundedBox(P(l * 0.49f, -h * 0.3f), new Vector2(0.22f, h * 0.22f), 0.06f), Vertical(center.Y, center.Y + (h / 2), (0, SteelLight), (1, Steel)), Ink, rim, min, max);
        p.FillOutlined(Shapes.RoundedBox(P(-l * 0.49f, -h * 0.3f), new Vector2(0.2f, h * 0.2f), 0.05f), Vertical(center.Y, center.Y + (h / 2), (0, SteelLight), (1, Steel)), Ink, rim, min, max);

        // Exhaust stacks behind the cab.
        if (car.Style is "monster" or "hauler")
        {
            var sx = car.Style == "monster" ? -l * 0.1f : -l * 0.02f;
            p.FillOutlined(Shapes.Capsule(P(sx, h * 0.05f), P(sx, (h * 0.5f) + 0.45f), 0.11f), Vertical(0, 1, (0, SteelLight), (1, Steel)), Ink, rim, min, max);
        }

        var hull = Shapes.Subtract(Shapes.Grow(Shapes.Polygon(HullOutline(car.Style, l, h, P)), 0.06f), arches);
        var paint = Vertical(center.Y - (h / 2), center.Y + (h / 2), (0, Shade(c.Paint, 1.3f)), (0.45f, c.Paint), (1, Shade(c.Paint, 0.62f)));
        p.FillOutlined(hull, paint, Ink, rim + 0.02f, min, max);

        // A racing stripe along the flank, and a darker sill.
        p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, -h * 0.02f), P(l, -h * 0.14f))), c.Accent, min, max);
        p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, -h * 0.3f), P(l, -h * 0.6f))), Shade(c.Paint, 0.5f).WithAlpha(0.55f), min, max);
        p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, h * 0.44f), P(l, h * 0.38f))), Color.White.WithAlpha(0.16f), min, max);

        // Fender flares over both wheels.
        foreach (var wheel in (ReadOnlySpan<Vector2>)[car.RearWheel, car.FrontWheel])
        {
            var wc = P(wheel.X, wheel.Y);
            var flare = Shapes.Intersect(Shapes.Ring(wc, wheelClear + 0.07f, 0.16f), Shapes.Box(wc - new Vector2(2, 2), wc + new Vector2(2, -0.05f)));
            p.FillOutlined(flare, Shade(trim, 1.5f), Ink, rim, min, max);
        }

        // Window glass with a glint; the driver shows through it.
        var glass = Shapes.Grow(Shapes.Polygon(WindowOutline(car.Style, l, h, P)), 0.02f);
        p.Fill(glass, c.Glass.WithAlpha(0.62f), min, max);
        p.Fill(Shapes.Intersect(glass, Shapes.Capsule(P(l * 0.02f, h * 0.1f), P(l * 0.12f, h * 0.45f), 0.09f)), Color.White.WithAlpha(0.35f), min, max);
        p.Fill(Shapes.Subtract(Shapes.Grow(glass, 0.045f), glass), Ink, min, max);

        // Door seam and handle.
        if (car.Style != "buggy")
        {
            p.Fill(Shapes.Capsule(P(-l * 0.06f, h * 0.08f), P(-l * 0.06f, -h * 0.4f), 0.03f), Ink.WithAlpha(0.7f), min, max);
            p.Fill(Shapes.Capsule(P(l * 0.05f, -h * 0.08f), P(l * 0.12f, -h * 0.08f), 0.05f), Shade(trim, 1.8f), min, max);
        }

        // Rivets along the sill.
        for (var i = 0; i < 9; i++)
        {
            var x = -l * 0.44f + (i * l * 0.11f);
            var rc = P(x, -h * 0.38f);
            if (arches(rc) > 0.05f)
            {
                p.Fill(Shapes.Circle(rc, 0.035f), SteelLight.WithAlpha(0.8f), min, max);
            }
        }

        // Lights: a warm headlight at the nose, a red lamp at the tail.
        var head = P(l * 0.47f, -h * 0.02f);
        p.Fill(Shapes.Circle(head, 0.35f), Radial(head, 0.35f, (0, Hex("#ffe7a0").WithAlpha(0.7f)), (1, Hex("#ffb040").WithAlpha(0f))), min - new Vector2(0.4f), max + new Vector2(0.4f));
        p.FillOutlined(Shapes.RoundedBox(head, new Vector2(0.12f, 0.16f), 0.04f), Hex("#fff2c0"), Ink, rim, min, max);
        p.FillOutlined(Shapes.RoundedBox(P(-l * 0.485f, h * 0.0f), new Vector2(0.07f, 0.14f), 0.03f), Hex("#ff3b2a"), Ink, rim, min, max);

        if (cage)
        {
            DrawCage(p, car, P, min, max);
        }
        else
        {
            // A roof lamp bar keeps the pickups and haulers from looking plain.
            var roofY = car.Style == "hauler" ? h * 0.5f : h * 0.46f;
            p.FillOutlined(Shapes.RoundedBox(P(l * 0.05f, roofY + 0.1f), new Vector2(l * 0.22f, 0.1f), 0.04f), Shade(trim, 1.6f), Ink, rim, min, max);
            for (var i = 0; i < 3; i++)
            {
                p.Fill(Shapes.Circle(P((l * -0.02f) + (i * l * 0.07f), roofY + 0.1f), 0.035f), Hex("#ffe08a"), min, max);
            }
        }
    }

    private static Vector2[] HullOutline(string style, float l, float h, Func<float, float, Vector2> P)
    {
        var inset = 0.06f;
        float L(float f) => (l * f) - (MathF.Sign(f) * inset);
        float H(float f) => (h * f) - (MathF.Sign(f) * inset);
        return style switch
        {
            "pickup" =>
            [
                P(L(-0.5f), H(-0.5f)), P(L(-0.5f), H(0.08f)), P(L(-0.1f), H(0.08f)), P(L(-0.07f), H(0.44f)),
                P(L(0.16f), H(0.44f)), P(L(0.26f), H(0.1f)), P(L(0.47f), H(0.04f)), P(L(0.5f), H(-0.12f)), P(L(0.5f), H(-0.5f)),
            ],
            "buggy" =>
            [
                P(L(-0.5f), H(-0.5f)), P(L(-0.46f), H(0.12f)), P(L(-0.2f), H(0.18f)), P(L(-0.05f), H(-0.05f)),
                P(L(0.22f), H(-0.05f)), P(L(0.5f), H(0.02f)), P(L(0.5f), H(-0.5f)),
            ],
            "hauler" =>
            [
                P(L(-0.5f), H(-0.5f)), P(L(-0.5f), H(0.5f)), P(L(0.12f), H(0.5f)), P(L(0.26f), H(0.12f)),
                P(L(0.47f), H(0.06f)), P(L(0.5f), H(-0.1f)), P(L(0.5f), H(-0.5f)),
            ],
            _ =>
            [
                P(L(-0.5f), H(-0.5f)), P(L(-0.5f), H(0.05f)), P(L(-0.1f), H(0.05f)), P(L(-0.07f), H(0.5f)),
                P(L(0.17f), H(0.5f)), P(L(0.28f), H(0.08f)), P(L(0.48f), H(0.0f)), P(L(0.5f), H(-0.15f)), P(L(0.5f), H(-0.5f)),
            ],
        };
    }

    private static Vector2[] WindowOutline(string style, float l, float h, Func<float, float, Vector2> P) => style switch
    {
        "pickup" => [P(-l * 0.04f, h * 0.36f), P(l * 0.14f, h * 0.36f), P(l * 0.22f, h * 0.1f), P(-l * 0.04f, h * 0.1f)],
        "buggy" => [P(l * 0.02f, h * 0.48f), P(l * 0.12f, h * 0.48f), P(l * 0.2f, h * 0.0f), P(l * 0.06f, h * 0.0f)],
        "hauler" => [P(l * 0.02f, h * 0.42f), P(l * 0.1f, h * 0.42f), P(l * 0.21f, h * 0.12f), P(l * 0.02f, h * 0.12f)],
        _ => [P(-l * 0.04f, h * 0.42f), P(l * 0.14f, h * 0.42f), P(l * 0.23f, h * 0.1f), P(-l * 0.04f, h * 0.1f)],
    };

    private static void DrawCage(Painter p, CarSpec car, Func<float, float, Vector2> P, Vector2 min, Vector2 max)
    {
        var l = car.BodySize.X;
        var h = car.BodySize.Y;
        var top = (h * 0.5f) + (car.Style == "buggy" ? 0.45f : 0.32f);
        var tube = car.Style == "buggy" ? 0.1f : 0.085f;
        var rear = car.Style == "buggy" ? -l * 0.3f : -l * 0.44f;
        var front = car.Style == "buggy" ? l * 0.2f : l * 0.2f;
        DistanceField frame = Shapes.Union(
            Shapes.Capsule(P(rear, h * 0.06f), P(rear + 0.15f, top), tube),
            Shapes.Capsule(P(rear + 0.15f, top), P(front, top), tube),
            Shapes.Capsule(P(front, top), P(front + (l * 0.09f), h * 0.08f), tube),
            Shapes.Capsule(P(rear + 0.15f, top), P(-l * 0.08f, h * 0.06f), tube * 0.8f),
            Shapes.Capsule(P(-l * 0.2f, h * 0.06f), P(-l * 0.2f, top), tube * 0.8f));
        var steel = Vertical(P(0, top).Y - 0.1f, P(0, 0).Y, (0, Shade(car.Colors.Trim, 2.2f)), (1, Shade(car.Colors.Trim, 1.3f)));
        p.FillOutlined(frame, steel, Ink, 0.035f, min, max);

        // Lamps on the top bar.
        for (var i = 0; i < 4; i++)
        {
            var lamp = P(rear + 0.4f + (i * (front - rear - 0.5f) / 3), top + 0.1f);
            p.FillOutlined(Shapes.RoundedBox(lamp, new Vector2(0.16f, 0.12f), 0.04f), Vertical(lamp.Y - 0.06f, lamp.Y + 0.06f, (0, Hex("#fff1b8")), (1, Hex("#f2a93a"))), Ink, 0.03f, min, max);
        }
    }

    /// <summary>A wheel of a wheels-upgrade level, one world unit across (scale it by twice the wheel radius).</summary>
    public static Sprite Wheel(int level)
    {
        const int size = 128;
        var texture = new Texture($"wheel{level}", size, size);
        var p = new Painter(texture, size);
        DrawWheel(p, new Vector2(0.5f), 0.5f, level);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), size, texture.Name);
    }

    public static void DrawWheel(Painter p, Vector2 c, float radius, int level)
    {
        level = Math.Clamp(level, 0, WheelLevels - 1);
        var r = radius * 0.97f;
        ReadOnlySpan<int> lugCounts = [0, 12, 14, 16, 18, 20];
        ReadOnlySpan<float> lugDepths = [0, 0.07f, 0.09f, 0.11f, 0.13f, 0.14f];
        ReadOnlySpan<float> rimSizes = [0.5f, 0.52f, 0.55f, 0.57f, 0.6f, 0.62f];
        ReadOnlySpan<int> spokeCounts = [0, 5, 5, 6, 8, 10];
        Color[] rims = [Hex("#77706a"), Hex("#34343c"), Hex("#c9ccd6"), Hex("#c23a2a"), Hex("#d9a63a"), Hex("#b8f2ff")];
        var min = c - new Vector2(radius);
        var max = c + new Vector2(radius);
        var lugDepth = lugDepths[level] * r;
        var carcass = r - lugDepth;
        var rubber = level == 0 ? Hex("#3a302c") : Rubber;

        // Tread lugs first, then the carcass over their roots.
        var lugs = lugCounts[level];
        for (var i = 0; i < lugs; i++)
        {
            var angle = i * MathF.Tau / lugs;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var skew = level >= 2 ? (i % 2 == 0 ? 12f : -12f) : 0;
            var lug = Shapes.RoundedBox(c + (direction * (carcass + (lugDepth * 0.45f))), new Vector2(lugDepth * 1.9f, r * MathF.Tau / lugs * 0.55f), lugDepth * 0.3f, (angle * 180 / MathF.PI) + skew);
            p.FillOutlined(lug, rubber, Ink, radius * 0.02f, min, max);
        }

        p.FillOutlined(Shapes.Circle(c, carcass), Radial(c, carcass, (0.6f, RubberLight), (1, rubber)), Ink, radius * 0.025f, min, max);
        if (level == 0)
        {
            // Worn out: cracks in the sidewall and a patch of bare cord.
            for (var i = 0; i < 7; i++)
            {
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

    /// <summary>A coil-over strut, upright: top eye at the body, bottom eye at the wheel. Two units long.</summary>
    public static Sprite Strut()
    {
        const int width = 40;
        const int height = 128;
        var texture = new Texture("strut", width, height);
        var p = new Painter(texture, PixelsPerUnit);
        var size = p.Size;
        var x = size.X / 2;
        var top = 0.16f;
        var bottom = size.Y - 0.16f;
        p.FillOutlined(Shapes.Capsule(new Vector2(x, size.Y * 0.45f), new Vector2(x, bottom), 0.09f), _ => SteelLight, Ink, 0.03f);
        p.FillOutlined(Shapes.RoundedBox(new Vector2(x, size.Y * 0.33f), new Vector2(0.22f, size.Y * 0.5f), 0.06f), Vertical(0, size.Y, (0, Hex("#3a3440")), (1, Hex("#1f1b24"))), Ink, 0.03f);

        // The coil: short slanted bars down the damper.
        var coil = Hex("#f2b33d");
        var turns = 9;
        for (var i = 0; i < turns; i++)
        {
            var y0 = top + 0.2f + (i * (bottom - top - 0.45f) / turns);
            var y1 = y0 + ((bottom - top - 0.45f) / turns * 0.7f);
            p.FillOutlined(Shapes.Capsule(new Vector2(x - 0.22f, y0), new Vector2(x + 0.22f, y1), 0.075f), Vertical(y0, y1, (0, Shade(coil, 1.25f)), (1, Shade(coil, 0.8f))), Ink, 0.025f);
        }

        p.FillOutlined(Shapes.Ring(new Vector2(x, top), 0.09f, 0.07f), Steel, Ink, 0.025f);
        p.FillOutlined(Shapes.Ring(new Vector2(x, bottom), 0.09f, 0.07f), Steel, Ink, 0.025f);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f), PixelsPerUnit, texture.Name);
    }

    /// <summary>The driver in a helmet, seen from the side, looking towards +x; one unit square.</summary>
    public static Sprite Driver()
    {
        const int size = 64;
        var texture = new Texture("driver", size, size);
        var p = new Painter(texture, PixelsPerUnit);
        var jacket = Hex("#4a5a3a");
        p.FillOutlined(Shapes.RoundedBox(new Vector2(0.45f, 0.78f), new Vector2(0.46f, 0.42f), 0.14f), Vertical(0.55f, 1, (0, Shade(jacket, 1.3f)), (1, jacket)), Ink, 0.03f);
        p.FillOutlined(Shapes.Capsule(new Vector2(0.5f, 0.68f), new Vector2(0.84f, 0.74f), 0.13f), Shade(jacket, 1.15f), Ink, 0.03f);
        p.FillOutlined(Shapes.Circle(new Vector2(0.88f, 0.74f), 0.07f), Hex("#2a2226"), Ink, 0.02f);
        var helmet = Hex("#e9e4d8");
        p.FillOutlined(Shapes.Circle(new Vector2(0.5f, 0.34f), 0.25f), Radial(new Vector2(0.42f, 0.26f), 0.34f, (0, Color.White), (1, Shade(helmet, 0.8f))), Ink, 0.03f);
        p.Fill(Shapes.Intersect(Shapes.Circle(new Vector2(0.5f, 0.34f), 0.25f), Shapes.Box(new Vector2(0.3f, 0.2f), new Vector2(0.42f, 0.6f))), Hex("#d9462e"));
        p.FillOutlined(Shapes.RoundedBox(new Vector2(0.66f, 0.34f), new Vector2(0.22f, 0.15f), 0.06f), Vertical(0.26f, 0.42f, (0, Hex("#ffb25a")), (1, Hex("#3a2030"))), Ink, 0.025f);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), PixelsPerUnit, texture.Name);
    }

    /// <summary>The nitro flame, blowing towards −x from its pivot at the right end (the exhaust).</summary>
    public static Sprite NitroFlame()
    {
        const int width = 160;
        const int height = 64;
        var texture = new Texture("nitro-flame", width, height);
        var p = new Painter(texture, PixelsPerUnit);
        var mouth = new Vector2(p.Size.X - 0.2f, p.Size.Y / 2);
        (float Length, float Radius, Color Colour)[] layers =
        [
            (2.35f, 0.42f, Hex("#ff7a2a").WithAlpha(0.55f)),
            (2.1f, 0.33f, Hex("#3a7bff").WithAlpha(0.85f)),
            (1.6f, 0.24f, Hex("#2fe0ff")),
            (1.0f, 0.13f, Hex("#f2feff")),
        ];
        foreach (var (length, radius, colour) in layers)
        {
            var tip = mouth - new Vector2(length, 0);
            DistanceField flame = Shapes.Union(
                Shapes.Circle(mouth, radius),
                Shapes.Polygon(mouth + new Vector2(0, -radius), tip + new Vector2(length * 0.25f, -radius * 0.25f), tip, tip + new Vector2(length * 0.3f, radius * 0.2f), mouth + new Vector2(0, radius)));
            p.Fill(flame, colour);
        }

        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2((width - 13f) / width, 0.5f), PixelsPerUnit, texture.Name);
    }
}
