using System.Globalization;
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Progression;

/// <summary>
/// One upgrade kind's button in the garage: the price of the next step, the steps bought as a bar,
/// the confirmation popup on a click and the purchase itself.
/// </summary>
public sealed class ButtonUpgrade : Component
{
    public int id;
    public int[] price = [];
    public int levels;
    public int cur_level;
    public UiRect? transform;
    public ConfirmMenu? confirmMenu;
    public UiImage? ico;
    public GameObject? no_money_menu;

    /// <summary>Width of the level bar per step bought, in the menu's units.</summary>
    public float bar_step = 13;

    /// <summary>Height of the level bar.</summary>
    public float bar_height = 17.8f;

    public const string MaxLabel = "<color=lime>max.</color>";
    public const string MoneySuffix = "<color=lime> $</color>";

    private static readonly Color Affordable = Color.White;
    private static readonly Color TooDear = Color.FromFloats(0.5f, 0.5f, 0.5f, 1);

    // Price labels by car and level, made once each: a frame never builds a string.
    private readonly Dictionary<int, string> _labels = [];
    private Action? _upgrade;

    /// <summary>The price label (the first text on the button or below it).</summary>
    public UiText? PriceLabel { get; private set; }

    internal int CachedCar { get; private set; }

    internal int CachedMoney { get; private set; }

    /// <summary>
    /// The confirmation text of the next step of an upgrade kind for a car: what it changes in figures
    /// (before and after) and its price; empty for an unknown kind.
    /// </summary>
    public static string Description(int kind, int level, int car, float wheelRadius, int price)
        => kind >= 0 && kind < Persistence.ProfileKeys.UpgradeKinds ? UpgradeFigures.StepText(kind, level, car, wheelRadius, price) : string.Empty;

    /// <summary>What a car pays for a step of this base price: base × (car + 1)², held within the counter's range.</summary>
    public static int CostOf(int basePrice, int car)
    {
        long factor = (long)(car + 1) * (car + 1);
        return (int)Math.Clamp(basePrice * factor, int.MinValue, int.MaxValue);
    }

    /// <summary>The level this kind of a car stands at, as the garage holds it, within 0..<see cref="levels"/>.</summary>
    public int LevelOf(int car)
    {
        var level = MainMenuManager.instance is { } manager ? manager.UpgradeLevel(car, id) : 0;
        return Math.Clamp(level, 0, Math.Max(0, levels));
    }

    /// <summary>Whether a step can be bought at this level: not fully upgraded and priced.</summary>
    public bool HasStep(int level) => level >= 0 && level < levels && level < price.Length;

    /// <summary>Shows the levels and price of the car the garage shows now.</summary>
    public void RefreshUpgrade()
    {
        PriceLabel ??= GameObject.GetComponentInChildren<UiText>(includeInactive: true);
        CachedCar = MainMenuManager.instance?.cur_car ?? 0;
        cur_level = LevelOf(CachedCar);
        ShowLevel();
    }

    /// <summary>The button's click: asks in the popup, or says there is not enough money.</summary>
    public void ConfirmUpgrade()
    {
        // Priced for the car shown now, even on a frame before the garage has refreshed the buttons.
        RefreshUpgrade();
        if (cur_level >= levels || MainMenuManager.instance is not { } manager || CachedCar > manager.open_cars)
        {
            return;
        }

        if (!HasStep(cur_level))
        {
            // A step without a price is never handed out for free.
            return;
        }

        CachedMoney = manager.total_score;
        if (CachedMoney < NextCost)
        {
            no_money_menu?.SetActive(true);
            return;
        }

        if (confirmMenu is not { } popup)
        {
            return;
        }

        if (popup.ico is not null && ico is not null)
        {
            popup.ico.Sprite = ico.Sprite;
        }

        if (popup.txt is not null)
        {
            popup.txt.Text = Description(id, cur_level, CachedCar, UpgradeFigures.WheelRadius(Content.GameData.Of(Runtime), CachedCar), NextCost);
        }

        if (popup.btn is not null)
        {
            // The popup confirms the one purchase it shows.
            popup.btn.OnClick.RemoveAllListeners();
            popup.btn.OnClick.AddListener(_upgrade ??= Upgrade);
        }

        popup.up_btn = this;
        popup.GameObject.SetActive(true);
    }

