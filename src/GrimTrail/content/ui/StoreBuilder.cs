using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Ui;
using GrimTrail.Services;
using static GrimTrail.Content.Ui.MenuKit;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>The shop's pack buttons and no-ads button, and the sandbox store's purchase dialog.</summary>
public sealed record StoreRefs(IReadOnlyList<PurchasesButton> packs, UiButton? btn_no_ads, SandboxStoreDialog? dialog);

/// <summary>
/// Fills the shop panel from the configured products: a card per money pack (its name, a button with
/// what it is worth now, its price) and a row for the no-ads product; and builds the sandbox store's
/// own purchase dialog over it.
/// </summary>
public static class StoreBuilder
{
    public const string FreeLine = "Sandbox store: nothing is charged, ever.";

    /// <summary>How many packs share the shop's row without scrolling; the narrowest card they then get.</summary>
    public const int PacksInRow = 4;

    private const float MinPackWidth = 205;
    private const float PackGap = 20;
    private const int PackHeight = 236;

    private static readonly Color Gold = new(255, 224, 138);

    public static StoreRefs Build(MenuContext context, GameObject canvas, MenuPanel shop)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(shop);
        var runtime = context.Runtime;
        var config = ServiceConfig.Of(runtime);

        // The dialog first, so the store the buttons buy from is in place.
        var dialog = BuildDialog(context, canvas);
        var store = Store.Of(runtime);
        string PriceOf(StoreProduct product)
            => store.Catalogue.FirstOrDefault(offer => offer.ProductId == product.Id)?.Price ?? product.Price;

        var art = context.Art;
        var packs = config.MoneyPacks.ToList();
        var buttons = new List<PurchasesButton>(packs.Count);
        var unfinished = canvas.AddComponent<UnfinishedPurchases>();
        const float Row = 880;

        // Up to as many packs as fit at the narrowest card share the row; more scroll along it, with
        // arrow buttons either side, as many as the file holds.
        var fits = packs.Count <= PacksInRow;
        var width = fits && packs.Count > 0 ? MathF.Min(270, (Row - ((packs.Count - 1) * PackGap)) / packs.Count) : MinPackWidth;
        var length = (packs.Count * (width + PackGap)) - PackGap;
        GameObject strip = shop.card;
        if (!fits)
        {
            var viewport = Node(shop.card, "packs", Top, new Vector2(0, -96), new Vector2(Row, PackHeight));
            var content = Node(viewport, "content", Left, Vector2.Zero, new Vector2(length, PackHeight)).GetComponent<UiRect>()!;
            viewport.AddComponent(new ScrollView { Content = content, Horizontal = true, Vertical = false, Inertia = true, ClipContent = true });
            var scroll = viewport.AddComponent(new ListScroll { viewport = viewport.GetComponent<UiRect>(), content = content, step = width + PackGap, horizontal = true });
            RoundButton(context, shop.card, "btn_packs_prev", TopLeft, new Vector2(-8, -180), 60, art.Icon(MenuIcon.ArrowLeft), () => scroll.Move(-1));
            RoundButton(context, shop.card, "btn_packs_next", TopRight, new Vector2(8, -180), 60, art.Icon(MenuIcon.ArrowRight), () => scroll.Move(1));
            strip = content.GameObject;
        }

        for (var i = 0; i < packs.Count; i++)
        {
            var product = packs[i];
            var card = fits
                ? Image(shop.card, $"pack_{i + 1}", Top, new Vector2((i - ((packs.Count - 1) / 2f)) * (width + PackGap), -96), new Vector2(width, PackHeight), art.Bubble((int)width, PackHeight)).GameObject
                : Image(strip, $"pack_{i + 1}", Left, new Vector2(i * (width + PackGap), 0), new Vector2(width, PackHeight), art.Bubble((int)width, PackHeight)).GameObject;
            var name = Text(card, "txt_name", Top, new Vector2(0, -14), new Vector2(width - 20, 40), product.Name, 24, outline: false);
            name.Color = InkText;
            var button = TextButton(context, card, $"btn_pack_{i + 1}", Center, new Vector2(0, -6), new Vector2(width - 36, 78), "+0", art.Icon(MenuIcon.Coin));
            var price = Text(card, "txt_price", Bottom, new Vector2(0, 16), new Vector2(width - 20, 44), PriceOf(product), 32, outline: false);
            price.Color = InkText;
            var pack = button.GameObject.AddComponent(new PurchasesButton
            {
                txt_score = button.GameObject.Find("label")!.GetComponent<UiText>(),
                pack = product.Pack,
            });
            var id = product.Id;
            button.OnClick.AddListener(() => PurchaseGrants.Buy(runtime, id, pack.BuyMoneyPack));
            unfinished.grants[id] = pack.BuyMoneyPackNow;
            buttons.Add(pack);
        }

        UiButton? noAds = null;
        if (config.NoAds is { } product2)
        {
            var row = Node(shop.card, "no_ads", Bottom, new Vector2(0, 30), new Vector2(Row, 80));
            noAds = TextButton(context, row, "btn_no_ads", Left, new Vector2(150, 0), new Vector2(420, 76), product2.Name.ToUpperInvariant(), art.Icon(MenuIcon.Film));
            var price = Text(row, "txt_price", Left, new Vector2(590, 0), new Vector2(140, 60), PriceOf(product2), 32, TextAlignment.MiddleLeft);
            price.Color = Gold;
            var id = product2.Id;
            row.AddComponent(new OwnedProduct { productId = id, price = price.Text, button = noAds, txt_price = price });
            void BuyNoAds() => Progression.MainMenuManager.instance?.BuyNoAds();
            noAds.OnClick.AddListener(() => PurchaseGrants.Buy(runtime, id, BuyNoAds));
            unfinished.grants[id] = BuyNoAds;
        }

        shop.root.AddComponent<TestPurchases>();
        return new StoreRefs(buttons, noAds, dialog);
    }

    /// <summary>The sandbox store's dialog, hidden until a purchase asks; none when another store is in use.</summary>
    private static SandboxStoreDialog? BuildDialog(MenuContext context, GameObject canvas)
    {
        if (SandboxStore.Install(context.Runtime) is not { } store)
        {
            return null;
        }

        var art = context.Art;
        SandboxStoreDialog? dialog = null;
        var panel = Panel(context, canvas, "panel_store", new Vector2(620, 400), "STORE", () => dialog!.Cancel(), titleSize: 40);
        Modal(panel.root);
        var name = Text(panel.card, "txt_name", Top, new Vector2(0, -92), new Vector2(560, 56), string.Empty, 42);
        var price = Text(panel.card, "txt_price", Top, new Vector2(0, -150), new Vector2(560, 50), string.Empty, 40);
        price.Color = Gold;
        BodyText(panel.card, "txt_free", Top, new Vector2(0, -212), new Vector2(560, 40), FreeLine, 24);
        // As in every dialog of the game: the way out on the left, the confirming button on the right.
        var cancel = TextButton(context, panel.card, "btn_store_cancel", Bottom, new Vector2(-140, 36), new Vector2(240, 78), "CANCEL");
        var buy = TextButton(context, panel.card, "btn_store_buy", Bottom, new Vector2(140, 36), new Vector2(240, 78), "BUY");
        dialog = panel.root.AddComponent(new SandboxStoreDialog { root = panel.root, txt_name = name, txt_price = price });
        store.Dialog = dialog;
        buy.OnClick.AddListener(dialog.Buy);
        cancel.OnClick.AddListener(dialog.Cancel);
        return dialog;
    }
}
