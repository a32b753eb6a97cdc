using System.Runtime.InteropServices;
using Raylib_cs;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// The UI font's glyphs rasterised into an atlas per size on worker threads while the window opens, so
/// that no frame stops to rasterise a size it draws for the first time: a frame only uploads the atlas
/// of a size it asks for. A size whose atlas is not made yet is waited for; one that could not be made
/// is loaded the ordinary way.
/// </summary>
internal sealed class FontAtlases : IDisposable
{
    /// <summary>The padding round each glyph in the atlas, as the window library's own loader leaves.</summary>
    private const int GlyphPadding = 4;

    /// <summary>How long a frame waits for a size still being rasterised before it loads the size itself.</summary>
    private static readonly TimeSpan TakeWait = TimeSpan.FromSeconds(2);

    private readonly Dictionary<int, Task<Prepared?>> prepared = [];
    private readonly byte[]? file;

    private FontAtlases(string path, IReadOnlyList<int> sizes, int[] codepoints)
    {
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file = null;
        }

        if (file is null || file.Length == 0)
        {
            return;
        }

        // The largest sizes take longest: they go first, shared out among a few workers.
        var ordered = sizes.Distinct().OrderDescending().ToArray();
        var sources = ordered.ToDictionary(size => size, _ => new TaskCompletionSource<Prepared?>(TaskCreationOptions.RunContinuationsAsynchronously));
        foreach (var (size, source) in sources)
        {
            prepared[size] = source.Task;
        }