    /// <summary>Buys the next step (the popup's confirm or keypad Enter).</summary>
    public void Upgrade()
    {
        if (MainMenuManager.instance is not { } manager)
        {
            return;
        }

        if (!HasStep(cur_level) || CachedCar > manager.open_cars)
        {
            // Fully upgraded (or locked): nothing to buy, and the level stays where it is.
            ShowLevel();
            ClosePopup();
            return;
        }

        var cost = NextCost;
        if (manager.total_score < cost)
        {
            ClosePopup();
            no_money_menu?.SetActive(true);
            return;
        }

        // What the purchase leaves: the balance after paying and the next level, as the commit stores them.
        manager.isEnoughMoney = false;
        manager.blend_purchases = true;
        manager.total_score -= cost;
        cur_level++;

        // The balance and the upgrade are kept together or not at all, and nothing else runs inside them:
        // an effect that fails afterwards cannot undo the purchase.
        Persistence.Profile.Of(Runtime).Batch(() =>
        {
            manager.SaveScore();
            Engine.Storage.FaultHook.At("purchase");
            manager.StoreUpgrade(id, cur_level);
        });

        // Then the garage shows it, each part on its own (the settings again, as a saved upgrade does).
        Announce("sound setting", manager.OptionsSound);
        Announce("music setting", manager.OptionsMusic);
        Announce("level bar", ShowLevel);
        Announce("popup", ClosePopup);
        Announce("rewarded video button", () => manager.RefreshRewaded(false));
        Announce("upgrade animation", () => manager.PlayAnimUpgrade("Trigger"));
    }

    // The click is bound with the screen (to ConfirmUpgrade), so that it works from the screen's first frame.
    protected override void OnStart() => RefreshUpgrade();

    protected override void OnUpdate()
    {
        if (MainMenuManager.instance is not { } manager)
        {
            return;
        }

        CachedMoney = manager.total_score;
        if (cur_level < price.Length && cur_level < levels && PriceLabel is not null)
        {
            if (CachedMoney < NextCost)
            {
                PriceLabel.Color = TooDear;
            }
            else
            {
                PriceLabel.Color = Affordable;
                manager.isEnoughMoney = true;
            }
        }
    }

    /// <summary>One announcement of a purchase; a failure is logged and the purchase goes on to the next.</summary>
    private void Announce(string what, Action announce) => Persistence.Announcements.Run(Runtime.Log, "Upgrade purchase: " + what, announce);

    private int NextCost => HasStep(cur_level) ? CostOf(price[cur_level], CachedCar) : 0;

    private void ShowLevel()
    {
        if (transform is not null)
        {
            transform.Size = new Vector2(cur_level * bar_step, bar_height);
        }

        if (PriceLabel is not null)
        {
            PriceLabel.Text = Label();
        }
    }

    private string Label()
    {
        if (cur_level >= levels)
        {
            return MaxLabel;
        }

        if (!HasStep(cur_level))
        {
            return string.Empty;
        }

        var key = (CachedCar * 1024) + cur_level;
        if (!_labels.TryGetValue(key, out var label))
        {
            label = NextCost.ToString(CultureInfo.InvariantCulture) + MoneySuffix;
            _labels[key] = label;
        }

        return label;
    }

    private void ClosePopup()
    {
        if (confirmMenu is not { } popup)
        {
            return;
        }

        popup.GameObject.SetActive(false);
        popup.btn?.OnClick.RemoveAllListeners();
    }
}
