/*
 * Paints the finish gantry, the card shown for an unlocked car and two particle textures, all from
 * code. Each public method creates a texture with a local painting function that captures the
 * method's arguments, and returns it bare or, for the gantry, wrapped in a sprite. Inside the
 * painters y runs downwards, and lengths are in world units where a scale is given to the Painter
 * and in pixels where none is. Fills are laid back to front, so moving one changes what it covers.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The finish post, the unlock pictures and the particle sprites.</summary>
internal static class EffectArt
{
    public const float FinishPixelsPerUnit = 32;
    public const int UnlockWidth = 320;
    public const int UnlockHeight = 200;

    /// <summary>A gantry of two poles with a chequered banner; the pivot is the middle of its foot.</summary>
    public static Sprite FinishPost()
    {
        const int width = 192;
        const int height = 224;
        var texture = new Texture("finish-post", width, height, Paint);
        // The canvas is 6 by 7 world units. The pivot's y counts up from the bottom edge, so 0
        // puts the post's foot on the ground although the painter's y runs down.
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0), FinishPixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, FinishPixelsPerUnit);
            var size = p.Size;
            foreach (var x in (ReadOnlySpan<float>)[0.45f, size.X - 0.45f])
            {
                var pole = Shapes.Capsule(new Vector2(x, 0.5f), new Vector2(x, size.Y - 0.05f), 0.28f);
                p.Fill(Shapes.Grow(pole, 0.06f), Ink);
                p.Fill(pole, Vertical(0, size.Y, (0, SteelLight), (1, Steel)));
                for (var band = 0; band < 6; band++)
                {
                    var y = 1.4f + (band * 0.9f);
                    // The box spans the whole canvas; the intersection trims it to this pole and
                    // its rounded outline.
                    p.Fill(Shapes.Intersect(pole, Shapes.Box(new Vector2(0, y), new Vector2(size.X, y + 0.45f))), Hex("#d9462e"));
                }

                p.FillOutlined(Shapes.Circle(new Vector2(x, 0.4f), 0.22f), Hex("#ffd27a"), Ink, 0.05f);
            }

            // The banner sags a little between the poles.
            const int columns = 12;
            const int rows = 3;
            var left = 0.7f;
            var right = size.X - 0.7f;
            var top = 0.7f;
            // Width alone sets the cell size: 4.6 units over 12 columns gives squares of about
            // 0.38, so three rows hang about 1.15 deep. Changing the column count changes the
            // banner's height too.
            var cell = (right - left) / columns;
            for (var col = 0; col < columns; col++)
            {
                for (var row = 0; row < rows; row++)
                {
                    var x0 = left + (col * cell);
                    var t = (col + 0.5f) / columns;
                    // A parabola, 0 at the poles and 0.35 in the middle, read at the column's
                    // centre: column 0 drops about 0.06, column 5 about 0.35. The whole column
                    // shifts together, so its squares stay upright and touching.
                    var sag = 0.35f * 4 * t * (1 - t);
                    var y0 = top + sag + (row * cell);
                    var square = Shapes.Box(new Vector2(x0, y0), new Vector2(x0 + cell, y0 + cell));
                    p.Fill(square, (row + col) % 2 == 0 ? Bone : Ink);
                }
            }
        }
    }

    /// <summary>The card announcing a newly unlocked car: the car on a burst of dusk light with an open padlock.</summary>
    public static Texture UnlockPicture(CarSpec car, int number, int wheelLevel = 2)
    {
        var texture = new Texture($"unlock-car{number}", UnlockWidth, UnlockHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            // Pixels per world unit, the smaller of the two fits, so that a long car is held by
            // the width and a tall one by the height. Dividing a pixel count by it turns that
            // count into canvas units, which keeps the card's trim and the padlock the same size
            // for every car.
            var unit = MathF.Min((UnlockWidth - 60) / (car.BodySize.X + 1.2f), (UnlockHeight - 40) / (car.BodySize.Y + car.RideHeight + car.WheelRadius + CarArt.CageRoom));
            var p = new Painter(texture, unit);
            var size = p.Size;
            var c = size / 2;
            // The card is 4 pixels smaller than the canvas, so the rim grown by 2 on each side
            // just reaches the edge.
            var card = Shapes.RoundedBox(c, size - new Vector2(4 / unit), 18 / unit);
            p.Fill(Shapes.Grow(card, 2 / unit), PanelRim);
            p.Fill(card, Radial(c + new Vector2(0, size.Y * 0.1f), size.X * 0.6f, (0, Hex("#ffb25a")), (0.35f, Hex("#c2483a")), (1, Hex("#2a1236"))));

            // Rays of light from behind the car.
            for (var i = 0; i < 16; i++)
            {
                var a = i * MathF.Tau / 16;
                // Rays are as long as the card is wide, further than any corner, and the card's
                // shape cuts them off. Each spans 0.18 of the 0.39 radians between neighbours.
                var ray = Shapes.Polygon(c, c + (new Vector2(MathF.Cos(a - 0.09f), MathF.Sin(a - 0.09f)) * size.X), c + (new Vector2(MathF.Cos(a + 0.09f), MathF.Sin(a + 0.09f)) * size.X));
                p.Fill(Shapes.Intersect(card, ray), Color.White.WithAlpha(0.1f));
            }

            // A strip of road for the car to stand on.
            var groundY = size.Y - (14 / unit);
            p.Fill(Shapes.Intersect(card, Shapes.Box(new Vector2(0, groundY), size)), Hex("#3b2a22"));
            p.Fill(Shapes.Intersect(card, Shapes.Box(new Vector2(0, groundY), new Vector2(size.X, groundY + (4 / unit)))), Hex("#b48d5c"));

            // Going up from the road by the wheel radius and then the ride height makes the wheels
            // rest on the strip's top edge.
            var bodyCenter = new Vector2(c.X, groundY - car.WheelRadius - car.RideHeight);
            CarArt.DrawCar(p, bodyCenter, car, wheelLevel);

            // An open padlock in the corner, its shackle pulled up and the short leg clear of the body, so
            // it reads as unlocked at a glance; one star per car number in the other corner.
            var lockCenter = new Vector2(size.X - (40 / unit), 50 / unit);
            var bend = lockCenter + new Vector2(0, -28 / unit);
            // Only the ring's upper half is kept. It runs from 6.5 to 11.5 pixels from the bend,
            // and the legs use the same two numbers so they meet it without a step.
            var arc = Shapes.Intersect(Shapes.Ring(bend, 9 / unit, 5 / unit), Shapes.Box(bend - new Vector2(20 / unit, 20 / unit), bend + new Vector2(20 / unit, 0)));
            var longLeg = Shapes.Box(bend + new Vector2(6.5f / unit, 0), new Vector2(bend.X + (11.5f / unit), lockCenter.Y - (6 / unit)));
            // This leg ends 24 pixels above the lock's centre while the body's top is at 12, which
            // leaves the visible gap. The long leg runs 6 pixels into the body, and the body drawn
            // later hides its end.
            var shortLeg = Shapes.Box(bend - new Vector2(11.5f / unit, 0), new Vector2(bend.X - (6.5f / unit), bend.Y + (4 / unit)));
            var shackle = Shapes.Union(arc, longLeg, shortLeg);
            p.Fill(Shapes.Grow(shackle, 2.5f / unit), Ink);
            p.Fill(shackle, SteelLight);
            var lockBody = Shapes.RoundedBox(lockCenter, new Vector2(30 / unit, 24 / unit), 5 / unit);
            p.Fill(Shapes.Grow(lockBody, 2.5f / unit), Ink);
            p.Fill(lockBody, Vertical(lockCenter.Y - (12 / unit), lockCenter.Y + (12 / unit), (0, Hex("#ffe08a")), (1, Brass)));
            p.Fill(Shapes.Circle(lockCenter, 4 / unit), Ink);
            for (var i = 0; i < number; i++)
            {
                // Four stars to a row, 20 pixels apart: the fifth, i = 4, starts the second row at
                // (22, 44). A number of 0 draws none.
                var star = new Vector2((22 + ((i % 4) * 20)) / unit, (24 + ((i / 4) * 20)) / unit);
                var shape = Shapes.Star(star, 5, 9 / unit, 4 / unit);
                p.Fill(Shapes.Grow(shape, 2 / unit), Ink);
                p.Fill(shape, Hex("#ffe08a"));
            }
        }
    }

    public static Texture Spark()
    {
        const int size = 32;
        var texture = new Texture("spark", size, size, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(size / 2f);
            // The glow reaches zero alpha exactly at the circle's edge, so no hard rim shows; the
            // star and core on top give the sharp glint.
            p.Fill(Shapes.Circle(c, 15), Radial(c, 15, (0, Color.White.WithAlpha(0.9f)), (0.3f, Hex("#ffe08a").WithAlpha(0.6f)), (1, Hex("#ff8a3a").WithAlpha(0f))));
            p.Fill(Shapes.Star(c, 4, 15, 3), Color.White.WithAlpha(0.85f));
            p.Fill(Shapes.Circle(c, 3.5f), Color.White);
        }
    }

    /// <summary>A soft white puff; particles tint it.</summary>
    public static Texture Dust(int seed)
    {
        const int size = 64;
        var texture = new Texture("dust", size, size, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var noise = new Noise(seed + 303);
            var c = new Vector2(size / 2f);
            p.Fill(Shapes.Circle(c, 31), point =>
            {
                var d = Vector2.Distance(point, c) / 31;
                var falloff = MathF.Pow(Math.Clamp(1 - d, 0, 1), 1.6f);
                // A noise value of 0.5 leaves the falloff as it is, since 0.75 + 0.25 = 1; other
                // values thin or thicken the puff in patches. The clamp below catches products
                // above 1 near the middle.
                var n = 0.75f + (0.5f * noise.Fractal(point.X / size, point.Y / size, 4, 3));
                return Color.White.WithAlpha(Math.Clamp(falloff * n, 0, 1));
            });
        }
    }
}
