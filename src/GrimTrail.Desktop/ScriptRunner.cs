using System.Globalization;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Desktop;

/// <summary>What the host does with a script's screenshots.</summary>
internal interface IScreenshotTaker
{
    /// <summary>Whether a requested screenshot has not been written yet.</summary>
    bool IsPending { get; }

    void Take(string path);
}

/// <summary>
/// Plays a script's actions before each frame, once their time has come (by the runtime's unscaled
/// time), in file order. A held name presses its virtual button as a held key would: only while an
/// active on-screen control of that name shows, and again as soon as one does. A pressed key holds
/// the key and, through <see cref="Bindings"/>, the virtual buttons it is bound to, as the keyboard would.
/// </summary>
internal sealed class ScriptRunner(ScriptFile script, GameRuntime runtime, OnScreenButtonLookup onScreenButtons, IScreenshotTaker? screenshots)
{
    private readonly List<HeldName> held = [];
    private readonly List<Key> pressedKeys = [];
    private readonly Dictionary<string, bool> boundHeld = new(StringComparer.Ordinal);
    private Func<Key, bool>? keyPressed;
    private int next;

    /// <summary>The keys' bindings a <c>press</c> goes through; none, a pressed key holds only itself.</summary>
    public Host.InputBindings? Bindings { get; init; }

    /// <summary>Told of every button a <c>click</c> pressed, by the text it was found by (a recording keeps them).</summary>
    public Action<string>? Clicked { get; init; }

    /// <summary>A <c>quit</c> came.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs the actions due now and refreshes the held names; false once the script quits.</summary>
    public bool BeforeFrame()
    {
        var now = runtime.Time.UnscaledTime;
        var actions = script.Actions;
        var clicked = false;
        while (!QuitRequested && next < actions.Count && IsDue(actions[next].Time, now))
        {
            var action = actions[next];

            // One screenshot a frame: a second one waits for the next frame, and so does what follows it.
            if (action.Kind == ScriptActionKind.Screenshot && screenshots is { IsPending: true })
            {
                break;
            }

            next++;
            clicked |= action.Kind == ScriptActionKind.Click;
            Run(action);
        }

        if (clicked)
        {
            onScreenButtons.Invalidate();
        }

        RefreshHeld();
        RefreshBound();
        return !QuitRequested;
    }

    /// <summary>
    /// Whether a time has come on the runtime's clock. Compared as the clock reads (single precision), so
    /// that sixty frames of 1/60 s reach second 1 rather than stopping a hair short of it.
    /// </summary>
    internal static bool IsDue(double time, float unscaledTime) => (float)time <= unscaledTime;

    private void Run(ScriptAction action)
    {
        switch (action.Kind)
        {
            case ScriptActionKind.Hold:
                if (IndexOfHeld(action.Argument) < 0)
                {
                    held.Add(new HeldName(action.Argument));
                }

                break;
            case ScriptActionKind.Release:
                var index = IndexOfHeld(action.Argument);
                if (index >= 0)
                {
                    if (held[index].Pressed)
                    {
                        runtime.Input.SetButton(action.Argument, false, InputSource.Script);
                    }

                    held.RemoveAt(index);
                }

                break;
            case ScriptActionKind.Click:
                Click(action);
                break;
            case ScriptActionKind.Key:
                runtime.Input.TapKey(action.Key);
                break;
            case ScriptActionKind.Press:
                if (!pressedKeys.Contains(action.Key))
                {
                    pressedKeys.Add(action.Key);
                    runtime.Input.SetKey(action.Key, true);
                }

                break;
            case ScriptActionKind.Lift:
                if (pressedKeys.Remove(action.Key))
                {
                    runtime.Input.SetKey(action.Key, false);
                }

                break;
            case ScriptActionKind.Wheel:
                runtime.Input.Pointer.AddWheel(action.Notches);
                break;
            case ScriptActionKind.Screenshot:
                if (screenshots is null)
                {
                    runtime.Log.Info($"Screenshot not taken without a window: {action.Argument}");
                }
                else
                {
                    TakeScreenshot(action);
                }

                break;
            case ScriptActionKind.Dump:
                Dump(action);
                break;
            default:
                QuitRequested = true;
                break;
        }
    }

    /// <summary>A screenshot whose path cannot even be formed is logged; the game goes on.</summary>
    private void TakeScreenshot(ScriptAction action)
    {
        try
        {
            screenshots!.Take(action.Argument);
        }
        catch (Exception failure) when (failure is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"Screenshot could not be written: {action.Argument} ({failure.Message})");
        }
    }

    /// <summary>Writes what the window shows now; a dump that cannot be written is logged and the game goes on.</summary>
    private void Dump(ScriptAction action)
    {
        try
        {
            UiDumpFile.From(UiSnapshot.Take(runtime)).WriteTo(action.Argument);
            runtime.Log.Info($"UI dump written: {action.Argument}");
        }
        catch (Exception failure) when (failure is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"UI dump could not be written: {action.Argument} ({failure.Message})");
        }
    }

    private void Click(ScriptAction action)
    {
        var ui = UiSystem.Of(runtime);
        var button = ui.FindButton(action.Argument);
        if (ui.CanPress(button))
        {
            Clicked?.Invoke(action.Argument);
            button!.Press();
            return;
        }

        var line = action.Line.ToString(CultureInfo.InvariantCulture);
        runtime.Log.Warning(button is null
            ? $"Script line {line}: no button '{action.Argument}' shows to click"
            : $"Script line {line}: the button '{action.Argument}' cannot be clicked now");
    }

    private void RefreshHeld()
    {
        for (var i = 0; i < held.Count; i++)
        {
            var name = held[i];
            var pressed = onScreenButtons.IsActive(name.Name);
            if (pressed != name.Pressed)
            {
                held[i] = name with { Pressed = pressed };
                runtime.Input.SetButton(name.Name, pressed, InputSource.Script);
            }
        }
    }

    /// <summary>The virtual buttons the pressed keys hold through the bindings (their on-screen control showing).</summary>
    private void RefreshBound()
    {
        if (Bindings is not { } bindings)
        {
            return;
        }

        bindings.Refresh?.Invoke(bindings);
        keyPressed ??= pressedKeys.Contains;
        foreach (var (_, button) in bindings.KeyButtons)
        {
            var now = bindings.Holds(button, keyPressed, null);
            boundHeld.TryGetValue(button, out var was);
            if (now != was)
            {
                boundHeld[button] = now;
                runtime.Input.SetButton(button, now, InputSource.Keyboard);
            }
        }
    }

    private int IndexOfHeld(string name)
    {
        for (var i = 0; i < held.Count; i++)
        {
            if (held[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct HeldName(string Name, bool Pressed = false);
}
