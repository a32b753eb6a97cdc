/*
 * Draws the parts that tell the car styles apart, each picked by a switch on the style string.
 * Panels paints details on the sides, nose and tail, and Roof paints what stands above the body,
 * handing the two caged styles to DrawCage. Positions are written in body coordinates, centred on
 * the body with y upwards, and P turns them into canvas points where y grows downwards. An offset
 * added to a point after P therefore moves down when its y is positive. Later fills cover earlier
 * ones, so the order of calls within a case is the layering.
 */
using System.Numerics;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

// The body work that sets each style apart: panels, the roof's load and the roll cage.
internal static partial class CarArt
{
    /// <summary>The body work that makes each style its own: ribs, plates, boards, bed rails, deck cargo.</summary>
    private static void Panels(Painter p, CarSpec car, DistanceField hull, Func<float, float, Vector2> P, Vector2 min, Vector2 max)
    {
        // Positions that must follow the body are fractions of l and h, so -l * 0.5f is the tail
        // and h * 0.5f the roof line. Bare numbers are fixed sizes in units that stay the same on
        // a longer or taller car.
        var l = car.BodySize.X;
        var h = car.BodySize.Y;
        var c = car.Colors;
        var seam = Ink.WithAlpha(0.55f);
        // There is no default case, so a style string not listed here gets no panels and raises no
        // error. Roof has its own switch on the same strings, and a new style needs a case in
        // both.
        switch (car.Style)
        {
            case "pickup":
            {
                // Bed rail and a tool box in the bed.
                p.FillOutlined(Shapes.Capsule(P(-l * 0.48f, (h * 0.08f) + 0.14f), P(-l * 0.13f, (h * 0.08f) + 0.14f), 0.07f), Shade(c.Trim, 2f), Ink, 0.03f, min, max);
                // The posts stand at -0.45, -0.31 and -0.17 of the length, within the rail's run
                // from -0.48 to -0.13, and their tops end on the rail's own height so the two
                // join.
                for (var i = 0; i < 3; i++)
                {
                    var x = -l * (0.45f - (i * 0.14f));
                    p.FillOutlined(Shapes.Capsule(P(x, h * 0.05f), P(x, (h * 0.08f) + 0.14f), 0.06f), Shade(c.Trim, 2f), Ink, 0.03f, min, max);
                }

                // Drawn after the rail and posts so that the box hides them where they overlap.
                // Gradient ends are canvas heights, hence the .Y taken from P.
                p.FillOutlined(Shapes.RoundedBox(P(-l * 0.22f, (h * 0.08f) + 0.08f), new Vector2(0.5f, 0.22f), 0.04f), Vertical(P(0, h * 0.3f).Y, P(0, 0).Y, (0, Hex("#d9462e")), (1, Hex("#8a2418"))), Ink, 0.035f, min, max);
                break;
            }

            case "hauler":
            {
                // The cargo box: ribs, a gap to the cab and a faded sign.
                for (var i = 1; i < 6; i++)
                {
                    // Counting from 1 keeps a rib off the tail edge: they fall at -0.415 to -0.075
                    // of the length, short of the cab gap at 0.02. Intersecting with the hull cuts
                    // each strip off at the body's outline, so the boxes may be taller than the
                    // body is at that point.
                    var x = -l * 0.5f + (i * l * 0.085f);
                    p.Fill(Shapes.Intersect(hull, Shapes.Box(P(x - 0.025f, h * 0.48f), P(x + 0.025f, -h * 0.3f))), Shade(c.Paint, 0.7f), min, max);
                }

                p.Fill(Shapes.Intersect(hull, Shapes.Box(P(l * 0.02f, h * 0.5f), P(l * 0.05f, -h * 0.3f))), Ink.WithAlpha(0.85f), min, max);
                // The sign spans -0.39 to -0.09 of the length and must come after the ribs,
                // because it covers the middle of the three at -0.33, -0.245 and -0.16.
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
                    // The field is negative inside the hull, so this keeps only bolts whose centre
                    // lies more than 0.06 inside. With a radius of 0.035 a bolt then stays clear
                    // of the edge, while one at -0.05 is skipped whole instead of being cut in
                    // half.
                    if (hull(bolt) < -0.06f)
                    {
                        p.Fill(Shapes.Circle(bolt, 0.035f), SteelLight.WithAlpha(0.8f), min, max);
                    }
                }

                var bar = Shade(c.Trim, 2.1f);
                // Both tubes share the elbow at 0.56 of the length. Joining them before the fill
                // runs the ink round the whole bar and leaves no line across the bend.
                p.FillOutlined(Shapes.Union(Shapes.Capsule(P(l * 0.5f, h * 0.12f), P(l * 0.56f, -h * 0.1f), 0.09f), Shapes.Capsule(P(l * 0.56f, -h * 0.1f), P(l * 0.5f, -h * 0.42f), 0.09f)), bar, Ink, 0.035f, min, max);
                var spare = P(-l * 0.5f - 0.06f, h * 0.02f);
                DrawWheel(p, spare, 0.36f, 1);
                break;
            }

            case "bus":
            {
                // A door by the front, a route board, and boarded-up windows.
                p.Fill(Shapes.Intersect(hull, Shapes.Box(P(l * 0.33f, h * 0.4f), P(l * 0.35f, -h * 0.42f))), seam, min, max);
                // This seam and the one before it are the door's two edges, and the paint left
                // between 0.29 and 0.33 of the length is the door itself.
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
                    // Four seams at -0.3, -0.1, 0.1 and 0.3 of the length divide the side into
                    // five equal plates.
                    var x = -l * 0.5f + (i * l * 0.2f);
                    p.Fill(Shapes.Intersect(hull, Shapes.Box(P(x - 0.02f, h * 0.14f), P(x + 0.02f, -h * 0.42f))), seam, min, max);
                }

                for (var i = 0; i < 9; i++)
                {
                    // Nine bolts in steps of 0.11 run evenly from -0.44 to 0.44 of the length.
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
                // The ram's back edge starts at 0.46 of the length, inside the body, so no gap
                // shows at the nose.
                p.FillOutlined(ram, Chevrons(c.Accent, 0.22f), Ink, 0.045f, min, max);
                for (var i = 0; i < 3; i++)
                {
                    // Spike bases sit at 0.3 past the nose, just behind the ram's flat front at
                    // 0.32, and the tips reach 0.5. HalfWidth allows 0.6 beyond the body, so a
                    // longer spike needs more room there or the picture cuts it off.
                    var y = -h * (0.12f + (i * 0.15f));
                    p.FillOutlined(Shapes.Polygon(P(l * 0.5f + 0.3f, y + 0.06f), P(l * 0.5f + 0.5f, y), P(l * 0.5f + 0.3f, y - 0.06f)), SteelLight, Ink, 0.025f, min, max);
                }

                var skull = P(l * 0.43f, -h * 0.2f);
                p.FillOutlined(Shapes.Union(Shapes.Circle(skull, 0.13f), Shapes.RoundedBox(skull + new Vector2(0, 0.12f), new Vector2(0.14f, 0.1f), 0.03f)), Bone, Ink, 0.025f, min, max);
                p.Fill(Shapes.Circle(skull + new Vector2(-0.05f, -0.01f), 0.035f), Ink, min, max);
                p.Fill(Shapes.Circle(skull + new Vector2(0.05f, -0.01f), 0.035f), Ink, min, max);
                for (var i = 0; i < 2; i++)
                {
                    // Drum centres are 0.5 apart and each drum is 0.42 wide, which leaves 0.08
                    // between them before the ink.
                    var drum = P((-l * 0.42f) + (i * 0.5f), 0.24f);
                    var drumColour = i == 0 ? Hex("#3f6a3a") : Hex("#9a3a26");
                    p.FillOutlined(Shapes.RoundedBox(drum, new Vector2(0.42f, 0.5f), 0.06f), Rusty(Vertical(drum.Y - 0.25f, drum.Y + 0.25f, (0, Shade(drumColour, 1.3f)), (1, Shade(drumColour, 0.7f))), car.Index + i, 0.35f), Ink, 0.035f, min, max);
                    // Box is given its upper left corner first, so the y offsets run from -0.1 to
                    // -0.07. The next call mirrors this band below the drum's middle.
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
                    // The remainder of i picks the side and the quotient picks the row: i = 2
                    // gives left and upper. Offsets of 0.19 and 0.09 on a plate of 0.5 by 0.3 put
                    // each bolt 0.06 in from the edges.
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
                // The hauler's bar is centred further forward, so it spans 0.07 to 0.27 of the
                // length and stays on the cab side of the gap that Panels draws at 0.02 to 0.05.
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
                    // The six posts run from -0.42 to 0.33 of the length, inside the rail's ends
                    // at -0.44 and 0.34.
                    var x = -l * 0.42f + (i * l * 0.15f);
                    p.FillOutlined(Shapes.Capsule(P(x, h * 0.48f), P(x, railY), 0.05f), Shade(trim, 2f), Ink, 0.025f, min, max);
                }

                var crate = P(-l * 0.3f, railY + 0.2f);
                p.FillOutlined(Shapes.RoundedBox(crate, new Vector2(0.5f, 0.34f), 0.03f), Vertical(crate.Y - 0.17f, crate.Y + 0.17f, (0, Hex("#b88a52")), (1, Hex("#7a5530"))), Ink, 0.035f, min, max);
                p.Fill(Shapes.Capsule(crate + new Vector2(-0.22f, 0.15f), crate + new Vector2(0.22f, -0.15f), 0.05f), Hex("#6a4526"), min, max);
                // The added 0.04 lowers the wheel, leaving its centre 0.12 above the rail. At
                // radius 0.22 its bottom edge then meets the roof line, 0.1 below the rail.
                DrawWheel(p, P(-l * 0.02f, railY + 0.16f) + new Vector2(0, 0.04f), 0.22f, 0);
                var can = P(l * 0.2f, railY + 0.17f);
                p.FillOutlined(Shapes.RoundedBox(can, new Vector2(0.24f, 0.3f), 0.04f), Vertical(can.Y - 0.15f, can.Y + 0.15f, (0, Hex("#e04a2a")), (1, Hex("#8a2418"))), Ink, 0.035f, min, max);
                break;
            }

            case "tank":
            {
                // The commander's hatch and a whip aerial.
                p.FillOutlined(Shapes.RoundedBox(P(-l * 0.12f, (h * 0.5f) + 0.04f), new Vector2(0.4f, 0.1f), 0.04f), Shade(trim, 1.8f), Ink, rim, min, max);
                // The tip is 0.72 above the roof line, higher than anything else drawn in Roof.
                // Picture leaves CageRoom above the body, so that constant has to cover this
                // height.
                p.Fill(Shapes.Capsule(P(-l * 0.22f, h * 0.5f), P(-l * 0.3f, (h * 0.5f) + 0.72f), 0.035f), Ink, min, max);
                break;
            }

            case "warrig":
            {
                // A row of spikes along the cab roof.
                for (var i = 0; i < 5; i++)
                {
                    // Bases start at 0.49 of the height, just under the roof line, so the spikes
                    // look rooted in the roof.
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
        // One union of all the tubes gives a single outline and one gradient over the frame, with
        // no ink across the joints. The last two are thinner braces.
        DistanceField frame = Shapes.Union(
            Shapes.Capsule(P(rear, h * 0.06f), P(rear + 0.15f, top), tube),
            Shapes.Capsule(P(rear + 0.15f, top), P(front, top), tube),
            Shapes.Capsule(P(front, top), P(front + (l * 0.09f), h * 0.08f), tube),
            Shapes.Capsule(P(rear + 0.15f, top), P(-l * 0.08f, h * 0.06f), tube * 0.8f),
            Shapes.Capsule(P(-l * 0.2f, h * 0.06f), P(-l * 0.2f, top), tube * 0.8f));
        // The gradient starts 0.1 above the top bar's centre line to take in the tube's thickness,
        // and ends at the body's centre.
        var steel = Vertical(P(0, top).Y - 0.1f, P(0, 0).Y, (0, Shade(car.Colors.Trim, 2.2f)), (1, Shade(car.Colors.Trim, 1.3f)));
        p.FillOutlined(frame, steel, Ink, 0.035f, min, max);

        // Lamps on the top bar.
        for (var i = 0; i < 4; i++)
        {
            // The first lamp is 0.4 ahead of rear and the last 0.1 short of front, so all four
            // stay on the bar, which starts at rear + 0.15. The spacing needs front - rear to be
            // well above 0.5: a distance of 2 gives steps of 0.5.
            var lamp = P(rear + 0.4f + (i * (front - rear - 0.5f) / 3), top + 0.1f);
            p.FillOutlined(Shapes.RoundedBox(lamp, new Vector2(0.16f, 0.12f), 0.04f), Vertical(lamp.Y - 0.06f, lamp.Y + 0.06f, (0, Hex("#fff1b8")), (1, Hex("#f2a93a"))), Ink, 0.03f, min, max);
        }
    }
}
