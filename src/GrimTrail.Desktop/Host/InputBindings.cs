using System.Runtime.InteropServices;
using GrimTrail.Engine.Input;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Gamepad buttons, numbered as the window library numbers them, and stick and trigger directions
/// (from 100 on) read from the axes.
/// </summary>
internal enum GamepadControl
{
    DpadUp = 1,
    DpadRight = 2,
    DpadDown = 3,
    DpadLeft = 4,
    FaceUp = 5,
    FaceRight = 6,
    FaceDown = 7,
    FaceLeft = 8,
    LeftShoulder = 9,
    LeftTrigger = 10,
    RightShoulder = 11,
    RightTrigger = 12,
    Select = 13,
    Guide = 14,
    Start = 15,
    LeftStickPress = 16,
    RightStickPress = 17,
    LeftStickLeft = 100,
    LeftStickRight = 101,
    LeftStickUp = 102,
    LeftStickDown = 103,
    LeftTriggerAxis = 104,
    RightTriggerAxis = 105,
}

/// <summary>
/// What keys and gamepad controls do: hold a virtual button (the same ones the on-screen controls
/// hold), stand for a key, or click an on-screen button by object name or label. A virtual button is
/// only held while <see cref="IsButtonActive"/> says the on-screen button of that name is active.
/// </summary>
internal sealed class InputBindings
{
    private readonly List<(Key Key, string Button)> keyButtons = [];
    private readonly List<(GamepadControl Control, string Button)> gamepadButtons = [];
    private readonly List<(GamepadControl Control, Key Key)> gamepadKeys = [];
    private readonly List<(Key Key, string Target)> keyClicks = [];
    private readonly List<(GamepadControl Control, string Target)> gamepadClicks = [];
    private readonly List<(string Button, string Over)> yields = [];

    /// <summary>Whether the on-screen control of a virtual button is active now; unset, always.</summary>
    public Func<string, bool>? IsButtonActive { get; set; }

    // Spans, so that the window's per-frame loops over them allocate no enumerators.
    public ReadOnlySpan<(Key Key, string Button)> KeyButtons => CollectionsMarshal.AsSpan(keyButtons);

    public ReadOnlySpan<(GamepadControl Control, string Button)> GamepadButtons => CollectionsMarshal.AsSpan(gamepadButtons);

    public ReadOnlySpan<(GamepadControl Control, Key Key)> GamepadKeys => CollectionsMarshal.AsSpan(gamepadKeys);

    public ReadOnlySpan<(Key Key, string Target)> KeyClicks => CollectionsMarshal.AsSpan(keyClicks);

    public ReadOnlySpan<(GamepadControl Control, string Target)> GamepadClicks => CollectionsMarshal.AsSpan(gamepadClicks);

    /// <summary>
    /// Called before the keys are read each frame (the window's and a script's): the game's rebound keys
    /// are brought in through <see cref="ReplaceKey"/>.
    /// </summary>
    public Action<InputBindings>? Refresh { get; set; }

    /// <summary>The key binding in place <paramref name="index"/> (in binding order) now takes <paramref name="key"/>.</summary>
    public void ReplaceKey(int index, Key key) => keyButtons[index] = (key, keyButtons[index].Button);

    /// <summary>The key holds a virtual button.</summary>
    public InputBindings BindKey(Key key, string virtualButton)
    {
        keyButtons.Add((key, virtualButton));
        return this;
    }

    /// <summary>The gamepad control holds a virtual button.</summary>
    public InputBindings BindGamepad(GamepadControl control, string virtualButton)
    {
        gamepadButtons.Add((control, virtualButton));
        return this;
    }

    /// <summary>The gamepad control acts as a key (Start as Escape, say).</summary>
    public InputBindings BindGamepadToKey(GamepadControl control, Key key)
    {
        gamepadKeys.Add((control, key));
        return this;
    }

    /// <summary>Pressing the key clicks the active on-screen button with that object name or label.</summary>
    public InputBindings BindKeyToClick(Key key, string buttonNameOrLabel)
    {
        keyClicks.Add((key, buttonNameOrLabel));
        return this;
    }

    public InputBindings BindGamepadToClick(GamepadControl control, string buttonNameOrLabel)
    {
        gamepadClicks.Add((control, buttonNameOrLabel));
        return this;
    }

    /// <summary>
    /// While keys or gamepad controls hold <paramref name="over"/>, they do not hold
    /// <paramref name="virtualButton"/>: holding gas and pressing nitro boosts.
    /// </summary>
    public InputBindings YieldTo(string virtualButton, string over)
    {
        yields.Add((virtualButton, over));
        return this;
    }

    internal bool Active(string virtualButton) => IsButtonActive?.Invoke(virtualButton) ?? true;

    /// <summary>
    /// Whether the keys and gamepad controls hold a virtual button now: one of its keys or controls is
    /// down, its on-screen control is active, and no button it yields to is held the same way.
    /// <paramref name="controlDown"/> is null without a gamepad.
    /// </summary>
    internal bool Holds(string virtualButton, Func<Key, bool> keyDown, Func<GamepadControl, bool>? controlDown)
    {
        if (!IsDown(virtualButton, keyDown, controlDown) || !Active(virtualButton))
        {
            return false;
        }

        foreach (var (button, over) in CollectionsMarshal.AsSpan(yields))
        {
            if (button == virtualButton && IsDown(over, keyDown, controlDown) && Active(over))
            {
                return false;
            }
        }

        return true;
    }

    private bool IsDown(string virtualButton, Func<Key, bool> keyDown, Func<GamepadControl, bool>? controlDown)
    {
        foreach (var (key, button) in KeyButtons)
        {
            if (button == virtualButton && keyDown(key))
            {
                return true;
            }
        }

        if (controlDown is not null)
        {
            foreach (var (control, button) in GamepadButtons)
            {
                if (button == virtualButton && controlDown(control))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
