using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>What an element of the UI is, as a player would name it.</summary>
public enum UiElementKind
{
    Button,
    Text,
    Image,

    /// <summary>An image other elements are drawn on: a card, a bar, a dimming veil.</summary>
    Panel,
    Slider,

    /// <summary>A notice that slides in over whatever shows (its object carries a <see cref="UiRole"/>).</summary>
    Toast,
}

/// <summary>
/// Names what a UI object is where its components do not say it: a notice card marked
/// <see cref="UiElementKind.Toast"/> is one to a dump, however it is drawn.
/// </summary>
public sealed class UiRole : Component
{
    public UiElementKind Kind { get; set; } = UiElementKind.Toast;
}

/// <summary>
/// One element drawn now. <see cref="Rect"/> and <see cref="TextRect"/> are window pixels (x right, y down
/// from the window's top-left corner); <see cref="TextRect"/> is what the letters cover, none without text;
/// <see cref="FontPixels"/> the letter height of its smallest run. A button carries its label's text.
/// <see cref="Pressable"/>: a click at the middle of what shows of it would press it now.
/// </summary>
public sealed record UiElementSnapshot(string Name, UiElementKind Kind, string? Text, Rect Rect, Rect? TextRect, float? FontPixels, bool Pressable)
{
    /// <summary>The kind as a dump writes it: <c>button</c>, <c>text</c>...</summary>
    public string KindName => Kind.ToString().ToLowerInvariant();
}

/// <summary>
/// What the window shows at one moment: its size, the screen and every element drawn now (active,
/// inside the window and its scroll view's clip, not fully transparent), on every canvas, in drawing
/// order. Texts are measured by the UI's <see cref="UiSystem.TextMeasurer"/>, the window's own font
/// metrics; without one they have no text extent.
/// </summary>
public sealed record UiSnapshot(int WindowWidth, int WindowHeight, string? Screen, IReadOnlyList<UiElementSnapshot> Elements)
{
    /// <summary>The UI of a runtime as laid out now, at its window size.</summary>
    public static UiSnapshot Take(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var ui = UiSystem.Of(runtime);
        var items = ui.Build();
        var scaling = ui.Scaling;
        var window = new Rect(0, 0, ui.WindowSize.X, ui.WindowSize.Y);
        var measurer = ui.TextMeasurer;
        var elements = new List<UiElementSnapshot>();

        // A button's label is said with the button, not again on its own.
        var folded = new HashSet<UiText>(ReferenceEqualityComparer.Instance);
        UiRect? previousNode = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Node == previousNode)
            {
                continue;
            }

            previousNode = item.Node;
            var owner = item.Node.GameObject;
            var shown = scaling.CanvasToWindow(item.IsClipped ? item.Rect.Intersect(item.Clip) : item.Rect).Intersect(window);
            if (shown.Width <= 0 || shown.Height <= 0 || !IsDrawn(item, items, i))
            {
                continue;
            }

            var rect = scaling.CanvasToWindow(item.Rect);
            var button = owner.GetComponent<UiButton>();
            var onScreen = owner.GetComponent<OnScreenButton>();
            var slider = owner.GetComponent<UiSlider>();
            var text = owner.GetComponent<UiText>() is { IsActiveAndEnabled: true } own ? own : null;
            if (text is not null && folded.Contains(text))
            {
                continue;
            }

            if (button is { IsActiveAndEnabled: true } && text is null)
            {
                text = LabelOf(items, i);
                if (text is not null)
                {
                    folded.Add(text);
                }
            }

