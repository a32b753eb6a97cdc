/*
 * Draws the frame and fill of a wide progress bar, and a side view of a truck. Each method passes
 * a local Paint function to a new Texture, and Paint layers shapes from back to front, so the
 * order of the fills decides what stays visible. Frame and fill share one canvas size and line up
 * when drawn at the same place, while the truck has a canvas of its own.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The loading screen's pictures: the long progress bar, its glowing fill, and the truck riding it.</summary>
internal static class LoadingArt
{
    public const int BarWidth = 720;
    public const int BarHeight = 40;
    public const int TruckWidth = 128;
    public const int TruckHeight = 84;

    public static Texture BarFrame()
    {
        var texture = new Texture("loading-bar-frame", BarWidth, BarHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var shape = Shapes.RoundedBox(new Vector2(BarWidth / 2f, BarHeight / 2f), new Vector2(BarWidth - 6, BarHeight - 6), (BarHeight - 6) / 2f);
            // Widest first: the dark edge grows by 2.5, the pale line by 1, then the groove covers
            // the middle. What remains is a 1-pixel pale line inside a 1.5-pixel dark one, within
            // the shape's 3-pixel margin.
            p.Fill(Shapes.Grow(shape, 2.5f), Ink.WithAlpha(0.9f));
            p.Fill(Shapes.Grow(shape, 1), Bone.WithAlpha(0.9f));
            p.Fill(shape, Vertical(3, BarHeight - 3, (0, Hex("#07050a")), (1, Hex("#2a1c30"))));

            // Faint notches every tenth, so a still bar still reads as a gauge.
            for (var i = 1; i < 10; i++)
            {
                // Notches are 72 pixels apart, from 72 to 648, measured over the canvas and not
                // the shorter groove.
                var x = i * BarWidth / 10f;
                p.Fill(Shapes.Capsule(new Vector2(x, BarHeight - 12), new Vector2(x, BarHeight - 8), 1.5f), Bone.WithAlpha(0.25f));
            }
        }
    }

    public static Texture BarFill()
    {
        var texture = new Texture("loading-bar-fill", BarWidth, BarHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            // Inset by 7 against the frame's 3, so 4 pixels of groove stay visible around a full
            // bar.
            var shape = Shapes.RoundedBox(new Vector2(BarWidth / 2f, BarHeight / 2f), new Vector2(BarWidth - 14, BarHeight - 14), (BarHeight - 14) / 2f);
            p.Fill(shape, Vertical(7, BarHeight - 7, (0, FuelLight), (0.45f, Fuel), (1, Hex("#b23a1c"))));

            // Slanted bands for motion and a gloss line along the top.
            for (var x = -10; x < BarWidth + 20; x += 22)
            {
                // The loop runs past both ends of the bar, and the intersection trims each band to
                // the rounded fill.
                p.Fill(Shapes.Intersect(shape, Shapes.Capsule(new Vector2(x, BarHeight), new Vector2(x + 14, 0), 5)), Color.White.WithAlpha(0.13f));
            }

            p.Fill(Shapes.Intersect(shape, Shapes.Capsule(new Vector2(18, 12), new Vector2(BarWidth - 18, 12), 3)), Color.White.WithAlpha(0.45f));
        }
    }

    /// <summary>A monster truck seen from the side, facing right, standing on the bottom edge.</summary>
    public static Texture Truck()
    {
        var texture = new Texture("loading-truck", TruckWidth, TruckHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            const float wheelRadius = 22;
            // Puts the axle at y 60, so the bare tyre ends at y 82 and the treads reach down to
            // the bottom edge.
            var rear = new Vector2(32, TruckHeight - wheelRadius - 2);
            var front = new Vector2(98, TruckHeight - wheelRadius - 2);

            // Struts from the axles up to the body.
            foreach (var axle in new[] { rear, front })
            {
                // The struts end at y 34, the middle of the bed, and are filled first so that body
                // and wheels hide both ends.
                p.FillOutlined(Shapes.Capsule(axle, axle + new Vector2(0, -26), 4), Steel, Ink, 2);
            }

            // Body: a long bed with the cab over the front axle, a roll bar and a bumper.
            var bed = Shapes.RoundedBox(new Vector2(62, 34), new Vector2(112, 18), 5);
            var cab = Shapes.Polygon(new Vector2(64, 26), new Vector2(72, 8), new Vector2(98, 8), new Vector2(110, 26));
            // The cab's base at y 26 overlaps the bed's top at y 25. Joining them before the
            // outline is grown keeps a dark line from appearing between them.
            var body = Shapes.Union(bed, cab);
            p.Fill(Shapes.Grow(body, 3), Ink);
            p.Fill(body, Vertical(8, 44, (0, FuelLight), (0.5f, Fuel), (1, Shade(Fuel, 0.6f))));
            p.Fill(Shapes.Polygon(new Vector2(76, 12), new Vector2(96, 12), new Vector2(104, 24), new Vector2(72, 24)), Vertical(12, 24, (0, Hex("#9fe3ff")), (1, Hex("#3a7fa8"))));
            p.FillOutlined(Shapes.Capsule(new Vector2(22, 24), new Vector2(40, 14), 3), SteelLight, Ink, 1.5f);
            p.FillOutlined(Shapes.RoundedBox(new Vector2(118, 38), new Vector2(10, 8), 2), SteelLight, Ink, 1.5f);
            p.Fill(Shapes.Capsule(new Vector2(12, 30), new Vector2(110, 30), 1.2f), Color.White.WithAlpha(0.35f));

            // Big wheels with chunky treads and steel hubs.
            foreach (var axle in new[] { rear, front })
            {
                var tyre = Shapes.Circle(axle, wheelRadius);
                for (var i = 0; i < 12; i++)
                {
                    var angle = i * MathF.Tau / 12;
                    var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    // Each of the twelve lugs is turned by its own angle, 30 degrees apart, so its
                    // 7-pixel side points outwards. Merging them into the tyre lets one outline
                    // and one gradient serve the whole wheel.
                    tyre = Shapes.Union(tyre, Shapes.RoundedBox(axle + (direction * (wheelRadius - 1)), new Vector2(7, 6), 1.5f, angle * 180 / MathF.PI));
                }

                p.Fill(Shapes.Grow(tyre, 2), Ink);
                // The gradient reaches 2 pixels beyond the tyre's radius, to 24, so it is the lugs
                // that fade to the darkest colour; plain rubber is reached at about 19.
                p.Fill(tyre, Radial(axle, wheelRadius + 2, (0, RubberLight), (0.8f, Rubber), (1, Ink)));
                p.FillOutlined(Shapes.Circle(axle, 9), Radial(axle, 9, (0, SteelLight), (1, Steel)), Ink, 2);
                p.Fill(Shapes.Circle(axle, 3), Ink);
            }
        }
    }
}
