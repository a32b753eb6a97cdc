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

    /// <summary>How far below the body's centre a car's drawing reaches: the hull, or a track around its road wheels.</summary>
    public static float DrawnBelow(CarSpec car)
        => car.IsTracked ? MathF.Max(car.BodySize.Y / 2, car.RideHeight + car.WheelRadius) : car.BodySize.Y / 2;

    /// <summary>The body sprite of a car; its pivot is the body's centre (the chassis box's centre).</summary>
    public static Sprite Body(CarSpec car)
    {
        var margin = 0.35f;
        var width = (int)MathF.Ceiling(HalfWidth(car, wheels: car.IsTracked) * 2 * PixelsPerUnit);
        var height = (int)MathF.Ceiling((CageRoom + (car.BodySize.Y / 2) + DrawnBelow(car) + margin) * PixelsPerUnit);
        var texture = new Texture($"car{car.Index}-body", width, height);
        var p = new Painter(texture, PixelsPerUnit);
        var center = new Vector2(p.Size.X / 2, CageRoom + (car.BodySize.Y / 2));

        // In a run a tracked car's belt is a line of its own that moves with the wheels: not painted on.
        DrawBody(p, center, car, paintTrack: false);
        var pivot = new Vector2(0.5f, 1 - (center.Y / p.Size.Y));
        return new Sprite(texture, new Rect(0, 0, width, height), pivot, PixelsPerUnit, texture.Name);
    }

    /// <summary>The whole car on its wheels in one sprite, pivot at the body's centre.</summary>
    public static Sprite Picture(CarSpec car, int wheelLevel)
    {
        var width = (int)MathF.Ceiling(HalfWidth(car, wheels: true) * 2 * PixelsPerUnit);
        var below = MathF.Max(car.BodySize.Y / 2, car.RideHeight + car.WheelRadius);
        var height = (int)MathF.Ceiling((CageRoom + (car.BodySize.Y / 2) + below + 0.1f) * PixelsPerUnit);
        var texture = new Texture($"car{car.Index}-picture{wheelLevel}", width, height);
        var p = new Painter(texture, PixelsPerUnit);
        var center = new Vector2(p.Size.X / 2, CageRoom + (car.BodySize.Y / 2));
        DrawCar(p, center, car, wheelLevel);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 1 - (center.Y / p.Size.Y)), PixelsPerUnit, texture.Name);
    }

    /// <summary>Half the width a car's picture needs: the body with its bumpers and ram, and the wheels when drawn.</summary>
    private static float HalfWidth(CarSpec car, bool wheels)
    {
        var body = (car.BodySize.X / 2) + 0.6f;
        return wheels ? MathF.Max(body, (car.WheelBase / 2) + car.WheelRadius + 0.1f) : body;
    }

    /// <summary>
    /// The whole car standing on its wheels, for pictures: body, struts and every wheel of
    /// <paramref name="wheelLevel"/>, the body's centre at <paramref name="center"/>.
    /// </summary>
    public static void DrawCar(Painter p, Vector2 center, CarSpec car, int wheelLevel)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(car);
        if (!car.IsTracked)
        {
            foreach (var wheel in (ReadOnlySpan<Vector2>)[car.RearWheel, car.FrontWheel])
            {
                var wc = new Vector2(center.X + wheel.X, center.Y - wheel.Y);
                p.FillOutlined(Shapes.Capsule(new Vector2(wc.X * 0.85f + (center.X * 0.15f), center.Y), wc, MathF.Max(0.16f, car.WheelRadius * 0.3f)), Hex("#f2b33d"), Ink, 0.03f);
            }
        }

        DrawBody(p, center, car);
        var radius = WheelDrawRadius(car);
        foreach (var wheel in car.WheelCentres())
        {
            DrawWheel(p, new Vector2(center.X + wheel.X, center.Y - wheel.Y), radius, wheelLevel);
        }
    }

    /// <summary>The radius a wheel is drawn at: the whole wheel, or a road wheel inside its track.</summary>
    public static float WheelDrawRadius(CarSpec car) => car.IsTracked ? car.WheelRadius - TrackThickness(car) : car.WheelRadius;

    /// <summary>How thick a tracked car's belt is around its road wheels.</summary>
    public static float TrackThickness(CarSpec car) => car.WheelRadius * 0.36f;

    /// <summary>World units of belt one repeat of the <see cref="TrackTread"/> texture covers: six links.</summary>
    public const float TreadTileLength = TreadLinks * 0.17f;

    private const int TreadLinks = 6;

    /// <summary>
    /// Six links of a track's belt, side on, for a line drawn round the wheels: the outer side (grousers
    /// that bite the ground) along the texture's bottom, the guide horns along its top. Repeats across.
    /// The links are not all alike (one worn bright, one rusty, dried mud on another), so the eye can
    /// follow the belt going round at speed instead of seeing identical links flicker.
    /// </summary>
    public static Sprite TrackTread()
    {
        const int link = 20;
        const int width = TreadLinks * link;
        const int height = 16;
        var texture = new Texture("track-tread", width, height) { Wrap = TextureWrap.RepeatHorizontally };
        var p = new Painter(texture);
        var shoe = Hex("#5a5660");
        var shoeDark = Hex("#2a2630");
        var rust = Hex("#7a4a2c");
        var mud = Hex("#5a4634");
        ReadOnlySpan<float> wear = [1, 0.9f, 1.3f, 0.95f, 1.05f, 0.85f];

        // Each link is drawn at its place and a texture's width either side, so the pattern runs on
        // unbroken where the texture repeats. Seen small, the links must read as chunky plates with dark
        // joints and teeth on the ground side.
        for (var copy = -1; copy <= 1; copy++)
        {
            for (var i = 0; i < TreadLinks; i++)
            {
                var x = (copy * width) + (i * link) + (link / 2f);
                var plate = Shade(i == 4 ? Mix(shoe, rust, 0.7f) : shoe, wear[i]);
                p.Fill(Shapes.RoundedBox(new Vector2(x, 13.2f), new Vector2(10, 5.6f), 1.4f), Ink);
                p.Fill(Shapes.RoundedBox(new Vector2(x, 13), new Vector2(8, 4), 1), Vertical(11, 15, (0, Shade(plate, 1.15f)), (1, shoeDark)));
                p.Fill(Shapes.RoundedBox(new Vector2(x, 2.8f), new Vector2(6, 4.6f), 1.2f), Ink);
                p.Fill(Shapes.RoundedBox(new Vector2(x, 3), new Vector2(4, 3), 0.8f), Shade(plate, 0.8f));
                p.FillOutlined(Shapes.RoundedBox(new Vector2(x, 8), new Vector2(link - 1, 9), 1.5f), Vertical(3.5f, 12.5f, (0, Mix(plate, SteelLight, 0.3f)), (0.35f, plate), (1, shoeDark)), Ink, 1);
                p.Fill(Shapes.Circle(new Vector2(x - (link / 2f), 8), 1.4f), Shade(Steel, 0.45f));
                if (i == 1)
                {
                    // A cake of dried mud between two grousers.
                    p.Fill(Shapes.Union(Shapes.Circle(new Vector2(x + 6, 12.5f), 3.2f), Shapes.Circle(new Vector2(x + 10, 13.5f), 2.6f)), Mix(mud, shoe, 0.2f));
                }
            }
        }

        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f), width / TreadTileLength, texture.Name);
    }

    /// <summary>
    /// Draws a car's body with its body centre at <paramref name="center"/> (design units of the painter).
    /// A tracked car gets its track painted round its road wheels, or with <paramref name="paintTrack"/>
    /// off only the dark running gear that shows between the wheels inside a belt drawn separately.
    /// </summary>
    public static void DrawBody(Painter p, Vector2 center, CarSpec car, bool paintTrack = true)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(car);
        var l = car.BodySize.X;
        var h = car.BodySize.Y;
        var c = car.Colors;
        var style = car.Style;
        Vector2 P(float x, float y) => new(center.X + x, center.Y - y);
        var rim = 0.045f;
        var trim = c.Trim;
        var tracked = car.IsTracked;
        var wheelClear = car.WheelRadius + 0.1f;
        DistanceField arches = tracked
            ? _ => float.MaxValue
            : Shapes.Union(
                Shapes.Circle(P(car.RearWheel.X, car.RearWheel.Y), wheelClear),
                Shapes.Circle(P(car.FrontWheel.X, car.FrontWheel.Y), wheelClear));
        var min = P(-l / 2, h / 2) - new Vector2(0.6f, CageRoom);
        var max = P(l / 2, -DrawnBelow(car)) + new Vector2(0.6f, 0.25f);
        var steelPaint = Vertical(center.Y, center.Y + (h / 2), (0, SteelLight), (1, Steel));

        // Behind the hull: the frame rail, the bumpers and the exhausts.
        if (!tracked)
        {
            p.FillOutlined(Shapes.Capsule(P(-l * 0.46f, -h * 0.42f), P(l * 0.46f, -h * 0.42f), 0.16f), Shade(trim, 1.3f), Ink, rim, min, max);
            p.FillOutlined(Shapes.RoundedBox(P(-l * 0.49f, -h * 0.3f), new Vector2(0.2f, h * 0.2f), 0.05f), steelPaint, Ink, rim, min, max);
            if (style != "warrig")
            {
                p.FillOutlined(Shapes.RoundedBox(P(l * 0.49f, -h * 0.3f), new Vector2(0.22f, h * 0.22f), 0.06f), steelPaint, Ink, rim, min, max);
            }
        }

        Exhausts(p, car, P, min, max);
        if (tracked)
        {
            if (paintTrack)
            {
                DrawTrack(p, center, car, min, max);
            }
            else
            {
                DrawRunningGear(p, center, car, min, max);
            }
        }

        var hull = Shapes.Subtract(Shapes.Grow(Shapes.Polygon(HullOutline(style, l, h, P)), 0.06f), arches);
        var paint = Rusty(
            Vertical(center.Y - (h / 2), center.Y + (h / 2), (0, Shade(c.Paint, 1.3f)), (0.45f, c.Paint), (1, Shade(c.Paint, 0.62f))),
            car.Index,
            RustAmount(style));
        if (style is "jeep" or "tank")
        {
            paint = Camouflage(paint, c, car.Index);
        }

        p.FillOutlined(hull, paint, Ink, rim + 0.02f, min, max);

        // A stripe along the flank (hazard chevrons on the war rig), a darker sill, a lit roof edge.
        if (style is not ("jeep" or "tank"))
        {
            var stripeTop = style == "bus" ? h * 0.02f : -h * 0.02f;
            p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, stripeTop), P(l, stripeTop - (h * 0.12f)))), style == "warrig" ? Chevrons(c.Accent, 0.3f) : _ => c.Accent, min, max);
        }

        p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, -h * 0.3f), P(l, -h * 0.6f))), Shade(c.Paint, 0.5f).WithAlpha(0.55f), min, max);
        p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, h * 0.44f), P(l, h * 0.38f))), Color.White.WithAlpha(0.16f), min, max);

        // Fender flares over the wheels.
        if (!tracked)
        {
            foreach (var wheel in (ReadOnlySpan<Vector2>)[car.RearWheel, car.FrontWheel])
            {
                var wc = P(wheel.X, wheel.Y);
                var flare = Shapes.Intersect(Shapes.Ring(wc, wheelClear + 0.07f, 0.16f), Shapes.Box(wc - new Vector2(2, 2), wc + new Vector2(2, -0.05f)));
                p.FillOutlined(flare, Shade(trim, 1.5f), Ink, rim, min, max);
            }
        }

        Panels(p, car, hull, P, min, max);

        // Window glass with a glint; the driver shows through it.
        foreach (var outline in WindowOutlines(style, l, h, P))
        {
            var glass = Shapes.Grow(Shapes.Polygon(outline), 0.02f);
            p.Fill(glass, c.Glass.WithAlpha(0.62f), min, max);
            var top = outline[0];
            p.Fill(Shapes.Intersect(glass, Shapes.Capsule(top + new Vector2(0.05f, 0.35f), top + new Vector2(0.2f, -0.05f), 0.09f)), Color.White.WithAlpha(0.35f), min, max);
            p.Fill(Shapes.Subtract(Shapes.Grow(glass, 0.045f), glass), Ink, min, max);
        }

        // Door seam and handle on the cars with a side door.
        if (style is "monster" or "pickup" or "hauler" or "jeep" or "warrig")
        {
            var dx = style switch { "hauler" => l * 0.06f, "warrig" => l * 0.02f, _ => -l * 0.06f };
            p.Fill(Shapes.Capsule(P(dx, h * 0.08f), P(dx, -h * 0.4f), 0.03f), Ink.WithAlpha(0.7f), min, max);
            p.Fill(Shapes.Capsule(P(dx + (l * 0.11f), -h * 0.08f), P(dx + (l * 0.18f), -h * 0.08f), 0.05f), Shade(trim, 1.8f), min, max);
        }

        // Rivets along the sill.
        var rivets = (int)MathF.Round(l / 0.4f);
        for (var i = 0; i < rivets; i++)
        {
            var x = (-l * 0.46f) + ((i + 0.5f) * l * 0.92f / rivets);
            var rc = P(x, -h * 0.38f);
            if (arches(rc) > 0.05f)
            {
                p.Fill(Shapes.Circle(rc, 0.035f), SteelLight.WithAlpha(0.8f), min, max);
            }
        }

        // Lights: a warm headlight at the nose with its glow, a red lamp at the tail.
        var headY = style switch { "tank" => -h * 0.12f, "bus" => -h * 0.18f, "warrig" => -h * 0.05f, _ => -h * 0.02f };
        var head = P(l * 0.47f, headY);
        p.Fill(Shapes.Circle(head, 0.35f), Radial(head, 0.35f, (0, Hex("#ffe7a0").WithAlpha(0.7f)), (1, Hex("#ffb040").WithAlpha(0f))), min - new Vector2(0.4f), max + new Vector2(0.4f));
        p.FillOutlined(Shapes.RoundedBox(head, new Vector2(0.12f, 0.16f), 0.04f), Hex("#fff2c0"), Ink, rim, min, max);
        var tailY = tracked ? 0 : style == "bus" ? h * 0.2f : 0;
        p.FillOutlined(Shapes.RoundedBox(P(-l * 0.485f, tailY), new Vector2(0.07f, 0.14f), 0.03f), Hex("#ff3b2a"), Ink, rim, min, max);

        // A number plate on the rear bumper, its letters worn to dashes.
        if (!tracked)
        {
            var plate = P(-l * 0.47f, -h * 0.3f);
            p.FillOutlined(Shapes.RoundedBox(plate, new Vector2(0.1f, 0.2f), 0.02f), Hex("#e6d9a8"), Ink, 0.025f, min, max);
            for (var i = 0; i < 3; i++)
            {
                p.Fill(Shapes.Capsule(plate + new Vector2(0, -0.06f + (i * 0.06f)), plate + new Vector2(0, -0.04f + (i * 0.06f)), 0.025f), Ink, min, max);
            }
        }

        Roof(p, car, P, min, max);
    }

    private static float RustAmount(string style) => style switch
    {
        "monster" => 0.42f,
        "warrig" => 0.3f,
        "bus" => 0.3f,
        "pickup" => 0.25f,
        "hauler" => 0.2f,
        _ => 0.16f,
    };

    /// <summary>Patches of rust eaten into a paint, more of them the higher <paramref name="amount"/> (0..1).</summary>
    private static Paint Rusty(Paint paint, int seed, float amount)
    {
        var noise = new Noise(seed + 401);
        var rust = Hex("#7a3a1c");
        var rustLight = Hex("#b0602e");
        var edge = 1 - amount;
        return point =>
        {
            var n = (noise.Value(point.X * 2.1f, point.Y * 2.1f, 0, 0) * 0.7f) + (noise.Value(point.X * 9, point.Y * 9, 0, 0) * 0.3f);
            var colour = paint(point);
            var t = Math.Clamp((n - edge) * 9, 0, 1);
            if (t <= 0)
            {
                return colour;
            }

            var speck = noise.Value(point.X * 30, point.Y * 30, 0, 0);
            return Mix(colour, Mix(rust, rustLight, speck), t * 0.85f);
        };
    }

    /// <summary>Blotches of darker paint and trim over a paint, for the military cars.</summary>
    private static Paint Camouflage(Paint paint, CarColors colors, int seed)
    {
        var noise = new Noise(seed + 77);
        var dark = Shade(colors.Paint, 0.62f);
        var sand = Mix(colors.Paint, colors.Accent, 0.55f);
        return point =>
        {
            var colour = paint(point);
            var n = noise.Value(point.X * 1.6f, point.Y * 2.4f, 0, 0);
            if (n > 0.62f)
            {
                return Mix(colour, dark, Math.Clamp((n - 0.62f) * 20, 0, 0.8f));
            }

            return n < 0.3f ? Mix(colour, sand, Math.Clamp((0.3f - n) * 20, 0, 0.6f)) : colour;
        };
    }

    /// <summary>Diagonal hazard stripes of a colour and ink, <paramref name="width"/> units apart.</summary>
    private static Paint Chevrons(Color colour, float width) => point =>
    {
        var band = (int)MathF.Floor((point.X + point.Y) / width);
        return (band & 1) == 0 ? colour : Shade(Ink, 1.6f);
    };

    private static Vector2[] HullOutline(string style, float l, float h, Func<float, float, Vector2> P)
    {
        var inset = 0.06f;
        float L(float f) => (l * f) - (MathF.Sign(f) * inset);
        float H(float f) => (h * f) - (MathF.Sign(f) * inset);
        (float X, float Y)[] shape = style switch
        {
            "pickup" => [(-0.5f, -0.5f), (-0.5f, 0.08f), (-0.1f, 0.08f), (-0.07f, 0.44f), (0.16f, 0.44f), (0.26f, 0.1f), (0.47f, 0.04f), (0.5f, -0.12f), (0.5f, -0.5f)],
            "buggy" => [(-0.5f, -0.5f), (-0.46f, 0.12f), (-0.2f, 0.18f), (-0.05f, -0.05f), (0.22f, -0.05f), (0.5f, 0.02f), (0.5f, -0.5f)],
            "hauler" => [(-0.5f, -0.5f), (-0.5f, 0.5f), (0.02f, 0.5f), (0.02f, 0.42f), (0.07f, 0.42f), (0.26f, 0.42f), (0.33f, 0.12f), (0.48f, 0.06f), (0.5f, -0.1f), (0.5f, -0.5f)],
            "jeep" => [(-0.5f, -0.5f), (-0.5f, 0.3f), (-0.44f, 0.5f), (0.14f, 0.5f), (0.3f, 0.16f), (0.49f, 0.08f), (0.5f, -0.5f)],
            "bus" => [(-0.5f, -0.5f), (-0.5f, 0.44f), (-0.47f, 0.5f), (0.43f, 0.5f), (0.49f, 0.4f), (0.5f, -0.5f)],
            "tank" => [(-0.5f, -0.42f), (-0.5f, 0.08f), (-0.42f, 0.16f), (-0.3f, 0.16f), (-0.25f, 0.5f), (0.08f, 0.5f), (0.18f, 0.16f), (0.3f, 0.16f), (0.5f, -0.02f), (0.5f, -0.24f), (0.44f, -0.42f)],
            "warrig" => [(-0.5f, -0.5f), (-0.5f, 0.0f), (-0.12f, 0.0f), (-0.1f, 0.5f), (0.3f, 0.5f), (0.4f, 0.22f), (0.5f, 0.14f), (0.5f, -0.5f)],
            _ => [(-0.5f, -0.5f), (-0.5f, 0.05f), (-0.1f, 0.05f), (-0.07f, 0.5f), (0.17f, 0.5f), (0.28f, 0.08f), (0.48f, 0.0f), (0.5f, -0.15f), (0.5f, -0.5f)],
        };
        var points = new Vector2[shape.Length];
        for (var i = 0; i < shape.Length; i++)
        {
            points[i] = P(L(shape[i].X), H(shape[i].Y));
        }

        return points;
    }

    private static List<Vector2[]> WindowOutlines(string style, float l, float h, Func<float, float, Vector2> P)
    {
        Vector2[] Q(params (float X, float Y)[] corners)
        {
            var points = new Vector2[corners.Length];
            for (var i = 0; i < corners.Length; i++)
            {
                points[i] = P(l * corners[i].X, h * corners[i].Y);
            }

            return points;
        }

        var windows = new List<Vector2[]>();
        switch (style)
        {
            case "pickup":
                windows.Add(Q((-0.04f, 0.36f), (0.14f, 0.36f), (0.22f, 0.1f), (-0.04f, 0.1f)));
                break;
            case "buggy":
                windows.Add(Q((0.02f, 0.48f), (0.12f, 0.48f), (0.2f, 0.0f), (0.06f, 0.0f)));
                break;
            case "hauler":
                windows.Add(Q((0.1f, 0.36f), (0.25f, 0.36f), (0.3f, 0.14f), (0.1f, 0.14f)));
                break;
            case "jeep":
                windows.Add(Q((0.0f, 0.42f), (0.13f, 0.42f), (0.2f, 0.27f), (0.0f, 0.27f)));
                windows.Add(Q((-0.38f, 0.42f), (-0.2f, 0.42f), (-0.2f, 0.3f), (-0.38f, 0.3f)));
                break;
            case "bus":
                for (var i = 0; i < 6; i++)
                {
                    var x = -0.44f + (i * 0.137f);
                    windows.Add(Q((x, 0.38f), (x + 0.1f, 0.38f), (x + 0.1f, 0.1f), (x, 0.1f)));
                }

                windows.Add(Q((0.4f, 0.4f), (0.45f, 0.4f), (0.48f, 0.1f), (0.4f, 0.1f)));
                break;
            case "tank":
                windows.Add(Q((-0.02f, 0.42f), (0.07f, 0.42f), (0.1f, 0.33f), (-0.02f, 0.33f)));
                break;
            case "warrig":
                windows.Add(Q((0.0f, 0.42f), (0.27f, 0.42f), (0.34f, 0.22f), (0.0f, 0.22f)));
                break;
            default:
                windows.Add(Q((-0.04f, 0.42f), (0.14f, 0.42f), (0.23f, 0.1f), (-0.04f, 0.1f)));
                break;
        }

        return windows;
    }

    private static void Exhausts(Painter p, CarSpec car, Func<float, float, Vector2> P, Vector2 min, Vector2 max)
    {
        var l = car.BodySize.X;
        var h = car.BodySize.Y;
        var pipe = Vertical(0, 1, (0, SteelLight), (1, Steel));
        void Stack(float x, float top, float width)
        {
            p.FillOutlined(Shapes.Capsule(P(x, h * 0.05f), P(x, top), width), pipe, Ink, 0.045f, min, max);
            p.Fill(Shapes.Circle(P(x, top), width * 0.32f), Ink, min, max);
        }

        switch (car.Style)
        {
            case "monster":
                Stack(-l * 0.1f, (h * 0.5f) + 0.45f, 0.11f);
                break;
            case "hauler":
                Stack(l * 0.04f, (h * 0.5f) + 0.5f, 0.12f);
                Stack(l * 0.04f - 0.16f, (h * 0.5f) + 0.38f, 0.1f);
                break;
            case "warrig":
                Stack(-l * 0.13f, (h * 0.5f) + 0.62f, 0.15f);
                Stack(-l * 0.13f - 0.2f, (h * 0.5f) + 0.5f, 0.13f);
                break;
            case "buggy":
                // Pipes curling up out of the engine at the back.
                p.FillOutlined(Shapes.Union(Shapes.Capsule(P(-l * 0.38f, h * 0.05f), P(-l * 0.45f, h * 0.55f), 0.1f), Shapes.Capsule(P(-l * 0.45f, h * 0.55f), P(-l * 0.53f, h * 0.62f), 0.1f)), pipe, Ink, 0.045f, min, max);
                break;
            case "jeep":
                // A snorkel up the windscreen pillar.
                p.FillOutlined(Shapes.Union(Shapes.Capsule(P(l * 0.24f, -h * 0.1f), P(l * 0.24f, h * 0.62f), 0.1f), Shapes.Capsule(P(l * 0.24f, h * 0.62f), P(l * 0.3f, h * 0.66f), 0.12f)), Shade(car.Colors.Trim, 1.6f), Ink, 0.045f, min, max);
                break;
            case "tank":
                p.FillOutlined(Shapes.RoundedBox(P(-l * 0.44f, h * 0.26f), new Vector2(0.36f, 0.26f), 0.05f), Shade(car.Colors.Trim, 1.5f), Ink, 0.04f, min, max);
                break;
            default:
                // A tailpipe under the rear bumper.
                p.FillOutlined(Shapes.Capsule(P(-l * 0.42f, -h * 0.48f), P(-l * 0.52f, -h * 0.48f), 0.09f), pipe, Ink, 0.04f, min, max);
                break;
        }
    }

    /// <summary>The belt of a tracked car around its road wheels, its shoes and the dark space inside.</summary>
    private static void DrawTrack(Painter p, Vector2 center, CarSpec car, Vector2 min, Vector2 max)
    {
        var r = car.WheelRadius;
        var t = TrackThickness(car);
        var rear = new Vector2(center.X + car.RearWheel.X, center.Y - car.RearWheel.Y);
        var front = new Vector2(center.X + car.FrontWheel.X, center.Y - car.FrontWheel.Y);
        var outer = Shapes.Capsule(rear, front, 2 * (r - 0.02f));
        var inner = Shapes.Capsule(rear, front, 2 * (r - t));
        p.Fill(Shapes.Grow(outer, 0.04f), Ink, min, max);
        p.Fill(inner, Shade(Rubber, 0.8f), min, max);

        // Shoes: along the straight runs by x, around the ends by the arc's length.
        var pitch = 0.16f;
        var shoe = Hex("#4a4550");
        var shoeDark = Hex("#2c2830");
        p.Fill(Shapes.Subtract(outer, inner), point =>
        {
            float along;
            if (point.X < rear.X)
            {
                along = MathF.Atan2(point.Y - rear.Y, point.X - rear.X) * r;
            }
            else if (point.X > front.X)
            {
                along = MathF.Atan2(point.Y - front.Y, point.X - front.X) * r;
            }
            else
            {
                along = point.X;
            }

            var phase = (along / pitch) - MathF.Floor(along / pitch);
            return phase < 0.18f ? shoeDark : Mix(shoe, SteelLight, MathF.Abs(point.Y - rear.Y) / r * 0.25f);
        }, min, max);
        p.Fill(Shapes.Ring(rear, r - t, 0.025f), Shade(Steel, 0.6f), min, max);
        p.Fill(Shapes.Ring(front, r - t, 0.025f), Shade(Steel, 0.6f), min, max);
        p.Fill(Shapes.Box(new Vector2(rear.X, rear.Y - (r - t) - 0.0125f), new Vector2(front.X, rear.Y - (r - t) + 0.0125f)), Shade(Steel, 0.6f), min, max);
        p.Fill(Shapes.Box(new Vector2(rear.X, rear.Y + (r - t) - 0.0125f), new Vector2(front.X, rear.Y + (r - t) + 0.0125f)), Shade(Steel, 0.6f), min, max);

        // Plain steel road wheels, so a picture of the car shows them all; in a run the wheels cover them.
        foreach (var wheel in car.WheelCentres())
        {
            var wc = new Vector2(center.X + wheel.X, center.Y - wheel.Y);
            var radius = r - t - 0.03f;
            p.FillOutlined(Shapes.Circle(wc, radius), Radial(wc - new Vector2(radius * 0.3f), radius * 1.4f, (0, SteelLight), (1, Shade(Steel, 0.6f))), Ink, 0.03f, min, max);
            p.Fill(Shapes.Circle(wc, radius * 0.3f), Shade(Steel, 0.45f), min, max);
        }
    }

    /// <summary>
    /// What shows inside a tracked car's belt between its road wheels: the dark lower hull and the
    /// bogie beam. It stays clear of the belt's inner edge by more than the suspension travels.
    /// </summary>
    private static void DrawRunningGear(Painter p, Vector2 center, CarSpec car, Vector2 min, Vector2 max)
    {
        var r = car.WheelRadius;
        var t = TrackThickness(car);
        var rear = new Vector2(center.X + car.RearWheel.X, center.Y - car.RearWheel.Y);
        var front = new Vector2(center.X + car.FrontWheel.X, center.Y - car.FrontWheel.Y);
        var inside = (r - t) * 0.62f;
        var hullBottom = center.Y + (car.BodySize.Y * 0.35f);
        var gear = Shapes.Union(
            Shapes.Capsule(rear, front, inside * 2),
            Shapes.Box(new Vector2(rear.X, hullBottom), new Vector2(front.X, rear.Y)));
        p.Fill(gear, Vertical(hullBottom, rear.Y + inside, (0, Shade(Rubber, 0.7f)), (1, Shade(Rubber, 1.25f))), min, max);
        p.FillOutlined(Shapes.Capsule(rear, front, 0.16f), Vertical(rear.Y - 0.08f, rear.Y + 0.08f, (0, Shade(Steel, 0.55f)), (1, Shade(Steel, 0.3f))), Ink, 0.03f, min, max);
    }

    /// <summary>The body work that makes each style its own: ribs, plates, boards, bed rails, deck cargo.</summary>
    private static void Panels(Painter p, CarSpec car, DistanceField hull, Func<float, float, Vector2> P, Vector2 min, Vector2 max)
    {
        var l = car.BodySize.X;
        var h = car.BodySize.Y;
        var c = car.Colors;
        var seam = Ink.WithAlpha(0.55f);
        switch (car.Style)
        {
            case "pickup":
            {
                // Bed rail and a tool box in the bed.
                p.FillOutlined(Shapes.Capsule(P(-l * 0.48f, (h * 0.08f) + 0.14f), P(-l * 0.13f, (h * 0.08f) + 0.14f), 0.07f), Shade(c.Trim, 2f), Ink, 0.03f, min, max);
                for (var i = 0; i < 3; i++)
                {
                    var x = -l * (0.45f - (i * 0.14f));
                    p.FillOutlined(Shapes.Capsule(P(x, h * 0.05f), P(x, (h * 0.08f) + 0.14f), 0.06f), Shade(c.Trim, 2f), Ink, 0.03f, min, max);
                }

                p.FillOutlined(Shapes.RoundedBox(P(-l * 0.22f, (h * 0.08f) + 0.08f), new Vector2(0.5f, 0.22f), 0.04f), Vertical(P(0, h * 0.3f).Y, P(0, 0).Y, (0, Hex("#d9462e")), (1, Hex("#8a2418"))), Ink, 0.035f, min, max);
                break;
            }

            case "hauler":
            {
                // The cargo box: ribs, a gap to the cab and a faded sign.
                for (var i = 1; i < 6; i++)
                {
                    var x = -l * 0.5f + (i * l * 0.085f);
                    p.Fill(Shapes.Intersect(hull, Shapes.Box(P(x - 0.025f, h * 0.48f), P(x + 0.025f, -h * 0.3f))), Shade(c.Paint, 0.7f), min, max);
                }

                p.Fill(Shapes.Intersect(hull, Shapes.Box(P(l * 0.02f, h * 0.5f), P(l * 0.05f, -h * 0.3f))), Ink.WithAlpha(0.85f), min, max);
                p.FillOutlined(Shapes.RoundedBox(P(-l * 0.24f, h * 0.27f), new Vector2(l * 0.3f, h * 0.2f), 0.05f), Mix(c.Accent, Bone, 0.3f), Ink, 0.035f, min, max);
                p.Fill(Shapes.Capsule(P(-l * 0.35f, h * 0.27f), P(-l * 0.13f, h * 0.27f), 0.06f), Shade(c.Trim, 1.2f), min, max);
                break;
            }

            case "jeep":
            {
                // Bolted armour plates, a bull bar and a spare wheel on the back.
                foreach (var x in (ReadOnlySpan<float>)[-0.22f, 0.1f, 0.34f])
                {
                    p.Fill(Shapes.Intersect(hull, Shapes.Box(P((l * x) - 0.02f, h * 0.5f), P((l * x) + 0.02f, -h * 0.32f))), seam, min, max);
                }

                for (var i = 0; i < 10; i++)
                {
                    var bolt = P(-l * 0.45f + (i * l * 0.095f), h * 0.2f);
                    if (hull(bolt) < -0.06f)
                    {
                        p.Fill(Shapes.Circle(bolt, 0.035f), SteelLight.WithAlpha(0.8f), min, max);
                    }
                }

                var bar = Shade(c.Trim, 2.1f);
                p.FillOutlined(Shapes.Union(Shapes.Capsule(P(l * 0.5f, h * 0.12f), P(l * 0.56f, -h * 0.1f), 0.09f), Shapes.Capsule(P(l * 0.56f, -h * 0.1f), P(l * 0.5f, -h * 0.42f), 0.09f)), bar, Ink, 0.035f, min, max);
                var spare = P(-l * 0.5f - 0.06f, h * 0.02f);
                DrawWheel(p, spare, 0.36f, 1);
                break;
            }

            case "bus":
            {
                // A door by the front, a route board, and boarded-up windows.
                p.Fill(Shapes.Intersect(hull, Shapes.Box(P(l * 0.33f, h * 0.4f), P(l * 0.35f, -h * 0.42f))), seam, min, max);
                p.Fill(Shapes.Intersect(hull, Shapes.Box(P(l * 0.27f, h * 0.4f), P(l * 0.29f, -h * 0.42f))), seam, min, max);
                p.FillOutlined(Shapes.RoundedBox(P(l * 0.4f, h * 0.45f), new Vector2(l * 0.1f, h * 0.08f), 0.02f), Hex("#2a2024"), Ink, 0.02f, min, max);
                p.Fill(Shapes.Capsule(P(l * 0.37f, h * 0.45f), P(l * 0.43f, h * 0.45f), 0.03f), Hex("#ffb040"), min, max);
                break;
            }

            case "tank":
            {
                // Skirt plates over the track, tools on the deck.
                for (var i = 1; i < 5; i++)
                {
                    var x = -l * 0.5f + (i * l * 0.2f);
                    p.Fill(Shapes.Intersect(hull, Shapes.Box(P(x - 0.02f, h * 0.14f), P(x + 0.02f, -h * 0.42f))), seam, min, max);
                }

                for (var i = 0; i < 9; i++)
                {
                    var bolt = P(-l * 0.44f + (i * l * 0.11f), -h * 0.05f);
                    p.Fill(Shapes.Circle(bolt, 0.035f), SteelLight.WithAlpha(0.75f), min, max);
                }

                p.FillOutlined(Shapes.Capsule(P(l * 0.22f, h * 0.22f), P(l * 0.42f, h * 0.1f), 0.07f), Hex("#8a6a44"), Ink, 0.03f, min, max);
                break;
            }

            case "warrig":
            {
                // The ram with its spikes, a skull on the grille and oil drums on the deck.
                var ram = Shapes.Polygon(P(l * 0.46f, h * 0.1f), P(l * 0.5f + 0.32f, -h * 0.2f), P(l * 0.5f + 0.32f, -h * 0.36f), P(l * 0.46f, -h * 0.5f));
                p.FillOutlined(ram, Chevrons(c.Accent, 0.22f), Ink, 0.045f, min, max);
                for (var i = 0; i < 3; i++)
                {
                    var y = -h * (0.12f + (i * 0.15f));
                    p.FillOutlined(Shapes.Polygon(P(l * 0.5f + 0.3f, y + 0.06f), P(l * 0.5f + 0.5f, y), P(l * 0.5f + 0.3f, y - 0.06f)), SteelLight, Ink, 0.025f, min, max);
                }

                var skull = P(l * 0.43f, -h * 0.2f);
                p.FillOutlined(Shapes.Union(Shapes.Circle(skull, 0.13f), Shapes.RoundedBox(skull + new Vector2(0, 0.12f), new Vector2(0.14f, 0.1f), 0.03f)), Bone, Ink, 0.025f, min, max);
                p.Fill(Shapes.Circle(skull + new Vector2(-0.05f, -0.01f), 0.035f), Ink, min, max);
                p.Fill(Shapes.Circle(skull + new Vector2(0.05f, -0.01f), 0.035f), Ink, min, max);
                for (var i = 0; i < 2; i++)
                {
                    var drum = P((-l * 0.42f) + (i * 0.5f), 0.24f);
                    var drumColour = i == 0 ? Hex("#3f6a3a") : Hex("#9a3a26");
                    p.FillOutlined(Shapes.RoundedBox(drum, new Vector2(0.42f, 0.5f), 0.06f), Rusty(Vertical(drum.Y - 0.25f, drum.Y + 0.25f, (0, Shade(drumColour, 1.3f)), (1, Shade(drumColour, 0.7f))), car.Index + i, 0.35f), Ink, 0.035f, min, max);
                    p.Fill(Shapes.Box(drum - new Vector2(0.21f, 0.1f), drum + new Vector2(0.21f, -0.07f)), Ink.WithAlpha(0.5f), min, max);
                    p.Fill(Shapes.Box(drum + new Vector2(-0.21f, 0.07f), drum + new Vector2(0.21f, 0.1f)), Ink.WithAlpha(0.5f), min, max);
                }

                break;
            }

            case "monster":
            {
                // A welded patch plate on the door.
                var patch = Shapes.RoundedBox(P(l * 0.12f, -h * 0.2f), new Vector2(0.5f, 0.3f), 0.03f, 6);
                p.FillOutlined(patch, Rusty(_ => Shade(Steel, 0.8f), car.Index + 9, 0.5f), Ink, 0.03f, min, max);
                for (var i = 0; i < 4; i++)
                {
                    var corner = P((l * 0.12f) + ((i % 2 == 0) ? -0.19f : 0.19f), (-h * 0.2f) + ((i / 2 == 0) ? -0.09f : 0.09f));
                    p.Fill(Shapes.Circle(corner, 0.03f), SteelLight, min, max);
                }

                break;
            }

            case "buggy":
            {
                // The engine block at the back, open to the air.
                var engine = P(-l * 0.36f, h * 0.24f);
                p.FillOutlined(Shapes.RoundedBox(engine, new Vector2(0.55f, 0.32f), 0.06f), Vertical(engine.Y - 0.16f, engine.Y + 0.16f, (0, SteelLight), (1, Shade(Steel, 0.6f))), Ink, 0.035f, min, max);
                for (var i = 0; i < 4; i++)
                {
                    p.Fill(Shapes.Capsule(engine + new Vector2(-0.2f + (i * 0.13f), -0.12f), engine + new Vector2(-0.2f + (i * 0.13f), 0.1f), 0.04f), Shade(Steel, 0.45f), min, max);
                }

                break;
            }
        }
    }

    /// <summary>What stands on the roof: a roll cage, a lamp bar, a rack of junk, a hatch or the rig's horns.</summary>
    private static void Roof(Painter p, CarSpec car, Func<float, float, Vector2> P, Vector2 min, Vector2 max)
    {
        var l = car.BodySize.X;
        var h = car.BodySize.Y;
        var rim = 0.045f;
        var trim = car.Colors.Trim;
        switch (car.Style)
        {
            case "monster":
            case "buggy":
                DrawCage(p, car, P, min, max);
                break;
            case "pickup":
            case "hauler":
            {
                var roofY = car.Style == "hauler" ? h * 0.42f : h * 0.46f;
                var x = car.Style == "hauler" ? l * 0.17f : l * 0.05f;
                p.FillOutlined(Shapes.RoundedBox(P(x, roofY + 0.1f), new Vector2(l * 0.2f, 0.1f), 0.04f), Shade(trim, 1.6f), Ink, rim, min, max);
                for (var i = 0; i < 3; i++)
                {
                    p.Fill(Shapes.Circle(P(x - (l * 0.065f) + (i * l * 0.065f), roofY + 0.1f), 0.035f), Hex("#ffe08a"), min, max);
                }

                break;
            }

            case "jeep":
            {
                p.FillOutlined(Shapes.RoundedBox(P(-l * 0.18f, (h * 0.5f) + 0.06f), new Vector2(0.5f, 0.12f), 0.04f), Shade(trim, 1.7f), Ink, rim, min, max);
                p.Fill(Shapes.Capsule(P(-l * 0.42f, h * 0.5f), P(-l * 0.46f, (h * 0.5f) + 0.7f), 0.035f), Ink, min, max);
                break;
            }

            case "bus":
            {
                // A roof rack with a tyre, a crate and a jerrycan lashed to it.
                var railY = (h * 0.5f) + 0.1f;
                p.FillOutlined(Shapes.Capsule(P(-l * 0.44f, railY), P(l * 0.34f, railY), 0.06f), Shade(trim, 2f), Ink, 0.03f, min, max);
                for (var i = 0; i < 6; i++)
                {
                    var x = -l * 0.42f + (i * l * 0.15f);
                    p.FillOutlined(Shapes.Capsule(P(x, h * 0.48f), P(x, railY), 0.05f), Shade(trim, 2f), Ink, 0.025f, min, max);
                }

                var crate = P(-l * 0.3f, railY + 0.2f);
                p.FillOutlined(Shapes.RoundedBox(crate, new Vector2(0.5f, 0.34f), 0.03f), Vertical(crate.Y - 0.17f, crate.Y + 0.17f, (0, Hex("#b88a52")), (1, Hex("#7a5530"))), Ink, 0.035f, min, max);
                p.Fill(Shapes.Capsule(crate + new Vector2(-0.22f, 0.15f), crate + new Vector2(0.22f, -0.15f), 0.05f), Hex("#6a4526"), min, max);
                DrawWheel(p, P(-l * 0.02f, railY + 0.16f) + new Vector2(0, 0.04f), 0.22f, 0);
                var can = P(l * 0.2f, railY + 0.17f);
                p.FillOutlined(Shapes.RoundedBox(can, new Vector2(0.24f, 0.3f), 0.04f), Vertical(can.Y - 0.15f, can.Y + 0.15f, (0, Hex("#e04a2a")), (1, Hex("#8a2418"))), Ink, 0.035f, min, max);
                break;
            }

            case "tank":
            {
                // The commander's hatch and a whip aerial.
                p.FillOutlined(Shapes.RoundedBox(P(-l * 0.12f, (h * 0.5f) + 0.04f), new Vector2(0.4f, 0.1f), 0.04f), Shade(trim, 1.8f), Ink, rim, min, max);
                p.Fill(Shapes.Capsule(P(-l * 0.22f, h * 0.5f), P(-l * 0.3f, (h * 0.5f) + 0.72f), 0.035f), Ink, min, max);
                break;
            }

            case "warrig":
            {
                // A row of spikes along the cab roof.
                for (var i = 0; i < 5; i++)
                {
                    var x = -l * 0.06f + (i * l * 0.075f);
                    p.FillOutlined(Shapes.Polygon(P(x - 0.07f, h * 0.49f), P(x, (h * 0.5f) + 0.24f), P(x + 0.07f, h * 0.49f)), SteelLight, Ink, 0.025f, min, max);
                }

                break;
            }
        }
    }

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
