/*
 * Checks the list of drawn elements that UiSnapshot.Take makes of a running UI, and the layout
 * that switches positions with the shape of the canvas. Take gives each element its kind, text,
 * window rectangle and font size in pixels, and says whether it can be pressed. It needs no frame
 * before it, as the tests call it straight after creating elements or resizing the window. A
 * measurer with simple arithmetic makes text widths predictable.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

public sealed class UiSnapshotTests
{
    /// <summary>Letters a tenth of their height wide each, spaced as the window's fonts are: easy to reckon with.</summary>
    private sealed class TenthWide : ITextMeasurer
    {
        /// <summary>
        /// Each letter counts half the pixel size and each gap between letters a twenty-fourth of
        /// it. "PLAY" at 40 is 4 * 20 + 3 * 40/24 = 85.
        /// </summary>
        public float MeasureWidth(string text, float pixelSize) => (text.Length * pixelSize * 0.5f) + ((text.Length - 1) * pixelSize / 24);
    }

    [Fact]
    public void A_dump_lists_what_is_drawn_with_labels_on_their_buttons_and_presses_only_the_top_most()
    {
        var ui = new UiFixture();
        ui.Ui.TextMeasurer = new TenthWide();
        var button = ui.Button("btn_play", new Vector2(640, 360), new Vector2(300, 100), []);
        ui.Element("label", new Vector2(150, 50), new Vector2(276, 88), button.GameObject).AddComponent(new UiText { Text = "PLAY", FontSize = 40 });
        // Neither this transparent image nor the next one, which lies wholly left of the window,
        // may appear in the dump.
        ui.Element("hidden", new Vector2(100, 100), new Vector2(50, 50)).AddComponent(new UiImage { Color = Color.White.WithAlpha(0) });
        ui.Element("away", new Vector2(-400, 100), new Vector2(50, 50)).AddComponent<UiImage>();
        ui.Button("btn_under", new Vector2(1000, 200), new Vector2(200, 100), []);
        // The veil spans 800 to 1200 by 50 to 350 and so covers all of "btn_under". As a raycast
        // target created later, it takes the clicks there.
        var veil = ui.Element("veil", new Vector2(1000, 200), new Vector2(400, 300));
        veil.AddComponent(new UiImage { RaycastTarget = true });
        ui.Element("caption", new Vector2(200, 200), new Vector2(100, 60), veil).AddComponent(new UiText { Text = "Hi", FontSize = 20 });
        var notice = ui.Element("notice", new Vector2(640, 680), new Vector2(400, 60));
        notice.AddComponent<UiImage>();
        notice.AddComponent(new UiRole { Kind = UiElementKind.Toast });

        var snapshot = UiSnapshot.Take(ui.Runtime);

        Assert.Equal((1280, 720), (snapshot.WindowWidth, snapshot.WindowHeight));
        // Elements come in drawing order. The label is missing because its text is reported on the
        // button that holds it.
        Assert.Equal(["btn_play", "btn_under", "veil", "caption", "notice"], snapshot.Elements.Select(e => e.Name));
        var play = snapshot.Elements[0];
        Assert.Equal((UiElementKind.Button, "PLAY", true, 40f), (play.Kind, play.Text, play.Pressable, play.FontPixels));

        // Window pixels, y down: the button's top-left at (490, 310); the label centred in it.
        Assert.Equal(new Rect(490, 310, 300, 100), play.Rect);
        var width = new TenthWide().MeasureWidth("PLAY", 40);
        // The text is 85 wide and centred on 640, so it starts at 597.5; one pixel either way is
        // allowed.
        Assert.InRange(play.TextRect!.Value.X, 640 - (width / 2) - 1, 640 - (width / 2) + 1);
        Assert.Equal(width, play.TextRect.Value.Width, 2);
        Assert.Equal(40, play.TextRect.Value.Height, 0);

        // The veil over the second button catches the click there: it is drawn, not pressable.
        Assert.Equal((UiElementKind.Button, false), (snapshot.Elements[1].Kind, snapshot.Elements[1].Pressable));
        Assert.Equal(UiElementKind.Panel, snapshot.Elements[2].Kind);
        // The notice is a plain image, and it is the UiRole component that makes it a toast.
        Assert.Equal((UiElementKind.Text, UiElementKind.Toast), (snapshot.Elements[3].Kind, snapshot.Elements[4].Kind));

        // The same layout in a window of another shape: twice the scale, twice the letters.
        ui.Ui.WindowSize = new Vector2(2560, 1440);
        var large = UiSnapshot.Take(ui.Runtime).Elements[0];
        Assert.Equal((new Rect(980, 620, 600, 200), 80f), (large.Rect, large.FontPixels));
    }

    [Fact]
    public void An_aspect_layout_places_its_rectangles_for_the_canvas_shape_before_the_layout()
    {
        var ui = new UiFixture();
        var box = ui.Element("box", new Vector2(100, 100), new Vector2(50, 50));
        var rect = box.GetComponent<UiRect>()!;
        // The first action is for a wide canvas and the second for a tall one. Build runs the one
        // that fits, so resizing the window and building again is enough to switch.
        ui.Canvas.GameObject.AddComponent<UiShapeLayout>().Add(rect, r => r.AnchoredPosition = new Vector2(10, 0), r => r.AnchoredPosition = new Vector2(0, 10));

        ui.Ui.Build();
        Assert.Equal(new Vector2(10, 0), rect.AnchoredPosition);

        ui.Ui.WindowSize = new Vector2(720, 1280);
        ui.Ui.Build();
        Assert.Equal(new Vector2(0, 10), rect.AnchoredPosition);
    }
}
