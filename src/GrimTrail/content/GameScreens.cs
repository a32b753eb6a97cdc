using GrimTrail.Content.Screens;
using GrimTrail.Content.Templates;
using GrimTrail.Engine;
using GrimTrail.Engine.Screens;
using GrimTrail.Progression;

namespace GrimTrail.Content;

/// <summary>The game's screen list, by build index and name, and what the game needs before its first screen.</summary>
public static class GameScreens
{
    public const string BootName = "Boot";
    public const int MainMenuIndex = 1;
    public const string MainMenuName = "MainMenu";
    public const int StoryIndex = 2;
    public const string StoryName = "Game";
    public const int RaceIndex = 3;
    public const string RaceName = "Race";
    public const int FreeRideIndex = 4;
    public const string FreeRideName = "FreeRide";

    /// <summary>The screen the game opens on.</summary>
    public const string FirstScreen = StoryName;

    public static void Register(ScreenList screens)
    {
        ArgumentNullException.ThrowIfNull(screens);

        // The boot screen goes straight on to the first screen.
        screens.Add(0, BootName, static screen => screen.Runtime.Screens.Load(FirstScreen));
        screens.Add(MainMenuIndex, MainMenuName, MainMenuScreen.Build);
        screens.Add(StoryIndex, StoryName, RunScreen.Builder(RunMode.Story));
        screens.Add(RaceIndex, RaceName, RunScreen.Builder(RunMode.Race));
        screens.Add(FreeRideIndex, FreeRideName, RunScreen.Builder(RunMode.FreeRide));
    }

    /// <summary>
    /// Loads and checks the game's data (a bad file stops the game here, naming the file, the field and
    /// the fault) and creates the objects that live across every screen.
    /// </summary>
    public static void Boot(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var data = GameData.Of(runtime);
        runtime.PersistentScreen.CreateObject("LevelsManager").AddComponent(new LevelsManager
        {
            levels = LevelTemplates.Story(data),
        });
    }
}
