using System.Numerics;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The limbs a zombie figure is put together from; each is its own sprite and its own body.</summary>
public enum ZombiePart
{
    Head,
    Torso,

    /// <summary>The arm on the viewer's side.</summary>
    ArmFront,

    /// <summary>The far arm, drawn darker; it sits behind the torso.</summary>
    ArmBack,

    LegFront,
    LegBack,
}

/// <summary>
/// Zombie limbs. A figure stands 1.8 world units tall, faces −x (zombies shamble left, towards the
/// oncoming car) and is laid out in figure space: the point between the feet at the origin, y up.
/// Arms and legs are drawn hanging straight down from their pivot (shoulder, hip); turn them for a pose.
/// </summary>
internal static class ZombieArt
{
    public const float PixelsPerUnit = 96;

    public const int Looks = 3;

    public const float Height = 1.8f;

    private static readonly Vector2 Hip = new(0.02f, 0.92f);
    private static readonly Vector2 Shoulder = new(-0.06f, 1.42f);
    private static readonly Vector2 Neck = new(-0.09f, 1.5f);
    private static readonly Vector2 Chest = new(-0.02f, 1.19f);

    /// <summary>Where a part's sprite pivot sits in figure space: neck, torso centre, shoulder or hip.</summary>
    public static Vector2 Joint(ZombiePart part) => part switch
    {
        ZombiePart.Head => Neck,
        ZombiePart.Torso => Chest,
        ZombiePart.ArmFront or ZombiePart.ArmBack => Shoulder,
        _ => Hip,
    };

    public static Sprite Draw(int look, ZombiePart part, int seed)
    {
        look = Math.Clamp(look, 0, Looks - 1);
        var style = Styles[look];
        var noise = new Noise(seed + 601 + (look * 31) + ((int)part * 7));
        var back = part is ZombiePart.ArmBack or ZombiePart.LegBack;
        var name = $"zombie{look}-{part}";
        return part switch
        {
            ZombiePart.Head => DrawHead(name, style, noise),
            ZombiePart.Torso => DrawTorso(name, style, noise),
            ZombiePart.ArmFront or ZombiePart.ArmBack => DrawArm(name, back ? style.Darker() : style, noise),
            _ => DrawLeg(name, back ? style.Darker() : style, noise),
        };
    }

    private static readonly Style[] Styles =
    [
        // A farmhand: torn plaid-red shirt, faded denim, work boots.
        new(Hex("#7f8f68"), Hex("#8a3a30"), Hex("#3f4c5e"), Hex("#3a2a22"), Hex("#2a231f"), Hex("#c9a86a"), Stripes: true),

        // An office worker: a stained white shirt with a loose tie, black trousers, bald.
        new(Hex("#8e9c82"), Hex("#bdb39c"), Hex("#2c2830"), Hex("#1c1a1e"), Hex("#00000000"), Hex("#6a2430"), Stripes: false),

        // A drifter in an olive field jacket and khaki trousers, with a mop of dark hair.
        new(Hex("#6e7e5a"), Hex("#4e5434"), Hex("#6b5e44"), Hex("#2e2620"), Hex("#1e1a1a"), Hex("#8c7a4a"), Stripes: false),
    ];

    private static readonly Color Rot = Hex("#4d4838");
    private static readonly Color Wound = Hex("#6a1418");
    private static readonly Color Gore = Hex("#9c1f1f");
    private static readonly Color EyeGlow = Hex("#f2e06a");

    /// <summary>Grey-green skin mottled with rot; the noise moves with the part.</summary>
    private static Paint Skin(Color skin, Noise noise) => p =>
    {
        var n = noise.Fractal(p.X * 0.9f, p.Y * 0.9f, 4, 3);
        var colour = n > 0.58f ? Mix(skin, Rot, Math.Clamp((n - 0.58f) * 5, 0, 0.8f)) : Shade(skin, 0.9f + (n * 0.25f));
        return colour;
    };

    /// <summary>Cloth with a weave of noise, darker towards one side for some roundness.</summary>
    private static Paint Cloth(Color cloth, Noise noise, float left, float right, bool stripes = false) => p =>
    {
        var n = noise.Fractal(p.X * 2.1f, p.Y * 2.1f, 6, 2);
        var side = Math.Clamp((p.X - left) / MathF.Max(right - left, 0.01f), 0, 1);
        var colour = Shade(cloth, 0.82f + (n * 0.3f) + (0.12f * (1 - side)));
        if (stripes && (((int)MathF.Floor(p.X * 14) + (int)MathF.Floor(p.Y * 14)) & 3) == 0)
        {
            colour = Shade(colour, 0.7f);
        }

        return colour;
    };

