/*
 * Builds the volume, display and key-binding panels reached from the settings, and handles the
 * player's changes in them. Each build method lays out its rows, wires their callbacks and returns
 * the controls it made; closing a panel goes through Back, which hides it and shows the settings.
 * Changes take effect as they are made, with no confirming step. Binding a key spans several
 * frames: a row's button calls KeyCapture.Begin, OnUpdate then looks for a key press, and Cancel
 * ends the wait whether or not a key was bound.
 */
using System.Numerics;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Frontend;
using GrimTrail.Progression;
using GrimTrail.Vehicles;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record MenuVolumeRefs(MenuPanel panel, UiSlider slider_sfx, UiSlider slider_music);

public sealed record MenuDisplayRefs(MenuPanel panel, UiButton btn_display_mode, UiButton btn_window_size, UiButton btn_vsync, UiButton btn_fps_cap);

/// <summary>
/// btn_keys has one button per entry of ControlKeys.Controls, in the same order, so an index into
/// one is valid for the other.
/// </summary>
public sealed record MenuKeysRefs(MenuPanel panel, UiButton[] btn_keys, UiButton btn_keys_reset, UiText txt_keys_notice, KeyCapture capture);

/// <summary>
/// The settings' own panels, each opened from a button of the settings and closing back to them: the
/// volume of effects and music, and the keys of the driving controls and pause.
/// </summary>
public static class MenuSettingsPanelsBuilder
{
    /// <summary>
    /// The rows go down by this much each, but KeysPanelSize does not follow their number: adding a
    /// control may call for a taller panel, as the notice and reset button sit at its bottom.
    /// </summary>
    private const float KeyRowStep = 66;

    public static readonly Vector2 VolumePanelSize = new(820, 360);

    public static readonly Vector2 KeysPanelSize = new(900, 600);

    /// <summary>Two sliders, effects and music, in steps of 5 %, heard at once while dragged.</summary>
    public static MenuVolumeRefs BuildVolume(MenuContext context, GameObject canvas, MenuPanel settings)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(settings);
        // The close callback needs the panel that the same Panel call returns, so it captures this
        // variable, which is filled before the player can click.
        MenuPanel? built = null;
        var panel = built = Panel(context, canvas, "panel_volume", VolumePanelSize, "VOLUME", () => Back(built!, settings));
        var profile = Persistence.Profile.Of(context.Runtime);
        // The manager is looked up at each change, not captured here, so with no instance the
        // setting is still stored and the apply step does nothing.
        var sfx = Row(panel.card, "sfx", "Effects", -130, SoundVolume.SfxSetting, () => MainMenuManager.instance?.OptionsSound());
        var music = Row(panel.card, "music", "Music", -230, SoundVolume.MusicSetting, () => MainMenuManager.instance?.OptionsMusic());
        return new MenuVolumeRefs(panel, sfx, music);

