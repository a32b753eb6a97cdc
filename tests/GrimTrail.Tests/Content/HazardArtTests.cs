/*
 * Tests the pictures ArtLibrary draws by reading their pixels. The first fact covers every hazard
 * sprite: enough paint, clear corners and repeatable output for a seed. The other two check
 * geometry that the pictures must share with the constants beside them: zombie parts placed at
 * their joints, the gun's muzzle offset, and the TNT crate's pivot. Figures only serves the
 * optional contact sheet, and no assertion depends on it.
 */
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Tests.Content;

public sealed class HazardArtTests
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    [Fact]
    public void Hazard_pictures_are_drawn_with_clear_corners_and_the_same_pixels_for_the_same_seed()
    {
        var art = new ArtLibrary(Data.Cars, seed: 11);
        var again = new ArtLibrary(Data.Cars, seed: 11);
        var hazards = art.Hazards();
        var redrawn = again.Hazards();
        // Writes sheets for viewing only when the variable names a folder; unset or empty skips
        // this, and the checks below run either way.
        if (Environment.GetEnvironmentVariable("GRIMTRAIL_CONTACT_SHEET") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            PngWriter.Write(ContactSheet.Compose(hazards, width: 1400), Path.Combine(folder, "hazard-sheet.png"));
            PngWriter.Write(ContactSheet.Compose(Figures(art), width: 1400), Path.Combine(folder, "zombie-figures.png"));
        }

        for (var i = 0; i < hazards.Count; i++)
        {
            var (name, sprite) = hazards[i];
            var t = sprite.Texture;
            // More than a fiftieth of the pixels must be nearly opaque: a 64 × 64 texture has
            // 4096, and 4096 / 50 = 81, so it needs at least 82.
            Assert.True(t.Pixels.Count(p => p.A > 200) > t.Pixels.Length / 50, $"{name} is (nearly) empty");

            // Everything here stands in the world or over it: no box may show round it.
            foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            {
                Assert.True(t.GetPixel(x, y).A < 8, $"{name} has a filled corner at {x},{y}");
            }

            // Compared by index, so both libraries must list their hazards in the same order as
            // well as draw the same pixels.
            Assert.Equal(t.Pixels, redrawn[i].Sprite.Texture.Pixels);
        }

        Assert.Equal(hazards.Count, hazards.Select(h => h.Sprite.Texture).Distinct().Count());
        // The equality above would also hold if the seed were ignored; a different torso for seed
        // 12 rules that out.
        Assert.NotEqual(art.Zombie(0, ZombiePart.Torso).Texture.Pixels, new ArtLibrary(Data.Cars, seed: 12).Zombie(0, ZombiePart.Torso).Texture.Pixels);
    }

    [Fact]
    public void A_zombie_put_together_at_its_joints_stands_about_one_point_eight_units_on_its_feet()
    {
        var art = new ArtLibrary(Data.Cars);
        for (var look = 0; look < ArtLibrary.ZombieLooks; look++)
        {
            // Starts with the extremes swapped, so the first opaque row sets both. They gather
            // over all parts of a look, which makes them the sole and the crown of the whole
            // figure.
            var (bottom, top) = (float.MaxValue, float.MinValue);
            foreach (var part in Enum.GetValues<ZombiePart>())
            {
                // The opaque rows of the sprite, placed in figure space by its pivot at the joint.
                var sprite = art.Zombie(look, part);
                var t = sprite.Texture;
                var joint = ArtLibrary.ZombieJoint(part);
                // The pivot's Y is a fraction measured from the bottom while rows count from the
                // top, hence the flip: a pivot of 0.75 in a texture 40 rows high lies at row 10.
                var pivotRow = (1 - sprite.Pivot.Y) * t.Height;
                for (var y = 0; y < t.Height; y++)
                {
                    var row = Enumerable.Range(0, t.Width).Any(x => t.GetPixel(x, y).A > 128);
                    if (row)
                    {
                        // Takes the middle of the row. Rows above the pivot have smaller numbers,
                        // so the difference is positive and lifts them above the joint.
                        var worldY = joint.Y + ((pivotRow - (y + 0.5f)) / sprite.PixelsPerUnit);
                        (bottom, top) = (MathF.Min(bottom, worldY), MathF.Max(top, worldY));
                    }
                }
            }

            Assert.InRange(bottom, -0.03f, 0.03f);
            Assert.InRange(top, ArtLibrary.ZombieHeight - 0.06f, ArtLibrary.ZombieHeight + 0.06f);
        }
    }

    [Fact]
    public void The_gun_muzzle_lies_on_the_barrel_and_the_tnt_pivot_is_the_middle_of_its_box()
    {
        var art = new ArtLibrary(Data.Cars);
        var gun = art.Gun;
        var t = gun.Texture;
        // Turns the muzzle offset from world units into texture pixels, starting at the pivot. X
        // adds, and Y subtracts because rows run downwards.
        var muzzle = (X: (gun.Pivot.X * t.Width) + (ArtLibrary.GunMuzzle.X * gun.PixelsPerUnit), Y: ((1 - gun.Pivot.Y) * t.Height) - (ArtLibrary.GunMuzzle.Y * gun.PixelsPerUnit));
        // The barrel points to +X, so three pixels left must be solid and four pixels right must
        // be clear. That pins the muzzle to within a few pixels of the barrel's end.
        Assert.True(t.GetPixel((int)muzzle.X - 3, (int)muzzle.Y).A > 200, "no barrel just behind the muzzle");
        Assert.True(t.GetPixel((int)muzzle.X + 4, (int)muzzle.Y).A < 8, "the barrel runs on past the muzzle");

        // A one-unit box under the sticks: the pivot is half a unit above the sprite's bottom.
        var tnt = art.Crate(CrateKind.Tnt);
        Assert.Equal(0.5f, tnt.Pivot.Y * tnt.WorldSize.Y, 2);
        Assert.Equal(1 + ArtLibrary.TntTopRoom, tnt.WorldSize.Y, 1);
    }

    /// <summary>Whole figures of each look, for the contact sheet only: the limbs laid at their joints.</summary>
    private static List<(string, Sprite)> Figures(ArtLibrary art)
    {
        var figures = new List<(string, Sprite)>();
        const int zoom = 3;
        // Sheet pixels per unit: 96 × 3 = 288. Joints are scaled by this and texels by zoom alone,
        // so the limbs meet only if the part sprites have 96 pixels per unit.
        const float unit = 96 * zoom;
        for (var look = 0; look < ArtLibrary.ZombieLooks; look++)
        {
            var sheet = new Texture($"figure{look}", 64 * zoom, 192 * zoom);
            // Painted back to front, as each later part covers the ones before it.
            ZombiePart[] order = [ZombiePart.ArmBack, ZombiePart.LegBack, ZombiePart.LegFront, ZombiePart.Torso, ZombiePart.Head, ZombiePart.ArmFront];
            foreach (var part in order)
            {
                var sprite = art.Zombie(look, part);
                var joint = ArtLibrary.ZombieJoint(part);
                var t = sprite.Texture;
                // The figure's origin is the middle column, 32 × 3 = 96. A part 20 wide with its
                // joint at X 0 and its pivot at 0.5 starts at 96 − 30 = 66.
                var left = (32 * zoom) + (joint.X * unit) - (sprite.Pivot.X * t.Width * zoom);
                // Feet stand on row 186 × 3 = 558 of 576, which leaves 18 rows below them.
                var topRow = (186 * zoom) - (joint.Y * unit) - ((1 - sprite.Pivot.Y) * t.Height * zoom);
                for (var y = 0; y < t.Height * zoom; y++)
                {
                    for (var x = 0; x < t.Width * zoom; x++)
                    {
                        var (sx, sy) = ((int)MathF.Round(left) + x, (int)MathF.Round(topRow) + y);
                        if (sx >= 0 && sy >= 0 && sx < sheet.Width && sy < sheet.Height)
                        {
                            // Integer division repeats each texel over a zoom × zoom block, and
                            // Over keeps what is already painted visible through clear pixels.
                            sheet.SetPixel(sx, sy, Painter.Over(sheet.GetPixel(sx, sy), t.GetPixel(x / zoom, y / zoom)));
                        }
                    }
                }
            }

            figures.Add(($"figure {look}", Sprite.Create(sheet, unit)));
        }

        return figures;
    }
}
