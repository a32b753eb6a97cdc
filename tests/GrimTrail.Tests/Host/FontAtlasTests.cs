using System.Text;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine.Ui;
using Raylib_cs;

namespace GrimTrail.Tests.Host;

[Collection(WindowCollection.Name)]
public sealed class FontAtlasTests
{
    [WindowFact]
    public void A_font_rasterised_on_workers_is_the_one_the_window_library_loads_itself()
    {
        int[] sizes = [18, 160];
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "fonts");
        var folder = Path.Combine(Path.GetTempPath(), $"grimtrail-fonts-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            var path = WindowOptions.DefaultFontPath;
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

    [WindowFact]
    public void The_engine_measures_text_as_wide_as_the_window_library_does_at_every_size()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "metrics");
        try
        {
            var path = WindowOptions.DefaultFontPath;
            var metrics = FontMetrics.Load(path);
            var every = new StringBuilder();
            foreach (var codepoint in UiDrawer.Codepoints)
            {
                every.Append(char.ConvertFromUtf32(codepoint));
            }

            string[] texts = [every.ToString(), "PLAY", "Signed in as Tester", "Days 0", "100 $", "Wheels", " ", "i", "W\u2605\u2192"];
            foreach (var baseSize in FontMetrics.Sizes)
            {
                var font = Raylib.LoadFontEx(path, baseSize, UiDrawer.Codepoints, UiDrawer.Codepoints.Length);
                try
                {
                    // On the size itself and a little under it, where the text is scaled down from it.
                    foreach (var size in new[] { baseSize, baseSize - 1.5f })
                    {
                        if (FontMetrics.SizeFor(size) != baseSize)
                        {
                            continue;
                        }

                        foreach (var text in texts)
                        {
                            var window = Raylib.MeasureTextEx(font, text, size, size / 24).X;
                            Assert.True(MathF.Abs(window - metrics.MeasureWidth(text, size)) < 0.01f, $"'{text}' at {size} px: the window measures {window}, the engine {metrics.MeasureWidth(text, size)}");
                        }
                    }
                }
                finally
                {
                    Raylib.UnloadFont(font);
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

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
