using GrimTrail.Engine.Input;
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

    /// <summary>The popup's cancel: nothing is bought.</summary>
    public void CloseMenu()
    {
        btn?.OnClick.RemoveAllListeners();
        GameObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.KeypadEnter) && !Input.GetKeyDown(Key.Enter))
        {
            return;
        }

        // One press acts once: the menu focus does not also press what it has focused.
        Input.ConsumeKey(Key.KeypadEnter);
        Input.ConsumeKey(Key.Enter);
        if (up_btn is { IsDestroyed: false } button)
        {
            button.Upgrade();
        }

        GameObject.SetActive(false);
        btn?.OnClick.RemoveAllListeners();
    }
}