        UiSlider Row(GameObject card, string name, string label, float y, string setting, Action apply)
        {
            Text(card, "txt_" + name, Top, new Vector2(-290, y), new Vector2(180, 56), label, 30, Engine.Ui.TextAlignment.MiddleLeft);
            var node = Node(card, "slider_" + name, Top, new Vector2(20, y), new Vector2(420, 44));
            var percent = SoundVolume.PercentOf(profile, setting);
            var value = Text(card, "txt_" + name + "_value", Top, new Vector2(315, y), new Vector2(110, 56), Percent(percent), 30, Engine.Ui.TextAlignment.MiddleRight);
            var slider = node.AddComponent(new UiSlider
            {
                MinValue = 0,
                MaxValue = SoundVolume.Full / SoundVolume.Step,
                WholeNumbers = true,
                KeyStep = 1,
                FillColor = new Engine.Drawing.Color(236, 160, 48),
            });
            // The slider counts steps, not percent, and the integer division rounds down. With a
            // step of 5, a percent of 72 puts the handle on 14, which stands for 70 %, while the
            // label reads 72 % until the slider moves.
            slider.SetValueWithoutNotify(percent / SoundVolume.Step);
            slider.OnValueChanged.AddListener(steps =>
            {
                var now = (int)steps * SoundVolume.Step;
                profile.SetInt(setting, now);
                value.Text = Percent(now);
                // Runs after SetInt, so whatever reads the setting from here on finds the new
                // value.
                apply();
            });
            return slider;
        }
    }

    public static readonly Vector2 DisplayPanelSize = new(820, 470);

    /// <summary>
    /// The display's settings, one button each that steps through its choices, applied at once: the mode
    /// (window, borderless full screen, full screen), the window's size from those the monitor allows,
    /// vertical sync and the frame-rate cap. Without a display (headless) they show and store nothing new.
    /// </summary>
    public static MenuDisplayRefs BuildDisplay(MenuContext context, GameObject canvas, MenuPanel settings)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(settings);
        var runtime = context.Runtime;
        MenuPanel? built = null;
        var panel = built = Panel(context, canvas, "panel_display", DisplayPanelSize, "DISPLAY", () => Back(built!, settings));
        var card = panel.card;
        // Filled one by one below. Show reads all four, so it must not run before the last Row
        // call has returned; the rows' own callbacks run it on a click.
        UiButton mode = null!, size = null!, vsync = null!, cap = null!;
        // Steps 0, 1, 2 and back to 0, which relies on the modes being numbered 0 to 2; a fourth
        // mode would need a new divisor.
        mode = Row("display_mode", "Mode", 0, s => s with { Mode = (Engine.Services.DisplayMode)(((int)s.Mode + 1) % 3) });
        size = Row("window_size", "Window size", 1, s =>
        {
            var sizes = Engine.Services.Display.Of(runtime)!.WindowSizes;
            // Stays -1 when the current size is not in the list, so the step below lands on index
            // 0. With four sizes, index 3 gives (3 + 1) % 4 = 0 and wraps to the first. The list
            // must hold at least one size, since the remainder divides by its count.
            var at = -1;
            for (var i = 0; i < sizes.Count; i++)
            {
                at = sizes[i] == s.WindowSize ? i : at;
            }

            return s with { WindowSize = sizes[(at + 1) % sizes.Count] };
        });
        vsync = Row("vsync", "Vertical sync", 2, s => s with { VSync = !s.VSync });
        // A cap that is not in the list gives IndexOf -1, so the next click picks the first entry;
        // the last entry wraps to the first as well.
        cap = Row("fps_cap", "Frame-rate cap", 3, s => s with { FpsCap = DisplayPrefs.FpsCaps[(Array.IndexOf(DisplayPrefs.FpsCaps, s.FpsCap) + 1) % DisplayPrefs.FpsCaps.Length] });
        // Sits on the root, the object that is switched on and off, so reopening the panel enables
        // it and refreshes the labels.
        panel.root.AddComponent(new DisplayLabels { refresh = Show });
        // The rows create their buttons with empty text, so this first call fills them in.
        Show();
        return new MenuDisplayRefs(panel, mode, size, vsync, cap);

        UiButton Row(string name, string label, int row, Func<Engine.Services.DisplaySettings, Engine.Services.DisplaySettings> step)
        {
            // Rows 0 to 3 land at -120, -200, -280 and -360.
            var y = -120 - (row * 80);
            Text(card, "txt_" + name, Top, new Vector2(-230, y), new Vector2(300, 56), label, 28, Engine.Ui.TextAlignment.MiddleLeft);
            return TextButton(context, card, "btn_" + name, Top, new Vector2(170, y), new Vector2(400, 64), string.Empty, onClick: () =>
            {
                DisplayPrefs.Change(runtime, step);
                // Reads the settings back instead of reusing the step's result, so the labels tell
                // what is in force after the change.
                Show();
            });
        }

        void Show()
        {
            var display = Engine.Services.Display.Of(runtime);
            // With no display there is nothing to read, so the labels show the default value's
            // fields, such as vertical sync off.
            var now = display is null ? default : DisplayPrefs.Read(Persistence.Profile.Of(runtime), display);
            Label(mode, DisplayPrefs.ModeLabel(now.Mode));
            Label(size, now.WindowSize.ToString());
            Label(vsync, now.VSync ? "on" : "off");
            Label(cap, DisplayPrefs.CapLabel(now.FpsCap));
        }

        static void Label(UiButton button, string text)
        {
            if (button.GameObject.Find("label")?.GetComponent<UiText>() is { } label)
            {
                label.Text = text;
            }
        }
    }

    /// <summary>
    /// A row per control: its name, its key (press the button, then the new key) and the gamepad's control;
    /// under them a line that tells of a swap or a refused key, and "Reset to defaults".
    /// </summary>
    public static MenuKeysRefs BuildKeys(MenuContext context, GameObject canvas, MenuPanel settings)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(settings);
        var profile = Persistence.Profile.Of(context.Runtime);
        MenuPanel? built = null;
        // Created last, because it takes the finished buttons and notice; the callbacks above that
        // point capture the variable and use it on a click.
        KeyCapture? capture = null;
        var panel = built = Panel(context, canvas, "panel_keys", KeysPanelSize, "KEYS", () =>
        {
            capture!.Cancel();
            Back(built!, settings);
        });
        var card = panel.card;
        Text(card, "txt_keys_key", Top, new Vector2(-30, -92), new Vector2(220, 32), "Keyboard", 22);
        Text(card, "txt_keys_pad", Top, new Vector2(250, -92), new Vector2(300, 32), "Gamepad", 22);
        var buttons = new UiButton[ControlKeys.Controls.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, setting, _, _) = ControlKeys.Controls[i];
            var y = -140 - (i * KeyRowStep);
            // Cuts off the first four characters without checking them, so each control's setting
            // must start with "key_": "key_x" names the objects "btn_key_x" and "txt_pad_x".
            var name = setting["key_".Length..];
            Text(card, "txt_control_" + name, Top, new Vector2(-300, y), new Vector2(240, 56), label, 28, Engine.Ui.TextAlignment.MiddleLeft);
            // The callback needs its own copy. The loop variable is shared by all the closures and
            // ends at buttons.Length, which is no valid control.
            var index = i;
            buttons[i] = TextButton(context, card, "btn_key_" + name, Top, new Vector2(-30, y), new Vector2(220, 56), ControlKeys.NameOf(ControlKeys.KeyOf(profile, i)), onClick: () => capture!.Begin(index));
            BodyText(card, "txt_pad_" + name, Top, new Vector2(250, y), new Vector2(300, 56), ControlKeys.GamepadLabels[i], 22);
        }

        var notice = BodyText(card, "txt_keys_notice", Bottom, new Vector2(0, 112), new Vector2(820, 36), string.Empty, 22);
        var reset = TextButton(context, card, "btn_keys_reset", Bottom, new Vector2(0, 28), new Vector2(340, 72), "Reset to defaults", onClick: () =>
        {
            capture!.Cancel();
            ControlKeys.Reset(profile);
            // Needed even after Cancel, which redraws the labels only if a capture was running,
            // and then before the reset changed the keys.
            capture.Show();
            notice.Text = "Every key is back to its default.";
        });
        // Placed on the root so that hiding the panel by any route disables the component and ends
        // a running capture.
        capture = panel.root.AddComponent(new KeyCapture { profile = profile, buttons = buttons, notice = notice });
        return new MenuKeysRefs(panel, buttons, reset, notice, capture);
    }

    private static void Back(MenuPanel panel, MenuPanel settings)
    {
        panel.root.SetActive(false);
        settings.root.SetActive(true);
    }

    private static string Percent(int percent) => percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
}

