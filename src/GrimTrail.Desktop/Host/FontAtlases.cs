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
            Texture = Raylib.LoadTextureFromImage(ready.Atlas),
            Recs = ready.Recs,
            Glyphs = ready.Glyphs,
        };
        Raylib.UnloadImage(ready.Atlas);
        return true;
    }

    /// <summary>Frees what was prepared and never taken.</summary>
    public unsafe void Dispose()
    {
        foreach (var task in prepared.Values)
        {
            if (Ready(task) is { } left)
            {
                Raylib.UnloadImage(left.Atlas);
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

    /// <summary>What the window library's font loader does before its upload, on this thread.</summary>
    private static unsafe Prepared? Rasterise(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (atlas.Data is null || recs is null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }

            // Each glyph's own image is cut from the atlas, as the library's loader keeps it.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }

            return new Prepared(glyphs, recs, codepoints.Length, atlas);
        }
    }

    private sealed unsafe class Prepared(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }
}
