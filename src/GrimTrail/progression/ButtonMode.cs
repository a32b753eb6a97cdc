using GrimTrail.Engine.Objects;

namespace GrimTrail.Progression;

/// <summary>The button of a mode (race or free ride): a lock while the mode is locked, and the panel to open on a press.</summary>
public sealed class ButtonMode : Component
{
    public bool itRace;
    public bool itFreeRide;
    public GameObject? lock_ico;
    public GameObject[] open_panel = [];

    public void OpenMenu() { }
}
