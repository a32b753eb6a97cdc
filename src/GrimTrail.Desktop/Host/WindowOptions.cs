namespace GrimTrail.Desktop.Host;

/// <summary>How the window opens.</summary>
internal sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "GrimTrail";

    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;

    public bool FullScreen { get; init; }

    /// <summary>Frames per second to hold without vsync (0: as fast as the machine draws).</summary>
    public int TargetFramesPerSecond { get; init; } = 60;

    /// <summary>The game's key and gamepad bindings; none, only raw keys and the mouse reach the game.</summary>
    public InputBindings? Bindings { get; init; }

    /// <summary>Tells the game when the window is hidden or shown again; a replay plays the recorded ones instead.</summary>
    public bool ReportsFocus { get; init; } = true;

    /// <summary>The profile's display settings (mode, size, vertical sync, frame-rate cap) are applied as the window opens; a replay keeps its own pace.</summary>
    public bool AppliesStoredDisplay { get; init; } = true;

    /// <summary>Opens the sound device; off, the game runs silent without trying.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Where <c>--audio-out</c> keeps the mix, with the mixer the game plays through; null for none.</summary>
    public AudioCapture? Capture { get; init; }

    /// <summary>The TrueType font of the UI; unset, the bold font shipped beside the executable.</summary>
    public string? FontPath { get; init; }

    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "Host", "Fonts", "DejaVuSans-Bold.ttf");
}
