using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using GrimTrail.Content.Art;
using GrimTrail.Engine;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Time;
using GrimTrail.Engine.Ui;
using Raylib_cs;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// The desktop window: opens it, and per frame reads the keyboard, mouse and gamepad into the
/// runtime's input, runs the frame, then draws the world through the main camera (with its motion
/// blur when on) and the UI on top, and plays the sound. F11 toggles full screen.
/// </summary>
internal sealed class WindowHost
{
    private const float GamepadAxisThreshold = 0.5f;

    /// <summary>The blurred world is drawn at the window's size divided by this.</summary>
    private const int BlurScale = 2;
    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private readonly bool[] keysHeld = new bool[Keys.Length];
    private readonly Dictionary<string, bool> virtualButtonsHeld = new(StringComparer.Ordinal);
    private readonly bool[] pointerHeld = new bool[2];
    private string? pendingScreenshot;
    private bool quitRequested;
    private bool gamepadSeen;
    private bool windowShown = true;
    private RenderTexture2D sceneTarget;
    private RenderTexture2D blurTarget;
    private bool blurHistoryFresh = true;
    private Vector2 lastMouse = new(float.NaN);
    private X11Clicks? clicks;

    /// <summary>Called once the window is open, before the first frame.</summary>
    public Action<GameRuntime>? Opened { get; set; }

    /// <summary>Called before each frame (scripted input, checks); return false to close the window.</summary>
    public Func<GameRuntime, bool>? BeforeFrame { get; set; }

    /// <summary>Called once a frame's drawing is issued, before the buffers swap (and vsync waits).</summary>
    public Action<GameRuntime>? AfterDraw { get; set; }

    /// <summary>Called once a frame is drawn and shown: its drawing submitted and the buffers swapped.</summary>
    public Action<GameRuntime>? AfterFrame { get; set; }

    /// <summary>Told of every button a key or the gamepad clicked before a frame, by the name it was found by.</summary>
    public Action<string>? Clicked { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The window's drawable size in pixels.</summary>
    public Vector2 WindowSize { get; private set; }

    /// <summary>The screenshot last written, once it is on disk.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Writes a PNG of the window as the next frame finishes drawing.</summary>
    public void TakeScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        pendingScreenshot = Path.GetFullPath(path);
    }

    /// <summary>The sizes of the game's icon handed to the window, for the title bar, the task bar and the switcher.</summary>
    internal static readonly int[] WindowIconSizes = [16, 32, 48, 64, 128];

