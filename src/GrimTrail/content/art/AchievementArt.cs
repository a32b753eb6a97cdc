/*
 * Draws and keeps the achievement medals and the small service icons, each as a sprite over a
 * texture painted by code. Callers take the runtime's library from Of, then ask Medal or Icon,
 * which look in the shared sprite dictionary and build a picture only when its key is missing.
 * Medals go through Draw, whose Paint lays down ribbon, disc and then a mark chosen by the
 * picture's name. Painting is in pixels with y growing downwards, and later fills cover earlier
 * ones, so most shapes are first filled in ink slightly grown, leaving an outline round the colour
 * laid over it.
 */
using System.Globalization;
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using static GrimTrail.Content.Art.Palette;

namespace GrimTrail.Content.Art;

/// <summary>The pictures of the games service's buttons.</summary>
public enum ServiceIcon
{
    Trophy,
    Podium,
    Up,
    Down,
}

/// <summary>
/// The achievements' medals, drawn by code: a brass disc (dull iron while locked) with the
/// achievement's mark on it. A car's medal is the bare disc, for the car's side view to sit on.
/// One library per runtime, each picture drawn once.
/// </summary>
public sealed class AchievementArt
{
    /// <summary>
    /// Width and height of a medal in pixels. The disc's centre follows this value, but the radii,
    /// ribbon corners, gleam and marks are fixed numbers laid out for 96, so a change here means
    /// working those out again.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// Holds medals and icons together. Medal keys end in "-on" or "-off" and icon keys start with
    /// "icon-" and end in the icon's name, so the two kinds do not collide. It is filled without a
    /// lock.
    /// </summary>
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public static AchievementArt Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var art = runtime.Services.Get<AchievementArt>();
        if (art is null)
        {
            art = new AchievementArt();
            runtime.Services.Set(art);
        }

