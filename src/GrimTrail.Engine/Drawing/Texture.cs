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
/// is drawn and again only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, <c>Pixels[y * Width + x]</c>, y = 0 the top row.</summary>
    public Color[] Pixels { get; }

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
}
