using GrimTrail.Engine;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Frontend;

/// <summary>
/// The display settings as the profile keeps them: <c>o_display</c> (0 window, 1 borderless full screen,
/// 2 full screen), <c>o_window_w</c> and <c>o_window_h</c> (the window's size in windowed mode),
/// <c>o_vsync</c> (1 on) and <c>o_fps_cap</c> (30, 60, 120, 144, or 0 for none). An absent key leaves
/// the display as the game opened it; a stored size the monitor no longer offers falls back to the
/// nearest one it does.
/// </summary>
public static class DisplayPrefs
{
    public const string ModeSetting = "o_display";
    public const string WidthSetting = "o_window_w";
    public const string HeightSetting = "o_window_h";
    public const string VSyncSetting = "o_vsync";
    public const string FpsCapSetting = "o_fps_cap";

    /// <summary>The frame-rate caps offered, 0 for none.</summary>
    public static readonly int[] FpsCaps = [30, 60, 120, 144, 0];

    /// <summary>The stored settings, each absent one as the display has it now.</summary>
    public static DisplaySettings Read(IPreferences profile, IDisplay display)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(display);
        var now = display.Current;
        var mode = (DisplayMode)Math.Clamp(profile.GetInt(ModeSetting, (int)now.Mode), 0, 2);
        // The window's present size stands as it is; another stored one becomes the nearest the monitor offers.
        var stored = new DisplaySize(profile.GetInt(WidthSetting, now.WindowSize.Width), profile.GetInt(HeightSetting, now.WindowSize.Height));
        var size = stored == now.WindowSize ? stored : Display.Nearest(display.WindowSizes, stored);
        var cap = profile.GetInt(FpsCapSetting, now.FpsCap);
        return new DisplaySettings(
            mode,
            size,
            profile.GetInt(VSyncSetting, now.VSync ? 1 : 0) != 0,
            Array.IndexOf(FpsCaps, cap) >= 0 ? cap : now.FpsCap);
    }

    /// <summary>Applies the stored settings (at launch); with none stored, the display stays as it opened.</summary>
    public static void ApplyStored(GameRuntime runtime)
    {
        var profile = Persistence.Profile.Of(runtime);
        var stored = false;
        foreach (var key in (string[])[ModeSetting, WidthSetting, HeightSetting, VSyncSetting, FpsCapSetting])
        {
            stored |= profile.TryGetEntry(key, out _);
        }

        if (stored && Display.Of(runtime) is { } display)
        {
            display.Apply(Read(Persistence.Profile.Of(runtime), display));
        }
    }

    /// <summary>Changes the display at once and keeps every setting for the next launch.</summary>
    public static void Change(GameRuntime runtime, Func<DisplaySettings, DisplaySettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (Display.Of(runtime) is not { } display)
        {
            return;
        }

        var profile = Persistence.Profile.Of(runtime);
        display.Apply(change(Read(profile, display)));
        var applied = display.Current;
        profile.Batch(() =>
        {
            profile.SetInt(ModeSetting, (int)applied.Mode);
            profile.SetInt(WidthSetting, applied.WindowSize.Width);
            profile.SetInt(HeightSetting, applied.WindowSize.Height);
            profile.SetInt(VSyncSetting, applied.VSync ? 1 : 0);
            profile.SetInt(FpsCapSetting, applied.FpsCap);
        });
    }

    /// <summary>F11: a window goes borderless full screen, either full screen goes back to a window.</summary>
    public static void ToggleFullScreen(GameRuntime runtime)
        => Change(runtime, s => s with { Mode = s.Mode == DisplayMode.Windowed ? DisplayMode.BorderlessFullScreen : DisplayMode.Windowed });

    public static string ModeLabel(DisplayMode mode) => mode switch
    {
        DisplayMode.BorderlessFullScreen => "Borderless full screen",
        DisplayMode.FullScreen => "Full screen",
        _ => "Window",
    };

    public static string CapLabel(int cap) => cap == 0 ? "none" : cap.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
