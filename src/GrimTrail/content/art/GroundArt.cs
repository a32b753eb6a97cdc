/*
 * Paints two seeded, repeating textures: banded earth with stones, and a road strip that fades out
 * downwards. Each method hands a local Paint callback to its Texture, and that callback layers
 * shapes from back to front. All variation comes from a Noise built on the seed, so changing a
 * hash slot or seed offset changes the picture. Shapes near a border go through
 * BackdropArt.FillWrapped so that they continue on the opposite side.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The ground's earth fill (tiles both ways) and the lighter road edge laid along its top (tiles across).</summary>
internal static class GroundArt
{
    public const int FillSize = 256;
    public const int EdgeWidth = 256;
    public const int EdgeHeight = 48;

    /// <summary>Rows from the strip's top down to the road surface: dry grass pokes up above it.</summary>
    public const int EdgeSurfaceRow = 12;

    public static Texture TerrainFill(int seed)
    {
        var texture = new Texture("terrain-fill", FillSize, FillSize, Paint) { Wrap = TextureWrap.Repeat };
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var noise = new Noise(seed + 101);
            var strata = new[] { Hex("#3b2a22"), Hex("#4a3327"), Hex("#2f211c"), Hex("#45302a"), Hex("#36261f") };
            p.Wash(point =>
            {
                var u = point.X / FillSize;
                var v = point.Y / FillSize;
                var wobble = (noise.Fractal(u, v, 3, 3) - 0.5f) * 0.18f;
                // Scales height to five strata and wraps, so the last layer runs back into the
                // first where tiles meet. At v = 0 with a wobble of -0.02 this gives -0.1.
                var band = ((v + wobble) * strata.Length) % strata.Length;
                // C# remainders keep the sign, and a negative band would index outside the array;
                // -0.1 becomes 4.9, in the last layer.
                if (band < 0)
                {
                    band += strata.Length;
                }

                var index = (int)band;
                var next = (index + 1) % strata.Length;
                // A layer stays flat for 85% of its height, then blends into the next. Band 4.9
                // gives (0.9 - 0.85) / 0.15, a third of the way from layer 4 to layer 0.
                var blend = Math.Clamp((band - index - 0.85f) / 0.15f, 0, 1);
                var layer = Color.Lerp(strata[index], strata[next], blend);
                var grain = 0.86f + (noise.Fractal(u, v, 32, 2) * 0.28f);
                return Shade(layer, grain);
            });

            // Pebbles and stones pressed into the earth, wrapped at both edges.
            for (var i = 0; i < 46; i++)
            {
                var center = new Vector2(noise.Hash(i, 1) * FillSize, noise.Hash(i, 2) * FillSize);
                var size = 3 + (noise.Hash(i, 3) * (i < 6 ? 14 : 6));
                var turn = (noise.Hash(i, 4) - 0.5f) * 70;
                var stone = Color.Lerp(Hex("#6a5a4e"), Hex("#8c7764"), noise.Hash(i, 5));
                // Half the box diagonal is about 1.08 times size, so a margin of 1.3 holds the
                // stone at any turn.
                var extent = new Vector2(size * 1.3f);
                BackdropArt.FillWrapped(p, Shapes.RoundedBox(center, new Vector2(size * 1.8f, size * 1.2f), size * 0.5f, turn), Radial(center - new Vector2(size * 0.3f), size * 1.3f, (0, Shade(stone, 1.25f)), (1, Shade(stone, 0.7f))), center - extent, center + extent, FillSize);
            }
        }
    }

    public static Texture RoadEdge(int seed)
    {
        var texture = new Texture("road-edge", EdgeWidth, EdgeHeight, Paint) { Wrap = TextureWrap.Repeat };
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var noise = new Noise(seed + 202);
            var crust = Hex("#b48d5c");
            var packed = Hex("#8d6b49");
            var earth = Hex("#3b2a22");
            // Shared by the road fill and the grass, so tufts stay rooted on the same uneven line.
            Func<float, float> surface = x => EdgeSurfaceRow + ((noise.Fractal(x / EdgeWidth, 0.5f, 8, 3, 1) - 0.5f) * 4);
            p.FillBelow(surface, point =>
            {
                // Runs from 0 at row 12 to 1 at row 48, measured from the fixed row and not from
                // the wavy surface.
                var depth = (point.Y - EdgeSurfaceRow) / (EdgeHeight - EdgeSurfaceRow);
                var grain = 0.88f + (noise.Fractal(point.X / EdgeWidth, point.Y / EdgeHeight, 24, 2, 4) * 0.24f);
                var colour = depth < 0.18f ? Color.Lerp(crust, packed, depth / 0.18f) : Color.Lerp(packed, earth, (depth - 0.18f) / 0.82f);
                // Opaque down to about row 35, then fading to nothing at the bottom so the strip
                // has no hard lower border. Row 40 has depth 0.78 and alpha 0.63.
                var alpha = depth < 0.65f ? 1 : 1 - ((depth - 0.65f) / 0.35f);
                return Shade(colour, grain).WithAlpha(alpha);
            });

            // Gravel on the road.
            for (var i = 0; i < 60; i++)
            {
                var c = new Vector2(noise.Hash(i, 1) * EdgeWidth, EdgeSurfaceRow + 2 + (noise.Hash(i, 2) * 10));
                var r = 0.8f + (noise.Hash(i, 3) * 1.4f);
                BackdropArt.FillWrapped(p, Shapes.Circle(c, r), _ => Shade(crust, 0.7f + (noise.Hash(i, 4) * 0.6f)), c - new Vector2(3), c + new Vector2(3));
            }

            // Dry grass along the verge.
            for (var i = 0; i < 26; i++)
            {
                var x = noise.Hash(i, 10) * EdgeWidth;
                // Roots start two rows below the surface, so no gap shows under a tuft.
                var baseY = surface(x) + 2;
                var blades = new List<DistanceField>();
                var count = 3 + (int)(noise.Hash(i, 11) * 4);
                for (var b = 0; b < count; b++)
                {
                    // Y grows downwards, so -90 degrees points up. Blades fan out in steps of 18:
                    // four blades stand at -126, -108, -90 and -72.
                    var angle = (-90 + ((b - (count / 2f)) * 18)) * MathF.PI / 180;
                    var height = 6 + (noise.Hash(i, 20 + b) * 6);
                    blades.Add(Shapes.Capsule(new Vector2(x + b - (count / 2f), baseY), new Vector2(x + b - (count / 2f), baseY) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * height), 1.4f));
                }

                BackdropArt.FillWrapped(p, Shapes.Union([.. blades]), _ => Color.Lerp(Hex("#9b8a4a"), Hex("#c2a866"), noise.Hash(i, 12)), new Vector2(x - 12, 0), new Vector2(x + 12, baseY + 2));
            }
        }
    }
}