/// <summary>The display panel shows the settings as they are each time it opens (F11 may have changed the mode).</summary>
public sealed class DisplayLabels : Component
{
    public Action? refresh;

    protected override void OnEnable() => refresh?.Invoke();
}

/// <summary>
/// Waits for the new key of a control once its button is pressed: the next key pressed is bound (a key
/// another control holds is swapped with it, and the line under the rows says so), Esc cancels. While it
/// waits, no other key acts on the menus.
/// </summary>
public sealed class KeyCapture : Component
{
    public const string Waiting = "Press a key...";

    /// <summary>Keys the menus and the window keep for themselves.</summary>
    private static readonly Key[] Kept = [Key.Enter, Key.KeypadEnter, Key.Tab, Key.Backspace, Key.F11];
    /// <summary>
    /// None is left out because OnUpdate uses it to mean that no key was pressed. The order matters
    /// too: when two keys go down in one frame, the earlier one here is taken.
    /// </summary>
    private static readonly Key[] AllKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    /// <summary>
    /// While this is null, Show and OnUpdate return without doing anything.
    /// </summary>
    public IPreferences? profile;
    public UiButton[] buttons = [];
    public UiText? notice;

    /// <summary>The control waiting for its key; -1 when none.</summary>
    public int waiting = -1;

