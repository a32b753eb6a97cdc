/*
 * Checks that a scripted click is refused while the unsaved-progress banner covers the main menu,
 * and works once the banner is answered. The runtime keeps its preferences in memory, and a
 * ScriptRunner acts before each frame, as the game's clock passes the times in the script.
 */
using GrimTrail.Content;
using GrimTrail.Desktop;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Run;

namespace GrimTrail.Tests.Persistence;

public sealed class ModalDialogTests
{
    private const float Frame = 1f / 60;

    [Fact]
    public void A_script_cannot_start_a_run_beneath_the_unsaved_progress_question_and_can_once_it_is_answered()
    {
        SaveXML.instance = null;
        var log = new MemoryLogSink();
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        runtime.Services.Set(new RunJournal());
        runtime.Services.Set(new SaveNotice(() => "the profile could not be opened", "profile.db is a directory", () => { }));
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        runtime.Screens.Open(GameScreens.MainMenuName);
        SaveNoticeBanner.Create(runtime);
        var script = ScriptFile.Parse("s.txt", "0 click btn_new_game\n0.2 click btn_play_unsaved\n0.4 click btn_new_game\n");
        var runner = new ScriptRunner(script, runtime, new OnScreenButtonLookup(runtime), null);

        // Ten frames of 1/60 s end near 0.17 s, before the answer at 0.2 s, so only the first
        // click has been tried.
        for (var frame = 0; frame < 10; frame++)
        {
            runner.BeforeFrame();
            runtime.RunFrame(Frame);
        }

        Assert.Equal(GameScreens.MainMenuName, runtime.Screens.CurrentName);
        Assert.Contains(log.Lines, line => line.Message.Contains("Script line 1: the button 'btn_new_game' cannot be clicked now", StringComparison.Ordinal));

        // The clicks at 0.2 s and 0.4 s fall within these 60 frames. The limit ends the loop if
        // the menu never closes, and the assertion below then fails.
        for (var frame = 0; frame < 60 && runtime.Screens.CurrentName == GameScreens.MainMenuName; frame++)
        {
            runner.BeforeFrame();
            runtime.RunFrame(Frame);
        }

        Assert.Equal(GameScreens.StoryName, runtime.Screens.CurrentName);
    }
}
