/*
 * Covers the two steps that put a UI rectangle on the screen. CanvasScaling.Compute turns a window
 * size and a reference size into a scale, an offset and a canvas size, and converts points and
 * rectangles between the two spaces. UiRect then resolves anchors, pivots, sizes and scales
 * against its parent into canvas units. Canvas Y grows upwards and window Y downwards, so
 * conversions flip it.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of the two ratios of window to reference. For 1000x1000 that is
    /// 1000/1280 = 0.78125; the canvas is then 562.5 pixels high, and half of the 437.5 left over
    /// gives the offset 218.75. Expand has no offset and enlarges the canvas instead: 640x480 at
    /// 0.5 gives 1280x960. An empty window gets scale 1 and the reference size, which avoids a
    /// division by zero.
    /// </summary>
    public static TheoryData<float, float, CanvasScaleMode, float, float, float, float, float> Windows => new()
    {
        // window w, h, mode, scale, offset x, offset y, canvas w, canvas h
        { 1280, 720, CanvasScaleMode.Letterbox, 1, 0, 0, 1280, 720 },
        { 1920, 1080, CanvasScaleMode.Letterbox, 1.5f, 0, 0, 1280, 720 },
        { 2560, 720, CanvasScaleMode.Letterbox, 1, 640, 0, 1280, 720 },
        { 1000, 1000, CanvasScaleMode.Letterbox, 0.78125f, 0, 218.75f, 1280, 720 },
        { 2560, 720, CanvasScaleMode.Expand, 1, 0, 0, 2560, 720 },
        { 640, 480, CanvasScaleMode.Expand, 0.5f, 0, 0, 1280, 960 },
        { 0, 0, CanvasScaleMode.Letterbox, 1, 0, 0, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_scales_uniformly_and_letterboxes_the_rest(
        float width, float height, CanvasScaleMode mode, float scale, float offsetX, float offsetY, float canvasWidth, float canvasHeight)
    {
        var scaling = CanvasScaling.Compute(new Vector2(width, height), CanvasScaling.DefaultReference, mode);

        Assert.Equal(scale, scaling.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), scaling.Offset);
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), scaling.CanvasSize);
    }

    /// <summary>
    /// With the reference 880x1280, a 720x1280 window scales by the smaller of 720/880 and
    /// 1280/1280, which is 0.818, and its canvas is 1280/0.818 = 1564.4 high. The 900x1000 window
    /// is limited by its height: 1000/1280 = 0.78125, and 900/0.78125 = 1152.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0.818182f, 880, 1564.444f)]
    [InlineData(1080, 1920, 1.227273f, 880, 1564.444f)]
    [InlineData(900, 1000, 0.78125f, 1152, 1280)]
    [InlineData(1280, 720, 1, 1280, 720)]
    public void A_tall_window_fits_the_tall_reference_and_a_wide_one_keeps_the_reference(float width, float height, float scale, float canvasWidth, float canvasHeight)
    {
        var scaling = CanvasScaling.Compute(new Vector2(width, height), CanvasScaling.DefaultReference, CanvasScaleMode.Expand, new Vector2(880, 1280));

        Assert.Equal(scale, scaling.Scale, 4);
        Assert.Equal(canvasWidth, scaling.CanvasSize.X, 2);
        Assert.Equal(canvasHeight, scaling.CanvasSize.Y, 2);
    }

    [Fact]
    public void Window_pixels_and_canvas_units_convert_both_ways_with_y_flipped()
    {
        var scaling = CanvasScaling.Compute(new Vector2(2560, 720), CanvasScaling.DefaultReference, CanvasScaleMode.Letterbox);

        Assert.Equal(new Vector2(0, 720), scaling.WindowToCanvas(new Vector2(640, 0)));
        Assert.Equal(new Vector2(1280, 0), scaling.WindowToCanvas(new Vector2(1920, 720)));
        Assert.Equal(new Vector2(740, 620), scaling.CanvasToWindow(new Vector2(100, 100)));
        // A rectangle's Y is its bottom edge on the canvas but its top edge in the window: the top
        // at 200 becomes 720 - 200 = 520.
        Assert.Equal(new Rect(640, 520, 100, 200), scaling.CanvasToWindow(new Rect(0, 0, 100, 200)));
    }

    [Fact]
    public void Rectangles_resolve_against_their_parents_anchors_pivots_and_scales()
    {
        var fixture = new UiFixture();
        var panel = fixture.Core.Screen.CreateObject("Panel", fixture.Canvas.GameObject).AddComponent<UiRect>();
        panel.Size = new Vector2(400, 200);
        panel.AnchoredPosition = new Vector2(100, 0);

        var corner = fixture.Core.Screen.CreateObject("Corner", panel.GameObject).AddComponent<UiRect>();
        // Anchor and pivot are both the panel's top right corner (940, 460). Ten units in from
        // there is (930, 450), and taking off 50x20 gives the origin (880, 430).
        corner.Place(Vector2.One, new Vector2(-10, -10), new Vector2(50, 20));

        var inset = fixture.Core.Screen.CreateObject("Inset", panel.GameObject).AddComponent<UiRect>();
        inset.Stretch();
        // On a stretched rectangle the size is added to the parent's, so this leaves 360x180,
        // centred in the panel.
        inset.Size = new Vector2(-40, -20);

        Assert.Equal(new Rect(540, 260, 400, 200), panel.CanvasRect);
        Assert.Equal(new Rect(880, 430, 50, 20), corner.CanvasRect);
        Assert.Equal(new Rect(560, 270, 360, 180), inset.CanvasRect);

        // A press effect scales the panel around its pivot, children with it.
        panel.Scale = new Vector2(0.5f, 0.5f);
        // The pivot (740, 360) stays in place while everything else halves. The corner's margin of
        // 10 shrinks to 5 along with its size, hence (835 - 25, 405 - 10).
        Assert.Equal(new Rect(640, 310, 200, 100), panel.CanvasRect);
        Assert.Equal(new Rect(810, 395, 25, 10), corner.CanvasRect);
    }

    [Fact]
    public void A_rectangle_added_after_an_element_replaces_the_one_the_element_brought()
    {
        var fixture = new UiFixture();
        var element = fixture.Core.Screen.CreateObject("Late", fixture.Canvas.GameObject);
        var image = element.AddComponent<UiImage>();
        // The image brought a UiRect of its own. An element must end up with one, and the image
        // must follow the new one, or it would be drawn at the old place.
        var rect = element.AddComponent<UiRect>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10));

        Assert.Same(rect, element.GetComponent<UiRect>());
        Assert.Same(rect, image.Rect);
        Assert.Equal(new Rect(0, 0, 10, 10), rect.CanvasRect);
    }
}
