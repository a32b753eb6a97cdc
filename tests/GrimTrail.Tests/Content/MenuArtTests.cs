/*
 * Checks the generated menu art by its pixels instead of against stored pictures: how much is
 * opaque, how many colours it has, how far two level pictures differ and where a step bar is
 * clear. The tests share the loaded game data, while each builds its own art library.
 */
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Tests.Content;

public sealed class MenuArtTests
{
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    [Fact]
    public void Every_menu_picture_is_drawn_with_a_shape_and_a_clear_surround()
    {
        var art = new ArtLibrary(Data.Cars);
        var all = art.Menu(Data);
        Assert.Equal(Data.Cars.Count, all.Count(e => e.Name.StartsWith("level ", StringComparison.Ordinal)));
        foreach (var (name, sprite) in all)
        {
            var pixels = sprite.Texture.Pixels;

            // The glow is soft all over: it only has to be there.
            var solid = name == "glow" ? 20 : 200;
            // More than one pixel in fifty must pass, so a picture of 10,000 pixels needs at least
            // 201 above the threshold.
            Assert.True(pixels.Count(p => p.A > solid) > pixels.Length / 50, $"{name} is (nearly) empty");
            // Small pictures are asked for fewer colours: 256 pixels need 16, and from 640 pixels
            // on the demand stays at 40.
            var shades = Math.Min(40, pixels.Length / 16);
            Assert.True(pixels.Distinct().Take(shades).Count() >= shades, $"{name} is a flat block of colour");
        }

        // Icons, markers and the pin sit on the menu without a box around them.
        foreach (var (name, sprite) in all.Where(e => e.Name.StartsWith("menu icon", StringComparison.Ordinal) || e.Name.StartsWith("car icon", StringComparison.Ordinal) || e.Name is "map marker" or "position pin" or "round button" or "halo" or "hint arrow"))
        {
            var t = sprite.Texture;
            Assert.True(t.GetPixel(0, 0).A == 0 && t.GetPixel(t.Width - 1, t.Height - 1).A == 0, $"{name} has a filled corner");
        }

        // With this variable set to a folder, the test also leaves a sheet of the pictures there
        // to look at; no assertion depends on it.
        if (Environment.GetEnvironmentVariable("GRIMTRAIL_CONTACT_SHEET") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            PngWriter.Write(ContactSheet.Compose(all), Path.Combine(folder, "menu-contact-sheet.png"));
        }
    }

    [Fact]
    public void Each_story_level_gets_a_picture_of_its_own_ground()
    {
        var art = new ArtLibrary(Data.Cars);
        var pictures = Enumerable.Range(0, Data.Cars.Count).Select(i => art.LevelThumbnail(i, Data.StoryLevel(i)!).Texture).ToArray();

        // Any two levels differ over a good part of the picture, not only in a detail.
        for (var a = 0; a < pictures.Length; a++)
        {
            for (var b = a + 1; b < pictures.Length; b++)
            {
                // Pixels are paired by position, and a pair counts only when its summed channel
                // difference exceeds 40, so slight shading does not pass for different ground.
                var differing = pictures[a].Pixels.Zip(pictures[b].Pixels).Count(p => Distance(p.First, p.Second) > 40);
                Assert.True(differing > pictures[a].Pixels.Length / 10, $"levels {a} and {b} look alike ({differing} pixels differ)");
            }
        }
    }

    [Fact]
    public void A_lit_step_bar_shows_one_cell_per_step_and_its_empty_slots_line_up()
    {
        var art = new ArtLibrary(Data.Cars);
        var lit = art.Steps(30, 18, 5, lit: true).Texture;
        var empty = art.Steps(30, 18, 5, lit: false).Texture;
        Assert.Equal((150, 18), (lit.Width, lit.Height));
        Assert.Equal((lit.Width, lit.Height), (empty.Width, empty.Height));

        // Between two cells the bar is clear, so a bar cut after k cells shows k whole cells.
        for (var step = 1; step < 5; step++)
        {
            // The column at step * 30 is the first one after the cut: step 1 looks for a clear
            // pixel at x = 30 and a lit one at x = 45.
            Assert.Equal(0, lit.GetPixel(step * 30, 9).A);
            Assert.Equal(0, empty.GetPixel(step * 30, 9).A);
            Assert.True(lit.GetPixel((step * 30) + 15, 9).A > 200, $"cell {step} is not lit in its middle");
        }
    }

    /// <summary>
    /// Sums the red, green and blue differences, from 0 to 765, and leaves alpha out.
    /// </summary>
    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
