/*
 * Checks how pointer input reaches buttons, pedals, sliders and scroll views. Each test lays out
 * elements on a new UiFixture, plays presses, moves and releases in canvas coordinates, and
 * compares a list filled by event listeners with the expected sequence. The lists are not cleared
 * between steps, so an unchanged list is the proof that a step raised nothing.
 */
using System.Numerics;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

public sealed class PointerTests
{
    private static readonly Vector2 Size = new(200, 100);
    private static readonly Vector2 Center = new(300, 300);

    /// <summary>
    /// A click needs both ends of the gesture on the button. It spans x 200 to 400, so the point
    /// 150 to the right of its centre, at 450, is outside.
    /// </summary>
    [Fact]
    public void A_button_clicks_on_press_and_release_inside_only()
    {
        var fixture = new UiFixture();
        var clicks = new List<string>();
        var button = fixture.Button("Btn_Go", Center, Size, clicks);

        fixture.Press(Center);
        Assert.True(button.IsPressed);
        Assert.Empty(clicks);
        fixture.Release();
        Assert.Equal(["Btn_Go"], clicks);

        fixture.Press(Center);
        fixture.MoveTo(Center + new Vector2(150, 0));
        fixture.Release();
        Assert.Single(clicks);

        fixture.Press(Center + new Vector2(150, 0));
        fixture.MoveTo(Center);
        fixture.Release();
        Assert.Single(clicks);

        button.Interactable = false;
        fixture.Click(Center);
        Assert.Single(clicks);
        // Calls from code are held to the same rule as the pointer: a button that is not
        // interactable ignores them.
        button.Click();
        button.Press();
        Assert.Single(clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks_a_button_and_holds_a_pedal_for_a_frame()
    {
        var fixture = new UiFixture();
        var clicks = new List<string>();
        fixture.Button("Btn_Go", Center, Size, clicks);
        var pedal = fixture.Element("Gas", new Vector2(900, 300), Size);
        pedal.AddComponent<UiImage>();
        pedal.AddComponent<OnScreenButton>();
        var pointer = fixture.Runtime.Input.Pointer;

        // Sets both edges before a frame runs, so the button is already up when the frame looks at
        // the pointer. Code that read only the current state would miss the tap.
        void Tap(Vector2 at)
        {
            pointer.SetPosition(at);
            pointer.SetButton(Engine.Input.PointerButton.Primary, true);
            pointer.SetButton(Engine.Input.PointerButton.Primary, false);
            fixture.Core.Frames(1);
        }

        Tap(Center);
        fixture.Core.Frames(1);
        Assert.Equal(["Btn_Go"], clicks);

        Tap(new Vector2(900, 300));
        fixture.Core.Frames(1);
        // Tap has run one frame and this is the second; the tap must show as a press here and be
        // over a frame later.
        Assert.True(fixture.Runtime.Input.GetButtonDown("Gas"));
        fixture.Core.Frames(1);
        Assert.False(fixture.Runtime.Input.GetButton("Gas"));
    }

    [Fact]
    public void Only_the_top_most_element_gets_the_click_and_labels_do_not_block()
    {
        var fixture = new UiFixture();
        var clicks = new List<string>();
        fixture.Button("Below", Center, Size, clicks);
        var above = fixture.Button("Above", Center + new Vector2(50, 0), Size, clicks);
        var label = fixture.Element("Label", Center + new Vector2(50, 0), Size, above.GameObject);
        label.AddComponent(new UiText { Text = "Go" });

        // Below covers x 200 to 400 and Above 250 to 450. The click at 320 hits both and goes to
        // Above, through its label; the one at 220 hits Below alone.
        fixture.Click(Center + new Vector2(20, 0));
        fixture.Click(Center - new Vector2(80, 0));
        Assert.Equal(["Above", "Below"], clicks);

        // A disabled button on top still swallows the press.
        above.Interactable = false;
        fixture.Click(Center + new Vector2(20, 0));
        Assert.Equal(["Above", "Below"], clicks);

        // Unlike a disabled button, an inactive object no longer takes part in hit testing, so the
        // press gets through.
        above.GameObject.SetActive(false);
        fixture.Click(Center + new Vector2(20, 0));
        Assert.Equal(["Above", "Below", "Below"], clicks);
    }

    [Fact]
    public void Hover_enters_and_leaves_and_keys_press_buttons_found_by_name_or_label()
    {
        var fixture = new UiFixture();
        var clicks = new List<string>();
        var button = fixture.Button("To_main_menu", Center, Size, clicks);
        fixture.Element("Text", Center, Size, button.GameObject).AddComponent(new UiText { Text = "<b>Menu</b>" });
        var hovers = new List<string>();
        button.OnPointerEnter.AddListener(() => hovers.Add("enter"));
        button.OnPointerExit.AddListener(() => hovers.Add("exit"));

        fixture.MoveTo(Center);
        fixture.MoveTo(Vector2.Zero);
        Assert.Equal(["enter", "exit"], hovers);

        // The label is matched without its markup. Press both shows the button as pressed and
        // raises the click, with no release needed, as the list at the end confirms.
        fixture.Ui.FindButton("Menu")!.Press();
        Assert.True(button.IsPressed);
        Assert.Same(button, fixture.Ui.FindButton("To_main_menu"));
        Assert.Null(fixture.Ui.FindButton("Nothing"));
        Assert.Equal(["To_main_menu"], clicks);
    }

    [Fact]
    public void A_slider_follows_the_press_and_the_drag_within_its_range()
    {
        var fixture = new UiFixture();
        var element = fixture.Element("Volume", Center, Size);
        var slider = element.AddComponent(new UiSlider { MinValue = 0, MaxValue = 10, WholeNumbers = true });
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider spans x 200 to 400 for values 0 to 10: 262 gives 3.1, rounded to 3, 362 gives
        // 8.1, rounded to 8, and 900 is held at 10. The move after the release changes nothing.
        fixture.Press(new Vector2(262, 300));
        fixture.MoveTo(new Vector2(362, 310));
        fixture.MoveTo(new Vector2(900, 300));
        fixture.Release();
        fixture.MoveTo(new Vector2(200, 300));

        Assert.Equal([3f, 8f, 10f], values);
        Assert.Equal(10, slider.Value);

        // NaN falls back to the minimum and is reported as a change, which adds the last 0 to the
        // list; SetValueWithoutNotify adds nothing.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
        slider.SetValueWithoutNotify(-4);
        Assert.Equal([3f, 8f, 10f, 0f], values);
    }

    [Fact]
    public void A_scroll_view_drags_its_content_raises_drag_events_and_does_not_click_what_it_scrolls()
    {
        var fixture = new UiFixture();
        var viewport = fixture.Element("Viewport", new Vector2(640, 360), new Vector2(800, 400));
        // Inertia would let the content glide on after the release and make the final position
        // depend on time.
        var scroll = viewport.AddComponent(new ScrollView { Inertia = false });
        var content = fixture.Core.Screen.CreateObject("Content", viewport).AddComponent<UiRect>();
        content.Size = new Vector2(2400, 400);
        scroll.Content = content;
        var clicks = new List<string>();
        fixture.Button("Page", new Vector2(400, 200), new Vector2(300, 300), clicks, content.GameObject);
        var events = new List<string>();
        scroll.DragBegan.AddListener(() => events.Add("begin"));
        // Reads the position inside the listener, so the content must have moved before the event
        // is raised.
        scroll.Dragged.AddListener(() => events.Add($"drag {content.AnchoredPosition.X}"));
        scroll.DragEnded.AddListener(() => events.Add("end"));

        fixture.Press(new Vector2(640, 360));
        fixture.MoveTo(new Vector2(600, 360));
        fixture.MoveTo(new Vector2(490, 380));
        fixture.Release();

        // Offsets are measured from the press at 640: 600 gives -40 and 490 gives -150. The 20
        // units of vertical movement are dropped; the content is exactly as high as the viewport.
        Assert.Equal(["begin", "drag -40", "drag -150", "end"], events);
        Assert.Equal(new Vector2(-150, 0), content.AnchoredPosition);
        Assert.Empty(clicks);
    }
}