            var kind = owner.GetComponent<UiRole>() is { IsActiveAndEnabled: true } role ? role.Kind
                : button is { IsActiveAndEnabled: true } || onScreen is { IsActiveAndEnabled: true } ? UiElementKind.Button
                : slider is { IsActiveAndEnabled: true } ? UiElementKind.Slider
                : owner.GetComponent<UiText>() is { IsActiveAndEnabled: true } ? UiElementKind.Text
                : HoldsOthers(items, i) ? UiElementKind.Panel
                : UiElementKind.Image;
            var pressable = PressableAt(ui, shown.Center, scaling, button, onScreen, slider);
            var (textRect, fontPixels) = text is null ? (null, null) : Measure(text, items, scaling, measurer);
            elements.Add(new UiElementSnapshot(owner.Name, kind, text?.PlainText, rect, textRect, fontPixels, pressable));
        }

        return new UiSnapshot((int)MathF.Round(window.Width), (int)MathF.Round(window.Height), runtime.CurrentScreen?.Name, elements);
    }

    /// <summary>Whether anything of the item's object shows: a colour not fully transparent, a text with letters, an image fill above zero.</summary>
    private static bool IsDrawn(in UiDrawItem item, IReadOnlyList<UiDrawItem> items, int index)
    {
        for (var i = index; i < items.Count && items[i].Node == item.Node; i++)
        {
            switch (items[i].Element)
            {
                case UiText text when text.DisplayColor.A > 0 && text.PlainText.Length > 0:
                case UiImage image when image.DisplayColor.A > 0 && (image.Fill == ImageFill.None || image.FillAmount > 0):
                case UiSlider:
                    return true;
                case null:
                    // An invisible element that catches the pointer: drawn for a player only through what it holds.
                    return items[i].Node.GetComponent<UiButton>() is not null || items[i].Node.GetComponent<OnScreenButton>() is not null;
            }
        }

        return false;
    }

    /// <summary>Whether the items drawn right after this object's lie inside it (a panel's contents follow the panel).</summary>
    private static bool HoldsOthers(IReadOnlyList<UiDrawItem> items, int index)
    {
        var node = items[index].Node;
        for (var i = index + 1; i < items.Count; i++)
        {
            if (items[i].Node != node)
            {
                return IsInside(items[i].Node.GameObject, node.GameObject);
            }
        }

        return false;
    }

    /// <summary>The first label drawn inside a button, as <see cref="UiButton.Label"/> reads it.</summary>
    private static UiText? LabelOf(IReadOnlyList<UiDrawItem> items, int index)
    {
        var owner = items[index].Node.GameObject;
        for (var i = index + 1; i < items.Count; i++)
        {
            var inner = items[i].Node.GameObject;
            if (!IsInside(inner, owner))
            {
                break;
            }

            if (items[i].Element is UiText text && inner.GetComponent<UiButton>() is null)
            {
                return text;
            }
        }

        return null;
    }

    private static bool IsInside(GameObject inner, GameObject outer)
    {
        for (var node = inner.Parent; node is not null; node = node.Parent)
        {
            if (node == outer)
            {
                return true;
            }
        }

        return false;
    }

    private static bool PressableAt(UiSystem ui, Vector2 windowPoint, CanvasScaling scaling, UiButton? button, OnScreenButton? onScreen, UiSlider? slider)
    {
        var wanted = button is { IsInteractable: true } ? button
            : onScreen is { IsActiveAndEnabled: true } ? onScreen
            : slider is { IsInteractable: true } ? (Component)slider
            : null;
        if (wanted is null || !ui.TryHitTest(scaling.WindowToCanvas(windowPoint), out var hit))
        {
            return false;
        }

        return wanted switch
        {
            UiButton => UiSystem.FindInParents<UiButton>(hit.Node) == wanted,
            OnScreenButton => UiSystem.FindInParents<OnScreenButton>(hit.Node) == wanted,
            _ => UiSystem.FindInParents<UiSlider>(hit.Node) == wanted,
        };
    }

    private static (Rect? Extent, float? FontPixels) Measure(UiText text, IReadOnlyList<UiDrawItem> items, CanvasScaling scaling, ITextMeasurer? measurer)
    {
        UiDrawItem? drawn = null;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Element == text)
            {
                drawn = items[i];
                break;
            }
        }

        if (drawn is not { } item || text.Runs.Count == 0)
        {
            return (null, null);
        }

        var scale = scaling.Scale * MathF.Abs(item.Scale.Y);
        var smallest = float.MaxValue;
        foreach (var run in text.Runs)
        {
            smallest = MathF.Min(smallest, (run.Size ?? text.FontSize) * scale);
        }

        var pixels = MathF.Round(smallest * 10) / 10;
        if (measurer is null)
        {
            return (null, pixels);
        }

        var layout = UiTextLayout.Measure(text, scale, measurer);
        return (layout.DrawnExtent(text, scaling.CanvasToWindow(item.Rect), scale), pixels);
    }
}
