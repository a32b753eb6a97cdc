/*
 * Turns one press into a changed setting, with name_btn choosing which one. OnStart builds the two
 * labels and loads the current state, from the menu manager for four settings and from the profile
 * for Ghost. ButtonOnOff then flips that state, updates the label, and writes it to the manager,
 * when there is one, and to the profile. It relies on OnStart having run, since the labels are
 * empty before that.
 */
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;

namespace GrimTrail.Frontend;

/// <summary>One on/off toggle of the settings panel ("Sound", "Music", "Blood", "Vibrate" or "Ghost"), labelled with its state.</summary>
public sealed class SettingsBtn : Component
{
    /// <summary>
    /// These strings are both what name_btn is matched against and the visible start of the label,
    /// so rewording one changes both.
    /// </summary>
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Blood = "Blood";
    public const string Vibrate = "Vibrate";
    public const string Ghost = "Ghost";

    public string name_btn = string.Empty;
    public UiText? txt_btn;
    public bool isOn;

    // Both labels are made once; a press only picks one.
    private string _labelOn = string.Empty;
    private string _labelOff = string.Empty;

    /// <summary>Flips the setting, shows it and stores it; sound and music take effect at once.</summary>
    public void ButtonOnOff()
    {
        isOn = !isOn;
        ShowState();
        var manager = MainMenuManager.instance;
        var profile = Profile.Of(Runtime);
        // A name outside the five cases still flips the label but stores nothing.
        switch (name_btn)
        {
            case Sound:
                if (manager is not null)
                {
                    manager.o_sound = isOn;
                }

                profile.SetBool(ProfileKeys.o_sound, isOn);
                // Called last, so the manager's field and the profile already hold the new value.
                manager?.OptionsSound();
                break;
            case Music:
                if (manager is not null)
                {
                    manager.o_music = isOn;
                }

                profile.SetBool(ProfileKeys.o_music, isOn);
                manager?.OptionsMusic();
                break;
            case Blood:
                if (manager is not null)
                {
                    manager.o_blood = isOn;
                }

                profile.SetBool(ProfileKeys.o_blood, isOn);
                break;
            case Vibrate:
                if (manager is not null)
                {
                    manager.o_vibrate = isOn;
                }

                profile.SetBool(ProfileKeys.o_vibrate, isOn);
                break;
            case Ghost:
                // Ghost has no copy in the manager, so the profile alone carries it.
                profile.SetBool(ProfileKeys.o_ghost, isOn);
                break;
        }
    }

    protected override void OnStart()
    {
        _labelOn = name_btn + ": on";
        _labelOff = name_btn + ": off";
        if (MainMenuManager.instance is { } manager)
        {
            // With no manager, isOn keeps the value it was given on the component.
            isOn = name_btn switch
            {
                Sound => manager.o_sound,
                Music => manager.o_music,
                Blood => manager.o_blood,
                Vibrate => manager.o_vibrate,
                _ => isOn,
            };
        }

        // Ghosts are on unless switched off.
        if (name_btn == Ghost)
        {
            // An absent key gives !false, so on; a stored 0 gives !true || false, so off.
            isOn = !Profile.Of(Runtime).TryGetBool(ProfileKeys.o_ghost, out var on) || on;
        }

        ShowState();
    }

    private void ShowState()
    {
        if (txt_btn is not null)
        {
            txt_btn.Text = isOn ? _labelOn : _labelOff;
        }
    }
}
