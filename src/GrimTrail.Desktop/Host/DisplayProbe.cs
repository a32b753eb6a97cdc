using System.Runtime.InteropServices;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before the window library is started: that
/// library takes a display that cannot be opened down with the process.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            // Without the library nothing can be asked; the window library reports for itself.
            return null;
        }

        var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(NativeLibrary.GetExport(library, "XOpenDisplay"));
        var close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(NativeLibrary.GetExport(library, "XCloseDisplay"));
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            return $"the display '{display}' cannot be opened (no X server answers there)";
        }

        close(connection);
        return null;
    }

    // Kept alive for as long as the X library may call it.
    private static IoErrorHandler? lostHandler;

    /// <summary>
    /// Has <paramref name="onLost"/> run when the connection to the X server breaks (the server ended),
    /// instead of the X library ending the process on its own; it must not return.
    /// </summary>
    public static void OnDisplayLost(Action onLost)
    {
        ArgumentNullException.ThrowIfNull(onLost);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !NativeLibrary.TryLoad("libX11.so.6", out var library))
        {
            return;
        }

        lostHandler = _ =>
        {
            onLost();
            return 0;
        };
        var set = Marshal.GetDelegateForFunctionPointer<SetIoErrorHandler>(NativeLibrary.GetExport(library, "XSetIOErrorHandler"));
        set(Marshal.GetFunctionPointerForDelegate(lostHandler));
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetIoErrorHandler(IntPtr handler);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);
}
