namespace GrimTrail.Engine.Input;

/// <summary>
/// What the player is pressing, latched once per frame: virtual buttons by name, keys and the
/// pointer. The host (or a test) writes the raw state at any time; components read the latched one.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly List<string> buttonNames = [];
    private readonly ButtonState[] keys = new ButtonState[Enum.GetValues<Key>().Max(k => (int)k) + 1];

    public Pointer Pointer { get; } = new();

    /// <summary>
    /// Presses or releases a virtual button from the next frame on, for one source: the button is held
    /// while any source holds it, so letting go of the on-screen pedal does not cancel a held key.
    /// </summary>
    public void SetButton(string name, bool held, InputSource source = InputSource.Code)
    {
        ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(buttons, name, out var known);
        if (!known)
        {
            buttonNames.Add(name);
        }

        if (held && source == InputSource.Keyboard && (state.Sources & source) == 0)
        {
            KeyboardPresses++;
        }

        state.Sources = held ? state.Sources | source : state.Sources & ~source;
        state.Set(state.Sources != 0);
    }

    /// <summary>The virtual button is held this frame.</summary>
    public bool GetButton(string name) => buttons.TryGetValue(name, out var state) && state.Held;

    /// <summary>The virtual button went down this frame.</summary>
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var state) && state.Pressed;

    /// <summary>The virtual button went up this frame.</summary>
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var state) && state.Released;

    /// <summary>How many times keys or a gamepad have pressed a virtual button so far.</summary>
    public long KeyboardPresses { get; private set; }

    public void SetKey(Key key, bool held) => keys[(int)key].Set(held);

    /// <summary>A press that lasts exactly one frame, for scripted or synthetic key strokes.</summary>
    public void TapKey(Key key) => keys[(int)key].Tap = true;

    public bool GetKey(Key key) => keys[(int)key].Held;

    public bool GetKeyDown(Key key) => keys[(int)key].Pressed;

    public bool GetKeyUp(Key key) => keys[(int)key].Released;

    /// <summary>
    /// Uses up this frame's press of <paramref name="key"/>: whoever reads it later in the frame sees no
    /// press, so one press acts once. The key still reads as held.
    /// </summary>
    public void ConsumeKey(Key key) => keys[(int)key].Pressed = false;

    /// <summary>Every virtual button pressed or let go so far, in the order each was first named.</summary>
    public IReadOnlyList<string> ButtonNames => buttonNames;

    /// <summary>How many keys there are places for: keys are numbered from 0 up to this.</summary>
    public int KeySlots => keys.Length;

    /// <summary>The key in place <paramref name="slot"/> is held this frame.</summary>
    public bool GetKeyAt(int slot) => keys[slot].Held;

    /// <summary>
    /// Makes the next latch see a virtual button held or not, whoever presses it: for playing a
    /// recording back, just before the latch.
    /// </summary>
    public void ForceButton(string name, bool held)
    {
        ArgumentNullException.ThrowIfNull(name);
        ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(buttons, name, out var known);
        if (!known)
        {
            buttonNames.Add(name);
        }

        state.Raw = held;
        state.Tap = false;
    }

    /// <summary>Makes the next latch see the key in place <paramref name="slot"/> held or not (a recording played back).</summary>
    public void ForceKeyAt(int slot, bool held)
    {
        keys[slot].Raw = held;
        keys[slot].Tap = false;
    }

    /// <summary>Releases everything (a lost window focus, a screen swap in tests).</summary>
    public void ReleaseAll()
    {
        foreach (var name in buttons.Keys)
        {
            ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(buttons, name);
            state.Sources = InputSource.None;
            state.Raw = false;
            state.Tap = false;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            keys[i].Raw = false;
            keys[i].Tap = false;
        }

        Pointer.SetButton(PointerButton.Primary, false);
        Pointer.SetButton(PointerButton.Secondary, false);
    }

    internal void BeginFrame()
    {
        foreach (var name in buttons.Keys)
        {
            ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(buttons, name);
            state.Latch();
        }

        for (var i = 0; i < keys.Length; i++)
        {
            keys[i].Latch();
        }

        Pointer.BeginFrame();
    }
}

/// <summary>Who holds a virtual button.</summary>
[Flags]
public enum InputSource
{
    None = 0,
    Code = 1,
    Pointer = 2,
    Keyboard = 4,
    Script = 8,

    /// <summary>A driver in code that presses the controls as a player would (the game's autopilot).</summary>
    Autopilot = 16,
}

internal struct ButtonState
{
    public InputSource Sources;
    public bool Raw;
    public bool Tap;
    public bool Held;
    public bool Pressed;
    public bool Released;

    /// <summary>
    /// Writes the raw state. A press always reaches the next latch, so a press and a release between
    /// two frames (a quick tap on a slow frame) still counts as a one-frame press.
    /// </summary>
    public void Set(bool held)
    {
        if (held && !Raw)
        {
            Tap = true;
        }

        Raw = held;
    }

    public void Latch()
    {
        var was = Held;
        Held = Raw || Tap;
        Tap = false;
        Pressed = Held && !was;
        Released = !Held && was;
    }
}