    private static Sprite DrawHead(string name, Style s, Noise noise)
    {
        var part = new Part(name, new Vector2(-0.34f, 1.42f), new Vector2(0.08f, 1.84f), Neck, Paint);
        return part.ToSprite();

        void Paint(Painter p, Part part)
        {
            var skull = new Vector2(-0.14f, 1.645f);
            const float rim = 0.018f;

            // The neck stub first, the skull over its top.
            p.FillOutlined(Shapes.Capsule(part.P(-0.08f, 1.47f), part.P(-0.12f, 1.58f), 0.095f), Skin(Shade(s.Skin, 0.82f), noise), Ink, rim);
            DistanceField head = Shapes.Union(
                Shapes.Circle(part.P(skull.X, skull.Y), 0.148f),
                Shapes.RoundedBox(part.P(-0.2f, 1.545f), new Vector2(0.17f, 0.12f), 0.045f, -8));
            p.FillOutlined(head, Skin(s.Skin, noise), Ink, rim);

            // Shadow under the brow and on the back of the skull.
            p.Fill(Shapes.Intersect(head, Shapes.Circle(part.P(-0.02f, 1.6f), 0.13f)), Ink.WithAlpha(0.22f));

            // Hair: ragged tufts over the crown and the back of the head.
            if (s.Hair.A > 0)
            {
                var tufts = new List<Vector2>();
                for (var i = 0; i <= 9; i++)
                {
                    var a = MathF.PI * (0.38f + (i * 0.075f));
                    var r = 0.155f + (i % 2 == 0 ? 0.035f : -0.005f) + (noise.Hash(i, 3) * 0.02f);
                    tufts.Add(part.P(skull.X - (MathF.Cos(a) * r), skull.Y + (MathF.Sin(a) * r)));
                }

                for (var i = 9; i >= 0; i--)
                {
                    var a = MathF.PI * (0.38f + (i * 0.075f));
                    tufts.Add(part.P(skull.X - (MathF.Cos(a) * 0.1f), skull.Y + (MathF.Sin(a) * 0.1f)));
                }

                p.FillOutlined(Shapes.Intersect(Shapes.Polygon([.. tufts]), Shapes.Grow(head, 0.04f)), s.Hair, Ink, rim * 0.7f);
            }
            else
            {
                // Bald: a pale sheen and a stitched gash.
                p.Fill(Shapes.Capsule(part.P(-0.2f, 1.75f), part.P(-0.1f, 1.77f), 0.03f), Color.White.WithAlpha(0.16f));
                p.Fill(Shapes.Capsule(part.P(-0.1f, 1.72f), part.P(-0.02f, 1.66f), 0.02f), Wound);
                for (var i = 0; i < 4; i++)
                {
                    var c = Vector2.Lerp(part.P(-0.1f, 1.72f), part.P(-0.02f, 1.66f), (i + 0.5f) / 4);
                    p.Fill(Shapes.Capsule(c + new Vector2(-0.015f, -0.02f), c + new Vector2(0.015f, 0.02f), 0.008f), Ink);
                }
            }

            // Brow ridge, sunken eye with a dull glow, a stub of a nose, the ear.
            p.Fill(Shapes.Capsule(part.P(-0.27f, 1.705f), part.P(-0.17f, 1.715f), 0.03f), Shade(s.Skin, 0.7f));
            var eye = part.P(-0.225f, 1.67f);
            p.Fill(Shapes.Circle(eye, 0.04f), Hex("#1a1418"));
            p.Fill(Shapes.Circle(eye, 0.05f), Radial(eye, 0.05f, (0, EyeGlow.WithAlpha(0.35f)), (1, EyeGlow.WithAlpha(0))));
            p.Fill(Shapes.Circle(eye + new Vector2(-0.01f, 0.002f), 0.014f), EyeGlow);
            p.FillOutlined(Shapes.Polygon(part.P(-0.275f, 1.66f), part.P(-0.31f, 1.6f), part.P(-0.27f, 1.59f)), Shade(s.Skin, 0.85f), Ink, rim * 0.7f);
            p.FillOutlined(Shapes.RoundedBox(part.P(-0.06f, 1.64f), new Vector2(0.05f, 0.08f), 0.025f), Shade(s.Skin, 0.8f), Ink, rim * 0.7f);
            p.Fill(Shapes.Circle(part.P(-0.058f, 1.64f), 0.012f), Ink.WithAlpha(0.6f));

            // A slack mouth with crooked teeth and gore at the corner.
            var mouth = Shapes.RoundedBox(part.P(-0.235f, 1.535f), new Vector2(0.1f, 0.045f), 0.02f, -6);
            p.Fill(mouth, Hex("#2a0e12"));
            for (var i = 0; i < 4; i++)
            {
                var tooth = part.P(-0.275f + (i * 0.024f), 1.552f);
                p.Fill(Shapes.Intersect(mouth, Shapes.RoundedBox(tooth, new Vector2(0.016f, 0.028f + (noise.Hash(i, 9) * 0.01f)), 0.005f)), Hex("#d9cc9a"));
            }

            p.Fill(Shapes.Capsule(part.P(-0.2f, 1.52f), part.P(-0.19f, 1.49f), 0.018f), Gore.WithAlpha(0.85f));
        }
    }

