using System.Globalization;
using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

public sealed record MenuUpgradeRefs(GameObject buttons_upgrade, ButtonUpgrade[] buttons, Animator animator);

public sealed record MenuPopupRefs(ConfirmMenu confirmMenu, UiButton btn_confirm, UiButton btn_cancel, MenuPanel no_money_menu);

/// <summary>
/// The five upgrade buttons of the car shown, in a column at the right (fuel, nitro, engine, ammo,
/// wheels), and their two popups: the confirmation of a purchase and the not-enough-money notice.
/// </summary>
public static class MenuUpgradeBuilder
{
    public static readonly string[] KindNames = ["Fuel", "Nitro", "Engine", "Ammo", "Wheels"];

    public static readonly Vector2 ButtonSize = new(364, 88);
    public const float ButtonGap = 8;
    public const float ColumnTop = -94;

    /// <summary>The level bar: a cell of this width per step.</summary>
    public const float StepWidth = 13;

    public const float StepHeight = 17.8f;

    // The cells are painted at twice their size, so they stay crisp in a window larger than 1280x720.
    private const int CellScale = 2;

    public static MenuUpgradeRefs Build(MenuContext context, GameObject canvas, AudioSource purchase)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(purchase);
        var column = Node(canvas, "buttons_upgrade", TopRight, new Vector2(-16, ColumnTop), new Vector2(ButtonSize.X, (ButtonSize.Y * 5) + (ButtonGap * 4)));
        var buttons = new ButtonUpgrade[KindNames.Length];
        for (var kind = 0; kind < buttons.Length; kind++)
        {
            buttons[kind] = UpgradeButton(context, column, kind, new Vector2(0, -kind * (ButtonSize.Y + ButtonGap)));
        }

        // The purchase's ring, on the same trigger as the cars' bounce.
        var animator = column.AddComponent<Animator>();
        animator.AddClip("Trigger", 0.1f, p =>
        {
            if (p == 0)
            {
                purchase.Play();
            }
        });
        return new MenuUpgradeRefs(column, buttons, animator);
    }

    private static ButtonUpgrade UpgradeButton(MenuContext context, GameObject column, int kind, Vector2 position)
    {
        var art = context.Art;
        var name = string.Create(CultureInfo.InvariantCulture, $"btn_upgrade_{kind}");
        var node = Node(column, name, TopLeft, position, ButtonSize);
        node.AddComponent(new UiImage { Sprite = art.Panel((int)ButtonSize.X, (int)ButtonSize.Y), RaycastTarget = true });
        var button = node.AddComponent(new UiButton { HighlightedColor = new Color(255, 226, 190), PressedColor = new Color(200, 170, 150) });

        // The price comes first: the button takes the first label under it as its price.
        var table = context.Data.Upgrades;
        var prices = table.BasePrices((UpgradeKind)kind);
        var levels = table.Levels((UpgradeKind)kind);
        var price = Text(node, "txt_price", Right, new Vector2(-14, 0), new Vector2(136, 44), prices[0].ToString(CultureInfo.InvariantCulture) + TallyBuilder.MoneySuffix, 28, TextAlignment.MiddleRight);
        price.RaycastTarget = false;
        var icon = Image(node, "ico", Left, new Vector2(12, 0), new Vector2(64, 64), art.UpgradeIcon((UpgradeKind)kind));
        Text(node, "txt_name", TopLeft, new Vector2(88, -10), new Vector2(140, 36), KindNames[kind], 30, TextAlignment.MiddleLeft);

        // The level bar: empty cells, and over them the lit cells clipped to the bar's width, which
        // the button sets to a cell per step bought.
        var steps = Math.Max(1, levels);
        var barSize = new Vector2(StepWidth * steps, StepHeight);
        var cellWidth = (int)(StepWidth * CellScale);
        var cellHeight = (int)MathF.Round(StepHeight * CellScale);
        Image(node, "steps", BottomLeft, new Vector2(88, 14), barSize, art.Steps(cellWidth, cellHeight, steps, lit: false));
        var bar = Node(node, "level_bar", BottomLeft, new Vector2(88, 14), new Vector2(0, StepHeight));
        bar.AddComponent(new ScrollView { Horizontal = false, Vertical = false, Inertia = false, ClipContent = true });
        Image(bar, "lit", BottomLeft, Vector2.Zero, barSize, art.Steps(cellWidth, cellHeight, steps, lit: true));

        var upgrade = node.AddComponent(new ButtonUpgrade
        {
            id = kind,
            price = prices,
            levels = levels,
            transform = bar.GetComponent<UiRect>(),
            bar_step = StepWidth,
            bar_height = StepHeight,
            ico = icon,
        });

        Decorate(context, button, upgrade.ConfirmUpgrade);
        return upgrade;
    }

    /// <summary>The confirmation popup and the not-enough-money popup, modal over the garage; both hidden at start.</summary>
    public static MenuPopupRefs BuildPopups(MenuContext context, GameObject canvas, MenuUpgradeRefs upgrades)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(upgrades);
        var art = context.Art;

        // Tall enough for two lines under the icon: what the step changes, in figures, and its price.
        var size = new Vector2(760, 420);
        var (root, card) = DimmedPanel(canvas, "confirm_menu", size, art);
        Modal(root);
        Text(card, "title", Top, new Vector2(0, -20), new Vector2(600, 60), "UPGRADE", 46);
        var halo = Image(card, "halo", Top, new Vector2(0, -86), new Vector2(124, 124), art.Halo(128));
        halo.Color = new Color(255, 190, 100, 120);
        var ico = Image(card, "ico", Top, new Vector2(0, -100), new Vector2(96, 96), art.Icon(HudIcon.FuelCan));
        var txt = BodyText(card, "txt", Top, new Vector2(0, -210), new Vector2(720, 76), string.Empty, 26);
        var confirm = TextButton(context, card, "btn_confirm", BottomRight, new Vector2(-36, 28), new Vector2(250, 80), "Buy", art.Icon(MenuIcon.Coin));
        var cancel = TextButton(context, card, "btn_cancel", BottomLeft, new Vector2(36, 28), new Vector2(250, 80), "Cancel");
        var confirmMenu = root.AddComponent(new ConfirmMenu { ico = ico, txt = txt, btn = confirm });
        cancel.OnClick.AddListener(confirmMenu.CloseMenu);
        root.SetActive(false);

        var noMoney = Panel(context, canvas, "no_money_menu", new Vector2(640, 340), "Not enough money", titleSize: 40);
        Image(noMoney.card, "coin", Top, new Vector2(0, -96), new Vector2(96, 96), art.Icon(MenuIcon.Coin));
        BodyText(noMoney.card, "txt_no_money", Top, new Vector2(0, -206), new Vector2(560, 90), "Every run pays its score as money.\nDrive on and come back richer.");

        foreach (var button in upgrades.buttons)
        {
            button.confirmMenu = confirmMenu;
            button.no_money_menu = noMoney.root;
        }

        return new MenuPopupRefs(confirmMenu, confirm, cancel, noMoney);
    }
}
