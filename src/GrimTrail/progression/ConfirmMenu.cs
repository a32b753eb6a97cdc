using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Progression;

/// <summary>The popup that asks before an upgrade is bought; keypad Enter confirms it too.</summary>
public sealed class ConfirmMenu : Component
{
    public UiImage? ico;
    public UiText? txt;
    public UiButton? btn;
    public ButtonUpgrade? up_btn;

    public void CloseMenu() { }
}
