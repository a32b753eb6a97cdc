using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Content.Ui;

/// <summary>
/// Small helpers the panel builders share: placed rectangles, images, bold labels with outlines and
/// buttons made of a panel picture and a label. Positions are canvas units from an anchor of the parent,
/// and the anchor is also the element's pivot (top-left anchored elements grow right and down).
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    public static readonly Color TextColour = new(246, 236, 220);
    public static readonly Color OutlineColour = new(12, 6, 14, 220);

    /// <summary>An empty rectangle placed at an anchor of its parent.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.Screen.CreateObject(name, parent);
        node.AddComponent<UiRect>().Place(anchor, position, size);
        return node;
    }

    /// <summary>An empty rectangle over the whole parent.</summary>
    public static GameObject Stretch(GameObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = parent.Screen.CreateObject(name, parent);
        node.AddComponent<UiRect>().Stretch();
        return node;
    }

    public static UiImage Image(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, bool catchesPointer = false)
    {
        var image = Node(parent, name, anchor, position, size).AddComponent(new UiImage { Sprite = sprite, RaycastTarget = catchesPointer });
        return image;
    }

    /// <summary>A full-parent dimming veil that also keeps clicks from reaching what lies beneath.</summary>
    public static UiImage Dim(GameObject parent, string name = "dim")
        => Stretch(parent, name).AddComponent(new UiImage { Color = new Color(8, 4, 12, 170), RaycastTarget = true });

    /// <summary>Makes a dialog modal: while it shows, nothing beneath it can be pressed by pointer, key or script.</summary>
    public static void Modal(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.GetComponent<UiRect>()!.Modal = true;
    }

    /// <summary>
    /// A popup: a full-parent dimming veil named <paramref name="name"/> (the object to show and hide)
    /// holding a centred panel of <paramref name="size"/> that catches the pointer.
    /// </summary>
    public static (GameObject Root, GameObject Panel) DimmedPanel(GameObject parent, string name, Vector2 size, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var root = Stretch(parent, name);
        Dim(root);
        var panel = Image(root, "panel", Center, Vector2.Zero, size, art.Panel((int)size.X, (int)size.Y), catchesPointer: true).GameObject;
        return (root, panel);
    }

    /// <summary>A bold label; <paramref name="outline"/> for text that sits over the world.</summary>
    public static UiText Text(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, TextAlignment alignment = TextAlignment.MiddleCenter, bool outline = true)
    {
        var node = Node(parent, name, anchor, position, size);
        var label = node.AddComponent(new UiText { Text = text, FontSize = fontSize, Alignment = alignment, Bold = true, Color = TextColour });
        if (outline)
        {
            node.AddComponent(new UiOutline { EffectColor = OutlineColour, EffectDistance = new Vector2(2, -2) });
        }

        return label;
    }

    /// <summary>A button: a rounded panel with a bold label, optionally an icon at its left.</summary>
    public static UiButton Button(ArtLibrary art, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, Sprite? icon = null)
    {
        ArgumentNullException.ThrowIfNull(art);
        var node = Node(parent, name, anchor, position, size);
        node.AddComponent(new UiImage { Sprite = art.Panel((int)size.X, (int)size.Y), RaycastTarget = true });
        var button = node.AddComponent(new UiButton { HighlightedColor = new Color(255, 226, 190), PressedColor = new Color(200, 170, 150) });
        var textLeft = 0f;
        if (icon is not null)
        {
            var iconSize = size.Y - 20;
            Image(node, "icon", Left, new Vector2(14, 0), new Vector2(iconSize, iconSize), icon);
            textLeft = iconSize + 10;
        }

        var text = Text(node, "label", Center, new Vector2(textLeft / 2, 0), new Vector2(size.X - textLeft - 24, size.Y - 12), label, MathF.Min(34, size.Y * 0.45f));
        text.RaycastTarget = false;
        return button;
    }
}
