using GrimTrail.Frontend;
using GrimTrail.Engine.Screens;

namespace GrimTrail.Content;

/// <summary>The game's screen list, by build index and name.</summary>
public static class GameScreens
{
    public const string BootName = "Boot";
    public const int MainMenuIndex = 1;
    public const string MainMenuName = "MainMenu";

    public static void Register(ScreenList screens)
    {
        ArgumentNullException.ThrowIfNull(screens);

        // Stands in for the real screens until they are built: an empty screen the host can open.
        screens.Add(0, BootName, _ => { });

        // Where a run's menu buttons lead.
        screens.Add(MainMenuIndex, MainMenuName, MainMenuStandIn.Build);
    }
}