    /// <summary>
    /// Gives the window the game's icon, drawn by the art code in a few sizes; the desktop picks the one
    /// that fits. (A macOS window shows its bundle's icon instead and ignores this.)
    /// </summary>
    private static unsafe void SetWindowIcon()
    {
        var pictures = WindowIconSizes.Select(IconArt.Draw).ToArray();
        var handles = pictures.Select(picture => GCHandle.Alloc(picture.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[pictures.Length];
            for (var i = 0; i < pictures.Length; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = pictures[i].Width,
                    Height = pictures[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            Raylib.SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var handle in handles)
            {
                handle.Free();
            }
        }
    }

    /// <summary>Closes the window after the frame being run.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>Runs the game in a window until it is closed or <see cref="Quit"/> is called.</summary>
    public void Run(GameRuntime runtime, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The font is rasterised in every size while the window opens.
        var fontPath = options.FontPath ?? WindowOptions.DefaultFontPath;
        var atlases = FontAtlases.Start(fontPath, FontMetrics.Sizes, UiDrawer.Codepoints);
        // No multisampling: every sprite's edge lies in its picture's clear margin, and four samples a
        // pixel made each full-window layer four times as dear in a software renderer.
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.Error("The window could not be opened");
            atlases.Dispose();
            throw new InvalidOperationException("The window could not be opened.");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        SetWindowIcon();
        if (!options.VSync && options.TargetFramesPerSecond > 0)
        {
            Raylib.SetTargetFPS(options.TargetFramesPerSecond);
        }

        if (options.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // The display settings the player chose last time (none stored, the window stays as opened).
        var display = new WindowDisplay(options);
        runtime.Services.Set<Engine.Services.IDisplay>(display);
        if (options.AppliesStoredDisplay)
        {
            Frontend.DisplayPrefs.ApplyStored(runtime);
        }

        var mixer = options.Capture?.Mixer ?? new VoiceMixer();
        var audio = options.Audio ? RaylibAudioOutput.TryOpen(runtime.Log, mixer) : null;
        var audioSystem = AudioSystem.Of(runtime);
        audioSystem.Output = audio is null && options.Capture is null ? new SilentAudioOutput() : mixer;
        if (!Raylib.IsGamepadAvailable(0))
        {
            runtime.Log.Info("No gamepad: keyboard and mouse only");
        }

        clicks = X11Clicks.TryOpen();
        var textures = new TextureCache();
        var world = new WorldDrawer(textures);
        var ui = new UiDrawer(textures, fontPath, atlases);
        try
        {
            Opened?.Invoke(runtime);

            // What the first screen shows is uploaded before its first frame draws it.
            var uiSystem = UiSystem.Of(runtime);
            uiSystem.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.Prepare(DrawList.Of(runtime));
            ui.Prepare(uiSystem);
            Loop(runtime, options, world, ui, audioSystem, audio);
        }
        finally
        {
            UnloadTargets();
            ui.Dispose();
            textures.Dispose();
            audioSystem.Output = new SilentAudioOutput();
            audio?.Dispose();
            clicks?.Dispose();
            clicks = null;
            Raylib.CloseWindow();
        }

        void UnloadTargets()
        {
            if (sceneTarget.Id != 0)
            {
                Raylib.UnloadRenderTexture(sceneTarget);
                Raylib.UnloadRenderTexture(blurTarget);
                sceneTarget = default;
                blurTarget = default;
            }
        }
    }

    private void Loop(GameRuntime runtime, WindowOptions options, WorldDrawer world, UiDrawer ui, AudioSystem audio, RaylibAudioOutput? device)
    {
        var drawList = DrawList.Of(runtime);
        var uiSystem = UiSystem.Of(runtime);
        while (!quitRequested && !Raylib.WindowShouldClose())
        {
            if (BeforeFrame is { } before && !before(runtime))
            {
                break;
            }

            WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            uiSystem.WindowSize = WindowSize;
            ReadInput(runtime, uiSystem, options.Bindings);

            // Only changes after the first frame count: a window that never had the focus (a display
            // without a window manager) is not taken for a hidden one.
            var shown = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (FrameCount > 0 && shown != windowShown && options.ReportsFocus)
            {
                runtime.SetShown(shown);
            }

            windowShown = shown;
            var screen = runtime.Screens.Current;
            runtime.RunFrame(Raylib.GetFrameTime());
            if (runtime.Screens.Current != screen)
            {
                CollectAfterScreenChange();
            }

            audio.Output.Update();
            if (device is not null)
            {
                device.Pump(options.Capture);
            }
            else
            {
                options.Capture?.Advance(runtime.Time.UnscaledDeltaTime);
            }

            // The key as the frame saw it: pressed on the keyboard or by a script's `key F11`.
            if (runtime.Input.GetKeyDown(Key.F11))
            {
                Frontend.DisplayPrefs.ToggleFullScreen(runtime);
            }

            var drawing = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            DrawWorld(drawList, world);
            ui.Draw(uiSystem);
            if (pendingScreenshot is { } path)
            {
                pendingScreenshot = null;
                WriteScreenshot(path, runtime);
            }

            AfterDraw?.Invoke(runtime);
            Raylib.EndDrawing();
            runtime.Phases.Add(FramePhase.Drawing, drawing);
            FrameCount++;
            AfterFrame?.Invoke(runtime);
        }
    }

    /// <summary>
    /// The frame that swapped in a new screen collects the young garbage before it draws: the screen
    /// left behind is all garbage by then, and the new screen's first frames, which allocate the most
    /// (a run builds its ground and its car), start with the whole allocation budget instead of
    /// stopping for a collection in the middle of the first frame. The swap's frame already waits
    /// for the build; the collection adds a few milliseconds to it. The C heap the build and the
    /// screen left freed is handed back on a worker meanwhile (the first swap, to the menu, follows
    /// the boot's drawing on workers, which leaves the most).
    /// </summary>
    private static void CollectAfterScreenChange()
    {
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        NativeHeap.TrimSoon();
    }

    private void DrawWorld(DrawList drawList, WorldDrawer world)
    {
        var blur = drawList.MainCamera?.MotionBlur;
        if (blur is not { IsActiveAndEnabled: true })
        {
            blurHistoryFresh = true;
            world.Draw(drawList, WindowSize);
            return;
        }

        // The blurred world is drawn at half the window's size (a quarter of its pixels) into the
        // scene, which is blended into the history; the history is stretched over the window in
        // one pass and the object kept sharp (the player's car) is drawn over it at full size, so
        // it never leaves a trail of copies of itself.
        EnsureTargets();
        var size = new Vector2(sceneTarget.Texture.Width, sceneTarget.Texture.Height);
        Raylib.BeginTextureMode(sceneTarget);
        world.Draw(drawList, size, blur.Sharp, DrawPart.AllBut);
        Raylib.EndTextureMode();

        var flipped = new Rectangle(0, 0, size.X, -size.Y);
        var whole = new Rectangle(0, 0, size.X, size.Y);

        // The history keeps Amount of the frames before and takes in the rest of this one.
        Raylib.BeginTextureMode(blurTarget);
        var alpha = blurHistoryFresh ? 1 : 1 - blur.Amount;
        Raylib.DrawTexturePro(sceneTarget.Texture, flipped, whole, Vector2.Zero, 0, Raylib_cs.Color.White with { A = (byte)MathF.Round(alpha * 255) });
        Raylib.EndTextureMode();
        blurHistoryFresh = false;

        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(blurTarget.Texture, flipped, new Rectangle(0, 0, WindowSize.X, WindowSize.Y), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        world.Draw(drawList, WindowSize, blur.Sharp, DrawPart.Only);
    }

    private void EnsureTargets()
    {
        var width = Math.Max(1, Raylib.GetScreenWidth() / BlurScale);
        var height = Math.Max(1, Raylib.GetScreenHeight() / BlurScale);
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == width && sceneTarget.Texture.Height == height)
        {
            return;
        }

        if (sceneTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(sceneTarget);
            Raylib.UnloadRenderTexture(blurTarget);
        }

        sceneTarget = Raylib.LoadRenderTexture(width, height);
        blurTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(blurTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        blurHistoryFresh = true;
    }

    private void WriteScreenshot(string path, GameRuntime runtime)
    {
        var directory = Path.GetDirectoryName(path);
        try
        {
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Screenshot could not be written: {path} ({failure.Message})");
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (written)
        {
            LastScreenshot = path;
            runtime.Log.Info($"Screenshot written: {path}");
        }
        else
        {
            runtime.Log.Warning($"Screenshot could not be written: {path}");
        }
    }

    private void ReadInput(GameRuntime runtime, UiSystem ui, InputBindings? bindings)
    {
        var input = runtime.Input;
        var gamepad = Raylib.IsGamepadAvailable(0);
        if (gamepad && !gamepadSeen)
        {
            gamepadSeen = true;
            runtime.Log.Info($"Gamepad connected: {Raylib.GetGamepadName_(0)}");
        }

        // Only changes are written, so scripted input between frames is not overwritten.
        for (var i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            var held = Raylib.IsKeyDown((KeyboardKey)(int)key) || (gamepad && bindings is not null && GamepadHoldsKey(bindings, key));
            if (held != keysHeld[i])
            {
                keysHeld[i] = held;
                input.SetKey(key, held);
            }
        }

        var mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            input.Pointer.SetPosition(ui.Scaling.WindowToCanvas(mouse));
        }

        // A tap whose press and release both came since the last frame still presses, for one frame.
        var left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (clicks is not null && clicks.PressedSinceLastFrame() && !left && !pointerHeld[(int)PointerButton.Primary] && Raylib.IsCursorOnScreen())
        {
            input.Pointer.Tap(PointerButton.Primary);
        }

        SetPointerButton(input.Pointer, PointerButton.Primary, left);
        SetPointerButton(input.Pointer, PointerButton.Secondary, Raylib.IsMouseButtonDown(MouseButton.Right));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.Pointer.AddWheel(wheel);
        }

        if (bindings is null)
        {
            return;
        }

        ReadBindings(input, ui, bindings, gamepad);
    }

    private void ReadBindings(InputState input, UiSystem ui, InputBindings bindings, bool gamepad)
    {
        bindings.Refresh?.Invoke(bindings);
        foreach (var (_, button) in bindings.KeyButtons)
        {
            Refresh(button);
        }

        foreach (var (_, button) in bindings.GamepadButtons)
        {
            Refresh(button);
        }

        foreach (var (key, target) in bindings.KeyClicks)
        {
            if (Raylib.IsKeyPressed((KeyboardKey)(int)key) && ui.FindButton(target) is { } button)
            {
                PressIfReachable(ui, target, Clicked);
            }
        }

        if (gamepad)
        {
            foreach (var (control, target) in bindings.GamepadClicks)
            {
                if (control < GamepadControl.LeftStickLeft && Raylib.IsGamepadButtonPressed(0, (GamepadButton)(int)control) && ui.FindButton(target) is { } button)
                {
                    PressIfReachable(ui, target, Clicked);
                }
            }
        }

        void Refresh(string name)
        {
            var held = bindings.Holds(name, static key => Raylib.IsKeyDown((KeyboardKey)(int)key), gamepad ? IsDown : null);
            virtualButtonsHeld.TryGetValue(name, out var was);
            if (held != was)
            {
                virtualButtonsHeld[name] = held;
                input.SetButton(name, held, InputSource.Keyboard);
            }
        }
    }

    /// <summary>A key's button, pressed only where a modal panel leaves it reachable.</summary>
    /// <summary>Presses the button named <paramref name="target"/> when nothing modal covers it, telling <paramref name="clicked"/> first (a recording keeps the click).</summary>
    private static void PressIfReachable(UiSystem ui, string target, Action<string>? clicked)
    {
        var button = ui.FindButton(target);
        if (ui.CanPress(button))
        {
            clicked?.Invoke(target);
            button!.Press();
        }
    }

    private static bool GamepadHoldsKey(InputBindings bindings, Key key)
    {
        foreach (var (control, bound) in bindings.GamepadKeys)
        {
            if (bound == key && IsDown(control))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsDown(GamepadControl control) => control switch
    {
        GamepadControl.LeftStickLeft => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) < -GamepadAxisThreshold,
        GamepadControl.LeftStickRight => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) > GamepadAxisThreshold,
        GamepadControl.LeftStickUp => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) < -GamepadAxisThreshold,
        GamepadControl.LeftStickDown => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) > GamepadAxisThreshold,
        GamepadControl.LeftTriggerAxis => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > 0,
        GamepadControl.RightTriggerAxis => Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0,
        _ => Raylib.IsGamepadButtonDown(0, (GamepadButton)(int)control),
    };

    private void SetPointerButton(Pointer pointer, PointerButton button, bool held)
    {
        if (pointerHeld[(int)button] != held)
        {
            pointerHeld[(int)button] = held;
            pointer.SetButton(button, held);
        }
    }
}
