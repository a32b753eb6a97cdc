/*
 * Paints the blood, blast, fire, smoke, dirt and spark sprites, and the strip behind the captions.
 * Each method hands its texture a local painting function, which builds distance fields (negative
 * inside, positive outside), joins them with Union and fills them with a flat colour, a gradient
 * or a function of the point. The seeded methods add their own offset to the seed, so one seed
 * does not give two effects the same noise. Sprites are painted in world units with y downwards,
 * the caption strip in pixels. WobblingCircle supplies the ragged outline shared by the blood
 * splash and the dirt puff.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>Blood, fire, the pieces of an explosion, hit sparks and the intro's caption strip.</summary>
internal static class FxArt
{
    public const int CaptionWidth = 960;
    public const int CaptionHeight = 112;

    /// <summary>
    /// The splash and the falling drop share these three tones, so a change here keeps them
    /// matching.
    /// </summary>
    private static readonly Color BloodDark = Hex("#5e0a10");
    private static readonly Color Blood = Hex("#9a1418");
    private static readonly Color BloodLight = Hex("#d03a34");

    /// <summary>A splat of blood with droplets flung outwards, about 1.3 world units across.</summary>
    public static Sprite BloodSplash(int seed)
    {
        const int size = 128;
        const float unit = 96;
        var texture = new Texture("blood-splash", size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), unit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, unit);
            var noise = new Noise(seed + 801);
            var c = p.Size / 2;

            // A lumpy core: a wobbling circle.
            var core = WobblingCircle(noise, c, 0.5f, 7, 0.2f, 0.16f);
            var parts = new List<DistanceField> { core };

            // Streaks and drops thrown out in every direction.
            for (var i = 0; i < 14; i++)
            {
                // Streaks are about 0.45 radians apart and the hash adds up to 0.4 when it runs
                // from 0 to 1, so they look random yet keep their order. The second argument of
                // Hash gives each property of a streak its own number.
                var angle = (i * MathF.Tau / 14) + (noise.Hash(i, 1) * 0.4f);
                var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var reach = 0.3f + (noise.Hash(i, 2) * 0.28f);
                var thick = 0.03f + (noise.Hash(i, 3) * 0.035f);
                parts.Add(Shapes.Capsule(c + (direction * 0.18f), c + (direction * reach), thick));
                // A bead at the streak's end. Its radius is 0.9 of the streak's full width, so it
                // bulges out on both sides.
                parts.Add(Shapes.Circle(c + (direction * (reach + 0.02f)), thick * 0.9f));
                var loose = reach + 0.06f + (noise.Hash(i, 4) * 0.06f);
                // Drops too near the picture's edge are left out rather than cut. The edge is
                // about 0.667 from the centre, and a drop at 0.62 with the largest radius, about
                // 0.032, ends at 0.652. A streak of reach 0.3 keeps its drop; one of 0.58 starts
                // at 0.64 and loses it.
                if (loose < 0.62f)
                {
                    parts.Add(Shapes.Circle(c + (direction * loose), 0.012f + (noise.Hash(i, 5) * 0.02f)));
                }
            }

            // Joining the parts before filling gives one even colour pattern with no seams where
            // streaks cross the core.
            var splash = Shapes.Union([.. parts]);
            // The stretch and clamp leave patches of pure colour: noise below about 0.15 is plain
            // Blood, above about 0.92 plain BloodDark, with a blend between.
            p.Fill(splash, q => Mix(Blood, BloodDark, Math.Clamp(noise.Fractal(q.X, q.Y, 5, 3) * 1.3f - 0.2f, 0, 1)));
            p.Fill(Shapes.Intersect(splash, Shapes.Circle(c - new Vector2(0.07f, 0.08f), 0.1f)), BloodLight.WithAlpha(0.45f));
            p.Fill(Shapes.Circle(c - new Vector2(0.1f, 0.1f), 0.025f), Color.White.WithAlpha(0.35f));
        }
    }

    /// <summary>One falling drop, round end down.</summary>
    public static Sprite BloodDrop()
    {
        const int width = 24;
        const int height = 32;
        const float unit = 128;
        var texture = new Texture("blood-drop", width, height, Paint);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f), unit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, unit);
            var size = p.Size;
            var bulb = new Vector2(size.X / 2, size.Y * 0.64f);
            var radius = size.X * 0.36f;
            // The wedge's lower corners lie at about 0.987 of the bulb's radius, just inside the
            // circle, so its sides run into the round end without corners sticking out.
            var drop = Shapes.Union(
                Shapes.Circle(bulb, radius),
                Shapes.Polygon(new Vector2(size.X / 2, size.Y * 0.06f), bulb + new Vector2(radius * 0.94f, -radius * 0.3f), bulb + new Vector2(-radius * 0.94f, -radius * 0.3f)));
            p.Fill(drop, Radial(bulb - new Vector2(radius * 0.3f), radius * 1.6f, (0, BloodLight), (0.5f, Blood), (1, BloodDark)));
            p.Fill(Shapes.Circle(bulb - new Vector2(radius * 0.35f, radius * 0.3f), radius * 0.22f), Color.White.WithAlpha(0.5f));
        }
    }

    /// <summary>The blinding first frame of a blast: a white disc fading out through yellow, four units across.</summary>
    public static Sprite FlashDisc()
    {
        const int size = 128;
        var texture = new Texture("blast-flash", size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), 32, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, 32);
            var c = p.Size / 2;
            // Half of the four-unit canvas less 0.05, that is 1.95, so the disc stays clear of the
            // texture's edge.
            var radius = (size / 32f / 2) - 0.05f;
            p.Fill(Shapes.Circle(c, radius), Radial(c, radius, (0, Color.White), (0.3f, Hex("#fff6d0")), (0.55f, Hex("#ffd27a").WithAlpha(0.7f)), (1, Hex("#ff9a3a").WithAlpha(0))));
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.Tau / 12;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Long and short rays alternate, and twelve is even, so the pattern closes. They
                // fade over the disc's full radius, which means the short ones end while still
                // faintly visible.
                p.Fill(Shapes.Capsule(c, c + (d * radius * (i % 2 == 0 ? 0.95f : 0.7f)), 0.09f), Radial(c, radius, (0, Color.White.WithAlpha(0.8f)), (1, Color.White.WithAlpha(0))));
            }
        }
    }

    /// <summary>A boiling ball of fire, two units across: hot core, orange, a sooty red rim.</summary>
    public static Sprite Fireball(int seed)
    {
        const int size = 128;
        const float unit = 64;
        var texture = new Texture("fireball", size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), unit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, unit);
            var noise = new Noise(seed + 811);
            var c = p.Size / 2;
            var radius = 0.9f;
            DistanceField ball = q =>
            {
                var d = q - c;
                var angle = MathF.Atan2(d.Y, d.X);
                // Atan2 gives an angle from -π to π, and the division and shift map it to 0 to 1
                // for the noise. With noise from 0 to 1 the rim lies between 0.72 and 0.945,
                // inside the canvas's half width of 1.
                return d.Length() - (radius * (0.8f + (noise.Fractal((angle / MathF.Tau) + 0.5f, 0.3f, 9, 3) * 0.25f)));
            };
            p.Fill(ball, q =>
            {
                var t = Vector2.Distance(q, c) / radius;
                var boil = noise.Fractal(q.X / 2, q.Y / 2, 5, 4);
                // Heat falls from the centre outwards and the noise pushes it up or down by at
                // most 0.35. At the centre with noise 0.5 it is 1.1, clamped to 1; at t = 1 it is
                // 0.1, near the sooty end.
                var heat = Math.Clamp(1.1f - t + ((boil - 0.5f) * 0.7f), 0, 1);
                var colour = Along([(0, Hex("#3a1412")), (0.25f, Hex("#a8261a")), (0.5f, Hex("#f06a1e")), (0.75f, Hex("#ffb638")), (1, Hex("#fff2b8"))], heat);
                // Opacity from the edge fade is full up to t = 0.75 and reaches 0 at t = 1, so
                // lumps of the rim beyond 0.9 units vanish softly. Cooler parts are up to a
                // quarter more transparent.
                return colour.WithAlpha(Math.Clamp((1 - t) * 4, 0, 1) * (0.75f + (heat * 0.25f)));
            });
        }
    }

    /// <summary>A billow of dark smoke, two units across, soft at its edges.</summary>
    public static Sprite SmokePuff(int seed)
    {
        const int size = 128;
        const float unit = 64;
        var texture = new Texture("smoke-puff", size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), unit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, unit);
            var noise = new Noise(seed + 821);
            var c = p.Size / 2;
            var lobes = new List<DistanceField>();
            for (var i = 0; i < 6; i++)
            {
                var a = (i * MathF.Tau / 6) + (noise.Hash(i, 1) * 0.5f);
                // Six lobes centred 0.38 out, with radii from 0.3 to 0.44 for a hash of 0 to 1,
                // reach at most 0.82, so the smoke stays inside its one-unit half width.
                lobes.Add(Shapes.Circle(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.38f), 0.3f + (noise.Hash(i, 2) * 0.14f)));
            }

            // Fills the middle, which the smaller outer lobes may not cover.
            lobes.Add(Shapes.Circle(c, 0.5f));
            var puff = Shapes.Union([.. lobes]);
            var smoke = Hex("#5a5058");
            p.Fill(puff, q =>
            {
                // The outline is measured again at the point: the field is negative inside, so its
                // negation is the depth. Smoke is at full strength from 0.2 units in and fades to
                // nothing at the edge.
                var edge = Math.Clamp(-puff(q) * 5, 0, 1);
                var n = noise.Fractal(q.X / 2, q.Y / 2, 4, 4);
                // Light from above: 1 at the top, about 0.7 at the centre's height and 0.2 at 0.9
                // below it, so the underside stays darker but not black.
                var lit = Math.Clamp(1.2f - ((q.Y - c.Y + 0.9f) / 1.8f), 0, 1);
                return Shade(smoke, 0.65f + (n * 0.5f) + (lit * 0.3f)).WithAlpha(Math.Clamp(edge * (0.75f + (n * 0.5f)), 0, 1));
            });
        }
    }

    /// <summary>
    /// A puff of kicked-up dirt, one unit across: a ragged, cloudy blot lit from above, dense in the
    /// middle and thinning to nothing at its edge, drawn pale and neutral so particles tint it.
    /// </summary>
    public static Sprite DirtPuff(int seed)
    {
        const int size = 64;
        const float unit = 64;
        var texture = new Texture("dirt-puff", size, size, Paint);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f), unit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, unit);
            var noise = new Noise(seed + 833);
            var c = p.Size / 2;
            // At most 0.3 + 0.17 = 0.47 from the centre with noise up to 1, just short of the
            // half-unit edge, so the blot is not cut square.
            var puff = WobblingCircle(noise, c, 0.25f, 6, 0.3f, 0.17f);
            p.Fill(puff, q =>
            {
                var inside = Math.Clamp(-puff(q) * 4.5f, 0, 1);
                var n = noise.Fractal(q.X * 1.5f, q.Y * 1.5f, 6, 4);
                var lit = Math.Clamp(1 - ((q.Y - c.Y + 0.35f) / 0.7f), 0, 1);
                // The power thins the outer part faster than the depth alone: half depth gives
                // about 0.38, not 0.5. Noise then breaks up the density, and the clamp below keeps
                // the result a valid alpha.
                var alpha = MathF.Pow(inside, 1.4f) * (0.55f + (n * 0.6f));
                return Shade(Color.White, 0.68f + (lit * 0.3f) + ((n - 0.5f) * 0.12f)).WithAlpha(Math.Clamp(alpha, 0, 1));
            });
        }
    }

    /// <summary>Flames licking up from a burning object, one unit wide and two tall; the pivot is the middle of their foot.</summary>
    public static Sprite Flame(int seed)
    {
        const int width = 64;
        const int height = 128;
        const float unit = 64;
        var texture = new Texture("flame", width, height, Paint);
        // The pivot's y is a share of the height counted from the bottom: 0.12 × 64 / 128 = 0.06,
        // the same 0.12 units as baseY in the painter. Change both together, or the flame floats
        // above or sinks into what burns.
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.12f * unit / height), unit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, unit);
            var noise = new Noise(seed + 831);
            var size = p.Size;
            (float Scale, Color Colour)[] layers = [(1, Hex("#c2281a").WithAlpha(0.85f)), (0.78f, Hex("#f26a1e")), (0.56f, Hex("#ffb43a")), (0.32f, Hex("#fff0b0"))];
            foreach (var (scale, colour) in layers)
            {
                // Three tongues of different heights over a round base.
                var baseY = size.Y - 0.12f;
                var parts = new List<DistanceField> { Shapes.Circle(new Vector2(size.X / 2, baseY - (0.26f * scale)), 0.3f * scale) };
                (float X, float Height)[] tongues = [(-0.16f, 1.1f), (0.02f, 1.8f), (0.18f, 1.3f)];
                for (var i = 0; i < tongues.Length; i++)
                {
                    var (x, tall) = tongues[i];
                    var root = new Vector2((size.X / 2) + (x * scale), baseY - (0.2f * scale));
                    // The hash can only shorten a tongue, by up to 8%, so the tallest ends no more
                    // than 1.8 above the foot, 0.08 below the canvas's top. The same hashes serve
                    // each layer, so the inner tongues lean the same way as the outer ones.
                    var tip = new Vector2((size.X / 2) + (x * scale * 1.5f) + ((noise.Hash(i, 1) - 0.5f) * 0.16f), baseY - (tall * scale * (0.92f + (noise.Hash(i, 2) * 0.08f))));
                    var bend = Vector2.Lerp(root, tip, 0.55f) + new Vector2((noise.Hash(i, 3) - 0.5f) * 0.2f * scale, 0);
                    var w = 0.2f * scale;
                    // The outline goes up the left side, over the tip and down the right. At the
                    // bend it is 0.55 of the root's width, and the bend's sideways shift gives the
                    // tongue its curl.
                    parts.Add(Shapes.Polygon(root + new Vector2(-w, 0), bend + new Vector2(-w * 0.55f, 0), tip, bend + new Vector2(w * 0.55f, 0), root + new Vector2(w, 0)));
                }

                p.Fill(Shapes.Union([.. parts]), colour);
            }
        }
    }

    /// <summary>A hot streak for sparks off metal; long along x, so an emitter can turn it with the spark's flight.</summary>
    public static Sprite SparkStreak()
    {
        const int width = 48;
        const int height = 12;
        const float unit = 128;
        var texture = new Texture("spark-streak", width, height, Paint);
        return new Sprite(texture, new Rect(0, 0, width, height), new Vector2(0.5f), unit, texture.Name);

        void Paint(Texture texture)
        {
            var p = new Painter(texture, unit);
            var size = p.Size;
            var head = new Vector2(size.X * 0.82f, size.Y / 2);
            var tail = new Vector2(size.X * 0.08f, size.Y / 2);
            // The glow strengthens from tail to head. The capsule's round ends reach past both
            // points, where the ratio would leave 0 to 1, so it is clamped.
            p.Fill(Shapes.Capsule(tail, head, size.Y * 0.8f), q => Hex("#ff9a2a").WithAlpha(0.45f * Math.Clamp((q.X - tail.X) / (head.X - tail.X), 0, 1)));
            // A core half as wide as the glow, going from clear orange at the tail through yellow
            // at 0.6 to white at the head, so the streak reads as moving towards +x.
            p.Fill(Shapes.Capsule(tail, head, size.Y * 0.4f), q => Along([(0, Hex("#ff7a1a").WithAlpha(0)), (0.6f, Hex("#ffd27a")), (1, Color.White)], (q.X - tail.X) / (head.X - tail.X)));
        }
    }

    /// <summary>The strip behind the intro's captions: a smoky dark band with a thin ember-orange rule, fading at both ends.</summary>
    public static Texture CaptionPanel(int seed)
    {
        var texture = new Texture("caption-panel", CaptionWidth, CaptionHeight, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var noise = new Noise(seed + 841);
            var band = Shapes.RoundedBox(new Vector2(CaptionWidth / 2f, CaptionHeight / 2f), new Vector2(CaptionWidth - 8, CaptionHeight - 16), 10);
            p.Fill(band, q =>
            {
                // Distance to the nearer end, counted in fades of 140 pixels: 70 pixels in gives
                // 0.5, and from 140 on the clamp below holds it at full strength.
                var fromEnd = MathF.Min(q.X, CaptionWidth - q.X) / 140;
                var n = noise.Fractal(q.X / CaptionWidth, q.Y / CaptionHeight, 12, 3, 2);
                var alpha = Math.Clamp(fromEnd, 0, 1) * (0.7f + (n * 0.2f));
                return Mix(Hex("#120a16"), Hex("#2a1a24"), n).WithAlpha(alpha);
            });
            // One rule near the top and one near the bottom, 4 pixels inside the band, which runs
            // from 8 to CaptionHeight - 8.
            foreach (var y in (ReadOnlySpan<float>)[12, CaptionHeight - 12])
            {
                p.Fill(Shapes.Capsule(new Vector2(70, y), new Vector2(CaptionWidth - 70, y), 2.5f), q =>
                {
                    // The rules start 70 pixels from each end, where the band is already half
                    // opaque, and take 160 more to reach full strength, so no blunt line end
                    // shows. The two 70s here must match the capsule's.
                    var fromEnd = Math.Clamp(MathF.Min(q.X - 70, CaptionWidth - 70 - q.X) / 160, 0, 1);
                    return PanelRim.WithAlpha(fromEnd * 0.9f);
                });
            }
        }
    }

    /// <summary>
    /// A circle round <paramref name="centre"/> whose rim wobbles: its radius is <paramref name="radius"/>
    /// plus up to <paramref name="wobble"/>, by a noise of <paramref name="cells"/> cells round the rim
    /// (<paramref name="row"/> picks the noise's row, so two shapes of one noise wobble apart).
    /// </summary>
    private static DistanceField WobblingCircle(Noise noise, Vector2 centre, float row, int cells, float radius, float wobble) => q =>
    {
        var d = q - centre;
        var angle = MathF.Atan2(d.Y, d.X);
        // This measures along the ray from the centre, not to the nearest rim point, so it is only
        // roughly a distance where the rim slopes. The sign is still exact, and DirtPuff uses the
        // value as a depth for its soft edge.
        return d.Length() - (radius + (noise.Fractal((angle / MathF.Tau) + 0.5f, row, cells, 3) * wobble));
    };
}
