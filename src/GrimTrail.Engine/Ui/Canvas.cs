using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// The top of a UI tree: its rectangle is the whole canvas (at least the 1280x720 reference, scaled to the window
/// without stretching, see <see cref="UiSystem"/>). Canvases of a higher <see cref="SortingOrder"/> draw
/// and catch the pointer on top. The first canvas of a frame runs the pointer over every canvas,
/// before the other components' frame calls.
/// </summary>
[ExecutionOrder(-10000)]
public sealed class Canvas : Component
{
    private int sortingOrder;
    private UiRect? rect;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            if (IsActiveAndEnabled)
            {
                UiSystem.Of(Runtime).MarkCanvasesUnsorted();
            }
        }
    }

    public UiRect Rect => rect is { IsDestroyed: false } ? rect : rect = UiRect.Ensure(GameObject);

    /// <summary>The canvas in canvas units: (0, 0) to its size.</summary>
    public Rect CanvasRect => UiSystem.Of(Runtime).CanvasRect;

    internal override void OnAttached()
    {
        rect = UiRect.Ensure(GameObject);
        rect.Stretch();
    }

    protected internal override void OnEnable() => UiSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable() => UiSystem.Of(Runtime).Remove(this);

    protected internal override void OnUpdate() => UiSystem.Of(Runtime).ProcessFrame();
}
