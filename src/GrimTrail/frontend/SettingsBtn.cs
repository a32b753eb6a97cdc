using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Frontend;

/// <summary>One on/off toggle of the settings panel ("Sound", "Music", "Blood" or "Vibrate"), labelled with its state.</summary>
public sealed class SettingsBtn : Component
{
    public string name_btn = string.Empty;
    public UiText? txt_btn;
    public bool isOn;

    public void ButtonOnOff() { }
}
