/*
 * Compares the project's own font code with what Raylib does itself, using the real default font
 * and a hidden window. The first test takes atlases prepared by FontAtlases and checks their
 * metrics, glyph rectangles and pixels against Raylib.LoadFontEx, once for each upload format. The
 * second compares widths from FontMetrics with Raylib.MeasureTextEx. Both open a window before
 * loading fonts, because textures need its graphics context, and close it in a finally block.
 * GlCoverage.Off is static state that selects the upload format, so it is set before each Start
 * and put back at the end.
 */
using System.Text;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine.Ui;
using Raylib_cs;

namespace GrimTrail.Tests.Host;

/// <summary>
/// Raylib has one window per process, so window tests share a collection, which xUnit runs one test
/// at a time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FontAtlasTests
{
    /// <summary>Both ways of uploading: coverage alone read as alpha, and white beside coverage where that cannot be.</summary>
    [WindowFact]
    public void A_font_rasterised_on_workers_is_the_one_the_window_library_loads_itself()
    {
        int[] sizes = [18, 160];
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads this flag when the window is created, so it has to come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "fonts");
        // Nothing here creates this folder, so the font path built from it near the end points to
        // no file.
        var folder = Path.Combine(Path.GetTempPath(), $"grimtrail-fonts-{Environment.ProcessId}");
        try
        {
            var path = WindowOptions.DefaultFontPath;
            foreach (var whiteBesideCoverage in new[] { false, true })
            {
                // Must be set before the atlases are started and taken: false expects a one-byte
                // coverage texture, true expects white beside coverage.
                GlCoverage.Off = whiteBesideCoverage;
                using var atlases = FontAtlases.Start(path, sizes, UiDrawer.Codepoints);
                foreach (var size in sizes)
                {
                    // A successful take hands the font over to the caller, which is why the
                    // finally block below unloads it along with Raylib's own.
                    Assert.True(atlases.TryTake(size, out var prepared), $"size {size} was not prepared");
                    var own = Raylib.LoadFontEx(path, size, UiDrawer.Codepoints, UiDrawer.Codepoints.Length);
                    try
                    {
                        Assert.Equal((own.BaseSize, own.GlyphCount, own.GlyphPadding), (prepared.BaseSize, prepared.GlyphCount, prepared.GlyphPadding));
                        foreach (var codepoint in UiDrawer.Codepoints)
                        {
                            // Offsets and advance decide where each glyph lands, so a difference
                            // here would shift text even if the pixels matched.
                            var (a, b) = (Raylib.GetGlyphInfo(own, codepoint), Raylib.GetGlyphInfo(prepared, codepoint));
                            Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                            // Equal rectangles also let the pixel loop below use one set of
                            // coordinates for both atlases.
                            Assert.Equal(Raylib.GetGlyphAtlasRec(own, codepoint), Raylib.GetGlyphAtlasRec(prepared, codepoint));
                        }

                        // Every glyph with its padding, the same coverage pixel for pixel, read back from the GPU
                        // (the prepared atlas keeps one byte a pixel and ends below its last row).
                        var (ownAtlas, preparedAtlas) = (Raylib.LoadImageFromTexture(own.Texture), Raylib.LoadImageFromTexture(prepared.Texture));
                        try
                        {
                            Assert.Equal(whiteBesideCoverage ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedGrayscale, preparedAtlas.Format);
                            Assert.Equal(ownAtlas.Width, preparedAtlas.Width);
                            // The prepared atlas may be cut off below its last used row, so it may
                            // be shorter but not taller. Widths must match exactly.
                            Assert.True(preparedAtlas.Height <= ownAtlas.Height, $"size {size}: the prepared atlas is {preparedAtlas.Height} tall, the library's {ownAtlas.Height}");
                            var differing = 0;
                            foreach (var codepoint in UiDrawer.Codepoints)
                            {
                                var rec = Raylib.GetGlyphAtlasRec(own, codepoint);
                                var pad = own.GlyphPadding;
                                // The glyph rectangle leaves out the padding, so the scan widens
                                // it on all four sides. With X 4, width 10 and padding 4, x runs
                                // from 0 to 17.
                                for (var y = (int)rec.Y - pad; y < (int)(rec.Y + rec.Height) + pad; y++)
                                {
                                    for (var x = (int)rec.X - pad; x < (int)(rec.X + rec.Width) + pad; x++)
                                    {
                                        // Mismatches are counted instead of asserted one by one,
                                        // so a failure reports how many pixels differ.
                                        differing += Coverage(ownAtlas, x, y) == Coverage(preparedAtlas, x, y) ? 0 : 1;
                                    }
                                }
                            }

                            Assert.Equal(0, differing);
                        }
                        finally
                        {
                            Raylib.UnloadImage(ownAtlas);
                            Raylib.UnloadImage(preparedAtlas);
                        }
                    }
                    finally
                    {
                        // Runs even when an assertion fails, and before CloseWindow, while the
                        // graphics context that holds the textures still exists.
                        Raylib.UnloadFont(own);
                        Raylib.UnloadFont(prepared);
                    }
                }
            }

            // GlCoverage.Off is still true here, left by the loop's second pass.
            using var again = FontAtlases.Start(path, sizes, UiDrawer.Codepoints);
            Assert.True(again.TryTake(18, out var taken));
            Raylib.UnloadFont(taken);

            // A size never asked for, a size taken already and a font file that is not there: nothing to
            // take, and the drawer loads those sizes itself.
            Assert.False(again.TryTake(24, out _));
            Assert.False(again.TryTake(18, out _));
            using var missing = FontAtlases.Start(Path.Combine(folder, "none.ttf"), sizes, UiDrawer.Codepoints);
            Assert.False(missing.TryTake(18, out _));
        }
        finally
        {
            // The setting is static, so leaving it on would change the upload format for later
            // tests in this process.
            GlCoverage.Off = false;
            Raylib.CloseWindow();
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
                // ConvertFromUtf32 also copes with codepoints above U+FFFF, which need two chars
                // and would not survive a plain cast.
                every.Append(char.ConvertFromUtf32(codepoint));
            }

            // The first text holds every codepoint the drawer uses, so a wrong advance for any one
            // of them shows up in the total. The short ones cover a lone space, a single glyph and
            // symbols outside ASCII.
            string[] texts = [every.ToString(), "PLAY", "Signed in as Tester", "Days 0", "100 $", "Wheels", " ", "i", "W\u2605\u2192"];
            foreach (var baseSize in FontMetrics.Sizes)
            {
                var font = Raylib.LoadFontEx(path, baseSize, UiDrawer.Codepoints, UiDrawer.Codepoints.Length);
                try
                {
                    // On the size itself and a little under it, where the text is scaled down from it.
                    foreach (var size in new[] { baseSize, baseSize - 1.5f })
                    {
                        // The smaller size may belong to another base size, and comparing it with
                        // this font would then scale from the wrong advances. For base 18 the
                        // second size is 16.5, measured here only if SizeFor(16.5) gives 18.
                        if (FontMetrics.SizeFor(size) != baseSize)
                        {
                            continue;
                        }

                        foreach (var text in texts)
                        {
                            // The fourth argument is the gap between letters, one 24th of the
                            // size: 2 px at size 48. The engine has to include the same gap for
                            // the widths to agree within 0.01 px.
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

    /// <summary>A glyph pixel's coverage: the alpha byte of white and alpha, or the one byte of a coverage-only atlas; none outside it.</summary>
    private static byte Coverage(Image atlas, int x, int y)
    {
        // The prepared atlas can end above the padding of the lowest glyphs. Rows past its end
        // count as empty, so they match only where Raylib's atlas is empty too.
        if (x < 0 || y < 0 || x >= atlas.Width || y >= atlas.Height)
        {
            return 0;
        }

        // For a one-byte grey image GetImageColor puts the value in R, G and B and sets A to 255,
        // so reading alpha there would report full coverage everywhere. That is why the channel
        // depends on the format.
        var pixel = Raylib.GetImageColor(atlas, x, y);
        return atlas.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => pixel.A,
            PixelFormat.UncompressedGrayscale => pixel.R,
            _ => throw new InvalidOperationException($"an atlas in {atlas.Format}"),
        };
    }
}
