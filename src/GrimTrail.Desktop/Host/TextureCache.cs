using Raylib_cs;
using EngineTexture = GrimTrail.Engine.Drawing.Texture;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// GPU copies of the engine's textures, uploaded once per texture (by identity) and again only when
/// the texture reports new pixels. Copies unused for a while are let go. Once uploaded, a picture
/// with a painter lets its pixels go (<see cref="EngineTexture.ReleasePixels"/>): it is kept once, on
/// the graphics side, and painted again only if its copy there was let go and it is drawn again.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long UnusedFramesBeforeRelease = 600;
    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> released = [];
    private long frame;

    public int Count => entries.Count;

    public Texture2D Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Raylib.UpdateTexture(entry.Gpu, texture.Pixels);
                entry = entry with { Version = texture.Version };
            }

            entries[texture] = entry with { LastUsed = frame };
            return entry.Gpu;
        }

        var gpu = Upload(texture);
        Raylib.SetTextureFilter(gpu, texture.Filter == Engine.Drawing.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Wrap == Engine.Drawing.TextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        if (texture.Wrap == Engine.Drawing.TextureWrap.RepeatHorizontally)
        {
            Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }
        entries[texture] = new Entry(gpu, texture.Version, frame);

        // The GPU holds the picture now; one the game can paint again needs no second copy in memory.
        texture.ReleasePixels();
        return gpu;
    }

    /// <summary>Uploads the pixels straight from the engine's texture, once.</summary>
    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        // Pinned only for the upload, which copies the pixels to the GPU. The image borrows the
        // engine's memory and must not be unloaded.
        fixed (Engine.Drawing.Color* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>End of a drawn frame: every few seconds, frees copies no frame has drawn for long.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0)
        {
            return;
        }

        foreach (var (texture, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                released.Add(texture);
            }
        }

        foreach (var texture in released)
        {
            Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
            texture.CopyLetGo();
        }

        released.Clear();
    }

    public void Dispose()
    {
        foreach (var (texture, entry) in entries)
        {
            Raylib.UnloadTexture(entry.Gpu);
            texture.CopyLetGo();
        }

        entries.Clear();
    }

    private readonly record struct Entry(Texture2D Gpu, int Version, long LastUsed);
}
