using GrimTrail.Engine.Objects;

namespace GrimTrail.Progression;

/// <summary>The button of a mode (race or free ride): a lock while the mode is locked, and the panel to open on a press.</summary>
public sealed class ButtonMode : Component
{
    public bool itRace;
    public bool itFreeRide;
    public GameObject? lock_ico;
    public GameObject[] open_panel = [];

    private bool isRace;
    private bool isFreeRide;

    /// <summary>
    /// Shows the mode's own panel when the mode is open, else the panel of a locked mode. The button's
    /// click is bound to it with the screen, so that it works from the screen's first frame.
    /// </summary>
    public void OpenMenu()
    {
        if (itRace)
        {
            Show(isRace ? 1 : 0);
        }

        if (itFreeRide)
        {
            Show(isFreeRide ? 1 : 0);
        }
    }

    protected override void OnStart()
    {
        if (MainMenuManager.instance is { } manager)
        {
            isRace = manager.openRace;
            isFreeRide = manager.openFreeRide;
        }

        if ((itRace && isRace) || (itFreeRide && isFreeRide))
        {
            lock_ico?.SetActive(false);
        }
    }

    private void Show(int panel)
    {
        if (panel < open_panel.Length && open_panel[panel] is { } shown)
        {
            shown.SetActive(true);
        }
    }
}
