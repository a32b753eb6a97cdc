/*
 * Checks that the loading screen keeps its full wait under a storm of input, and that objects kept
 * across screen loads are not doubled. Runtime prepares a game with its screens registered but
 * none opened, so that each test can boot and open the first screen of its choice. Time advances
 * with the frames, which makes the waits independent of the machine's speed.
 */
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Frontend;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Vehicles;

namespace GrimTrail.Tests.Frontend;

public sealed class LoadingScreenTests
{
    [Fact]
    public void The_loading_screen_holds_for_three_seconds_whatever_is_pressed_then_opens_the_main_menu()
    {
        var runtime = Runtime();
        GameScreens.Boot(runtime, GameScreens.FirstScreen);
        runtime.Screens.Open(GameScreens.FirstScreen);
        var loader = runtime.CurrentScreen!.FindComponent<SceneLoader>()!;
        var bar = loader.img_progress!;
        var loop = new HeadlessLoop(runtime)
        {
            BeforeFrame = r =>
            {
                // Everything a player might hammer to skip it: keys, the pedals, clicks.
                foreach (var key in new[] { Key.Escape, Key.Enter, Key.Space, Key.KeypadEnter, Key.W })
                {
                    r.Input.TapKey(key);
                }

                // Switching the pedal every frame yields fresh presses again and again, where
                // holding it down would be a single one.
                r.Input.SetButton(DriveButtons.Gas, r.Time.FrameCount % 2 == 0);
                r.Input.Pointer.SetPosition(new Vector2(640, 360));
                r.Input.Pointer.Tap(PointerButton.Primary);
                return true;
            },
        };

        loop.RunFor(1.5f);
        Assert.Equal(GameScreens.LoadingIndex, runtime.Screens.CurrentIndex);
        Assert.InRange(bar.FillAmount, 0.3f, SceneLoader.WaitShare);

        // Brings the total to 2.95 seconds, just short of the three: the screen must still be
        // there although loadScene is already set.
        loop.RunFor(1.45f);
        Assert.Equal(GameScreens.LoadingName, runtime.Screens.CurrentName);
        Assert.True(loader.loadScene);

        Assert.True(loop.RunUntil(r => r.Screens.CurrentIndex == GameScreens.MainMenuIndex, 30), "the main menu did not follow the wait");
        // Measured in unscaled time from the start of the runtime; the 0.2 seconds on top leave
        // room for the frames the change of screen takes.
        Assert.InRange(runtime.Time.UnscaledTime, SceneLoader.WaitSeconds, SceneLoader.WaitSeconds + 0.2f);
        // The bar belongs to the screen just left, so this reads the fill it ended with through
        // the reference taken at the start.
        Assert.Equal(1, bar.FillAmount);
    }

    [Theory]
    [InlineData(GameScreens.LoadingName)]
    [InlineData(GameScreens.StoryName)]
    public void The_objects_kept_across_loads_exist_exactly_once_whichever_screen_comes_first(string first)
    {
        var runtime = Runtime();
        GameScreens.Boot(runtime, first);
        runtime.Screens.Open(first);
        var loop = new HeadlessLoop(runtime);
        if (first == GameScreens.LoadingName)
        {
            // 400 frames are more than six seconds, ample for the three-second wait.
            Assert.True(loop.RunUntil(r => r.Screens.CurrentIndex == GameScreens.MainMenuIndex, 400), "the loading screen did not move on");
            runtime.Screens.Load(GameScreens.StoryName);
        }

        // A story run, then the same run again, as a restart loads it.
        loop.Run(3);
        Assert.Equal(GameScreens.StoryName, runtime.Screens.CurrentName);
        // Loading the same screen again is the step where a kept object could be created a second
        // time.
        runtime.Screens.Load(GameScreens.StoryName);
        loop.Run(3);

        var levels = Everywhere<LevelsManager>(runtime);
        // Single rules out a duplicate, and Same rules out a static instance that points at an
        // object no longer on any screen.
        Assert.Same(LevelsManager.instance, Assert.Single(levels));
        Assert.NotEmpty(levels[0].levels);
        Assert.Same(SaveXML.instance, Assert.Single(Everywhere<SaveXML>(runtime)));
    }

    /// <summary>
    /// Collects from the persistent screen first and then has the current screen add to the same
    /// list, so a copy on either is counted. Inactive objects are included, since a switched-off
    /// duplicate is still a duplicate.
    /// </summary>
    private static List<T> Everywhere<T>(GameRuntime runtime)
        where T : class
    {
        var found = runtime.PersistentScreen.FindComponents<T>(includeInactive: true);
        return runtime.CurrentScreen!.FindComponents(includeInactive: true, found);
    }

    /// <summary>
    /// Errors in components are let through to the test, and preferences live in memory, so no case
    /// sees what another has saved.
    /// </summary>
    private static GameRuntime Runtime()
    {
        var runtime = new GameRuntime(new GameLog(new MemoryLogSink()), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        // The clock follows the frames, as in a headless game, so the title's wait is counted in frames.
        runtime.Time.Clock = new Engine.Time.FrameWallClock(DateTime.Now, runtime.Time);
        GameScreens.Register(runtime.Screens);
        return runtime;
    }
}
