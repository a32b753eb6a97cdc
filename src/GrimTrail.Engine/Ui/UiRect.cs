using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// The rectangle of a UI object, resolved against its parent's rectangle (the canvas at the top).
/// Anchors are points of the parent (0,0 its lower left, 1,1 its upper right); the size adds to the
/// span between them; the anchored position places the pivot from the anchors' reference point.
/// The anchored position is the object's local position and the scale its local scale (around the pivot),
/// so moving or scaling the object's transform moves or scales the rectangle.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position, 0..1 of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f);

    public Vector2 AnchoredPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>
    /// Size added to the span between the anchors: the full size when both anchors are one point
    /// (the usual case), a margin when they stretch.
    /// </summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>
    /// A modal panel: while it shows, nothing drawn beneath it (on its canvas or a lower one) catches the
    /// pointer or can be pressed by a key or a script; only it, what it holds and what draws above it can.
    /// </summary>
    public bool Modal
    {
        get => modal;
        set
        {
            modal = value;
            if (value)
            {
                UiSystem.Of(Runtime).AddModal(this);
            }
        }
    }

    private bool modal;

    public Vector2 Scale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The nearest UI rectangle above this one, or none at a canvas's top.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var node = GameObject.Parent; node is not null; node = node.Parent)
            {
                if (node.GetComponent<UiRect>() is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    /// <summary>Resolved against the parents, now.</summary>
    public UiLayout Layout
    {
        get
        {
            var parent = ParentRect;
            if (parent is null || GameObject.GetComponent<Canvas>() is not null)
            {
                var root = UiLayout.Root(UiSystem.Of(Runtime).CanvasRect);
                return GameObject.GetComponent<Canvas>() is null ? Resolve(root) : root;
            }

            return Resolve(parent.Layout);
        }
    }

    /// <summary>The rectangle in canvas units, now.</summary>
    public Rect CanvasRect => Layout.CanvasRect;

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Spans the parent's whole width at a fixed height, at a height of the parent from 0 (its bottom)
    /// to 1 (its top): a bar along the top edge, or a band kept together in the middle of a tall window.
    /// </summary>
    public void StretchAcross(float height, float at)
    {
        AnchorMin = new Vector2(0, at);
        AnchorMax = new Vector2(1, at);
        Pivot = new Vector2(0.5f, at);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(0, height);
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent (pivot at that anchor).</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        Size = size;
    }

    /// <summary>This rectangle's layout inside a parent layout.</summary>
    public UiLayout Resolve(in UiLayout parent)
    {
        var parentRect = parent.Rect;
        var anchorMin = parentRect.PointAt(AnchorMin);
        var anchorMax = parentRect.PointAt(AnchorMax);
        var span = anchorMax - anchorMin;
        var size = span + Size;
        var pivot = Pivot;
        var pivotPoint = anchorMin + (span * pivot) + AnchoredPosition;
        var rect = new Rect(pivotPoint.X - (size.X * pivot.X), pivotPoint.Y - (size.Y * pivot.Y), size.X, size.Y);
        var scale = Scale;
        return new UiLayout(rect, parent.Scale * scale, parent.Offset + (parent.Scale * pivotPoint * (Vector2.One - scale)));
    }

    /// <summary>Added by a UI element that found no rectangle; an explicitly added one replaces it.</summary>
    internal bool AddedAutomatically { get; private set; }

    internal static UiRect Ensure(GameObject owner)
    {
        if (owner.GetComponent<UiRect>() is { } existing)
        {
            return existing;
        }

        var added = new UiRect { AddedAutomatically = true };
        return owner.AddComponent(added);
    }

    internal override void OnAttached()
    {
        if (AddedAutomatically)
        {
            return;
        }

        var components = GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiRect { AddedAutomatically: true } automatic && automatic != this)
            {
                Runtime.DestroyNow(automatic);
                break;
            }
        }
    }
}
