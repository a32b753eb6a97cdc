using System.Numerics;

namespace GrimTrail.Engine.Input;

public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
}

/// <summary>
/// The mouse as a finger: a position in UI canvas units, two buttons and drag events of the
/// primary button. A drag starts once the pointer moves past <see cref="DragThreshold"/> while held.
/// </summary>
public sealed class Pointer
{
    private readonly ButtonState[] buttons = new ButtonState[2];
    private Vector2 rawPosition;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private float rawWheel;

    /// <summary>Canvas units the pointer must travel while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8;

    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; private set; }

    public bool IsDragging { get; private set; }

    public bool DragBegan { get; private set; }

    public bool DragEnded { get; private set; }

    /// <summary>Where the primary button went down.</summary>
    public Vector2 PressPosition => pressPosition;

    public void SetPosition(Vector2 position) => rawPosition = position;

    /// <summary>Wheel notches turned this frame: positive away from the player (up), negative towards (down).</summary>
    public float Wheel { get; private set; }

    /// <summary>Adds wheel notches for the next frame (the mouse's wheel, a script's <c>wheel</c>).</summary>
    public void AddWheel(float notches) => rawWheel += notches;

    public void SetButton(PointerButton button, bool held) => buttons[(int)button].Set(held);

    public void Tap(PointerButton button) => buttons[(int)button].Tap = true;

    public bool GetButton(PointerButton button) => buttons[(int)button].Held;

    /// <summary>Makes the next latch see the pointer here with its buttons held or not (a recording played back).</summary>
    public void Force(Vector2 position, bool primary, bool secondary)
    {
        rawPosition = position;
        buttons[0].Raw = primary;
        buttons[0].Tap = false;
        buttons[1].Raw = secondary;
        buttons[1].Tap = false;
    }

    public bool GetButtonDown(PointerButton button) => buttons[(int)button].Pressed;

    public bool GetButtonUp(PointerButton button) => buttons[(int)button].Released;

    internal void BeginFrame()
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i].Latch();
        }

        Wheel = rawWheel;
        rawWheel = 0;
        lastPosition = Position;
        Position = rawPosition;
        Delta = Position - lastPosition;

        var primary = buttons[(int)PointerButton.Primary];
        DragBegan = false;
        DragEnded = false;
        if (primary.Pressed)
        {
            pressPosition = Position;
        }

        if (primary.Held && !IsDragging && Vector2.Distance(Position, pressPosition) >= DragThreshold)
        {
            IsDragging = true;
            DragBegan = true;
        }
        else if (!primary.Held && IsDragging)
        {
            IsDragging = false;
            DragEnded = true;
        }
    }
}