        return art;
    }

    /// <summary>The car index of a car medal ("car3" is 3), or null for the other pictures.</summary>
    public static int? CarOf(string picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        // NumberStyles.None takes digits only, so a sign, a space, a missing number or one too
        // large for an int gives null rather than an exception.
        return picture.StartsWith(AchievementSpec.CarPicture, StringComparison.Ordinal)
            && int.TryParse(picture.AsSpan(AchievementSpec.CarPicture.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var car)
            ? car
            : null;
    }

    public Sprite Medal(string picture, bool unlocked)
    {
        ArgumentNullException.ThrowIfNull(picture);
        // The locked and unlocked looks are separate pictures: "skull" is kept as "skull-on" and
        // "skull-off".
        var key = picture + (unlocked ? "-on" : "-off");
        if (!sprites.TryGetValue(key, out var sprite))
        {
            sprite = HudArt.Whole(Draw(picture, unlocked));
            sprites[key] = sprite;
        }

        return sprite;
    }

    /// <summary>The icons of the main menu's service buttons and the list's scroll buttons.</summary>
    public Sprite Icon(ServiceIcon icon)
    {
        var key = "icon-" + icon;
        if (!sprites.TryGetValue(key, out var sprite))
        {
            var texture = new Texture("games-" + key, 64, 64, texture =>
            {
                var p = new Painter(texture);
                switch (icon)
                {
                    case ServiceIcon.Trophy:
                        Trophy(p);
                        break;
                    case ServiceIcon.Podium:
                        Podium(p);
                        break;
                    // Both scroll arrows land here. An icon added to the enum without a case of
                    // its own would be drawn as the downward arrow.
                    default:
                        Chevron(p, up: icon == ServiceIcon.Up);
                        break;
                }
            });
            sprite = HudArt.Whole(texture);
            sprites[key] = sprite;
        }

        return sprite;
    }

    private static void Trophy(Painter p)
    {
        // The box cuts away the circle above y 16, leaving the bowl. The circle spans x 32 ± 18,
        // that is 14 to 50, the same as the box added on top, so the cup's sides run on without a
        // step.
        var cup = Shapes.Union(
            Shapes.Subtract(Shapes.Circle(new Vector2(32, 16), 18), Shapes.Box(new Vector2(0, -10), new Vector2(64, 16))),
            Shapes.Box(new Vector2(14, 8), new Vector2(50, 16)));
        var handles = Shapes.Union(Shapes.Ring(new Vector2(13, 20), 7, 3), Shapes.Ring(new Vector2(51, 20), 7, 3));
        var stem = Shapes.Union(Shapes.Box(new Vector2(28, 33), new Vector2(36, 46)), Shapes.RoundedBox(new Vector2(32, 52), new Vector2(30, 10), 2));
        var all = Shapes.Union(cup, handles, stem);
        p.Fill(Shapes.Grow(all, 3), Ink);
        p.Fill(all, Vertical(6, 58, (0, Hex("#fff0a8")), (0.5f, Hex("#ffd05a")), (1, Hex("#b27a1c"))));
        // Intersecting with the cup keeps the gleam from spilling over its edge.
        p.Fill(Shapes.Intersect(cup, Shapes.Capsule(new Vector2(21, 12), new Vector2(24, 26), 2.5f)), Color.White.WithAlpha(0.6f));
    }

    private static void Podium(Painter p)
    {
        // The middle block comes first because its neighbours' ink, grown by 2.5, then overlaps
        // its sides and leaves a dark line between the blocks. A smaller top y is a higher step:
        // 18, 30 and 38.
        var blocks = new[]
        {
            (Shapes.Box(new Vector2(22, 18), new Vector2(42, 56)), Hex("#ffd05a")),
            (Shapes.Box(new Vector2(4, 30), new Vector2(22, 56)), SteelLight),
            (Shapes.Box(new Vector2(42, 38), new Vector2(60, 56)), Hex("#d98a4a")),
        };
        foreach (var (block, colour) in blocks)
        {
            p.Fill(Shapes.Grow(block, 2.5f), Ink);
            p.Fill(block, colour);
        }

        p.Fill(Shapes.Star(new Vector2(32, 9), 5, 8, 3.5f, -90), Hex("#fff0a8"));
        p.Fill(Shapes.Ring(new Vector2(32, 9), 8, 0.01f), Ink);
    }

    private static void Chevron(Painter p, bool up)
    {
        // The two directions mirror each other in the 64-pixel picture: 64 - 16 = 48 for the tip
        // and 64 - 42 = 22 for the foot.
        var tip = up ? 16f : 48f;
        var foot = up ? 42f : 22f;
        var arrow = Shapes.Union(Shapes.Capsule(new Vector2(14, foot), new Vector2(32, tip), 5), Shapes.Capsule(new Vector2(50, foot), new Vector2(32, tip), 5));
        p.Fill(Shapes.Grow(arrow, 3), Ink);
        p.Fill(arrow, Bone);
    }

    private static Texture Draw(string picture, bool unlocked)
    {
        var texture = new Texture("achievement-" + picture + (unlocked ? "-on" : "-off"), Size, Size, Paint);
        return texture;

        void Paint(Texture texture)
        {
            var p = new Painter(texture);
            var c = new Vector2(Size / 2f);
            var rim = unlocked ? Brass : Hex("#6d6670");
            var face = unlocked
                ? Vertical(8, 88, (0, Hex("#ffe9a0")), (0.5f, Hex("#e0a93a")), (1, Hex("#8a5a18")))
                : Vertical(8, 88, (0, Hex("#8a8590")), (1, Hex("#3c3640")));

            // The ribbon's two tails behind the disc, then the disc with its rim and a gleam.
            var ribbon = unlocked ? Hex("#b8322a") : Hex("#4a3f48");
            // The tails go first so that the disc hides their upper ends. The second mirrors the
            // first about x 48: 30 becomes 66, and 20 becomes 76.
            p.FillOutlined(Shapes.Polygon(new Vector2(30, 60), new Vector2(44, 66), new Vector2(36, 94), new Vector2(28, 86), new Vector2(20, 92)), ribbon, Ink, 2.5f);
            p.FillOutlined(Shapes.Polygon(new Vector2(66, 60), new Vector2(52, 66), new Vector2(60, 94), new Vector2(68, 86), new Vector2(76, 92)), ribbon, Ink, 2.5f);
            // The disc sits 4 above the middle, so its ink ends at y 44 + 38 = 82 while the tails
            // reach 94. Radii 38, 35 and 29 leave 3 pixels of ink and 6 of rim round the face.
            p.Fill(Shapes.Circle(c + new Vector2(0, -4), 38), Ink);
            p.Fill(Shapes.Circle(c + new Vector2(0, -4), 35), rim);
            p.Fill(Shapes.Circle(c + new Vector2(0, -4), 29), face);
            p.Fill(Shapes.Intersect(Shapes.Circle(c + new Vector2(0, -4), 29), Shapes.Capsule(new Vector2(24, 26), new Vector2(36, 14), 4)), Color.White.WithAlpha(unlocked ? 0.55f : 0.25f));

            var mark = unlocked ? Bone : Hex("#b7b0b8");
            var centre = c + new Vector2(0, -4);
            // A name with no case here, such as a car's, leaves the disc bare.
            switch (picture)
            {
                case "blood":
                    BloodDrop(p, centre, unlocked ? Hex("#c41e24") : Hex("#6a5a60"));
                    break;
                case "skull":
                    Skull(p, centre, 1, mark);
                    break;
                case "horde":
                    Skull(p, centre + new Vector2(-13, 4), 0.55f, mark);
                    Skull(p, centre + new Vector2(13, 4), 0.55f, mark);
                    // The larger skull is drawn last so that it stands in front of the other two.
                    Skull(p, centre + new Vector2(0, -6), 0.65f, mark);
                    break;
                case "trail":
                    Trail(p, centre, unlocked);
                    break;
                case "flag":
                    Flag(p, centre, mark);
                    break;
            }
        }
    }

    private static void BloodDrop(Painter p, Vector2 c, Color colour)
    {
        // At the triangle's base the circle is about 11.5 wide to each side (√(13² - 6²)), so the
        // corners at ±11 lie inside it and the outline has no notch.
        var drop = Shapes.Union(Shapes.Circle(c + new Vector2(0, 6), 13), Shapes.Polygon(c + new Vector2(0, -20), c + new Vector2(11, 0), c + new Vector2(-11, 0)));
        p.Fill(Shapes.Grow(drop, 2.5f), Ink);
        p.Fill(drop, colour);
        p.Fill(Shapes.Circle(c + new Vector2(-5, 6), 3.5f), Color.White.WithAlpha(0.6f));
    }

    private static void Skull(Painter p, Vector2 c, float scale, Color bone)
    {
        var head = Shapes.Union(
            Shapes.Circle(c + (new Vector2(0, -4) * scale), 15 * scale),
            Shapes.RoundedBox(c + (new Vector2(0, 10) * scale), new Vector2(18, 12) * scale, 3 * scale));
        var eyes = Shapes.Union(Shapes.Circle(c + (new Vector2(-6, -3) * scale), 4.5f * scale), Shapes.Circle(c + (new Vector2(6, -3) * scale), 4.5f * scale));
        var nose = Shapes.Polygon(c + (new Vector2(0, 3) * scale), c + (new Vector2(3, 8) * scale), c + (new Vector2(-3, 8) * scale));
        // The outline's 2.5 is not scaled, so small skulls keep an equally thick edge.
        p.Fill(Shapes.Grow(head, 2.5f), Ink);
        p.Fill(Shapes.Subtract(head, Shapes.Union(eyes, nose)), bone);
        p.Fill(Shapes.Union(eyes, nose), Ink);
        // Three strokes at x -5, 0 and 5, times the scale, part the jaw into teeth.
        for (var i = -1; i <= 1; i++)
        {
            p.Fill(Shapes.Capsule(c + (new Vector2(i * 5, 12) * scale), c + (new Vector2(i * 5, 16) * scale), 1.2f * scale), Ink);
        }
    }

    private static void Trail(Painter p, Vector2 c, bool unlocked)
    {
        // A road winding up over a hill to a finish post.
        var road = Shapes.Union(
            Shapes.Capsule(c + new Vector2(-22, 16), c + new Vector2(-6, 4), 6),
            Shapes.Capsule(c + new Vector2(-6, 4), c + new Vector2(8, 8), 6),
            Shapes.Capsule(c + new Vector2(8, 8), c + new Vector2(18, -8), 6));
        p.Fill(Shapes.Grow(road, 2.5f), Ink);
        p.Fill(road, unlocked ? Hex("#6a4a3a") : Hex("#4c4450"));
        // The dashes follow the road's centre line: from (-22, 16) to (-6, 4) it passes through
        // (-18, 13) and (-10, 7). Moving the road means moving these, and the post that stands on
        // its end at (18, -8).
        p.Fill(Shapes.Intersect(road, Shapes.Union(Shapes.Capsule(c + new Vector2(-18, 13), c + new Vector2(-10, 7), 1.2f), Shapes.Capsule(c + new Vector2(0, 5), c + new Vector2(5, 7), 1.2f))), Bone.WithAlpha(0.8f));
        p.FillOutlined(Shapes.Capsule(c + new Vector2(18, -8), c + new Vector2(18, -26), 2), SteelLight, Ink, 1.5f);
        p.Fill(Shapes.Polygon(c + new Vector2(19, -26), c + new Vector2(31, -22), c + new Vector2(19, -18)), unlocked ? Hex("#52c47a") : Hex("#7a7480"));
    }

    private static void Flag(Painter p, Vector2 c, Color light)
    {
        // The cloth's top left corner, from which the pole and the checks are measured too.
        var origin = c + new Vector2(-12, -18);
        p.FillOutlined(Shapes.Capsule(origin + new Vector2(-2, 0), origin + new Vector2(-2, 40), 2.5f), SteelLight, Ink, 1.8f);
        var cloth = Shapes.Polygon(origin, origin + new Vector2(30, 3), origin + new Vector2(30, 23), origin + new Vector2(0, 20));
        p.Fill(Shapes.Grow(cloth, 2.5f), Ink);
        p.Fill(cloth, point =>
        {
            var col = (int)MathF.Floor((point.X - origin.X) / 6);
            // The cloth drops 3 over its 30 of width, so a tenth of the x distance is taken off to
            // slant the rows with it. At (15, 8) from the corner, the column is 2 and the row is
            // floor(6.5 / 6) = 1; the sum is odd, so the square is dark.
            var row = (int)MathF.Floor((point.Y - origin.Y - ((point.X - origin.X) * 0.1f)) / 6);
            return (row + col) % 2 == 0 ? light : Hex("#2a2230");
        });
    }
}
