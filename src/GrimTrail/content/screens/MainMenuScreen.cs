using GrimTrail.Engine.Screens;

namespace GrimTrail.Content.Screens;

/// <summary>The main menu, which is also the garage, the level map and the settings.</summary>
public static class MainMenuScreen
{
    public static void Build(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        GrimTrail.Frontend.MainMenuStandIn.Build(screen);
    }
}
