/*
 * Draws the side view of one car's body, without its wheels, and wraps it as a sprite. Body works
 * out the picture size and the body centre, then hands the texture a callback that runs DrawBody.
 * DrawBody paints strictly back to front: running gear and exhausts, hull, flank details, glass,
 * lamps and roof, so the order of its calls decides what covers what. Shapes are written as
 * fractions of body length and height and turned into picture positions by one mapping function
 * passed to the helpers. The style string picks the variant in several separate switches, and an
 * unlisted style takes each one's default.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

// A car's body: the hull of its style, windows, paint, rust and exhausts.
internal static partial class CarArt
{
    /// <summary>The body sprite of a car; its pivot is the body's centre (the chassis box's centre).</summary>
    public static Sprite Body(CarSpec car)
    {
        var margin = 0.35f;
        // Both sizes are rounded up to whole pixels so that no fraction of a unit is cut off. The
        // centre and pivot below are worked out from these rounded sizes, which keeps them true to
        // the real texture.
        var width = (int)MathF.Ceiling(HalfWidth(car, wheels: car.IsTracked) * 2 * PixelsPerUnit);
        // From the top down: CageRoom for what stands above the body, half the body height to its
        // centre, then DrawnBelow, which counts from that centre, and the margin.
        var height = (int)MathF.Ceiling((CageRoom + (car.BodySize.Y / 2) + DrawnBelow(car) + margin) * PixelsPerUnit);
        var center = new Vector2(width / PixelsPerUnit / 2, CageRoom + (car.BodySize.Y / 2));
        var texture = new Texture($"car{car.Index}-body", width, height, Paint);
        // The picture's y runs down from the top while the pivot's runs up from the bottom, hence
        // the subtraction from 1. With a centre 2 units down in a picture 5 units high, the pivot
        // is 1 - 0.4 = 0.6.
        var pivot = new Vector2(0.5f, 1 - (center.Y / (height / PixelsPerUnit)));
        return new Sprite(texture, new Rect(0, 0, width, height), pivot, PixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, PixelsPerUnit);

            // In a run a tracked car's belt is a line of its own that moves with the wheels: not painted on.
            DrawBody(p, center, car, paintTrack: false);
        }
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
        // Maps body coordinates (origin at the body centre, x towards the nose, y up) to picture
        // coordinates, where y grows downwards. Plain offsets added to a result of P are therefore
        // already in picture terms, so a negative y there means higher.
        Vector2 P(float x, float y) => new(center.X + x, center.Y - y);
        var rim = 0.045f;
        var trim = c.Trim;
        var tracked = car.IsTracked;
        var wheelClear = car.WheelRadius + 0.1f;
        // Distance field of the wheel cutouts. A tracked car has none, so its field is
        // float.MaxValue everywhere: subtracting it from the hull removes nothing, and the rivet
        // test further down passes at each point.
        DistanceField arches = tracked
            ? _ => float.MaxValue
            : Shapes.Union(
                Shapes.Circle(P(car.RearWheel.X, car.RearWheel.Y), wheelClear),
                Shapes.Circle(P(car.FrontWheel.X, car.FrontWheel.Y), wheelClear));
        // Bounds handed to nearly all the fills, top left and bottom right. They reach 0.6 past
        // nose and tail, CageRoom above the body and 0.25 below DrawnBelow, which is 0.1 less than
        // the margin Body leaves at the bottom. A part placed outside them needs wider bounds.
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

        // Comes before the hull so that the hull covers the lower ends of the pipes.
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

        // The outline comes back pulled in by 0.06 and is grown by the same 0.06 here, which
        // rounds the corners yet keeps the hull at its full length and height. Change both numbers
        // together. The wheel cutouts are taken out after growing, so they keep their exact
        // radius.
        var hull = Shapes.Subtract(Shapes.Grow(Shapes.Polygon(HullOutline(style, l, h, P)), 0.06f), arches);
        var paint = Rusty(
            Vertical(center.Y - (h / 2), center.Y + (h / 2), (0, Shade(c.Paint, 1.3f)), (0.45f, c.Paint), (1, Shade(c.Paint, 0.62f))),
            car.Index,
            RustAmount(style));
        if (style is "jeep" or "tank")
        {
            // Wraps the paint that is already rusty, so the blotches lie over the rust and partly
            // hide it.
            paint = Camouflage(paint, c, car.Index);
        }

        p.FillOutlined(hull, paint, Ink, rim + 0.02f, min, max);

        // A stripe along the flank (hazard chevrons on the war rig), a darker sill, a lit roof edge.
        if (style is not ("jeep" or "tank"))
        {
            // In body coordinates with y up, so the stripe runs from here down by 0.12 of the
            // height.
            var stripeTop = style == "bus" ? h * 0.02f : -h * 0.02f;
            p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, stripeTop), P(l, stripeTop - (h * 0.12f)))), style == "warrig" ? Chevrons(c.Accent, 0.3f) : _ => c.Accent, min, max);
        }

        // The box reaches down to -0.6 of the height, past the hull's lowest edge at -0.5; the
        // intersection trims it to the hull, wheel cutouts included.
        p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, -h * 0.3f), P(l, -h * 0.6f))), Shade(c.Paint, 0.5f).WithAlpha(0.55f), min, max);
        p.Fill(Shapes.Intersect(hull, Shapes.Box(P(-l, h * 0.44f), P(l, h * 0.38f))), Color.White.WithAlpha(0.16f), min, max);

        // Fender flares over the wheels.
        if (!tracked)
        {
            foreach (var wheel in (ReadOnlySpan<Vector2>)[car.RearWheel, car.FrontWheel])
            {
                var wc = P(wheel.X, wheel.Y);
                // The box ends 0.05 above the axle, so only the upper arc of the ring is kept. It
                // extends 2 units each way, which limits how large a wheel's flare can be before
                // it gets cut.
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
            // Relies on WindowOutlines listing the top left corner first; the glint is placed from
            // that corner.
            var top = outline[0];
            p.Fill(Shapes.Intersect(glass, Shapes.Capsule(top + new Vector2(0.05f, 0.35f), top + new Vector2(0.2f, -0.05f), 0.09f)), Color.White.WithAlpha(0.35f), min, max);
            // Glass grown by 0.045 minus the glass itself leaves just a frame, so the see-through
            // pane is not inked over.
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
            // The field gives the distance to the nearest wheel cutout, negative inside it. Rivets
            // in a cutout or within 0.05 of its edge are left out, as they would hang in the air
            // or break its rim.
            if (arches(rc) > 0.05f)
            {
                p.Fill(Shapes.Circle(rc, 0.035f), SteelLight.WithAlpha(0.8f), min, max);
            }
        }

        // Lights: a warm headlight at the nose with its glow, a red lamp at the tail.
        var headY = style switch { "tank" => -h * 0.12f, "bus" => -h * 0.18f, "warrig" => -h * 0.05f, _ => -h * 0.02f };
        var head = P(l * 0.47f, headY);
        // The gradient fades to fully transparent at the same 0.35 as the circle's radius, so the
        // glow has no hard edge; keep the two equal. It is not cut to the hull and spills out
        // ahead of the nose.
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

    /// <summary>
    /// The share fed to Rusty, where 1 minus this value is the noise level at which rust starts:
    /// 0.42 starts it at 0.58, the default 0.16 only at 0.84.
    /// </summary>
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
        // Seeded from the car's index, so a car gets the same patches each time it is drawn at the
        // same place. The noise is read at picture positions, so another body centre shifts the
        // pattern across the hull.
        var noise = new Noise(seed + 401);
        var rust = Hex("#7a3a1c");
        var rustLight = Hex("#b0602e");
        var edge = 1 - amount;
        return point =>
        {
            // Broad patches with finer noise to fray their edges. The weights add up to 1, so the
            // sum stays within the range of the noise and can be compared with the threshold.
            var n = (noise.Value(point.X * 2.1f, point.Y * 2.1f, 0, 0) * 0.7f) + (noise.Value(point.X * 9, point.Y * 9, 0, 0) * 0.3f);
            var colour = paint(point);
            // Rust fades in over 1/9 of a noise unit. With an amount of 0.42 the threshold is
            // 0.58; a noise value of 0.63 gives t = 0.45, and the rust is then mixed in at 0.45 *
            // 0.85, about 0.38.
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
            // The lower factor on x stretches the blotches lengthwise. Values above 0.62 turn
            // dark, those below 0.3 sandy, and the band between keeps the paint beneath. The
            // factor 20 makes the edges steep: at 0.64 the dark mix is 0.4, and from 0.66 it stays
            // at its limit of 0.8.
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
        // Points with equal x + y share a band, which gives the slant. At width 0.3 a sum of 0.7
        // falls in band 2, which is even and takes the colour. Floor rather than a plain cast
        // keeps the bands equally wide across zero, and the bit test works for negative bands too.
        var band = (int)MathF.Floor((point.X + point.Y) / width);
        return (band & 1) == 0 ? colour : Shade(Ink, 1.6f);
    };

    /// <summary>
    /// Builds the hull as a single closed outline in picture coordinates, listed from the bottom of
    /// the tail up, over the roof to the nose and down again. Corners are fractions of length and
    /// height measured from the body centre, so ±0.5 is the edge of the body.
    /// </summary>
    private static Vector2[] HullOutline(string style, float l, float h, Func<float, float, Vector2> P)
    {
        var inset = 0.06f;
        // Moves a corner 0.06 towards the centre, to be won back when DrawBody grows the shape.
        // For a length of 4, the fraction 0.5 gives 2 - 0.06 = 1.94. A fraction of 0 has sign 0
        // and stays put.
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

    /// <summary>
    /// Returns one outline per window, in the same fractions as the hull but without the inset.
    /// Corners go top left, top right, bottom right, bottom left; DrawBody depends on the first
    /// being the top left.
    /// </summary>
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
                    // Six side windows, each 0.1 of the length wide with gaps of 0.037. The last
                    // one starts at 0.245 and ends at 0.345, clear of the windscreen that begins
                    // at 0.4.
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
        // An upright pipe that starts inside the body, where the hull later hides its foot, and
        // ends at the given height with a dark mouth. Tops are given as half the body height plus
        // an extra, which must stay within the CageRoom that the bounds leave above the body.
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
            // Also serves the pickup and the bus. The pipe ends 0.02 of the length behind the
            // tail, and the hull painted afterwards covers much of the rest.
            default:
                // A tailpipe under the rear bumper.
                p.FillOutlined(Shapes.Capsule(P(-l * 0.42f, -h * 0.48f), P(-l * 0.52f, -h * 0.48f), 0.09f), pipe, Ink, 0.04f, min, max);
                break;
        }
    }
}
