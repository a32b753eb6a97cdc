using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Frontend;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record MenuSettingsRefs(MenuPanel panel, SettingsBtn[] toggles, UiButton btn_clear_save, MenuPanel clear_save, UiButton btn_clear_save_confirm, UiButton btn_controls, UiButton btn_quit)
{
    public MenuVolumeRefs? volume { get; init; }

    public MenuDisplayRefs? display { get; init; }

    public MenuKeysRefs? keys { get; init; }
}

/// <summary>
/// The settings panel: the sound, music, blood, vibrate and ghost toggles, whether the on-screen controls
/// fade while keys drive, the Quit button, and the button that erases the profile after asking once more.
/// </summary>
public static class MenuSettingsBuilder
{
    /// <summary>The toggles: the setting each controls, its object name and its label on a fresh profile.</summary>
    public static readonly (string Setting, string Name, bool On)[] Toggles =
    [
        ("Sound", "btn_sound", true),
        ("Music", "btn_music", true),
        ("Blood", "btn_blood", false),
        ("Vibrate", "btn_vibrate", true),
        ("Ghost", "btn_ghost", true),
    ];

    public const string ControlsAuto = "Controls: auto";
    public const string ControlsAlways = "Controls: always";

    private const float RowStep = 84;

    /// <summary>The settings card: three rows of the grid, the row of the settings' own panels, then quit's and erase's rows.</summary>
    public static readonly Vector2 PanelSize = new(820, 628);

    /// <summary>The place of the settings grid's cell <paramref name="index"/>, filled row by row, two a row.</summary>
    private static Vector2 Cell(int index) => new(index % 2 == 0 ? -195 : 195, -100 - (index / 2 * RowStep));

    public static MenuSettingsRefs Build(MenuContext context, GameObject canvas, Action eraseProgress, Action? quit = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(eraseProgress);
        // A grid of two columns, filled row by row: the five toggles and the controls; then quit and the
        // erase button, each alone on its row (the cross-promotion beside erase when that shows).
        var panel = Panel(context, canvas, "panel_settings", PanelSize, "SETTINGS");
        var toggles = new SettingsBtn[Toggles.Length];
        for (var i = 0; i < Toggles.Length; i++)
        {
            var (setting, name, on) = Toggles[i];
            var button = TextButton(context, panel.card, name, Top, Cell(i), new Vector2(360, 72), setting + (on ? ": on" : ": off"));
            var label = button.GameObject.Find("label")!.GetComponent<UiText>()!;
            var toggle = button.GameObject.AddComponent(new SettingsBtn { name_btn = setting, txt_btn = label, isOn = on });
            button.OnClick.AddListener(toggle.ButtonOnOff);
            toggles[i] = toggle;
        }

        // The on-screen pedals fade while keys or a pad drive ("auto") or always show in full.
        var profile = Persistence.Profile.Of(context.Runtime);
        var controls = TextButton(context, panel.card, "btn_controls", Top, Cell(Toggles.Length), new Vector2(360, 72), ControlsBuilder.ShowsAlways(profile) ? ControlsAlways : ControlsAuto);
        var controlsLabel = controls.GameObject.Find("label")!.GetComponent<UiText>()!;
        controls.OnClick.AddListener(() =>
        {
            var always = !ControlsBuilder.ShowsAlways(profile);
            profile.SetInt(ControlsBuilder.ControlsSetting, always ? 1 : 0);
            controlsLabel.Text = always ? ControlsAlways : ControlsAuto;
        });
        var quitButton = TextButton(context, panel.card, "btn_quit", Top, new Vector2(0, -100 - (4 * RowStep)), new Vector2(360, 72), "Quit", onClick: () =>
        {
            panel.root.SetActive(false);
            quit?.Invoke();
        });

        // Erasing asks first, in place of the settings; the dialog's close goes back to them.
        MenuPanel? dialog = null;
        var clearSave = Panel(context, canvas, "panel_clear_save", new Vector2(640, 360), "ERASE PROGRESS", () =>
        {
            dialog!.root.SetActive(false);
            panel.root.SetActive(true);
        }, 44);
        dialog = clearSave;
        var erase = TextButton(context, panel.card, "btn_clear_save", Top, new Vector2(0, -100 - (5 * RowStep)), new Vector2(360, 72), "Erase progress", onClick: () =>
        {
            panel.root.SetActive(false);
            clearSave.root.SetActive(true);
        });
        erase.GameObject.GetComponent<UiImage>()!.Color = new Color(255, 150, 130);

        BodyText(clearSave.card, "txt_clear_save", Top, new Vector2(0, -110), new Vector2(600, 100), "Erase all progress?\nMoney, upgrades, cars and days are lost.", 26);
        var confirm = TextButton(context, clearSave.card, "btn_clear_save_confirm", Bottom, new Vector2(0, 30), new Vector2(300, 80), "Erase", onClick: () =>
        {
            clearSave.root.SetActive(false);
            eraseProgress();
        });
        confirm.GameObject.GetComponent<UiImage>()!.Color = new Color(255, 150, 130);
        // Another game of ours, in the corner beside the erase button; it shows only once it has downloaded.
        UrlButtonBuilder.Build(context, canvas, panel.card, BottomLeft, new Vector2(16, 34));

        // The settings' own panels, a row of buttons under the grid; each panel closes back to the settings.
        var volume = MenuSettingsPanelsBuilder.BuildVolume(context, canvas, panel);
        var display = MenuSettingsPanelsBuilder.BuildDisplay(context, canvas, panel);
        var keys = MenuSettingsPanelsBuilder.BuildKeys(context, canvas, panel);
        Open("btn_volume", "Volume", -260, volume.panel);
        Open("btn_display", "Display", 0, display.panel);
        Open("btn_keys", "Keys", 260, keys.panel);
        return new MenuSettingsRefs(panel, toggles, erase, clearSave, confirm, controls, quitButton) { volume = volume, display = display, keys = keys };

        void Open(string name, string label, float x, MenuPanel opened)
            => TextButton(context, panel.card, name, Top, new Vector2(x, -100 - (3 * RowStep)), new Vector2(240, 72), label + "...", onClick: () =>
            {
                panel.root.SetActive(false);
                opened.root.SetActive(true);
            });
    }
}
