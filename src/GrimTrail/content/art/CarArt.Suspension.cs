/*
 * Builds the strut sprite by handing Texture a local Paint callback, which layers rod, damper,
 * coil and eyes from back to front with the pivot in the middle.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

// The suspension strut between body and wheel.
internal static partial class CarArt
{
    /// <summary>A coil-over strut, upright: top eye at the body, bottom eye at the wheel. Two units long.</summary>
    public static Sprite Strut()
    {
        const int width = 40;
        const int height = 128;
        var texture = new Texture("strut", width, height, Paint);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f), PixelsPerUnit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, PixelsPerUnit);
            var size = p.Size;
            var x = size.X / 2;
            var top = 0.16f;
            var bottom = size.Y - 0.16f;
            // The rod starts at 0.45 of the height and the damper ends at 0.58, so the damper,
            // drawn next, hides the rod's upper end.
            p.FillOutlined(Shapes.Capsule(new Vector2(x, size.Y * 0.45f), new Vector2(x, bottom), 0.09f), _ => SteelLight, Ink, 0.03f);
            p.FillOutlined(Shapes.RoundedBox(new Vector2(x, size.Y * 0.33f), new Vector2(0.22f, size.Y * 0.5f), 0.06f), Vertical(0, size.Y, (0, Hex("#3a3440")), (1, Hex("#1f1b24"))), Ink, 0.03f);

            // The coil: short slanted bars down the damper.
            var coil = Hex("#f2b33d");
            var turns = 9;
            for (var i = 0; i < turns; i++)
            {
                // At two units tall, bottom - top - 0.45 is 1.23, so bars start about 0.137 apart,
                // from 0.36 to 1.45. Each slants down by 0.7 of that step.
                var y0 = top + 0.2f + (i * (bottom - top - 0.45f) / turns);
                var y1 = y0 + ((bottom - top - 0.45f) / turns * 0.7f);
                p.FillOutlined(Shapes.Capsule(new Vector2(x - 0.22f, y0), new Vector2(x + 0.22f, y1), 0.075f), Vertical(y0, y1, (0, Shade(coil, 1.25f)), (1, Shade(coil, 0.8f))), Ink, 0.025f);
            }

            // The eyes come last so they cover the strut's ends.
            p.FillOutlined(Shapes.Ring(new Vector2(x, top), 0.09f, 0.07f), Steel, Ink, 0.025f);
            p.FillOutlined(Shapes.Ring(new Vector2(x, bottom), 0.09f, 0.07f), Steel, Ink, 0.025f);
        }
    }
}