    public void Begin(int index)
    {
        waiting = index;
        // Redraws all labels first, so a button that was already waiting gets its key name back
        // when the player presses another one.
        Show();
        if (buttons[index].GameObject.Find("label")?.GetComponent<UiText>() is { } label)
        {
            label.Text = Waiting;
        }

        if (notice is not null)
        {
            notice.Text = "Press the new key for " + ControlKeys.Controls[index].Label.ToLowerInvariant() + ", or Esc to keep it.";
        }

        // Cancel is where this is released, so every way out of waiting has to go through it;
        // setting waiting to -1 directly would leave the keys taken.
        UiSystem.Of(Runtime).Focus.KeysTaken = true;
    }

    public void Cancel()
    {
        // Closing the panel calls this twice, from the close callback and again from OnDisable.
        // The second call stops here and leaves KeysTaken alone.
        if (waiting < 0)
        {
            return;
        }

        waiting = -1;
        UiSystem.Of(Runtime).Focus.KeysTaken = false;
        // Puts the key's name back over the prompt. The notice is left as it is, so callers that
        // want another text set it afterwards.
        Show();
    }

    /// <summary>Every button shows its control's key as the profile holds it.</summary>
    public void Show()
    {
        if (profile is null)
        {
            return;
        }

        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].GameObject.Find("label")?.GetComponent<UiText>() is { } label)
            {
                label.Text = ControlKeys.NameOf(ControlKeys.KeyOf(profile, i));
            }
        }
    }

    protected override void OnDisable() => Cancel();

    protected override void OnUpdate()
    {
        if (waiting < 0 || profile is null)
        {
            return;
        }

        var pressed = Key.None;
        for (var i = 0; i < AllKeys.Length && pressed == Key.None; i++)
        {
            if (Input.GetKeyDown(AllKeys[i]))
            {
                pressed = AllKeys[i];
            }
        }

        if (pressed == Key.None)
        {
            return;
        }

        // Spends the press on the capture before it is judged, so a refused key or Esc is consumed
        // just like one that gets bound.
        Input.ConsumeKey(pressed);
        var index = waiting;
        if (pressed == Key.Escape)
        {
            Cancel();
            Say(string.Empty);
            return;
        }

        // A refused key returns without Cancel, so the control goes on waiting and the player can
        // try another key at once.
        if (Array.IndexOf(Kept, pressed) >= 0 || IsOtherSecondKey(index, pressed))
        {
            Say(ControlKeys.NameOf(pressed) + " is kept for the menus and the arrows' driving; pick another key.");
            return;
        }

        // Must come before Cancel, whose Show reads the profile and would otherwise draw the old
        // keys. The result is the control that lost the key, or negative if none did: if control 0
        // on A takes D from control 1, it is 1, and the message names A as that control's new key.
        var swapped = ControlKeys.Assign(profile, index, pressed);
        Cancel();
        Say(swapped >= 0
            ? $"{ControlKeys.NameOf(pressed)} was {ControlKeys.Controls[swapped].Label.ToLowerInvariant()}'s key: {ControlKeys.Controls[swapped].Label.ToLowerInvariant()} now takes {ControlKeys.NameOf(ControlKeys.KeyOf(profile, swapped))}."
            : string.Empty);
    }

    private static bool IsOtherSecondKey(int index, Key key)
    {
        // SecondKeys is matched to the controls by index. The key at index 2 is refused for
        // control 0 but accepted for control 2, whose own second key it is; a key not listed gives
        // -1 and passes.
        var second = Array.IndexOf(ControlKeys.SecondKeys, key);
        return second >= 0 && second != index;
    }

    private void Say(string text)
    {
        if (notice is not null)
        {
            notice.Text = text;
        }
    }
}