        var workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 3);
        for (var worker = 0; worker < workers; worker++)
        {
            var first = worker;
            Task.Run(() =>
            {
                for (var i = first; i < ordered.Length; i += workers)
                {
                    var source = sources[ordered[i]];
                    try
                    {
                        source.SetResult(Rasterise(file, ordered[i], codepoints));
                    }
                    catch (Exception failure)
                    {
                        source.SetException(failure);
                    }
                }
            });
        }
    }

    /// <summary>Starts rasterising the font at <paramref name="path"/> in every size; a missing file prepares nothing.</summary>
    public static FontAtlases Start(string path, IReadOnlyList<int> sizes, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentNullException.ThrowIfNull(codepoints);
        return new FontAtlases(path, sizes, codepoints);
    }

    /// <summary>
    /// The font of a size, its atlas uploaded now (on the window's thread), or false when it was not
    /// prepared or could not be: the caller then loads it itself. Each size is handed out once.
    /// </summary>
    public unsafe bool TryTake(int size, out Font font)
    {
        font = default;
        if (!prepared.Remove(size, out var task) || Ready(task) is not { } ready)
        {
            return false;
        }

        font = new Font
        {
            BaseSize = size,
            GlyphCount = ready.Count,
            GlyphPadding = GlyphPadding,
            Texture = Upload(ready),
            Recs = ready.Recs,
            Glyphs = ready.Glyphs,
        };
        ready.FreeAtlas();
        return true;
    }

    /// <summary>Frees what was prepared and never taken.</summary>
    public unsafe void Dispose()
    {
        foreach (var task in prepared.Values)
        {
            if (Ready(task) is { } left)
            {
                left.FreeAtlas();
                Raylib.UnloadFontData(left.Glyphs, left.Count);
                Raylib.MemFree(left.Recs);
            }
        }

        prepared.Clear();
    }

    /// <summary>A size's atlas once made; none when it failed or is not made within the wait.</summary>
    private static Prepared? Ready(Task<Prepared?> task)
    {
        try
        {
            return task.Wait(TakeWait) ? task.Result : null;
        }
        catch (AggregateException)
        {
            return null;
        }
    }

    /// <summary>
    /// The atlas on the GPU as the font's texture: one byte a pixel, read by the shader as white with the
    /// glyph's coverage for alpha, where the graphics library can be told so; otherwise white and
    /// coverage side by side, as the window library's own loader makes it. Either draws the same pixels.
    /// </summary>
    private static unsafe Texture2D Upload(Prepared ready)
    {
        var coverage = new Image
        {
            Data = ready.Atlas,
            Width = ready.Width,
            Height = ready.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        if (GlCoverage.IsAvailable)
        {
            var texture = Raylib.LoadTextureFromImage(coverage);
            if (GlCoverage.ReadAsAlpha(texture.Id))
            {
                return texture;
            }

            Raylib.UnloadTexture(texture);
        }

        var pixels = ready.Width * ready.Height;
        var grayAlpha = (ushort*)NativeMemory.Alloc((nuint)pixels, sizeof(ushort));
        try
        {
            // White (the first byte) under each coverage byte (the second).
            var from = new ReadOnlySpan<byte>(ready.Atlas, pixels);
            var to = new Span<ushort>(grayAlpha, pixels);
            for (var i = 0; i < pixels; i++)
            {
                to[i] = (ushort)(0xFF | (from[i] << 8));
            }

            return Raylib.LoadTextureFromImage(coverage with { Data = grayAlpha, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            NativeMemory.Free(grayAlpha);
        }
    }

    /// <summary>
    /// What the window library's font loader does before its upload, on this thread, with the atlas laid
    /// out as the library lays it (the same width, every glyph where the library puts it, so the
    /// glyph rectangles are the library's) but kept one byte a pixel and only as tall as its rows reach:
    /// the library's atlas is twice the bytes and most of its lower half is empty. The glyphs' own
    /// images, which only a picture drawn on the CPU would read, are not kept.
    /// </summary>
    private static unsafe Prepared? Rasterise(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        var count = codepoints.Length;
        var (width, height) = LibraryAtlasSize(glyphs, count, size);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var offsetX = GlyphPadding;
        var offsetY = GlyphPadding;
        var bottom = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (offsetX >= width - image.Width - (2 * GlyphPadding))
            {
                offsetX = GlyphPadding;
                offsetY += size + (2 * GlyphPadding);
                if (offsetY > height - size - GlyphPadding)
                {
                    // The library gives up on the glyphs that do not fit; so does this.
                    Raylib.UnloadFontData(glyphs, count);
                    Raylib.MemFree(recs);
                    return null;
                }
            }

            recs[i] = new Rectangle(offsetX, offsetY, image.Width, image.Height);
            bottom = Math.Max(bottom, offsetY + image.Height + GlyphPadding);
            offsetX += image.Width + (2 * GlyphPadding);
        }

        height = Math.Clamp(bottom, 1, height);
        var atlas = (byte*)NativeMemory.AllocZeroed((nuint)(width * height));
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var source = (byte*)image.Data;
            var (x, y) = ((int)recs[i].X, (int)recs[i].Y);
            for (var row = 0; row < image.Height && y + row < height; row++)
            {
                new ReadOnlySpan<byte>(source + (row * image.Width), image.Width).CopyTo(new Span<byte>(atlas + ((y + row) * width) + x, image.Width));
            }

            Raylib.UnloadImage(image);
            glyphs[i].Image = default;
        }

        return new Prepared(glyphs, recs, count, atlas, width, height);
    }

    /// <summary>The window library's own atlas size for these glyphs: a power of two across, as tall or half as tall.</summary>
    private static unsafe (int Width, int Height) LibraryAtlasSize(GlyphInfo* glyphs, int count, int size)
    {
        var totalWidth = 0;
        for (var i = 0; i < count; i++)
        {
            totalWidth += glyphs[i].Image.Width + (2 * GlyphPadding);
        }

        var paddedSize = size + (2 * GlyphPadding);
        var totalArea = totalWidth * paddedSize * 1.2f;
        var least = MathF.Sqrt(totalArea);
        var side = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(least) / MathF.Log(2)));
        return totalArea < side * side / 2 ? (side, side / 2) : (side, side);
    }

    private sealed unsafe class Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, byte* atlas, int width, int height)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        /// <summary>One byte of coverage a pixel, rows of <see cref="Width"/>; null once freed.</summary>
        public byte* Atlas { get; private set; } = atlas;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public void FreeAtlas()
        {
            NativeMemory.Free(Atlas);
            Atlas = null;
        }
    }
}
