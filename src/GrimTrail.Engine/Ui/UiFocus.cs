using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>Where a key moves the focus: a direction on the screen, or on along the reading order.</summary>
public enum FocusMove
{
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
}

/// <summary>
/// The keyboard's and gamepad's focus: one pressable element (a button or a slider) of the top-most
/// layer, the elements drawn above the top-most veil that covers the canvas, as the pointer could reach
/// them. Only showing, interactable elements inside the window and their scroll view take it. A layer
/// that shows on-screen driving controls has none: there the keys drive. When the focused element leaves
/// the layer (a panel opened over it, or it closed), the layer's default takes its place: the button
/// marked <see cref="UiButton.IsDefaultFocus"/>, else the first in reading order that does not only back out.
/// Steady frames allocate nothing.
/// </summary>
public sealed class UiFocus
{
    private readonly UiSystem ui;
    private readonly List<Component> layer = [];
    private readonly List<Rect> rects = [];

    internal UiFocus(UiSystem ui) => this.ui = ui;

    /// <summary>The focused button or slider; none until a key first asks for it.</summary>
    public Component? Focused { get; private set; }

    /// <summary>The focus ring shows: a key moved or used the focus, and the pointer has not moved since.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>Object names of buttons that only back out (a panel's close): never a layer's default.</summary>
    public IReadOnlyList<string> BackOutNames { get; set; } = [];

    /// <summary>
    /// A control waits for its new key (a keys panel): until it is cleared the keys that drive the
    /// menus, Esc included, are the waiting control's alone.
    /// </summary>
    public bool KeysTaken { get; set; }

    /// <summary>The pointer moved: the ring hides until the next key.</summary>
    public void Hide() => IsVisible = false;

    /// <summary>Moves the focus (or first places it on the layer's default); false when the layer has nothing to focus.</summary>
    public bool Move(FocusMove move)
    {
        if (!Refresh(build: true))
        {
            return false;
        }

        var wasVisible = IsVisible;
        IsVisible = true;
        if (!wasVisible)
        {
            // The first key only shows where the focus is.
            return true;
        }

        var index = layer.IndexOf(Focused!);
        var next = move switch
        {
            FocusMove.Next => (index + 1) % layer.Count,
            FocusMove.Previous => (index + layer.Count - 1) % layer.Count,
            _ => Nearest(index, Direction(move)),
        };
        if (next >= 0)
        {
            Focused = layer[next];
        }

        return true;
    }

    /// <summary>Presses the focused button (the layer's default if none is focused yet); false when there is none.</summary>
    public bool PressFocused()
    {
        if (!Refresh(build: true) || Focused is not UiButton { IsInteractable: true } button)
        {
            return false;
        }

        button.Press();
        return true;
    }

    /// <summary>Moves the focused slider by <paramref name="steps"/> of its key step; false when no slider is focused.</summary>
    public bool Nudge(int steps)
    {
        if (!IsVisible || !Refresh(build: true) || Focused is not UiSlider { IsInteractable: true } slider)
        {
            return false;
        }

        slider.Value += steps * slider.KeyStep;
        return true;
    }

    /// <summary>Where to draw the ring, from the last <see cref="UiSystem.Build"/>; false while it is hidden.</summary>
    public bool TryGetRing(out Rect rect)
    {
        rect = default;
        if (!IsVisible || !Refresh(build: false))
        {
            return false;
        }

        rect = rects[layer.IndexOf(Focused!)];
        return true;
    }

    /// <summary>Lists the layer and keeps the focus in it; false when it has nothing to focus.</summary>
    private bool Refresh(bool build)
    {
        if (build)
        {
            ui.Build();
        }

        Collect();
        if (layer.Count == 0)
        {
            Focused = null;
            return false;
        }

        if (Focused is null || !layer.Contains(Focused))
        {
            Focused = layer[DefaultIndex()];
        }

        return true;
    }

    private void Collect()
    {
        layer.Clear();
        rects.Clear();
        var items = ui.Items;
        var whole = ui.CanvasRect;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var owner = item.Node.GameObject;
            if (owner.GetComponent<OnScreenButton>() is { IsActiveAndEnabled: true })
            {
                layer.Clear();
                rects.Clear();
                return;
            }

            Component? focusable = owner.GetComponent<UiButton>() is { IsInteractable: true, Focusable: true } button
                ? button
                : owner.GetComponent<UiSlider>() is { IsInteractable: true } slider ? slider : null;
            if (focusable is not null && Shows(item, whole) && !layer.Contains(focusable))
            {
                Insert(focusable, item.Rect);
            }

            if (UiSystem.Covers(item, whole))
            {
                return;
            }
        }
    }

    private static bool Shows(in UiDrawItem item, Rect whole)
    {
        var center = item.Rect.Center;
        if (!whole.Contains(center) || (item.IsClipped && !item.Clip.Contains(center)))
        {
            return false;
        }

        return item.Element is not UiGraphic graphic || graphic.DisplayColor.A > 0;
    }

    /// <summary>Keeps the layer in reading order: rows from the top, each from the left.</summary>
    private void Insert(Component focusable, Rect rect)
    {
        var at = layer.Count;
        while (at > 0 && ReadsBefore(rect, rects[at - 1]))
        {
            at--;
        }

        layer.Insert(at, focusable);
        rects.Insert(at, rect);
    }

    private static bool ReadsBefore(Rect a, Rect b)
    {
        // Canvas Y grows upwards. Elements whose middles are within half the shorter one's height share a row.
        var dy = a.Center.Y - b.Center.Y;
        var row = MathF.Min(a.Height, b.Height) * 0.5f;
        return MathF.Abs(dy) > row ? dy > 0 : a.Center.X < b.Center.X;
    }

    private int DefaultIndex()
    {
        for (var i = 0; i < layer.Count; i++)
        {
            if (layer[i] is UiButton { IsDefaultFocus: true })
            {
                return i;
            }
        }

        for (var i = 0; i < layer.Count; i++)
        {
            if (!IsBackOut(layer[i]))
            {
                return i;
            }
        }

        return 0;
    }

    private bool IsBackOut(Component element)
    {
        var names = BackOutNames;
        for (var i = 0; i < names.Count; i++)
        {
            if (element.Name == names[i])
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Direction(FocusMove move) => move switch
    {
        FocusMove.Up => Vector2.UnitY,
        FocusMove.Down => -Vector2.UnitY,
        FocusMove.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    /// <summary>The element nearest from <paramref name="from"/> that lies that way, favouring those straight ahead; -1 when none.</summary>
    private int Nearest(int from, Vector2 direction)
    {
        var origin = rects[from].Center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < rects.Count; i++)
        {
            if (i == from)
            {
                continue;
            }

            var offset = rects[i].Center - origin;
            var ahead = Vector2.Dot(offset, direction);
            if (ahead <= 1)
            {
                continue;
            }

            var aside = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = ahead + (2 * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }
}
