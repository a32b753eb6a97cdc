using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

// A tracked car's belt, its tread texture and the running gear inside it.
internal static partial class CarArt
{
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
        var texture = new Texture("track-tread", width, height, Paint) { Wrap = TextureWrap.RepeatHorizontally };
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f), width / TreadTileLength, texture.Name);

        void Paint(Texture texture)
        {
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
}
