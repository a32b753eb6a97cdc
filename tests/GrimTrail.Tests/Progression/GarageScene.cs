/*
 * Sets up a working garage menu for tests and drives it as a player would. The constructor
 * prepares the profile, registers the screens and opens MainMenu, which runs Build, then steps one
 * frame so the components have started before a test looks at them. Tests act through Click, Step,
 * Run and Swipe and read the outcome from the properties Build has filled. Time moves only through
 * these calls, in frames of a sixtieth of a second. The helpers for buttons, texts and mode
 * buttons all end in Node, which places an object with a UiRect under its parent.
 */
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;

namespace GrimTrail.Tests.Progression;

/// <summary>
/// A bare main menu wired as the menu builder wires it, on plain objects: the controller, the five
/// upgrade buttons (prices from the shipped data) in their group, the popups, an eight-car pager,
/// the level map with eight markers, the race and free-ride buttons and a wheel picture.
/// The pager's viewport sits in the middle of the 1280x720 canvas.
/// </summary>
internal sealed class GarageScene
{
    public const float Frame = 1f / 60;
    public const int Cars = 8;
    public static readonly Vector2 ViewportCentre = new(640, 360);

    /// <summary>
    /// Loaded once and shared by the scenes of a test run, so tests should treat it as read-only.
    /// </summary>
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    /// <summary>
    /// The profile callback runs before the menu opens, so the values it stores are there when the
    /// components start. The number of page icons can be set apart from the number of cars, to try
    /// a pager whose icons do not match its pages.
    /// </summary>
    public GarageScene(Action<IPreferences>? profile = null, float viewportWidth = 800, int pageIcons = Cars)
    {
        Runtime = new GameRuntime(new GameLog(Log), seed: 1) { CatchComponentErrors = false };
        Runtime.Services.Set<IPreferences>(Profile);
        profile?.Invoke(Profile);
        // Only registers the builder; the properties below that start as null or empty are filled
        // when Open runs it.
        Runtime.Screens.Add(1, "MainMenu", screen => Build(screen, viewportWidth, pageIcons));
        Runtime.Screens.Add(4, "FreeRide", _ => { });
        Screen = Runtime.Screens.Open("MainMenu");
        Step();
    }

    public GameRuntime Runtime { get; }

    public Screen Screen { get; }

