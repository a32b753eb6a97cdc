/*
 * Checks what a showing modal panel does to the buttons around it: those beneath it can be neither
 * clicked nor pressed, while those inside it or on a canvas sorted above it still can. Each test
 * builds its screen with UiFixture, runs a frame and then asks the UI system, by clicks collected
 * in a list or by its find and press queries.
 */
using System.Numerics;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

public sealed class ModalTests
{
    private static readonly Vector2 Size = new(200, 100);
    /// <summary>
    /// The dialog covers x from 440 to 840 and this button x from 200 to 400. They do not overlap,
    /// so it is the modal flag that blocks the click and not a panel lying over the button.
    /// </summary>
    private static readonly Vector2 Under = new(300, 300);
    private static readonly Vector2 Inside = new(640, 360);

    [Fact]
    public void Nothing_beneath_a_showing_modal_panel_is_hit_or_pressable_and_all_is_again_once_it_hides()
    {
        var fixture = new UiFixture();
        var clicks = new List<string>();
        var beneath = fixture.Button("btn_beneath", Under, Size, clicks);

        // A higher canvas draws over the modal one: what it holds stays reachable.
        var upper = fixture.Core.Screen.CreateObject("Upper").AddComponent<Canvas>();
        upper.SortingOrder = 10;
        var modalCanvas = fixture.Core.Screen.CreateObject("Dialogs").AddComponent<Canvas>();
        modalCanvas.SortingOrder = 5;
        var dialog = fixture.Element("dialog", Inside, new Vector2(400, 300), modalCanvas.GameObject);
        dialog.GetComponent<UiRect>()!.Modal = true;
        // A position counts from the parent's lower left corner: (200, 150) is the middle of the
        // 400x300 dialog, which is Inside on the canvas.
        var inside = fixture.Button("btn_inside", new Vector2(200, 150), Size, clicks, dialog);
        var above = fixture.Button("btn_above", new Vector2(1100, 600), Size, clicks, upper.GameObject);
        fixture.Core.Frames(1);

        fixture.Click(Under);
        fixture.Click(Inside);
        fixture.Click(new Vector2(1100, 600));
        Assert.Equal(["btn_inside", "btn_above"], clicks);
        Assert.True(fixture.Ui.IsPointerOverUi);
        // FindButton still returns the blocked button, whereas FindTopmostButton gives null for
        // it.
        Assert.False(fixture.Ui.CanPress(fixture.Ui.FindButton("btn_beneath")));
        Assert.True(fixture.Ui.CanPress(inside));
        Assert.True(fixture.Ui.CanPress(above));
        Assert.Null(fixture.Ui.FindTopmostButton("btn_beneath"));

        dialog.SetActive(false);
        fixture.Click(Under);
        Assert.Equal(["btn_inside", "btn_above", "btn_beneath"], clicks);
        Assert.True(fixture.Ui.CanPress(beneath));
    }

    [Fact]
    public void Of_two_buttons_of_one_label_the_one_a_modal_panel_leaves_reachable_is_found()
    {
        var fixture = new UiFixture();
        var clicks = new List<string>();
        // Both buttons read "Quit", and this one is created first, so taking the first match by
        // label would give the wrong one.
        Labelled(fixture, fixture.Button("btn_quit", Under, Size, clicks));
        var dialog = fixture.Element("dialog", Inside, new Vector2(400, 300));
        dialog.GetComponent<UiRect>()!.Modal = true;
        Labelled(fixture, fixture.Button("btn_quit_unsaved", Inside, Size, clicks, dialog));
        fixture.Core.Frames(1);

        Assert.Equal("btn_quit_unsaved", fixture.Ui.FindButton("Quit")!.Name);
    }

    private static void Labelled(UiFixture fixture, UiButton button)
        => fixture.Element("label", Vector2.Zero, Size, button.GameObject).AddComponent(new UiText { Text = "Quit" });
}
