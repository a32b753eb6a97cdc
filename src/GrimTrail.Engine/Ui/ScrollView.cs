using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// A viewport (its object's rectangle) over a larger content rectangle that the pointer drags.
/// The content follows the finger along the allowed directions and, released, glides on with inertia.
/// Components such as a pager listen to <see cref="DragBegan"/>, <see cref="Dragged"/> and
/// <see cref="DragEnded"/>, and may set <see cref="Velocity"/> to zero to take over.
/// </summary>
public sealed class ScrollView : Component
{
    private UiRect? rect;
    private Vector2 contentStart;
    private Vector2 pointerStart;
    private Vector2 lastContentPosition;

    /// <summary>The rectangle that moves; its children are what scrolls.</summary>
    public UiRect? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Glide speed of the content, canvas units of the viewport per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Content outside the viewport is not drawn.</summary>
    public bool ClipContent { get; set; } = true;

    public bool IsDragging { get; private set; }

    public UiEvent DragBegan { get; } = new();

    public UiEvent Dragged { get; } = new();

    public UiEvent DragEnded { get; } = new();

    public UiRect Viewport => rect is { IsDestroyed: false } ? rect : rect = UiRect.Ensure(GameObject);

    internal override void OnAttached() => rect = UiRect.Ensure(GameObject);

    protected internal override void OnEnable() => UiSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable()
    {
        IsDragging = false;
        UiSystem.Of(Runtime).Remove(this);
    }

    internal void BeginDrag(Vector2 pressPosition)
    {
        IsDragging = true;
        Velocity = Vector2.Zero;
        pointerStart = pressPosition;
        contentStart = Content?.AnchoredPosition ?? Vector2.Zero;
        lastContentPosition = contentStart;
    }

    internal void Drag(Vector2 pointer, float unscaledDelta)
    {
        if (Content is not { } content)
        {
            return;
        }

        var moved = Viewport.Layout.CanvasToLocalDelta(pointer - pointerStart);
        var position = contentStart;
        if (Horizontal)
        {
            position.X += moved.X;
        }

        if (Vertical)
        {
            position.Y += moved.Y;
        }

        content.AnchoredPosition = position;
        if (unscaledDelta > 0)
        {
            var frameVelocity = (position - lastContentPosition) / unscaledDelta;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1, unscaledDelta * 10));
        }

        lastContentPosition = position;
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Scrolls by wheel notches, a third of the view's height (or width, for a view that only scrolls
    /// sideways) a notch; a positive turn goes back up the list (or to the left). Whoever keeps the
    /// content within its bounds clamps it, as after a drag. The UI turns the wheel only into lists.
    /// </summary>
    public void ScrollByNotches(float notches)
    {
        if (Content is not { } content || notches == 0)
        {
            return;
        }

        Velocity = Vector2.Zero;
        var size = Viewport.Layout.Rect.Size;
        var position = content.AnchoredPosition;
        if (Vertical)
        {
            position.Y -= notches * size.Y / 3;
        }
        else if (Horizontal)
        {
            position.X += notches * size.X / 3;
        }

        content.AnchoredPosition = position;
    }

    internal void Glide(float unscaledDelta)
    {
        if (IsDragging || Content is not { } content || Velocity == Vector2.Zero || unscaledDelta <= 0)
        {
            return;
        }

        if (!Inertia)
        {
            Velocity = Vector2.Zero;
            return;
        }

        content.AnchoredPosition += Velocity * unscaledDelta;
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0, 1), unscaledDelta);
        if (Velocity.LengthSquared() < 1)
        {
            Velocity = Vector2.Zero;
        }
    }
}