    private static Sprite DrawTorso(string name, Style s, Noise noise)
    {
        var part = new Part(name, new Vector2(-0.3f, 0.84f), new Vector2(0.26f, 1.55f), Chest, Paint);
        return part.ToSprite();

        void Paint(Painter p, Part part)
        {
            const float rim = 0.02f;
            var body = Shapes.Grow(Shapes.Polygon(
                part.P(-0.2f, 1.5f), part.P(0.12f, 1.5f), part.P(0.17f, 1.4f), part.P(0.15f, 0.9f),
                part.P(-0.14f, 0.9f), part.P(-0.22f, 1.12f), part.P(-0.25f, 1.4f)), 0.02f);

            // Skin under the clothes shows through the tears.
            p.FillOutlined(body, Skin(s.Skin, noise), Ink, rim);
            var shirt = Cloth(s.Shirt, noise, part.P(-0.25f, 0).X, part.P(0.17f, 0).X, s.Stripes);
            var tears = Shapes.Union(
                Shapes.Polygon(part.P(-0.12f, 1.2f), part.P(-0.02f, 1.28f), part.P(0.04f, 1.18f), part.P(-0.01f, 1.06f), part.P(-0.08f, 1.1f)),
                Shapes.Polygon(part.P(0.06f, 1.02f), part.P(0.15f, 1.06f), part.P(0.15f, 0.94f), part.P(0.08f, 0.96f)),
                Shapes.Polygon(part.P(-0.22f, 1.33f), part.P(-0.15f, 1.38f), part.P(-0.18f, 1.26f)));
            p.Fill(Shapes.Subtract(body, tears), shirt);
            p.Fill(Shapes.Subtract(Shapes.Intersect(Shapes.Grow(tears, 0.012f), body), tears), Shade(s.Shirt, 0.55f));

            // Ribs in the big tear, a wound beside them.
            for (var i = 0; i < 3; i++)
            {
                var y = 1.2f - (i * 0.045f);
                p.Fill(Shapes.Intersect(tears, Shapes.Capsule(part.P(-0.1f, y), part.P(0.02f, y - 0.02f), 0.018f)), Hex("#d8cfb0"));
            }

            p.Fill(Shapes.Intersect(tears, Shapes.Circle(part.P(0.1f, 1.0f), 0.035f)), Wound);

            if (name.StartsWith("zombie1", StringComparison.Ordinal))
            {
                // The office worker's loose tie, hanging askew.
                var tie = Shapes.Polygon(part.P(-0.16f, 1.47f), part.P(-0.11f, 1.47f), part.P(-0.1f, 1.26f), part.P(-0.14f, 1.2f), part.P(-0.18f, 1.27f));
                p.FillOutlined(tie, Vertical(part.P(0, 1.47f).Y, part.P(0, 1.2f).Y, (0, Shade(s.Accent, 1.2f)), (1, Shade(s.Accent, 0.8f))), Ink, rim * 0.7f);
            }
            else if (name.StartsWith("zombie2", StringComparison.Ordinal))
            {
                // The field jacket's pockets and zip.
                p.Fill(Shapes.Capsule(part.P(-0.05f, 1.48f), part.P(-0.04f, 0.92f), 0.014f), Shade(s.Shirt, 0.6f));
                foreach (var x in (ReadOnlySpan<float>)[-0.19f, 0.03f])
                {
                    p.FillOutlined(Shapes.RoundedBox(part.P(x + 0.06f, 1.34f), new Vector2(0.1f, 0.08f), 0.015f), Cloth(Shade(s.Shirt, 1.1f), noise, 0, 1), Shade(s.Shirt, 0.55f), 0.01f);
                }
            }

            // Collar and a belt with a buckle.
            p.FillOutlined(Shapes.Polygon(part.P(-0.21f, 1.52f), part.P(-0.08f, 1.52f), part.P(-0.12f, 1.44f)), Shade(s.Shirt, 1.15f), Ink, rim * 0.7f);
            var belt = Shapes.Intersect(Shapes.Grow(body, 0.005f), Shapes.Box(part.P(-0.4f, 0.97f), part.P(0.3f, 0.9f)));
            p.Fill(belt, Hex("#2a1e18"));
            p.FillOutlined(Shapes.RoundedBox(part.P(-0.1f, 0.935f), new Vector2(0.06f, 0.05f), 0.01f), Brass, Ink, 0.008f);

            // Old blood down the front.
            p.Fill(Shapes.Intersect(body, Shapes.Union(
                Shapes.Capsule(part.P(-0.2f, 1.46f), part.P(-0.21f, 1.3f), 0.04f),
                Shapes.Circle(part.P(-0.19f, 1.44f), 0.05f))), Hex("#5a1216").WithAlpha(0.75f));
        }
    }

