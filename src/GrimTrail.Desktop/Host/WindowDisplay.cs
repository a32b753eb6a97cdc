using GrimTrail.Engine.Services;
using Raylib_cs;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// The window's display settings through the window library: window, borderless full screen or full
/// screen (at the monitor's size), the window's size, vertical sync and the frame-rate cap, each applied at
/// once. The sizes offered are the common ones that fit the monitor the window is on, and its own.
/// </summary>
internal sealed class WindowDisplay : IDisplay
{
    public WindowDisplay(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var monitor = Raylib.GetCurrentMonitor();
        WindowSizes = HeadlessDisplay.SizesWithin(new DisplaySize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
        Current = new DisplaySettings(
            options.FullScreen ? DisplayMode.BorderlessFullScreen : DisplayMode.Windowed,
            new DisplaySize(options.Width, options.Height),
            options.VSync,
            options.VSync ? 0 : options.TargetFramesPerSecond);
    }

    public DisplaySettings Current { get; private set; }

    public IReadOnlyList<DisplaySize> WindowSizes { get; }

    public void Apply(DisplaySettings settings)
    {
        // A size chosen is one the monitor offers; the size the window has (dragged, or given on the
        // command line) is kept while another setting changes.
        var was = Current;
        var size = settings.WindowSize == was.WindowSize ? was.WindowSize : Display.Nearest(WindowSizes, settings.WindowSize);

        // Out of the mode being left first, then into the new one.
        if (Raylib.IsWindowFullscreen() && settings.Mode != DisplayMode.FullScreen)
        {
            Raylib.ToggleFullscreen();
        }

        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && settings.Mode != DisplayMode.BorderlessFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        switch (settings.Mode)
        {
            case DisplayMode.Windowed:
                if (was.Mode != DisplayMode.Windowed || was.WindowSize != size)
                {
                    Raylib.SetWindowSize(size.Width, size.Height);
                }

                break;
            case DisplayMode.BorderlessFullScreen:
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                break;
            default:
                if (!Raylib.IsWindowFullscreen())
                {
                    var monitor = Raylib.GetCurrentMonitor();
                    Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                    Raylib.ToggleFullscreen();
                }

                break;
        }

        if (settings.VSync != was.VSync)
        {
            if (settings.VSync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        Raylib.SetTargetFPS(Math.Max(0, settings.FpsCap));
        Current = settings with { WindowSize = size };
    }
}
