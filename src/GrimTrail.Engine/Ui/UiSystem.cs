using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// One element to draw (or to catch the pointer) on a canvas: its rectangle in canvas units, the scale
/// folded in from its rectangle and ancestors (texts grow with it), and the clip of a scroll view around it.
/// <see cref="Element"/> is a <see cref="UiGraphic"/>, a <see cref="UiSlider"/> drawn in the plain look,
/// or none for an invisible element that still catches the pointer (a button or a scroll view without a graphic).
/// </summary>
public readonly record struct UiDrawItem(UiRect Node, Component? Element, Rect Rect, Vector2 Scale, Rect Clip, bool IsClipped)
{
    public bool CatchesPointer(Vector2 canvasPoint)
        => (Element is not UiGraphic graphic || graphic.RaycastTarget)
            && Rect.Contains(canvasPoint)
            && (!IsClipped || Clip.Contains(canvasPoint));
}

/// <summary>
/// The UI of a runtime: the canvases and how they scale to the window, the list of elements in
/// drawing order, and the pointer's work on them — hover, press and release on buttons (a click is
/// a press and a release on the same top-most button), slider drags, scroll view drags.
/// The host sets <see cref="WindowSize"/>, reads <see cref="Build"/> to draw and writes the pointer in
/// canvas units. Steady frames allocate nothing.
/// </summary>
public sealed class UiSystem
{
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<UiButton> buttons = [];
    private readonly List<ScrollView> scrollViews = [];
    private readonly List<UiDrawItem> items = [];
    private readonly List<UiShapeLayout> shapeLayouts = [];
    private bool canvasesUnsorted;
    private readonly List<UiRect> modals = [];
    private int modalStart = -1;
    private long processedFrame = -1;
    private bool pressActive;
    private UiButton? hoveredButton;
    private UiButton? pressedButton;
    private UiSlider? pressedSlider;
    private ScrollView? pressedScrollView;
    private ScrollView? draggedScrollView;
    private OnScreenButton? pressedOnScreenButton;

