/*
 * Assembles the interface of a run by calling the panel builders in turn on one new canvas and
 * collecting their results in a record. The shorter overload looks up the libraries and data of
 * the screen's runtime and passes them to the longer one.
 */
using GrimTrail.Content.Art;
using GrimTrail.Content.Sound;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Content.Ui;

/// <summary>Every panel of a run on one canvas, built in drawing order (later panels on top).</summary>
public sealed record RunUiRefs(Canvas canvas, HudRefs hud, ControlsRefs controls, CountdownRefs countdown, TallyRefs tally, UnlockRefs unlock, PauseRefs pause);

public static class RunUiBuilder
{
    public static RunUiRefs Build(Screen screen, ArtLibrary art, SoundLibrary sounds, GameData data)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(data);
        var canvas = screen.CreateObject("Canvas").AddComponent<Canvas>();
        var hud = HudBuilder.Build(canvas, art);
        var controls = ControlsBuilder.Build(canvas, art);
        var countdown = CountdownBuilder.Build(canvas, sounds);
        var tally = TallyBuilder.Build(canvas, art);
        var unlock = UnlockBuilder.Build(canvas, art, data.Cars);
        // Built last, so its dimming veil lies over the HUD, the controls and the tally and
        // catches clicks meant for them.
        var pause = PausePanelBuilder.Build(canvas, art);
        return new RunUiRefs(canvas, hud, controls, countdown, tally, unlock, pause);
    }

    /// <summary>The same, with the runtime's libraries and data.</summary>
    public static RunUiRefs Build(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var runtime = screen.Runtime;
        return Build(screen, ArtLibrary.Of(runtime), SoundLibrary.Of(runtime), GameData.Of(runtime));
    }
}
