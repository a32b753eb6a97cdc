using GrimTrail.Desktop.Host;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Vehicles;

namespace GrimTrail.Desktop;

/// <summary>
/// The game's keyboard and gamepad layout. The left hand drives: W gas, A lean back, D lean forward,
/// Left Shift or Space nitro; the arrows do the same for the right hand (Up gas, Left and Right lean).
/// On a gamepad: right trigger or A gas, right bumper or X nitro, left stick or d-pad to lean,
/// Start pauses; in menus the d-pad and stick move the focus and A presses it. Nitro wins over gas on keys and pads (a held W does not hold "Gas" while Shift holds
/// "Nitro"), so holding gas and pressing nitro boosts; the on-screen pedals keep their own rule. Esc (or Start) also backs out of menus; Backspace and the gamepad's B only back out
/// of menus, so B never pauses a run by accident. A key holds its virtual button only while the on-screen control of that name is
/// showing, as a finger could only press a pedal that is there.
/// </summary>
internal static class GameBindings
{
    /// <summary>
    /// The layout; with a profile, the first key of each driving control is the player's own
    /// (<see cref="ControlKeys"/>), read again before every frame so a change in the controls panel acts at once.
    /// </summary>
    public static InputBindings Create(OnScreenButtonLookup onScreenButtons, Engine.Storage.IPreferences? profile = null)
    {
        ArgumentNullException.ThrowIfNull(onScreenButtons);
        var bindings = new InputBindings { IsButtonActive = onScreenButtons.IsActive };
        for (var i = 0; i < ControlKeys.SecondKeys.Length; i++)
        {
            bindings.BindKey(ControlKeys.Controls[i].Default, ControlKeys.Controls[i].Button);
        }

        for (var i = 0; i < ControlKeys.SecondKeys.Length; i++)
        {
            bindings.BindKey(ControlKeys.SecondKeys[i], ControlKeys.Controls[i].Button);
        }

        if (profile is not null)
        {
            bindings.Refresh = b =>
            {
                for (var i = 0; i < ControlKeys.SecondKeys.Length; i++)
                {
                    b.ReplaceKey(i, ControlKeys.KeyOf(profile, i));
                }
            };
        }

        return bindings
            .BindGamepad(GamepadControl.RightTriggerAxis, DriveButtons.Gas)
            .BindGamepad(GamepadControl.RightTrigger, DriveButtons.Gas)
            .BindGamepad(GamepadControl.FaceDown, DriveButtons.Gas)
            .BindGamepad(GamepadControl.RightShoulder, DriveButtons.Nitro)
            .BindGamepad(GamepadControl.FaceLeft, DriveButtons.Nitro)
            .BindGamepad(GamepadControl.LeftStickLeft, DriveButtons.TiltLeft)
            .BindGamepad(GamepadControl.DpadLeft, DriveButtons.TiltLeft)
            .BindGamepad(GamepadControl.LeftStickRight, DriveButtons.TiltRight)
            .BindGamepad(GamepadControl.DpadRight, DriveButtons.TiltRight)
            .YieldTo(DriveButtons.Gas, DriveButtons.Nitro)
            .BindGamepadToKey(GamepadControl.Start, Key.Escape)
            .BindGamepadToKey(GamepadControl.FaceRight, Key.Backspace)
            .BindGamepadToKey(GamepadControl.FaceDown, Key.Enter)
            .BindGamepadToKey(GamepadControl.DpadUp, Key.Up)
            .BindGamepadToKey(GamepadControl.DpadDown, Key.Down)
            .BindGamepadToKey(GamepadControl.DpadLeft, Key.Left)
            .BindGamepadToKey(GamepadControl.DpadRight, Key.Right)
            .BindGamepadToKey(GamepadControl.LeftStickUp, Key.Up)
            .BindGamepadToKey(GamepadControl.LeftStickDown, Key.Down)
            .BindGamepadToKey(GamepadControl.LeftStickLeft, Key.Left)
            .BindGamepadToKey(GamepadControl.LeftStickRight, Key.Right);
    }

    /// <summary>Puts the Esc handling into the runtime's persistent objects, so it works on every screen.</summary>
    public static void AddMenuKeys(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.PersistentScreen.CreateObject("Host Menu Keys").AddComponent<MenuKeys>();
        runtime.PersistentScreen.CreateObject("Host Menu Focus").AddComponent<MenuFocusKeys>();
        UiSystem.Of(runtime).Focus.BackOutNames = [MenuKeys.Cancel, MenuKeys.Back];
    }
}