    private UiSystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        Focus = new UiFocus(this);
    }

    /// <summary>The keyboard's and gamepad's focus among the pressable elements on top.</summary>
    public UiFocus Focus { get; }

    /// <summary>The UI of a runtime, made on first use.</summary>
    public static UiSystem Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var system = runtime.Services.Get<UiSystem>();
        if (system is null)
        {
            system = new UiSystem(runtime);
            runtime.Services.Set(system);
        }

        return system;
    }

    /// <summary>The canvas size the UI is laid out for; 1280x720.</summary>
    public Vector2 ReferenceResolution { get; set; } = CanvasScaling.DefaultReference;

    /// <summary>
    /// How the canvas fits windows of other shapes; by default it grows along the longer side, so
    /// elements anchored to edges and corners reach the window's edges and corners.
    /// </summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>The window's drawable size in pixels; the host keeps it current.</summary>
    public Vector2 WindowSize { get; set; } = CanvasScaling.DefaultReference;

    /// <summary>
    /// Measures text as the window draws it (the host sets it from the UI's font file, headless too);
    /// none, a <see cref="UiSnapshot"/> reports no text extents.
    /// </summary>
    public ITextMeasurer? TextMeasurer { get; set; }

    /// <summary>
    /// The canvas size a window taller than wide is fitted to instead of <see cref="ReferenceResolution"/>
    /// (none by default): a UI that lays itself out narrower in a tall canvas sets it, so it is scaled by
    /// the window's shorter side rather than shrunk to the reference width.
    /// </summary>
    public Vector2 TallReferenceResolution { get; set; }

    public CanvasScaling Scaling => CanvasScaling.Compute(WindowSize, ReferenceResolution, ScaleMode, TallReferenceResolution);

    /// <summary>The canvas in canvas units, (0, 0) at its lower left.</summary>
    public Rect CanvasRect
    {
        get
        {
            var size = Scaling.CanvasSize;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    /// <summary>The active canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (canvasesUnsorted)
            {
                canvases.Sort(CanvasOrder);
                canvasesUnsorted = false;
            }

            return canvases;
        }
    }

    /// <summary>The elements of the last <see cref="Build"/>, bottom first.</summary>
    public IReadOnlyList<UiDrawItem> Items => items;

    /// <summary>
    /// Keys or a gamepad drive (they pressed a virtual button), and the pointer has not moved since: the
    /// on-screen controls show faintly so the road stays visible. The first pointer move or press ends it,
    /// until the next key press.
    /// </summary>
    public bool OnScreenControlsFaint { get; private set; }

    /// <summary>The pointer was over an element that catches it at the start of this frame (or a modal panel showed).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>A modal panel (<see cref="UiRect.Modal"/>) showed at the last <see cref="Build"/>.</summary>
    public bool IsModalShowing => modalStart >= 0;

    /// <summary>Lays out every active canvas and lists its elements in drawing order (later on top).</summary>
    public IReadOnlyList<UiDrawItem> Build()
    {
        items.Clear();
        modalStart = -1;
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].ApplyTint();
        }

        var size = Scaling.CanvasSize;
        for (var i = 0; i < shapeLayouts.Count; i++)
        {
            shapeLayouts[i].Apply(tall: size.Y > size.X);
        }

        var ordered = Canvases;
        for (var i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            Visit(canvas.Rect, UiLayout.Root(CanvasRect), default, false, isRoot: true);
        }

        return items;
    }

    /// <summary>
    /// The top-most element catching the pointer at a canvas point, from the last <see cref="Build"/>;
    /// nothing beneath a modal panel is hit.
    /// </summary>
    public bool TryHitTest(Vector2 canvasPoint, out UiDrawItem hit)
    {
        for (var i = items.Count - 1; i >= FirstReachable; i--)
        {
            if (items[i].CatchesPointer(canvasPoint))
            {
                hit = items[i];
                return true;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>
    /// An active button by object name, or else by label text, among the active canvases; what a
    /// key binding or a script presses. Of buttons of one name, one a modal panel leaves reachable wins;
    /// check <see cref="CanPress"/> before pressing what this finds.
    /// </summary>
    public UiButton? FindButton(string nameOrLabel)
    {
        var modal = BuildIfModal();
        UiButton? beneath = null;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < buttons.Count; i++)
            {
                var button = buttons[i];
                if ((pass == 0 ? button.Name : button.Label) != nameOrLabel)
                {
                    continue;
                }

                if (!modal || IsReachable(button))
                {
                    return button;
                }

                beneath ??= button;
            }

            if (beneath is not null)
            {
                return beneath;
            }
        }

        return null;
    }

    /// <summary>A button can be pressed now: interactable, and not beneath a modal panel that shows.</summary>
    public bool CanPress(UiButton? button)
    {
        if (button is not { IsInteractable: true })
        {
            return false;
        }

        return !BuildIfModal() || IsReachable(button);
    }

    /// <summary>
    /// The top-most showing, clickable button whose object name is one of <paramref name="names"/>, as
    /// drawn now (a popup over its panel wins); what a back key presses.
    /// </summary>
    public UiButton? FindTopmostButton(params ReadOnlySpan<string> names)
    {
        Build();
        for (var i = items.Count - 1; i >= FirstReachable; i--)
        {
            var owner = items[i].Node.GameObject;
            if (owner.GetComponent<UiButton>() is not { IsInteractable: true } button)
            {
                continue;
            }

            for (var n = 0; n < names.Length; n++)
            {
                if (button.Name == names[n])
                {
                    return button;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The top-most layer a key acts on: the top-most showing, clickable button whose object name is
    /// one of <paramref name="names"/>, looked for only above the top-most element that catches the
    /// pointer over the whole canvas (the veil of a popup, a panel or a card). <paramref name="covered"/>
    /// says whether such a veil shows: then whatever lies beneath it is out of a key's reach, as it is
    /// out of the pointer's.
    /// </summary>
    public UiButton? FindButtonOnTop(out bool covered, params ReadOnlySpan<string> names)
    {
        Build();
        var whole = CanvasRect;
        covered = false;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Node.GameObject.GetComponent<UiButton>() is { IsInteractable: true } button)
            {
                for (var n = 0; n < names.Length; n++)
                {
                    if (button.Name == names[n])
                    {
                        return button;
                    }
                }
            }

            if (Covers(item, whole))
            {
                covered = true;
                return null;
            }
        }

        return null;
    }

    internal static bool Covers(in UiDrawItem item, Rect whole)
    {
        const float Slack = 0.5f;
        var catches = item.Element is not UiGraphic graphic || graphic.RaycastTarget;
        var rect = item.Rect;
        return catches && !item.IsClipped
            && rect.X <= whole.X + Slack && rect.Y <= whole.Y + Slack
            && rect.XMax >= whole.XMax - Slack && rect.YMax >= whole.YMax - Slack;
    }

    internal void AddModal(UiRect panel)
    {
        if (!modals.Contains(panel))
        {
            modals.Add(panel);
        }
    }

    internal void Add(Canvas canvas)
    {
        canvases.Add(canvas);
        canvasesUnsorted = true;
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkCanvasesUnsorted() => canvasesUnsorted = true;

    internal void Add(UiButton button) => buttons.Add(button);

    internal void Add(UiShapeLayout layout) => shapeLayouts.Add(layout);

    internal void Remove(UiShapeLayout layout) => shapeLayouts.Remove(layout);

    internal void Remove(UiButton button)
    {
        buttons.Remove(button);
        if (hoveredButton == button)
        {
            hoveredButton = null;
        }

        if (pressedButton == button)
        {
            pressedButton = null;
        }
    }

    internal void Add(ScrollView scrollView) => scrollViews.Add(scrollView);

    internal void Remove(ScrollView scrollView)
    {
        scrollViews.Remove(scrollView);
        if (pressedScrollView == scrollView)
        {
            pressedScrollView = null;
        }

        if (draggedScrollView == scrollView)
        {
            draggedScrollView = null;
        }
    }

    private Vector2 lastPointerPosition = new(float.NaN, float.NaN);
    private long seenKeyPresses;

    /// <summary>The pointer's work for this frame; runs once per frame, whichever canvas asks first.</summary>
    internal void ProcessFrame()
    {
        var frame = runtime.Time.FrameCount;
        if (processedFrame == frame)
        {
            return;
        }

        processedFrame = frame;
        var pointer = runtime.Input.Pointer;
        var position = pointer.Position;
        var delta = runtime.Time.UnscaledDeltaTime;

        // A pointer that neither moved nor pressed, over nothing, has nothing to find out: skip the
        // layout (the host lays out again to draw anyway). Headless runs never touch the pointer.
        var keyPresses = runtime.Input.KeyboardPresses;
        if (pointer.Delta != Vector2.Zero || pointer.GetButton(PointerButton.Primary))
        {
            OnScreenControlsFaint = false;
            Focus.Hide();
        }
        else if (keyPresses != seenKeyPresses)
        {
            OnScreenControlsFaint = true;
        }

        seenKeyPresses = keyPresses;

        var idle = position == lastPointerPosition && !pressActive && hoveredButton is null && !IsPointerOverUi
            && !pointer.GetButton(PointerButton.Primary) && !pointer.GetButtonUp(PointerButton.Primary);
        lastPointerPosition = position;
        UiRect? hit = null;
        if (!idle)
        {
            Build();
            hit = TryHitTest(position, out var item) ? item.Node : null;
            IsPointerOverUi = hit is not null || IsModalShowing;
            UpdateHover(hit is null ? null : FindInParents<UiButton>(hit));
        }

        if (pointer.GetButtonDown(PointerButton.Primary))
        {
            BeginPress(hit, position);
        }

        if (pressActive && pointer.GetButton(PointerButton.Primary))
        {
            ContinuePress(pointer, hit, position, delta);
        }
        else if (pressActive)
        {
            EndPress(hit);
        }

        if (pointer.Wheel != 0)
        {
            ScrollWheel(pointer.Wheel, hit, idle);
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Tick(delta);
        }

        for (var i = 0; i < scrollViews.Count; i++)
        {
            scrollViews[i].Glide(delta);
        }
    }

    /// <summary>
    /// Lays the UI out when a modal panel may show (one is active), so that what lies beneath it is known;
    /// true when one shows. Without an active modal panel nothing is laid out.
    /// </summary>
    private bool BuildIfModal()
    {
        var active = false;
        for (var i = modals.Count - 1; i >= 0; i--)
        {
            var panel = modals[i];
            if (panel.IsDestroyed || !panel.Modal)
            {
                modals.RemoveAt(i);
            }
            else
            {
                active |= panel.GameObject.ActiveInHierarchy;
            }
        }

        if (!active)
        {
            return false;
        }

        Build();
        return modalStart >= 0;
    }

    /// <summary>The first element of the last <see cref="Build"/> that a modal panel leaves reachable.</summary>
    private int FirstReachable => Math.Max(modalStart, 0);

    /// <summary>Whether a button's element lies at or above the top-most modal panel of the last <see cref="Build"/>.</summary>
    private bool IsReachable(UiButton button)
    {
        if (modalStart < 0)
        {
            return true;
        }

        var node = button.GameObject.GetComponent<UiRect>();
        for (var i = modalStart; i < items.Count; i++)
        {
            if (items[i].Node == node)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The wheel scrolls the list (a vertical scroll view) under the pointer, else the top-most one drawn
    /// above any veil (a pointer outside the list, or none at all in a headless run). A view of pages
    /// side by side (the garage) turns its pages by its own arrows and drags, never half a page by the wheel.
    /// </summary>
    private void ScrollWheel(float notches, UiRect? hit, bool idle)
    {
        if (idle)
        {
            Build();
        }

        var view = hit is null ? null : FindInParents<ScrollView>(hit) is { Vertical: true } under ? under : null;
        var whole = CanvasRect;
        for (var i = items.Count - 1; i >= 0 && view is null; i--)
        {
            view = items[i].Node.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true, Vertical: true } found ? found : null;
            if (view is null && Covers(items[i], whole))
            {
                break;
            }
        }

        view?.ScrollByNotches(notches);
    }

    internal static T? FindInParents<T>(UiRect node)
        where T : Component
    {
        for (var current = node.GameObject; current is not null; current = current.Parent)
        {
            var components = current.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T found && found.IsActiveAndEnabled)
                {
                    return found;
                }
            }

            if (current.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private void Visit(UiRect node, in UiLayout parent, Rect clip, bool clipped, bool isRoot)
    {
        var owner = node.GameObject;
        if (!owner.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }

        var layout = isRoot ? parent : node.Resolve(parent);
        var rect = layout.CanvasRect;
        if (node.Modal)
        {
            // Everything listed so far draws beneath it; a later modal panel draws over this one.
            modalStart = items.Count;
        }

        var components = owner.ComponentList;
        var hasGraphic = false;
        var catchesPointer = false;
        ScrollView? clipping = null;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (component)
            {
                case UiGraphic graphic:
                    items.Add(new UiDrawItem(node, graphic, rect, layout.Scale, clip, clipped));
                    hasGraphic = true;
                    break;
                case UiSlider slider:
                    if (slider.DrawsDefaultLook)
                    {
                        items.Add(new UiDrawItem(node, slider, rect, layout.Scale, clip, clipped));
                        hasGraphic = true;
                    }
                    else
                    {
                        catchesPointer = true;
                    }

                    break;
                case ScrollView scrollView:
                    catchesPointer = true;
                    if (scrollView.ClipContent)
                    {
                        clipping = scrollView;
                    }

                    break;
                case UiButton or OnScreenButton:
                    catchesPointer = true;
                    break;
            }
        }

        if (catchesPointer && !hasGraphic)
        {
            items.Add(new UiDrawItem(node, null, rect, layout.Scale, clip, clipped));
        }

        if (clipping is not null)
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }

        var children = owner.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<UiRect>() is { } child)
            {
                Visit(child, layout, clip, clipped, isRoot: false);
            }
        }
    }

    private void UpdateHover(UiButton? now)
    {
        if (now == hoveredButton)
        {
            return;
        }

        if (hoveredButton is { } left)
        {
            left.IsHovered = false;
            Raise(left.OnPointerExit);
        }

        hoveredButton = now;
        if (now is not null)
        {
            now.IsHovered = true;
            Raise(now.OnPointerEnter);
        }
    }

    private void BeginPress(UiRect? hit, Vector2 position)
    {
        pressActive = true;
        if (hit is null)
        {
            return;
        }

        pressedButton = FindInParents<UiButton>(hit);
        if (pressedButton is { } button)
        {
            button.IsHeldByPointer = true;
            Raise(button.OnPointerDown);
        }

        pressedSlider = FindInParents<UiSlider>(hit) is { IsInteractable: true } slider ? slider : null;
        if (pressedSlider is not null)
        {
            Guard(pressedSlider, position, static (s, p) => s.SetFromCanvasPoint(p));
        }

        pressedScrollView = FindInParents<ScrollView>(hit);
        pressedOnScreenButton = FindInParents<OnScreenButton>(hit);
        pressedOnScreenButton?.SetHeld(true);
    }

    private void ContinuePress(Pointer pointer, UiRect? hit, Vector2 position, float delta)
    {
        if (pointer.DragBegan && pressedScrollView is { } scrollView && pressedSlider is null)
        {
            // The finger is scrolling, not pressing what lies in the content.
            draggedScrollView = scrollView;
            if (pressedButton is { } cancelled)
            {
                cancelled.IsHeldByPointer = false;
                pressedButton = null;
            }

            pressedOnScreenButton?.SetHeld(false);
            pressedOnScreenButton = null;
            scrollView.BeginDrag(pointer.PressPosition);
            Raise(scrollView.DragBegan);
        }

        if (draggedScrollView is { } dragged && (pointer.Delta != Vector2.Zero || pointer.DragBegan))
        {
            dragged.Drag(position, delta);
            Raise(dragged.Dragged);
        }

        if (pressedSlider is { } slider && pointer.Delta != Vector2.Zero)
        {
            Guard(slider, position, static (s, p) => s.SetFromCanvasPoint(p));
        }

        if (pressedOnScreenButton is { } onScreen)
        {
            onScreen.SetHeld(hit is not null && FindInParents<OnScreenButton>(hit) == onScreen);
        }
    }

    private void EndPress(UiRect? hit)
    {
        pressActive = false;
        if (draggedScrollView is { } dragged)
        {
            dragged.EndDrag();
            Raise(dragged.DragEnded);
        }

        if (pressedButton is { } button)
        {
            button.IsHeldByPointer = false;
            Raise(button.OnPointerUp);
            if (hit is not null && FindInParents<UiButton>(hit) == button && button.IsInteractable)
            {
                Raise(button.OnClick);
            }
        }

        pressedOnScreenButton?.SetHeld(false);
        pressedButton = null;
        pressedSlider = null;
        pressedScrollView = null;
        draggedScrollView = null;
        pressedOnScreenButton = null;
    }

    private void Raise(UiEvent happening)
    {
        try
        {
            happening.Invoke();
        }
        catch (Exception error) when (runtime.CatchComponentErrors)
        {
            runtime.Log.Error($"UI listener failed: {error}");
        }
    }

    private void Guard(UiSlider slider, Vector2 position, Action<UiSlider, Vector2> call)
    {
        try
        {
            call(slider, position);
        }
        catch (Exception error) when (runtime.CatchComponentErrors)
        {
            runtime.Log.Error($"UI listener failed: {error}");
        }
    }
}
