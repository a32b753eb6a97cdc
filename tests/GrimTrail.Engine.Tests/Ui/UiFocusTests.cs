/*
 * Covers steering the UI without clicking: the keyboard focus moving between buttons, the ring
 * that marks it, and the mouse wheel over a scrolling list. A frame has to run after the elements
 * are created, before the focus is moved. Move then reports whether the focus was taken,
 * PressFocused clicks the button that holds it, and TryGetRing tells whether and where a ring is
 * shown.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

public sealed class UiFocusTests
{
    private static readonly Vector2 Size = new(200, 80);

    /// <summary>
    /// A 2x2 grid (canvas Y grows upwards): a top row "a" "b", a bottom row "c" "d"; "b" is locked and "c"
    /// drawn fully transparent, so neither may take the focus.
    /// </summary>
    [Theory]
    [InlineData(new[] { FocusMove.Down }, "a")]
    [InlineData(new[] { FocusMove.Down, FocusMove.Right }, "d")]
    [InlineData(new[] { FocusMove.Down, FocusMove.Down }, "d")]
    [InlineData(new[] { FocusMove.Down, FocusMove.Next, FocusMove.Next }, "a")]
    [InlineData(new[] { FocusMove.Down, FocusMove.Previous }, "d")]
    [InlineData(new[] { FocusMove.Down, FocusMove.Left }, "a")]
    public void The_focus_moves_among_the_showing_interactable_buttons_only(FocusMove[] moves, string pressed)
    {
        var fixture = new UiFixture();
        var clicks = new List<string>();
        fixture.Button("a", new Vector2(300, 500), Size, clicks);
        fixture.Button("b", new Vector2(700, 500), Size, clicks).Interactable = false;
        // Alpha 0 leaves the button active and interactable, so its invisibility alone has to keep
        // the focus away.
        fixture.Button("c", new Vector2(300, 300), Size, clicks).GameObject.GetComponent<UiImage>()!.Color = new Color(255, 255, 255, 0);
        fixture.Button("d", new Vector2(700, 300), Size, clicks);
        fixture.Core.Frames(1);
        var focus = fixture.Ui.Focus;

        // The first move gives the focus to "a". Down or Right from there reaches "d", since "c"
        // and "b" are passed over. Next and Previous wrap around the two that remain, and Left
        // finds nothing and stays on "a", yet still returns true.
        foreach (var move in moves)
        {
            Assert.True(focus.Move(move));
        }

        Assert.True(focus.PressFocused());
        Assert.Equal([pressed], clicks);
    }

    [Fact]
    public void The_default_is_the_marked_button_a_pointer_move_hides_the_ring_and_pedals_keep_the_keys()
    {
        var fixture = new UiFixture();
        var clicks = new List<string>();
        fixture.Button("close", new Vector2(100, 650), Size, clicks);
        // "close" is created first and stands higher up, so the mark is what sends the first move
        // here.
        fixture.Button("play", new Vector2(900, 100), Size, clicks).IsDefaultFocus = true;
        fixture.Core.Frames(1);
        var focus = fixture.Ui.Focus;

        Assert.True(focus.Move(FocusMove.Down));
        fixture.Ui.Build();
        Assert.True(focus.TryGetRing(out var ring));
        // The ring is in canvas units with Y upwards, so its centre equals the position the button
        // was given.
        Assert.Equal(new Vector2(900, 100), ring.Center);
        fixture.MoveTo(new Vector2(10, 10));
        Assert.False(focus.TryGetRing(out _));

        // A run's pedals show: the keys drive, and nothing takes the focus.
        fixture.Element("pedal", new Vector2(600, 400), Size).AddComponent(new OnScreenButton { ButtonName = "Gas" });
        fixture.Core.Frames(1);
        // On-screen pedals turn the focus off altogether: the move is refused, and the button
        // focused before can no longer be pressed.
        Assert.False(focus.Move(FocusMove.Down));
        Assert.False(focus.PressFocused());
        Assert.Empty(clicks);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_a_third_of_its_height_a_notch()
    {
        var fixture = new UiFixture();
        var viewport = fixture.Element("viewport", new Vector2(640, 360), new Vector2(400, 300));
        var content = fixture.Element("content", new Vector2(200, 150), new Vector2(400, 900), viewport).GetComponent<UiRect>()!;
        viewport.AddComponent(new ScrollView { Content = content, Horizontal = false, Vertical = true });
        var start = content.AnchoredPosition;

        // A notch is a third of the viewport's 300, so three make 300. A negative wheel moves the
        // content up, towards its end. The 900 high content starts centred and overhangs by 300
        // below, so the move brings its bottom edge exactly into view.
        fixture.Runtime.Input.Pointer.AddWheel(-3);
        fixture.Core.Frames(1);

        Assert.Equal(start + new Vector2(0, 300), content.AnchoredPosition);
    }
}
