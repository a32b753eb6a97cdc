using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record PauseRefs(GameObject pause_menu, UiButton btn_resume, UiButton btn_restart, UiButton btn_main_menu, UiButton btn_save_replay);

/// <summary>The pause panel over a dimmed run; inactive until the pause button opens it.</summary>
public static class PausePanelBuilder
{
    public static PauseRefs Build(Canvas canvas, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var (root, panel) = DimmedPanel(canvas.GameObject, "pause_menu", new Vector2(480, 440), art);
        Text(panel, "title", Top, new Vector2(0, -26), new Vector2(420, 70), "PAUSED", 56);
        var resume = Button(art, panel, "btn_resume", Top, new Vector2(0, -104), new Vector2(360, 72), "Resume", art.ResumeIcon);
        var restart = Button(art, panel, "btn_restart", Top, new Vector2(0, -184), new Vector2(360, 72), "Restart");
        var menu = Button(art, panel, "btn_main_menu", Top, new Vector2(0, -264), new Vector2(360, 72), "Main menu");

        // Keeps a replay of the game so far; shown only where the host records one (the window).
        var save = Button(art, panel, "btn_save_replay", Top, new Vector2(0, -344), new Vector2(360, 72), "Save replay");
        root.SetActive(false);
        return new PauseRefs(root, resume, restart, menu, save);
    }
}
