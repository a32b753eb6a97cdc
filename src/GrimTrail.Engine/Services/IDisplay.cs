namespace GrimTrail.Engine.Services;

/// <summary>How the game's window takes the screen.</summary>
public enum DisplayMode
{
    Windowed = 0,
    BorderlessFullScreen = 1,
    FullScreen = 2,
}

/// <summary>A size in pixels.</summary>
public readonly record struct DisplaySize(int Width, int Height)
{
    public override string ToString() => FormattableString.Invariant($"{Width} x {Height}");
}

/// <summary>What the display is set to: the mode, the window's size in windowed mode, vertical sync and the frame-rate cap (0 none).</summary>
public readonly record struct DisplaySettings(DisplayMode Mode, DisplaySize WindowSize, bool VSync, int FpsCap);

/// <summary>
/// The screen the game is shown on (the desktop window, or none when headless): its settings now, the
/// window sizes the monitor allows, and a change applied at once.
/// </summary>
public interface IDisplay
{
    DisplaySettings Current { get; }

    /// <summary>The window sizes the monitor allows, smallest first; never empty.</summary>
    IReadOnlyList<DisplaySize> WindowSizes { get; }

    void Apply(DisplaySettings settings);
}

/// <summary>A display without a screen (headless runs, tests): it keeps what it is given, at the sizes a 1920x1080 monitor allows.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public static readonly DisplaySize[] CommonSizes =
    [
        new(1024, 576), new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900),
        new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1080), new(2560, 1440),
        new(3440, 1440), new(3840, 2160),
    ];

    public HeadlessDisplay(DisplaySize windowSize, DisplaySize monitor)
    {
        WindowSizes = SizesWithin(monitor);
        Current = new DisplaySettings(DisplayMode.Windowed, windowSize, VSync: true, FpsCap: 60);
    }

    public DisplaySettings Current { get; private set; }

    public IReadOnlyList<DisplaySize> WindowSizes { get; }

    /// <summary>Keeps the settings; a new window size becomes the nearest the monitor offers, the present one stays.</summary>
    public void Apply(DisplaySettings settings)
        => Current = settings.WindowSize == Current.WindowSize ? settings : settings with { WindowSize = Display.Nearest(WindowSizes, settings.WindowSize) };

    /// <summary>The common sizes that fit a monitor, smallest first; the monitor's own size when none does.</summary>
    public static DisplaySize[] SizesWithin(DisplaySize monitor)
    {
        var sizes = CommonSizes.Where(size => size.Width <= monitor.Width && size.Height <= monitor.Height).ToList();
        if (!sizes.Contains(monitor) && monitor.Width > 0 && monitor.Height > 0)
        {
            sizes.Add(monitor);
        }

        return sizes.Count == 0 ? [monitor] : [.. sizes.OrderBy(size => (long)size.Width * size.Height).ThenBy(size => size.Width)];
    }
}

/// <summary>Finds the display the host provided.</summary>
public static class Display
{
    public static IDisplay? Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<IDisplay>();
    }

    /// <summary>
    /// The size of <paramref name="sizes"/> nearest to <paramref name="wanted"/> (a size the monitor no
    /// longer offers falls back to it): the least difference in area, then in shape.
    /// </summary>
    public static DisplaySize Nearest(IReadOnlyList<DisplaySize> sizes, DisplaySize wanted)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        var best = sizes[0];
        var bestScore = double.MaxValue;
        foreach (var size in sizes)
        {
            var area = Math.Abs(((double)size.Width * size.Height) - ((double)wanted.Width * wanted.Height));
            var shape = Math.Abs(size.Width - wanted.Width) + Math.Abs(size.Height - wanted.Height);
            var score = area + shape;
            if (score < bestScore)
            {
                bestScore = score;
                best = size;
            }
        }

        return best;
    }
}
