using GrimTrail.Engine.Screens;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// Answers whether an on-screen control is showing: an active <see cref="OnScreenButton"/> holding
/// the named virtual button, on a canvas of the current screen. Looked up once a frame, without allocating.
/// </summary>
public sealed class OnScreenButtonLookup(GameRuntime runtime)
{
    private readonly List<OnScreenButton> found = [];
    private long frame = -1;
    private Screen? screen;

    public bool IsActive(string virtualButton)
    {
        Refresh();
        for (var i = 0; i < found.Count; i++)
        {
            var button = found[i];
            if (button.IsActiveAndEnabled && (button.ButtonName ?? button.Name) == virtualButton)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Looks again on the next question (after a click may have shown or hidden controls).</summary>
    public void Invalidate() => frame = -1;

    private void Refresh()
    {
        var current = runtime.CurrentScreen;
        if (frame == runtime.Time.FrameCount && screen == current)
        {
            return;
        }

        frame = runtime.Time.FrameCount;
        screen = current;
        found.Clear();
        if (current is null)
        {
            return;
        }

        var canvases = UiSystem.Of(runtime).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Screen == current && canvas.IsActiveAndEnabled)
            {
                canvas.GameObject.GetComponentsInChildren(includeInactive: false, found);
            }
        }
    }
}
