/*
 * Builds the quit confirmation and carries the player's answer out as a flag. QuitDialog.Open
 * shows the panel, and a click on its Quit button fetches the GameExit held in the runtime's
 * services and raises IsRequested. Nothing here stops the game or raises an event, so the flag has
 * to be polled.
 */
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>The game asked to close; the host ends the session before its next frame.</summary>
public sealed class GameExit
{
    /// <summary>
    /// Starts false and has no way back: once requested, it stays true for this instance.
    /// </summary>
    public bool IsRequested { get; private set; }

    /// <summary>
    /// The first call creates and registers the instance; later calls find that one, so the button
    /// and a reader share one flag whichever asks first.
    /// </summary>
    public static GameExit Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var exit = runtime.Services.Get<GameExit>();
        if (exit is null)
        {
            exit = new GameExit();
            runtime.Services.Set(exit);
        }

        return exit;
    }

    public void Request() => IsRequested = true;
}

/// <summary>The main menu's "Quit?" dialog: Esc on the bare menu or the settings' Quit button opens it.</summary>
public sealed class QuitDialog : Component
{
    public GameObject? root;

    public void Open() => root?.SetActive(true);
}

public sealed record QuitDialogRefs(MenuPanel panel, UiButton btn_quit_confirm, QuitDialog dialog);

public static class QuitDialogBuilder
{
    public static QuitDialogRefs Build(MenuContext context, GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(context);
        var panel = Panel(context, canvas, "panel_quit", new Vector2(520, 300), "Quit?");
        Modal(panel.root);
        BodyText(panel.card, "txt_quit", Top, new Vector2(0, -96), new Vector2(460, 60), "Your progress is saved.", 28);
        var runtime = context.Runtime;
        var confirm = TextButton(context, panel.card, "btn_quit_confirm", Bottom, new Vector2(0, 30), new Vector2(300, 80), "Quit", onClick: () => GameExit.Of(runtime).Request());
        confirm.GameObject.GetComponent<UiImage>()!.Color = new Color(255, 150, 130);
        // The component sits on its own object under the canvas, not on the panel it switches on.
        var dialog = panel.root.Screen.CreateObject("quit_dialog", canvas).AddComponent(new QuitDialog { root = panel.root });
        return new QuitDialogRefs(panel, confirm, dialog);
    }
}