    private static Sprite DrawArm(string name, Style s, Noise noise)
    {
        var part = new Part(name, new Vector2(-0.2f, 0.66f), new Vector2(0.08f, 1.56f), Shoulder, Paint);
        return part.ToSprite();

        void Paint(Painter p, Part part)
        {
            const float rim = 0.018f;
            var x = Shoulder.X;

            // Forearm and a bony hand, then the sleeve over the upper arm ending in a ragged cuff.
            p.FillOutlined(Shapes.Capsule(part.P(x, 1.16f), part.P(x - 0.01f, 0.82f), 0.095f), Skin(s.Skin, noise), Ink, rim);
            var palm = part.P(x - 0.012f, 0.79f);
            p.FillOutlined(Shapes.Circle(palm, 0.055f), Skin(s.Skin, noise), Ink, rim);
            for (var i = 0; i < 3; i++)
            {
                var from = palm + new Vector2(-0.035f + (i * 0.028f), 0.02f);
                var to = from + new Vector2(-0.012f + (i * 0.006f), 0.075f + (i == 1 ? 0.015f : 0));
                p.FillOutlined(Shapes.Capsule(from, to, 0.022f), Shade(s.Skin, 0.9f), Ink, rim * 0.7f);
            }

            p.Fill(Shapes.Circle(part.P(x + 0.01f, 0.95f), 0.022f), Wound);
            var cuff = new List<Vector2> { part.P(x - 0.085f, 1.5f), part.P(x + 0.085f, 1.5f) };
            for (var i = 0; i <= 6; i++)
            {
                var t = i / 6f;
                var drop = i % 2 == 0 ? 1.08f : 1.14f + (noise.Hash(i, 5) * 0.03f);
                cuff.Add(part.P(x + 0.08f - (t * 0.16f), drop));
            }

            var sleeve = Shapes.Union(Shapes.Polygon([.. cuff]), Shapes.Circle(part.P(x, 1.43f), 0.085f));
            p.FillOutlined(sleeve, Cloth(s.Shirt, noise, part.P(x - 0.09f, 0).X, part.P(x + 0.09f, 0).X, s.Stripes), Ink, rim);
            p.Fill(Shapes.Intersect(sleeve, Shapes.Capsule(part.P(x + 0.05f, 1.42f), part.P(x + 0.05f, 1.16f), 0.03f)), Ink.WithAlpha(0.2f));
        }
    }

