/*
 * Checks when an on-screen pedal looks pressed and when it fades because the player drives by
 * keys. Input is set by source on the runtime or through the fixture's pointer, frames are then
 * run so the pedal can react, and its Alpha and the image's Tint are read. State carries on from
 * step to step within a test, so the order of the steps matters.
 */
using System.Numerics;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

public sealed class OnScreenButtonTests
{
    private static readonly Vector2 At = new(1100, 120);

    [Fact]
    public void A_pedal_shows_pressed_by_key_or_pointer_fades_while_keys_drive_and_returns_at_a_pointer_move()
    {
        var fixture = new UiFixture();
        var (pedal, image) = Pedal(fixture);
        var input = fixture.Runtime.Input;

        input.SetButton("Gas", true, InputSource.Keyboard);
        fixture.Core.Frames(2);
        Assert.True(pedal.IsPressed);
        // The alpha is taken from the image itself because fading has already begun; only the
        // colour is compared.
        Assert.Equal(OnScreenButton.PressedTint with { A = image.Tint.A }, image.Tint);

        // Faint within a second of key driving, held and let go, but still there to press.
        fixture.Core.Frames(60);
        Assert.Equal(OnScreenButton.FaintHeldAlpha, pedal.Alpha, 3);
        input.SetButton("Gas", false, InputSource.Keyboard);
        fixture.Core.Frames(60);
        Assert.False(pedal.IsPressed);
        Assert.Equal(OnScreenButton.FaintAlpha, pedal.Alpha, 3);
        Assert.True(pedal.IsActiveAndEnabled);

        // The pointer moves, even with a key still held: full again until the next key press.
        input.SetButton("Gas", true, InputSource.Keyboard);
        fixture.Core.Frames(2);
        fixture.MoveTo(new Vector2(200, 200));
        fixture.Core.Frames(60);
        Assert.Equal(1, pedal.Alpha, 3);
        input.SetButton("Gas", false, InputSource.Keyboard);
        fixture.Core.Frames(1);
        Assert.Equal(Engine.Drawing.Color.White, image.Tint);
        // Press and release both come before the next frame, so even a key tap that no frame sees
        // held must start the fade again.
        input.SetButton("Gas", true, InputSource.Keyboard);
        input.SetButton("Gas", false, InputSource.Keyboard);
        fixture.Core.Frames(60);
        Assert.Equal(OnScreenButton.FaintAlpha, pedal.Alpha, 3);

        // A press by pointer shows pressed too, and in full.
        fixture.MoveTo(new Vector2(300, 300));
        fixture.Core.Frames(60);
        fixture.Press(At);
        fixture.Core.Frames(1);
        Assert.True(pedal.IsPressed);
        Assert.True(input.GetButton("Gas"));
        Assert.Equal(OnScreenButton.PressedTint, image.Tint);
    }

    [Fact]
    public void A_pedal_set_to_always_show_never_fades_and_script_or_code_holds_do_not_fade_it()
    {
        var fixture = new UiFixture();
        var (always, _) = Pedal(fixture, fades: false);
        var (auto, _) = Pedal(fixture, name: "Nitro", at: new Vector2(900, 120));
        var input = fixture.Runtime.Input;

        // Gas stays held by the script from here on; only the keyboard press that follows may
        // start a fade.
        input.SetButton("Gas", true, InputSource.Script);
        fixture.Core.Frames(60);
        Assert.Equal(1, auto.Alpha, 3);

        input.SetButton("Gas", true, InputSource.Keyboard);
        fixture.Core.Frames(60);
        Assert.Equal(1, always.Alpha, 3);
        // Keys driving Gas fade the Nitro pedal as well, and to the fainter level, as Nitro itself
        // is not held.
        Assert.Equal(OnScreenButton.FaintAlpha, auto.Alpha, 3);
    }

    /// <summary>
    /// The object's name is the only link to an input button, so it decides what the pedal holds.
    /// The frame run at the end lets the new components start before a test uses them.
    /// </summary>
    private static (OnScreenButton Pedal, UiImage Image) Pedal(UiFixture fixture, bool fades = true, string name = "Gas", Vector2? at = null)
    {
        var node = fixture.Element(name, at ?? At, new Vector2(150, 150));
        var image = node.AddComponent<UiImage>();
        var pedal = node.AddComponent(new OnScreenButton { FadesWhileKeysDrive = fades });
        fixture.Core.Frames(1);
        return (pedal, image);
    }
}
