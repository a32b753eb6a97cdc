/*
 * Checks how input set between frames turns into the state game code reads during a frame. Setters
 * only take effect when the next frame runs, so each test sets, runs a frame and then reads held,
 * down and up. Down and up are edges lasting one frame, while held follows the control.
 */
using System.Numerics;
using GrimTrail.Engine.Input;

namespace GrimTrail.Engine.Tests.Core;

public sealed class InputTests
{
    [Fact]
    public void Virtual_buttons_are_latched_per_frame_with_press_and_release_edges()
    {
        var fixture = new CoreFixture();
        var input = fixture.Runtime.Input;

        input.SetButton("Gas", true);
        // Nothing shows before a frame has run, so readers see one state for a whole frame.
        Assert.False(input.GetButton("Gas"));
        fixture.Frames(1);
        Assert.True(input.GetButton("Gas"));
        Assert.True(input.GetButtonDown("Gas"));

        fixture.Frames(1);
        Assert.True(input.GetButton("Gas"));
        Assert.False(input.GetButtonDown("Gas"));

        input.SetButton("Gas", false);
        fixture.Frames(1);
        Assert.False(input.GetButton("Gas"));
        Assert.True(input.GetButtonUp("Gas"));
        // A button that was never set reads as released and does not throw.
        Assert.False(input.GetButton("Nitro"));
    }

    [Fact]
    public void A_button_held_by_two_sources_stays_held_until_both_let_go()
    {
        var fixture = new CoreFixture();
        var input = fixture.Runtime.Input;
        input.SetButton("Gas", true, InputSource.Keyboard);
        input.SetButton("Gas", true, InputSource.Pointer);
        fixture.Frames(1);

        // Holds are kept per source, so the keyboard still keeps the button down.
        input.SetButton("Gas", false, InputSource.Pointer);
        fixture.Frames(1);
        Assert.True(input.GetButton("Gas"));

        input.SetButton("Gas", false, InputSource.Keyboard);
        fixture.Frames(1);
        Assert.False(input.GetButton("Gas"));
        // The up edge comes with the last source's release, not the first.
        Assert.True(input.GetButtonUp("Gas"));
    }

    [Fact]
    public void A_tapped_key_is_down_for_exactly_one_frame()
    {
        var fixture = new CoreFixture();
        // No release call follows; the tap lets go of the key by itself on the following frame.
        fixture.Runtime.Input.TapKey(Key.KeypadEnter);

        fixture.Frames(1);
        Assert.True(fixture.Runtime.Input.GetKeyDown(Key.KeypadEnter));
        fixture.Frames(1);
        Assert.False(fixture.Runtime.Input.GetKey(Key.KeypadEnter));
        Assert.True(fixture.Runtime.Input.GetKeyUp(Key.KeypadEnter));
    }

    /// <summary>
    /// Each word picks a set of accessors in the switch below, where "pointer" takes the default
    /// arm.
    /// </summary>
    public static TheoryData<string> Sources => new() { "button", "key", "pointer" };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_press_and_release_between_two_frames_is_still_a_one_frame_press(string source)
    {
        var fixture = new CoreFixture();
        var input = fixture.Runtime.Input;
        (Action<bool> Set, Func<bool> Held, Func<bool> Down, Func<bool> Up) control = source switch
        {
            "button" => (held => input.SetButton("Gas", held, InputSource.Keyboard), () => input.GetButton("Gas"), () => input.GetButtonDown("Gas"), () => input.GetButtonUp("Gas")),
            "key" => (held => input.SetKey(Key.Space, held), () => input.GetKey(Key.Space), () => input.GetKeyDown(Key.Space), () => input.GetKeyUp(Key.Space)),
            _ => (held => input.Pointer.SetButton(PointerButton.Primary, held), () => input.Pointer.GetButton(PointerButton.Primary), () => input.Pointer.GetButtonDown(PointerButton.Primary), () => input.Pointer.GetButtonUp(PointerButton.Primary)),
        };

        control.Set(true);
        // Both changes arrive before a frame, so keeping only the latest state would lose the
        // press.
        control.Set(false);
        fixture.Frames(1);
        Assert.True(control.Held());
        Assert.True(control.Down());

        // The release is put off to this frame, giving the press a full frame of its own.
        fixture.Frames(1);
        Assert.False(control.Held());
        Assert.True(control.Up());

        // A steady hold is one press, and a release without a press is nothing.
        control.Set(true);
        fixture.Frames(1);
        // Repeating the press while held must not produce a second down edge.
        control.Set(true);
        fixture.Frames(1);
        Assert.True(control.Held());
        Assert.False(control.Down());
        control.Set(false);
        // The first of these frames carries the up edge and the second clears it, so the stray
        // release below is judged on its own.
        fixture.Frames(2);
        control.Set(false);
        fixture.Frames(1);
        Assert.False(control.Held());
        Assert.False(control.Up());
    }

    [Fact]
    public void The_pointer_reports_a_drag_once_it_moves_past_the_threshold_and_its_end()
    {
        var fixture = new CoreFixture();
        var pointer = fixture.Runtime.Input.Pointer;
        // The position is set before the press, making (100, 100) the point the drag is measured
        // from.
        pointer.SetPosition(new Vector2(100, 100));
        pointer.SetButton(PointerButton.Primary, true);
        fixture.Frames(1);
        Assert.True(pointer.GetButtonDown(PointerButton.Primary));

        // Four units from the press stay below the drag threshold.
        pointer.SetPosition(new Vector2(104, 100));
        fixture.Frames(1);
        Assert.False(pointer.IsDragging);

        // Thirty units from the press exceed it.
        pointer.SetPosition(new Vector2(130, 100));
        fixture.Frames(1);
        Assert.True(pointer.DragBegan);
        // Delta covers the last frame only: 130 - 104 = 26, not the 30 since the press.
        Assert.Equal(new Vector2(26, 0), pointer.Delta);

        pointer.SetButton(PointerButton.Primary, false);
        fixture.Frames(1);
        Assert.True(pointer.DragEnded);
        Assert.False(pointer.IsDragging);
        Assert.False(pointer.GetButton(PointerButton.Secondary));
    }
}
