using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

// The whole car on its wheels in one picture, for the garage and the unlock screens.
internal static partial class CarArt
{
    /// <summary>The whole car on its wheels in one sprite, pivot at the body's centre.</summary>
    public static Sprite Picture(CarSpec car, int wheelLevel)
    {
        var width = (int)MathF.Ceiling(HalfWidth(car, wheels: true) * 2 * PixelsPerUnit);
        var below = MathF.Max(car.BodySize.Y / 2, car.RideHeight + car.WheelRadius);
        var height = (int)MathF.Ceiling((CageRoom + (car.BodySize.Y / 2) + below + 0.1f) * PixelsPerUnit);
        var center = new Vector2(width / PixelsPerUnit / 2, CageRoom + (car.BodySize.Y / 2));
        var texture = new Texture($"car{car.Index}-picture{wheelLevel}", width, height, Paint);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 1 - (center.Y / (height / PixelsPerUnit))), PixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, PixelsPerUnit);
            DrawCar(p, center, car, wheelLevel);
        }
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
}