/// <summary>
/// Menus by keyboard and gamepad (the d-pad and left stick stand for the arrows, A for Enter): the arrows
/// move the focus to the nearest pressable element that way, Tab and Shift+Tab along the reading order;
/// Enter, keypad Enter and Space press the focused element (the layer's default before any move, PLAY
/// on the main menu). Left and Right move a focused slider. A key the focus used is used up; where
/// nothing can take the focus (a run's road with its pedals) the keys are left to drive.
/// </summary>
internal sealed class MenuFocusKeys : Component
{
    protected override void OnUpdate()
    {
        var focus = UiSystem.Of(Runtime).Focus;
        if (focus.KeysTaken)
        {
            return;
        }

        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Pressed(Key.Up) && focus.Move(FocusMove.Up))
        {
            Input.ConsumeKey(Key.Up);
        }
        else if (Pressed(Key.Down) && focus.Move(FocusMove.Down))
        {
            Input.ConsumeKey(Key.Down);
        }
        else if (Pressed(Key.Left) && (focus.Nudge(-1) || focus.Move(FocusMove.Left)))
        {
            Input.ConsumeKey(Key.Left);
        }
        else if (Pressed(Key.Right) && (focus.Nudge(1) || focus.Move(FocusMove.Right)))
        {
            Input.ConsumeKey(Key.Right);
        }
        else if (Pressed(Key.Tab) && focus.Move(shift ? FocusMove.Previous : FocusMove.Next))
        {
            Input.ConsumeKey(Key.Tab);
        }
        else if ((Pressed(Key.Enter) || Pressed(Key.KeypadEnter) || Pressed(Key.Space)) && focus.PressFocused())
        {
            Input.ConsumeKey(Key.Enter);
            Input.ConsumeKey(Key.KeypadEnter);
            Input.ConsumeKey(Key.Space);
        }
    }

    private bool Pressed(Key key) => Input.GetKeyDown(key);
}

/// <summary>
/// Esc (and the gamepad's Start, which stands for it) and Backspace (and the gamepad's B) act on the
/// top-most thing showing, and on nothing beneath it: Esc pauses a run by clicking <c>btn_pause</c>,
/// resumes by clicking <c>btn_resume</c> of the pause panel, presses the <c>btn_cancel</c> of a
/// confirmation popup or the <c>btn_back</c> of a panel, whichever is drawn on top and not under a veil;
/// on the bare main menu it opens the "Quit?" dialog. A panel on top without any of those (the run's
/// end panel, say) takes the press and does nothing. Backspace only backs out of menus. While an advert
/// shows, both only skip it, once it can be skipped. One button per press, and the press is used up.
/// </summary>
internal sealed class MenuKeys : Component
{
    public const string Pause = "btn_pause";
    public const string Resume = "btn_resume";
    public const string Cancel = "btn_cancel";
    public const string Back = "btn_back";
    public const string AdSkip = "btn_ad_skip";

    protected override void OnUpdate()
    {
        if (UiSystem.Of(Runtime).Focus.KeysTaken)
        {
            return;
        }

        // The player's own pause key (Esc by default; Esc backs out and pauses whatever it is).
        var pause = ControlKeys.KeyOf(Persistence.Profile.Of(Runtime), ControlKeys.Controls.Length - 1);
        if (pause != Key.Escape && Input.GetKeyDown(pause))
        {
            Input.ConsumeKey(pause);
            var top = UiSystem.Of(Runtime);
            Press(top, top.FindButtonOnTop(out _, Pause, Resume));
        }

        var escape = Input.GetKeyDown(Key.Escape);
        var backspace = Input.GetKeyDown(Key.Backspace);
        if (!escape && !backspace)
        {
            return;
        }

        // Whatever comes of it, this press is spent here: nothing else reads it this frame.
        Input.ConsumeKey(Key.Escape);
        Input.ConsumeKey(Key.Backspace);
        var ui = UiSystem.Of(Runtime);

        // An advert covers the game: the keys reach only its skip button, never what lies beneath.
        if (Engine.Services.Advertising.Of(Runtime) is Services.HouseAds { IsShowing: true })
        {
            Press(ui, ui.FindButton(AdSkip));
            return;
        }

        var covered = false;
        var target = escape
            ? ui.FindButtonOnTop(out covered, Pause, Resume, Cancel, Back)
            : ui.FindButtonOnTop(out covered, Cancel, Back);
        if (!Press(ui, target) && escape && !covered && !ui.IsModalShowing)
        {
            // Nothing to back out of: on the bare main menu Esc asks whether to quit.
            Runtime.CurrentScreen?.FindComponent<Content.Ui.QuitDialog>()?.Open();
        }
    }

    private static bool Press(UiSystem ui, UiButton? button)
    {
        if (!ui.CanPress(button))
        {
            return false;
        }

        button!.Press();
        return true;
    }
}
