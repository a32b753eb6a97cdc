using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Content.Sound;
using GrimTrail.Engine;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;
using GrimTrail.Frontend;
using GrimTrail.Progression;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>What every builder of the main menu works with: the libraries, the controllers and the click sound.</summary>
public sealed class MenuContext(Screen screen, MainMenuManager manager, MainMenu menu, AudioSource click)
{
    public Screen Screen { get; } = screen;

    public GameRuntime Runtime => Screen.Runtime;

    public ArtLibrary Art { get; } = ArtLibrary.Of(screen.Runtime);

    public SoundLibrary Sounds { get; } = SoundLibrary.Of(screen.Runtime);

    public GameData Data { get; } = GameData.Of(screen.Runtime);

    public MainMenuManager Manager { get; } = manager;

    public MainMenu Menu { get; } = menu;

    /// <summary>The source every button's click plays through.</summary>
    public AudioSource Click { get; } = click;
}

/// <summary>The main menu's own kinds of button and panel, in the look of the run's HUD.</summary>
public static class MenuKit
{
    /// <summary>The colour of labels on the light hint cards.</summary>
    public static readonly Engine.Drawing.Color InkText = new(40, 22, 30);

    /// <summary>A rounded panel button with a bold label (and an icon at its left), with the menu's press feedback and click.</summary>
    public static UiButton TextButton(MenuContext context, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, Engine.Drawing.Sprite? icon = null, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var button = Button(context.Art, parent, name, anchor, position, size, label, icon);
        Decorate(context, button, onClick);
        return button;
    }

    /// <summary>A round button: the dark disc with the amber rim and an icon on it.</summary>
    public static UiButton RoundButton(MenuContext context, GameObject parent, string name, Vector2 anchor, Vector2 position, float size, Engine.Drawing.Sprite icon, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        var node = Node(parent, name, anchor, position, new Vector2(size));
        node.AddComponent(new UiImage { Sprite = context.Art.RoundButton((int)size), RaycastTarget = true });
        var button = node.AddComponent(new UiButton { HighlightedColor = new Engine.Drawing.Color(255, 226, 190), PressedColor = new Engine.Drawing.Color(200, 170, 150) });
        Image(node, "icon", Center, Vector2.Zero, new Vector2(size * 0.62f), icon);
        Decorate(context, button, onClick);
        return button;
    }

    /// <summary>
    /// Gives a button the menu's press feedback (it shrinks about its centre while the pointer is on it)
    /// and its click sound, played before <paramref name="onClick"/>.
    /// </summary>
    public static void Decorate(MenuContext context, UiButton button, Action? onClick = null)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(button);
        CenterPivot(button.Rect);
        button.GameObject.AddComponent(new MouseOverEffect { _r_trans = button.Rect });
        var menu = context.Menu;
        var click = context.Click;
        button.OnClick.AddListener(() => menu.PlaySound(click));
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
    }

    /// <summary>Moves a rectangle's pivot to its centre without moving the rectangle.</summary>
    public static void CenterPivot(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var centre = new Vector2(0.5f);
        if (rect.AnchorMin != rect.AnchorMax)
        {
            return;
        }

        rect.AnchoredPosition += rect.Size * (centre - rect.Pivot);
        rect.Pivot = centre;
    }

    /// <summary>
    /// A modal panel over a dimmed menu, hidden at start: a rounded card with a title and its close
    /// button <c>btn_back</c> in the top right corner. <paramref name="onBack"/> replaces the plain close.
    /// </summary>
    public static MenuPanel Panel(MenuContext context, GameObject parent, string name, Vector2 size, string title, Action? onBack = null, float titleSize = 48)
    {
        ArgumentNullException.ThrowIfNull(context);
        var (root, card) = DimmedPanel(parent, name, size, context.Art);
        Text(card, "title", Top, new Vector2(0, -20), new Vector2(size.X - 180, 64), title, titleSize);
        var back = RoundButton(context, card, "btn_back", TopRight, new Vector2(-16, -16), 64, context.Art.Icon(MenuIcon.Back), onBack ?? (() => root.SetActive(false)));
        root.SetActive(false);
        return new MenuPanel(root, card, back);
    }

    /// <summary>A plain label for the body of a panel, light on dark, without an outline.</summary>
    public static UiText BodyText(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize = 28)
    {
        var label = Text(parent, name, anchor, position, size, text, fontSize, TextAlignment.MiddleCenter, outline: false);
        label.Color = new Engine.Drawing.Color(226, 208, 192);
        return label;
    }
}

/// <summary>A panel as <see cref="MenuKit.Panel"/> builds it: the full-screen root to show, the card and its close button.</summary>
public sealed record MenuPanel(GameObject root, GameObject card, UiButton btn_back);
