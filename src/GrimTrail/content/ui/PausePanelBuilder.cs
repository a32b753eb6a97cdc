/*
 * Builds the pause popup with the shared UI helpers and returns its root with three buttons, to
 * which it attaches no click listeners itself.
 */
using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record PauseRefs(GameObject pause_menu, UiButton btn_resume, UiButton btn_restart, UiButton btn_main_menu);

/// <summary>The pause panel over a dimmed run; inactive until the pause button opens it.</summary>
public static class PausePanelBuilder
{
    public static PauseRefs Build(Canvas canvas, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var (root, panel) = DimmedPanel(canvas.GameObject, "pause_menu", new Vector2(480, 440), art);
        Text(panel, "title", Top, new Vector2(0, -26), new Vector2(420, 70), "PAUSED", 56);
        // The buttons hang from the panel's top at 118, 218 and 318, so their 84-unit heights
        // leave gaps of 16 and the last ends at 402 of the panel's 440.
        var resume = Button(art, panel, "btn_resume", Top, new Vector2(0, -118), new Vector2(360, 84), "Resume", art.ResumeIcon);
        var restart = Button(art, panel, "btn_restart", Top, new Vector2(0, -218), new Vector2(360, 84), "Restart");
        var menu = Button(art, panel, "btn_main_menu", Top, new Vector2(0, -318), new Vector2(360, 84), "Main menu");
        root.SetActive(false);
        return new PauseRefs(root, resume, restart, menu);
    }
}
