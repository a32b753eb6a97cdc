namespace GrimTrail.Engine.Drawing;

public enum TextureFilter
{
    /// <summary>Nearest pixel: crisp pixel art.</summary>
    Point,

    /// <summary>Blends neighbouring pixels: smooth when scaled.</summary>
    Bilinear,
}

public enum TextureWrap
{
    Clamp,

    /// <summary>Coordinates outside 0..1 repeat the image (scrolling offsets, tiled ground).</summary>
    Repeat,

    /// <summary>
    /// Repeats across and clamps up and down: a strip that scrolls sideways, whose top edge must not
    /// pick up its own bottom row when it is filtered.
    /// </summary>
    RepeatHorizontally,
}

/// <summary>
/// An image drawn by game code: RGBA pixels, row 0 at the top. The host uploads it the first time it
/// is drawn and again only after <see cref="MarkChanged"/>. A texture made with a painter has its size
/// at once and its pixels only when something first reads them, so a picture nobody shows is never
/// painted; any thread may read them, and a second reader waits for the one painting.
/// </summary>
public sealed class Texture
{
    private readonly Lock gate = new();
    private readonly Action<Texture>? painter;
    private Color[]? pixels;
    private Color[]? painted;
    private PackedPixels? packed;
    private bool heldElsewhere;

    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        pixels = new Color[width * height];
        painted = pixels;
    }

    /// <summary>A texture whose pixels <paramref name="paint"/> draws into it when they are first read.</summary>
    public Texture(string name, int width, int height, Action<Texture> paint)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Width = width;
        Height = height;
        painter = paint;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, <c>Pixels[y * Width + x]</c>, y = 0 the top row; painted on first read.</summary>
    public Color[] Pixels => Volatile.Read(ref painted) ?? Paint();

    /// <summary>False while a painter's pixels have not been asked for (or were let go since); true too while they are packed.</summary>
    public bool IsPainted => Volatile.Read(ref painted) is not null || Volatile.Read(ref packed) is not null;

    /// <summary>True while the painted pixels are held packed (<see cref="Pack"/>), until they are read.</summary>
    public bool IsPacked => Volatile.Read(ref packed) is not null;

    /// <summary>
    /// Holds painted pixels as runs of one colour, when that takes at most a quarter of their bytes (a
    /// panel, whose rows are one colour between their rounded ends, takes a hundredth): for a picture
    /// painted ahead that no screen has shown yet. The next read unpacks them, the same pixels, and lets
    /// the runs go. Only a painter's texture that has not changed since it was painted is packed.
    /// </summary>
    public bool Pack()
    {
        lock (gate)
        {
            if (painter is null || painted is null || Version != 0)
            {
                return false;
            }

            if (PackedPixels.From(painted) is not { } runs)
            {
                return false;
            }

            Volatile.Write(ref packed, runs);
            Volatile.Write(ref painted, null);
            pixels = null;
            return true;
        }
    }

    /// <summary>
    /// Lets the pixels of a texture with a painter go (a host that holds its own copy needs them no more);
    /// a later read paints them again, the same pixels. A texture without a painter keeps its pixels.
    /// </summary>
    public bool ReleasePixels()
    {
        lock (gate)
        {
            if (painter is null || painted is null || Version != 0)
            {
                return false;
            }

            Volatile.Write(ref painted, null);
            Volatile.Write(ref packed, null);
            pixels = null;
            Volatile.Write(ref heldElsewhere, true);
            return true;
        }
    }

    /// <summary>
    /// True from a <see cref="ReleasePixels"/> until <see cref="CopyLetGo"/>: the host holds a copy of the
    /// pixels, so painting them ahead again would only hold them twice.
    /// </summary>
    public bool IsHeldElsewhere => Volatile.Read(ref heldElsewhere);

    /// <summary>The host tells it let its copy go; a screen that will show the picture may paint it ahead again.</summary>
    public void CopyLetGo() => Volatile.Write(ref heldElsewhere, false);

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the host re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => Pixels[(y * Width) + x];

    public void SetPixel(int x, int y, Color color) => Pixels[(y * Width) + x] = color;

    /// <summary>Sets a pixel when it lies inside the image; drawing code need not clip.</summary>
    public void TrySetPixel(int x, int y, Color color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            Pixels[(y * Width) + x] = color;
        }
    }

    public void Fill(Color color) => Array.Fill(Pixels, color);

    /// <summary>Tells the host the pixels were redrawn after the first upload.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";

    private Color[] Paint()
    {
        lock (gate)
        {
            if (pixels is not null)
            {
                // Painted meanwhile by another thread, or this thread's painter reading its own pixels.
                return pixels;
            }

            if (packed is { } runs)
            {
                pixels = runs.Unpack(Width * Height);
                Volatile.Write(ref painted, pixels);
                Volatile.Write(ref packed, null);
                return pixels;
            }

            pixels = new Color[Width * Height];
            try
            {
                painter!(this);
            }
            catch
            {
                pixels = null;
                throw;
            }

            Volatile.Write(ref painted, pixels);
            return pixels;
        }
    }
}

/// <summary>Pixels as runs of one colour, row after row: each run's colour and where it ends.</summary>
internal sealed class PackedPixels
{
    private readonly Color[] colors;
    private readonly int[] ends;

    private PackedPixels(Color[] colors, int[] ends)
    {
        this.colors = colors;
        this.ends = ends;
    }

    /// <summary>The runs of <paramref name="pixels"/>, or none when they would take more than a quarter of its bytes.</summary>
    public static PackedPixels? From(Color[] pixels)
    {
        if (pixels.Length == 0)
        {
            return null;
        }

        var values = System.Runtime.InteropServices.MemoryMarshal.Cast<Color, uint>(pixels);
        var limit = pixels.Length / 8;
        var runs = 1;
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] != values[i - 1] && ++runs > limit)
            {
                return null;
            }
        }

        var colors = new Color[runs];
        var ends = new int[runs];
        var run = 0;
        for (var i = 1; i < values.Length; i++)
        {
            if (values[i] != values[i - 1])
            {
                colors[run] = pixels[i - 1];
                ends[run++] = i;
            }
        }

        colors[run] = pixels[^1];
        ends[run] = pixels.Length;
        return new PackedPixels(colors, ends);
    }

    public Color[] Unpack(int length)
    {
        var pixels = GC.AllocateUninitializedArray<Color>(length);
        var start = 0;
        for (var run = 0; run < ends.Length; run++)
        {
            pixels.AsSpan(start, ends[run] - start).Fill(colors[run]);
            start = ends[run];
        }

        return pixels;
    }
}
