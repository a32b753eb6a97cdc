using GrimTrail.Engine.Screens;

namespace GrimTrail.Content.Screens;

/// <summary>The screen the game opens on: the title over the dusk while the main menu loads behind it.</summary>
public static class LoadingScreen
{
    public static void Build(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
    }
}