    public MemoryPreferences Profile { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public MainMenuManager Manager { get; private set; } = null!;

    public ButtonUpgrade[] Buttons { get; private set; } = [];

    public ConfirmMenu Popup { get; private set; } = null!;

    public GameObject NoMoney { get; private set; } = null!;

    public ScrollSnapRect Pager { get; private set; } = null!;

    public UiRect Content { get; private set; } = null!;

    public GameObject[] Pages { get; private set; } = [];

    public UiImage[] PageIcons { get; private set; } = [];

    public MapMenuController Map { get; private set; } = null!;

    public ButtonMode RaceButton { get; private set; } = null!;

    public ButtonMode FreeRideButton { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public GameObject WheelPicture { get; private set; } = null!;

    /// <summary>
    /// Static, so each scene uses the same sprite objects and a test can compare by reference.
    /// </summary>
    public static Sprite Selected { get; } = Picture("selected");

    public static Sprite Unselected { get; } = Picture("unselected");

    public static Sprite[] WheelSprites { get; } = [.. Enumerable.Range(0, 6).Select(i => Picture("wheel " + i))];

    public static Color Passed { get; } = Color.Orange;

    public static Color Current { get; } = Color.Lime;

    /// <summary>
    /// Relies on Build making the buttons in the order of the kinds' numbers, so that index, id and
    /// kind agree.
    /// </summary>
    public ButtonUpgrade Button(UpgradeKind kind) => Buttons[(int)kind];

    public string Label(UpgradeKind kind) => Button(kind).PriceLabel!.Text;

    /// <summary>
    /// A button that is not showing fails with its name, rather than with a null reference in the
    /// test.
    /// </summary>
    public UiButton Find(string name) => UiSystem.Of(Runtime).FindButton(name) ?? throw new InvalidOperationException(name + " is not showing");

    /// <summary>
    /// The frame after the click lets changes that wait for the next update take effect before the
    /// test looks.
    /// </summary>
    public void Click(string name)
    {
        Find(name).Click();
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(Frame);
        }
    }

    public void Run(float seconds) => new HeadlessLoop(Runtime, Frame).RunFor(seconds);

    /// <summary>
    /// A finger on the pager: pressed in the middle of the viewport, moved <paramref name="units"/> to
    /// the right (negative: to the left) evenly over <paramref name="seconds"/>, and lifted.
    /// </summary>
    public void Swipe(float units, float seconds)
    {
        var pointer = Runtime.Input.Pointer;
        pointer.SetPosition(ViewportCentre);
        pointer.SetButton(PointerButton.Primary, true);
        Step();
        // A swipe of 300 units over 0.2 seconds takes 12 frames of 25 units each. Less than half a
        // frame rounds to zero frames, and the finger is then lifted without having moved.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 1; i <= frames; i++)
        {
            // Computed from the centre each time rather than added up, so the last frame lands on
            // the full distance without gathered rounding errors.
            pointer.SetPosition(ViewportCentre + new Vector2(units * i / frames, 0));
            Step();
        }

        pointer.SetButton(PointerButton.Primary, false);
        Step();
    }

    private void Build(Screen screen, float viewportWidth, int pageIcons)
    {
        // The controller comes first, as in the real menu: its creation runs before everyone's start.
        var menu = screen.CreateObject("menu");
        Manager = menu.AddComponent(new MainMenuManager());
        var canvas = screen.CreateObject("Canvas").AddComponent<Canvas>().GameObject;

        Manager.txt_days = Text(canvas, "txt_days");
        Manager.img_purchases = Node(canvas, "img_purchases").AddComponent<UiImage>();
        Manager.btn_rewarded = Node(canvas, "btn_rewarded", active: false);
        Manager.btn_go = Node(canvas, "btn_go");
        Manager.lock_car = Node(canvas, "lock_car", active: false);
        Manager.tutorials = [Node(canvas, "tutorial hand"), Node(canvas, "tutorial text")];
        Animator = Node(canvas, "garage animations").AddComponent<Animator>();
        Manager.animators = [Animator];

        NoMoney = Node(canvas, "no_money_menu", active: false);
        var popup = Node(canvas, "confirm_menu", active: false);
        // Only the popup's root is inactive; its children are active themselves and so appear as
        // soon as the root is shown.
        Popup = popup.AddComponent(new ConfirmMenu
        {
            ico = Node(popup, "ico").AddComponent<UiImage>(),
            txt = Text(popup, "txt"),
            btn = Node(popup, "btn_confirm").AddComponent<UiButton>(),
        });
        Node(popup, "btn_cancel").AddComponent<UiButton>().OnClick.AddListener(Popup.CloseMenu);

        var group = Node(canvas, "buttons_upgrade");
        Manager.buttons_upgrade = group;
        Buttons = new ButtonUpgrade[UpgradeTable.KindCount];
        for (var kind = 0; kind < Buttons.Length; kind++)
        {
            // The buttons stand 120 units apart in a row, from -500 for kind 0 to -20 for kind 4.
            var node = Node(group, "btn_upgrade_" + kind, new Vector2(-500 + (kind * 120), 300));
            var button = node.AddComponent<UiButton>();
            // The label is not handed to ButtonUpgrade but sits under the button before that
            // component is added, and tests read it through PriceLabel.
            Text(node, "price");
            var icon = Node(node, "ico").AddComponent(new UiImage { Sprite = Picture("icon " + kind) });
            Buttons[kind] = node.AddComponent(new ButtonUpgrade
            {
                id = kind,
                price = Data.Upgrades.BasePrices((UpgradeKind)kind),
                levels = Data.Upgrades.Levels((UpgradeKind)kind),
                transform = Node(node, "bar").GetComponent<UiRect>(),
                confirmMenu = Popup,
                ico = icon,
                no_money_menu = NoMoney,
            });
            // Clicking opens the way to an upgrade through ConfirmUpgrade, so tests can go through
            // the popup instead of calling the component.
            button.OnClick.AddListener(Buttons[kind].ConfirmUpgrade);
        }

        // Must stay at the centre of the canvas: Swipe presses at ViewportCentre and would miss a
        // viewport moved elsewhere.
        var viewport = Node(canvas, "cars", Vector2.Zero, new Vector2(viewportWidth, 400));
        var content = Node(viewport, "content");
        Content = content.GetComponent<UiRect>()!;
        viewport.AddComponent(new ScrollView { Content = Content });
        Pages = [.. Enumerable.Range(0, Cars).Select(i => Node(content, "car " + i))];
        // Only the first car's page carries a wheel picture.
        WheelPicture = Node(Pages[0], "wheel");
        WheelPicture.AddComponent<UiImage>();
        WheelPicture.AddComponent(new WheelsMenu { imgs = WheelSprites });
        var icons = Node(canvas, "page icons", new Vector2(0, -250));
        PageIcons = [.. Enumerable.Range(0, pageIcons).Select(i => Node(icons, "icon " + i).AddComponent<UiImage>())];
        // Added last, when the scroll view on the same object, the pages and the icons it works
        // with are all in place.
        Pager = viewport.AddComponent(new ScrollSnapRect
        {
            nextButton = ButtonNode(canvas, "btn_next", new Vector2(560, 0)),
            prevButton = ButtonNode(canvas, "btn_prev", new Vector2(-560, 0)),
            selectedPage = Selected,
            unselectedPage = Unselected,
            pageSelectionIcons = icons,
        });

        var panel = Node(canvas, "panel_map");
        Manager.panel_map = panel;
        // Eight markers 120 units apart run from -420 to 420, evenly about the middle of the
        // panel.
        var markers = Enumerable.Range(0, Cars).Select(i => Node(panel, "marker " + i, new Vector2(-420 + (i * 120), 0)).AddComponent<UiImage>()).ToArray();
        var cars = Enumerable.Range(0, Cars).Select(i =>
        {
            var icon = Node(panel, "car icon " + i);
            // The icons start black with their outline present but disabled, so that a change to
            // either can be seen by a test.
            icon.AddComponent(new UiImage { Color = Color.Black });
            icon.AddComponent(new UiOutline()).Enabled = false;
            return icon;
        }).ToArray();
        // The arrays go by car, and fill_amount_track is the one written out by hand: its eight
        // rising fractions, ending at 1, must be kept in step with Cars.
        Map = panel.AddComponent(new MapMenuController
        {
            color1 = Passed,
            color2 = Current,
            markers = markers,
            track = Node(panel, "track").AddComponent(new UiImage { Fill = ImageFill.Horizontal }),
            fill_amount_track = [0.05f, 0.2f, 0.3f, 0.45f, 0.6f, 0.7f, 0.85f, 1f],
            txt_level = Text(panel, "txt_level"),
            ico_cars = cars,
            MarkerLoc = Node(panel, "marker_loc"),
            level_discription = [.. Enumerable.Range(0, Cars).Select(i => "level " + i)],
            img_icon = Node(panel, "img_icon").AddComponent<UiImage>(),
            spr_icons = [.. Enumerable.Range(0, Cars).Select(i => Picture("level " + i))],
        });

        RaceButton = ModeButton(canvas, "btn_race", race: true);
        FreeRideButton = ModeButton(canvas, "btn_free_ride", race: false);
    }

    /// <summary>
    /// The texture is left unpainted; the name and the object itself tell one picture from another.
    /// </summary>
    private static Sprite Picture(string name) => new(new Texture(name, 2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f), name: name);

    /// <summary>
    /// The two flags are always opposite, and the same choice puts race on the left and free ride
    /// on the right. In open_panel the locked panel comes first and the open one second. Both hang
    /// under the parent, not the button, and start hidden.
    /// </summary>
    private static ButtonMode ModeButton(GameObject parent, string name, bool race)
    {
        var node = ButtonNode(parent, name, new Vector2(race ? -300 : 300, -320));
        var mode = node.AddComponent(new ButtonMode
        {
            itRace = race,
            itFreeRide = !race,
            lock_ico = Node(node, "lock"),
            open_panel = [Node(parent, name + " locked panel", active: false), Node(parent, name + " panel", active: false)],
        });
        node.GetComponent<UiButton>()!.OnClick.AddListener(mode.OpenMenu);
        return mode;
    }

    private static GameObject ButtonNode(GameObject parent, string name, Vector2 position)
    {
        var node = Node(parent, name, position, new Vector2(100, 100));
        node.AddComponent<UiButton>();
        return node;
    }

    private static UiText Text(GameObject parent, string name) => Node(parent, name).AddComponent<UiText>();

    /// <summary>
    /// Without a position or size the object sits at its anchor and measures 50 by 50. Activity is
    /// set before returning, so components that callers add to a hidden object join it while it is
    /// already inactive.
    /// </summary>
    private static GameObject Node(GameObject parent, string name, Vector2? position = null, Vector2? size = null, bool active = true)
    {
        var node = parent.Screen.CreateObject(name, parent);
        var rect = node.AddComponent<UiRect>();
        rect.AnchoredPosition = position ?? Vector2.Zero;
        rect.Size = size ?? new Vector2(50, 50);
        node.SetActive(active);
        return node;
    }

    /// <summary>
    /// Lets a caller give only the activity. The five arguments select the fuller overload, so this
    /// does not call itself.
    /// </summary>
    private static GameObject Node(GameObject parent, string name, bool active) => Node(parent, name, null, null, active);
}
