/*
 * Checks the settings toggles and the press feedback of buttons on a MenuScene. A click is
 * followed through the places that must agree: the label, the stored number, the manager's flag
 * and, for sound and music, the mixer's volume. The feedback test moves the pointer on and off a
 * button and compares its scale, including the case where the button is hidden in between.
 */
using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Ui;
using GrimTrail.Frontend;

namespace GrimTrail.Tests.Frontend;

public sealed class SettingsTests
{
    [Fact]
    public void An_empty_profile_shows_sound_music_and_vibrate_on_and_blood_off()
    {
        var scene = new MenuScene();

        Assert.Equal(
            ["Sound: on", "Music: on", "Blood: off", "Vibrate: on"],
            MenuScene.SettingNames.Select(name => scene.Setting(name).txt_btn!.Text));
    }

    /// <summary>
    /// The number of labels separated by bars is also the number of presses. Vibrate has three, on
    /// to off to on to off, and so ends stored as 0; Music has two and ends where it began, at 1.
    /// </summary>
    [Theory]
    [InlineData("Music", "Music: off|Music: on", 1)]
    [InlineData("Sound", "Sound: off", 0)]
    [InlineData("Blood", "Blood: on", 1)]
    [InlineData("Vibrate", "Vibrate: off|Vibrate: on|Vibrate: off", 0)]
    public void Each_press_flips_the_label_and_stores_the_new_state_at_once(string name, string labels, int stored)
    {
        var scene = new MenuScene();
        // Stored keys follow the setting's name in lower case: "Music" is kept under "o_music".
        var key = "o_" + name.ToLowerInvariant();
        var seen = new List<string>();
        foreach (var _ in labels.Split('|'))
        {
            scene.Button("btn_" + name.ToLowerInvariant()).Click();
            seen.Add(scene.Setting(name).txt_btn!.Text);
            // Takes the state from the label just shown, so label, store and mixer are compared
            // after each press. The full sequence is checked against the expected one after the
            // loop.
            var on = seen[^1].EndsWith(": on", StringComparison.Ordinal);
            Assert.Equal(on ? 1 : 0, scene.Store.GetInt(key));
            if (name is "Sound" or "Music")
            {
                var mixer = AudioSystem.Of(scene.Runtime).Mixer;
                Assert.True(mixer.TryGetFloat(name == "Sound" ? AudioMixer.SfxVolume : AudioMixer.MusicVolume, out var decibels));
                // Volumes are in decibels, where 0 means unchanged and not silent; a switched-off
                // channel sits at AudioMixer.Silence.
                Assert.Equal(on ? 0 : AudioMixer.Silence, decibels);
            }
        }

        Assert.Equal(labels, string.Join('|', seen));
        Assert.Equal(stored, scene.Store.GetInt(key));
        var manager = scene.Manager;
        var held = name switch
        {
            "Music" => manager.o_music,
            "Sound" => manager.o_sound,
            "Blood" => manager.o_blood,
            _ => manager.o_vibrate,
        };
        // The manager's own flag must match too, since a change that reached only the store would
        // leave the menu working with the old state.
        Assert.Equal(stored == 1, held);
    }

    [Fact]
    public void A_toggle_of_no_known_setting_only_flips_its_label()
    {
        var scene = new MenuScene();
        var owner = scene.Runtime.CurrentScreen!.CreateObject("btn_horn");
        var label = owner.AddComponent(new UiText());
        var toggle = owner.AddComponent(new SettingsBtn { name_btn = "Horn", txt_btn = label });
        scene.Step();
        // Taken after the toggle's first frame, so that the comparison covers the press alone.
        var writes = scene.Profile.Writes;

        toggle.ButtonOnOff();

        Assert.Equal("Horn: on", label.Text);
        Assert.Equal(writes, scene.Profile.Writes);
    }

    [Fact]
    public void A_button_with_the_press_feedback_shrinks_under_the_pointer_and_comes_back_whole()
    {
        var scene = new MenuScene();
        var screen = scene.Runtime.CurrentScreen!;
        var canvas = screen.FindObject("Canvas")!;
        var owner = screen.CreateObject("btn_press", canvas);
        var rect = owner.AddComponent<UiRect>();
        rect.Place(new Vector2(0.5f), new Vector2(400, 0), new Vector2(200, 100));
        // A starting scale other than 1 shows that the effect returns to the button's own size;
        // going back to a fixed 1 would fail.
        rect.Scale = new Vector2(2);
        owner.AddComponent(new UiImage());
        owner.AddComponent<UiButton>();
        owner.AddComponent<MouseOverEffect>();
        scene.Step();
        var pointer = scene.Runtime.Input.Pointer;
        // The button is anchored to the middle of the view, at (640, 360), and placed 400 to the
        // right, which puts its centre at (1040, 360).
        var onButton = new Vector2(640 + 400, 360);

        pointer.SetPosition(onButton);
        scene.Step();
        Assert.Equal(new Vector2(1.9f), rect.Scale);

        pointer.SetPosition(new Vector2(20, 20));
        scene.Step();
        Assert.Equal(new Vector2(2), rect.Scale);

        // Hidden while the pointer is on it (its panel closed), it shows again at full size.
        pointer.SetPosition(onButton);
        scene.Step();
        owner.SetActive(false);
        scene.Step();
        owner.SetActive(true);
        // Checked with no frame in between, so the full size must be back as soon as the button is
        // active again, not one update later.
        Assert.Equal(new Vector2(2), rect.Scale);
    }
}
