/*
 * Checks the drawn pictures by their pixels: that they are not blank, repeat for a given seed,
 * tile without a visible seam, and give each car its own outline. The tests build their own
 * ArtLibrary, since it caches sprites and counts what it has drawn. Thresholds are used where the
 * exact look may change. With GRIMTRAIL_CONTACT_SHEET set to a folder, two of the tests also write
 * PNG sheets there for viewing.
 */
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Tests.Content;

public sealed class ArtTests
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    [Fact]
    public void Every_picture_is_drawn_with_visible_and_transparent_pixels_where_it_should()
    {
        var art = new ArtLibrary(Data.Cars);
        var all = art.All();
        foreach (var (name, sprite) in all)
        {
            var pixels = sprite.Texture.Pixels;
            var opaque = pixels.Count(p => p.A > 200);
            // More than 2% of the pixels must be nearly solid: a picture of 100 by 100 needs at
            // least 201.
            Assert.True(opaque > pixels.Length / 50, $"{name} is (nearly) empty");
            // Take(40) stops the scan as soon as forty colours are found, so large pictures need
            // not be read to the end.
            Assert.True(pixels.Distinct().Take(40).Count() >= 40, $"{name} is a flat block of colour");
        }

        // A sprite that sits on the world must not come with a box around it.
        foreach (var (name, sprite) in all.Where(e => e.Name.StartsWith("car ", StringComparison.Ordinal) || e.Name.StartsWith("wheel", StringComparison.Ordinal) || e.Name is "driver" or "nitro flame" or "finish post" or "barrier" or "spark" or "dust"))
        {
            var t = sprite.Texture;
            // Only the two corners of row 0 are looked at, and they must be fully transparent.
            Assert.True(t.GetPixel(0, 0).A == 0 && t.GetPixel(t.Width - 1, 0).A == 0, $"{name} has a filled corner");
        }

        if (Environment.GetEnvironmentVariable("GRIMTRAIL_CONTACT_SHEET") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            PngWriter.Write(ContactSheet.Compose(all), Path.Combine(folder, "contact-sheet.png"));
        }
    }

    [Fact]
    public void The_same_seed_draws_the_same_pixels_and_another_seed_does_not()
    {
        // A new library for each call, so that equal pixels come from drawing again and not from
        // the cache.
        static Color[] Draw(int seed) => new ArtLibrary(Data.Cars, seed).Backdrop(0, BackdropLayer.RuinedCity).Texture.Pixels;

        Assert.Equal(Draw(5), Draw(5));
        Assert.NotEqual(Draw(5), Draw(6));
    }

    [Theory]
    [InlineData("backdrop")]
    [InlineData("terrain")]
    [InlineData("road")]
    public void Tiling_pictures_meet_themselves_at_the_seam(string which)
    {
        var art = new ArtLibrary(Data.Cars);
        var texture = which switch
        {
            "backdrop" => art.Backdrop(0, BackdropLayer.DeadTrees).Texture,
            "terrain" => art.TerrainFill.Texture,
            _ => art.RoadEdge.Texture,
        };
        Assert.NotEqual(TextureWrap.Clamp, texture.Wrap);

        // The last column continues into the first about as smoothly as any two neighbouring columns.
        static double ColumnStep(Texture t, int a, int b)
        {
            // Adds up how far the colour and alpha channels differ, row by row. If red differs by
            // 3 in every row and nothing else does, the result is 3, whatever the height.
            double sum = 0;
            for (var y = 0; y < t.Height; y++)
            {
                var p = t.GetPixel(a, y);
                var q = t.GetPixel(b, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) + Math.Abs(p.A - q.A);
            }

            return sum / t.Height;
        }

        var seam = ColumnStep(texture, texture.Width - 1, 0);
        // x runs from 1 to the last column, which covers each pair of inner neighbours once and
        // leaves out the seam.
        var typical = Enumerable.Range(1, texture.Width - 1).Average(x => ColumnStep(texture, x - 1, x));
        // With a typical step of 4 the seam may reach 14. The added 2 keeps an almost flat
        // picture, with a typical step near 0, from failing over a tiny difference.
        Assert.True(seam <= (typical * 3) + 2, $"seam step {seam:0.0} against a typical {typical:0.0}");
    }

    [Fact]
    public void Pictures_are_drawn_once_and_only_when_asked_for()
    {
        var art = new ArtLibrary(Data.Cars);
        // Creating the library draws nothing.
        Assert.Equal(0, art.DrawnCount);
        var wheels = art.Wheels();
        Assert.Equal(ArtLibrary.WheelLevels, art.DrawnCount);
        Assert.Same(wheels[3], art.Wheel(3));
        // A level above the range gives the top wheel instead of failing, and draws nothing new.
        Assert.Same(wheels[5], art.Wheel(9));
        Assert.Equal(ArtLibrary.WheelLevels, art.DrawnCount);
    }

    [Fact]
    public void Every_car_has_a_silhouette_of_its_own_and_the_lineup_sheet_shows_them_on_plain_and_best_wheels()
    {
        var art = new ArtLibrary(Data.Cars);

        // Each body's outline, sampled on a coarse grid over the car's own length: two cars drawn alike
        // (a style falling back to another's drawing) share nearly every cell.
        const int columns = 48;
        const int rows = 24;
        var masks = new bool[Data.Cars.Count][];
        for (var car = 0; car < masks.Length; car++)
        {
            var t = art.CarBody(car).Texture;
            masks[car] = new bool[columns * rows];
            for (var row = 0; row < rows; row++)
            {
                for (var column = 0; column < columns; column++)
                {
                    // Samples the middle of each cell. For a width of 480, column 0 reads x = 5
                    // and column 47 reads x = 475, so the index stays inside the picture at any
                    // size.
                    masks[car][(row * columns) + column] = t.GetPixel(((column * 2) + 1) * t.Width / (columns * 2), ((row * 2) + 1) * t.Height / (rows * 2)).A > 128;
                }
            }
        }

        for (var a = 0; a < masks.Length; a++)
        {
            // Starting at a + 1 compares each pair once and no car with itself.
            for (var b = a + 1; b < masks.Length; b++)
            {
                var differing = masks[a].Zip(masks[b]).Count(pair => pair.First != pair.Second);
                // The grid has 48 * 24 = 1152 cells, so at least 97 must differ.
                Assert.True(differing > masks[a].Length / 12, $"cars {a} and {b} have nearly the same outline ({differing} cells differ)");
            }
        }

        // The tracked car's garage picture reaches down to its track, below the hull; in a run its body
        // leaves the track out for the belt that moves with the wheels.
        var tank = Data.Cars.Single(car => car.IsTracked);
        // The pivot is a fraction measured from the bottom while rows count from the top, hence 1
        // - Y. With a pivot of 0.5, a height of 200, 1 unit down to the track and 50 pixels per
        // unit, the row is 100 + 50 = 150. The 0.1 keeps it just inside the track.
        static int TrackBottomRow(Sprite sprite, GrimTrail.Content.CarSpec tank)
            => (int)(((1 - sprite.Pivot.Y) * sprite.Texture.Height) + ((tank.RideHeight + tank.WheelRadius - 0.1f) * sprite.PixelsPerUnit));
        var tankPicture = art.CarPicture(tank.Index, 0);
        Assert.Contains(Enumerable.Range(0, tankPicture.Texture.Width), x => tankPicture.Texture.GetPixel(x, TrackBottomRow(tankPicture, tank)).A > 200);
        var tankBody = art.CarBody(tank.Index);
        // The limit is far lower than above, so that even a faint trace of the track in the body
        // fails.
        Assert.DoesNotContain(Enumerable.Range(0, tankBody.Texture.Width), x => tankBody.Texture.GetPixel(x, TrackBottomRow(tankBody, tank)).A > 10);

        if (Environment.GetEnvironmentVariable("GRIMTRAIL_CONTACT_SHEET") is { Length: > 0 } folder)
        {
            var lineup = new List<(string, Sprite)>();
            for (var car = 0; car < Data.Cars.Count; car++)
            {
                lineup.Add(($"car {car}", art.CarPicture(car, 0)));
                // Each car appears twice, first on wheel level 0 and then on the highest level.
                lineup.Add(($"car {car} best", art.CarPicture(car, ArtLibrary.WheelLevels - 1)));
            }

            for (var level = 0; level < ArtLibrary.WheelLevels; level++)
            {
                lineup.Add(($"wheel {level}", art.Wheel(level)));
            }

            Directory.CreateDirectory(folder);
            PngWriter.Write(ContactSheet.Compose(lineup, width: 1500), Path.Combine(folder, "car-lineup.png"));
        }
    }
}
