/*
 * Compares fonts prepared by FontAtlases with those Raylib's LoadFontEx builds from the same file,
 * sizes and codepoints. A hidden window is opened first, since creating textures and reading them
 * back needs a graphics context. Each size is taken from the atlases, compared by metrics, glyph
 * rectangles and exported pixels, and unloaded; only then are the cases with nothing to take
 * checked. Pixels does the read-back through PNG files in a temporary folder.
 */
using GrimTrail.Desktop.Host;
using Raylib_cs;

namespace GrimTrail.Tests.Host;

[Collection(WindowCollection.Name)]
public sealed class FontAtlasTests
{
    [WindowFact]
    public void A_font_rasterised_on_workers_is_the_one_the_window_library_loads_itself()
    {
        // The 18 here is asked for a second time further down, to show that a taken size is gone.
        int[] sizes = [18, 160];
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "fonts");
        // The process id keeps two test runs at the same time from deleting each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), $"grimtrail-fonts-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            var path = WindowOptions.DefaultFontPath;
            // Declared inside the try, so it is disposed before the finally closes the window.
            using var atlases = FontAtlases.Start(path, sizes, UiDrawer.Codepoints);
            foreach (var size in sizes)
            {
                Assert.True(atlases.TryTake(size, out var prepared), $"size {size} was not prepared");
                var own = Raylib.LoadFontEx(path, size, UiDrawer.Codepoints, UiDrawer.Codepoints.Length);
                try
                {
                    Assert.Equal((own.BaseSize, own.GlyphCount, own.GlyphPadding), (prepared.BaseSize, prepared.GlyphCount, prepared.GlyphPadding));
                    foreach (var codepoint in UiDrawer.Codepoints)
                    {
                        var (a, b) = (Raylib.GetGlyphInfo(own, codepoint), Raylib.GetGlyphInfo(prepared, codepoint));
                        Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                        Assert.Equal(Raylib.GetGlyphAtlasRec(own, codepoint), Raylib.GetGlyphAtlasRec(prepared, codepoint));
                    }

                    // The same atlas, pixel for pixel, read back from the GPU.
                    Assert.Equal(Pixels(own.Texture, Path.Combine(folder, $"own{size}.png")), Pixels(prepared.Texture, Path.Combine(folder, $"prepared{size}.png")));
                }
                finally
                {
                    // A taken font is unloaded by its taker, just like the one loaded here, and
                    // both must go while the window is still open.
                    Raylib.UnloadFont(own);
                    Raylib.UnloadFont(prepared);
                }
            }

            // A size never asked for, a size taken already and a font file that is not there: nothing to
            // take, and the drawer loads those sizes itself.
            Assert.False(atlases.TryTake(24, out _));
            Assert.False(atlases.TryTake(18, out _));
            using var missing = FontAtlases.Start(Path.Combine(folder, "none.ttf"), sizes, UiDrawer.Codepoints);
            Assert.False(missing.TryTake(18, out _));
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Both pictures pass through the same PNG encoder, so equal file bytes stand for equal pixels.
    /// The image is native memory the garbage collector does not see, hence the finally.
    /// </summary>
    private static byte[] Pixels(Texture2D texture, string path)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
            return File.ReadAllBytes(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
