/*
 * Runs the main menu headless and clicks its drive button, once with a screen named "Game"
 * registered and once without, then checks where the player ends up.
 */
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Tests.Content;

public sealed class MainMenuTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drive_button_opens_the_game_screen_or_says_why_it_cannot(bool gameScreenExists)
    {
        var log = new MemoryLogSink();
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        runtime.Screens.Add(GameScreens.MainMenuIndex, GameScreens.MainMenuName, GrimTrail.Frontend.MainMenuStandIn.Build);
        // The stub builds nothing: the button only needs a screen of that name to open.
        if (gameScreenExists)
        {
            runtime.Screens.Add(2, "Game", _ => { });
        }

        runtime.Screens.Open(GameScreens.MainMenuName);
        runtime.RunFrame(1f / 60);
        Assert.Equal(GameScreens.MainMenuIndex, runtime.Screens.CurrentIndex);

        UiSystem.Of(runtime).FindButton("btn_play")!.Click();
        runtime.RunFrame(1f / 60);

        Assert.Equal(gameScreenExists ? "Game" : GameScreens.MainMenuName, runtime.Screens.CurrentName);
        // Checked in both cases, so a warning that names "Game" although the screen opened fails
        // the test too.
        Assert.Equal(!gameScreenExists, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("\"Game\"", StringComparison.Ordinal)));
    }
}
