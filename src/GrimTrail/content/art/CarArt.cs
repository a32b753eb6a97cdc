using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>
/// Cars, wheels, the suspension strut, the driver and the nitro flame. Car parts are drawn in world units
/// (y up, from the body's centre) so one drawing serves the sprite and the small unlock pictures.
/// </summary>
internal static partial class CarArt
{
    /// <summary>Pixels per world unit of the car sprites.</summary>
    public const float PixelsPerUnit = 64;

    /// <summary>Room above the body for the roll cage and its lamps, in world units.</summary>
    public const float CageRoom = 0.75f;

    public const int WheelLevels = 6;

    /// <summary>How far below the body's centre a car's drawing reaches: the hull, or a track around its road wheels.</summary>
    public static float DrawnBelow(CarSpec car)
        => car.IsTracked ? MathF.Max(car.BodySize.Y / 2, car.RideHeight + car.WheelRadius) : car.BodySize.Y / 2;

    /// <summary>The driver in a helmet, seen from the side, looking towards +x; one unit square.</summary>
    public static Sprite Driver()
    {
        const int size = 64;
        var texture = new Texture("driver", size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), PixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, PixelsPerUnit);
            var jacket = Hex("#4a5a3a");
            p.FillOutlined(Shapes.RoundedBox(new Vector2(0.45f, 0.78f), new Vector2(0.46f, 0.42f), 0.14f), Vertical(0.55f, 1, (0, Shade(jacket, 1.3f)), (1, jacket)), Ink, 0.03f);
            p.FillOutlined(Shapes.Capsule(new Vector2(0.5f, 0.68f), new Vector2(0.84f, 0.74f), 0.13f), Shade(jacket, 1.15f), Ink, 0.03f);
            p.FillOutlined(Shapes.Circle(new Vector2(0.88f, 0.74f), 0.07f), Hex("#2a2226"), Ink, 0.02f);
            var helmet = Hex("#e9e4d8");
            p.FillOutlined(Shapes.Circle(new Vector2(0.5f, 0.34f), 0.25f), Radial(new Vector2(0.42f, 0.26f), 0.34f, (0, Color.White), (1, Shade(helmet, 0.8f))), Ink, 0.03f);
            p.Fill(Shapes.Intersect(Shapes.Circle(new Vector2(0.5f, 0.34f), 0.25f), Shapes.Box(new Vector2(0.3f, 0.2f), new Vector2(0.42f, 0.6f))), Hex("#d9462e"));
            p.FillOutlined(Shapes.RoundedBox(new Vector2(0.66f, 0.34f), new Vector2(0.22f, 0.15f), 0.06f), Vertical(0.26f, 0.42f, (0, Hex("#ffb25a")), (1, Hex("#3a2030"))), Ink, 0.025f);
        }
    }

    /// <summary>The nitro flame, blowing towards −x from its pivot at the right end (the exhaust).</summary>
    public static Sprite NitroFlame()
    {
        const int width = 160;
        const int height = 64;
        var texture = new Texture("nitro-flame", width, height, Paint);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2((width - 13f) / width, 0.5f), PixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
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
        }
    }
}