    private static Sprite DrawLeg(string name, Style s, Noise noise)
    {
        var part = new Part(name, new Vector2(-0.24f, -0.02f), new Vector2(0.14f, 1.0f), Hip, Paint);
        return part.ToSprite();

        void Paint(Painter p, Part part)
        {
            const float rim = 0.02f;
            var x = Hip.X;

            // Bare shin where the trouser leg is torn away, then the boot.
            p.FillOutlined(Shapes.Capsule(part.P(x, 0.5f), part.P(x - 0.005f, 0.12f), 0.11f), Skin(s.Skin, noise), Ink, rim);
            var hem = new List<Vector2> { part.P(x - 0.1f, 0.96f), part.P(x + 0.1f, 0.96f) };
            for (var i = 0; i <= 7; i++)
            {
                var t = i / 7f;
                var drop = i % 2 == 0 ? 0.36f : 0.3f - (noise.Hash(i, 7) * 0.04f);
                hem.Add(part.P(x + 0.095f - (t * 0.19f), drop));
            }

            var trousers = Shapes.Union(Shapes.Polygon([.. hem]), Shapes.Circle(part.P(x, 0.92f), 0.1f));
            p.FillOutlined(trousers, Cloth(s.Trousers, noise, part.P(x - 0.1f, 0).X, part.P(x + 0.1f, 0).X), Ink, rim);

            // A torn knee and a seam down the side.
            var knee = Shapes.Polygon(part.P(x - 0.05f, 0.6f), part.P(x + 0.03f, 0.63f), part.P(x + 0.05f, 0.55f), part.P(x - 0.02f, 0.52f));
            p.Fill(knee, Skin(s.Skin, noise));
            p.Fill(Shapes.Subtract(Shapes.Grow(knee, 0.012f), knee), Shade(s.Trousers, 0.55f));
            p.Fill(Shapes.Intersect(trousers, Shapes.Capsule(part.P(x + 0.06f, 0.9f), part.P(x + 0.055f, 0.4f), 0.012f)), Shade(s.Trousers, 0.65f));

            // The boot points forward (−x), its sole flat on the ground at y = 0.
            var boot = Shapes.Union(
                Shapes.RoundedBox(part.P(x - 0.06f, 0.05f), new Vector2(0.24f, 0.1f), 0.045f),
                Shapes.RoundedBox(part.P(x, 0.13f), new Vector2(0.13f, 0.12f), 0.03f));
            p.FillOutlined(boot, Vertical(part.P(0, 0.2f).Y, part.P(0, 0).Y, (0, Shade(s.Shoe, 1.4f)), (1, s.Shoe)), Ink, rim);
            p.Fill(Shapes.Intersect(boot, Shapes.Box(part.P(-0.3f, 0.02f), part.P(0.3f, 0))), Ink.WithAlpha(0.8f));
            p.Fill(Shapes.Circle(part.P(x - 0.16f, 0.06f), 0.02f), Shade(s.Skin, 0.8f));
        }
    }

    private sealed record Style(Color Skin, Color Shirt, Color Trousers, Color Shoe, Color Hair, Color Accent, bool Stripes)
    {
        /// <summary>The far limbs, in the figure's own shadow.</summary>
        public Style Darker() => this with
        {
            Skin = Shade(Skin, 0.72f),
            Shirt = Shade(Shirt, 0.68f),
            Trousers = Shade(Trousers, 0.68f),
            Shoe = Shade(Shoe, 0.8f),
        };
    }

    /// <summary>One limb's texture covering a box of figure space, with its pivot on a joint.</summary>
    private sealed class Part
    {
        private readonly Vector2 min;
        private readonly Vector2 max;
        private readonly Vector2 joint;

        public Part(string name, Vector2 min, Vector2 max, Vector2 joint, Action<Painter, Part> paint)
        {
            this.min = min;
            this.max = max;
            this.joint = joint;
            var width = (int)MathF.Ceiling((max.X - min.X) * PixelsPerUnit);
            var height = (int)MathF.Ceiling((max.Y - min.Y) * PixelsPerUnit);
            Texture = new Texture(name, width, height, texture => paint(new Painter(texture, PixelsPerUnit), this));
        }

        public Texture Texture { get; }

        /// <summary>A point of figure space (y up) in the painter's design units (y down).</summary>
        public Vector2 P(float x, float y) => new(x - min.X, max.Y - y);

        public Sprite ToSprite()
        {
            var texture = Texture;
            var size = new Vector2(texture.Width / PixelsPerUnit, texture.Height / PixelsPerUnit);
            var pivot = new Vector2((joint.X - min.X) / size.X, (joint.Y - (max.Y - size.Y)) / size.Y);
            return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), pivot, PixelsPerUnit, texture.Name);
        }
    }
}
