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

    /// <summary>The price label (the first text on the button or below it).</summary>
    public UiText? PriceLabel { get; private set; }

    public void RefreshUpgrade() { }

    public void ConfirmUpgrade() { }

    public void Upgrade() { }

    internal int CachedCar { get; private set; }

    internal int CachedMoney { get; private set; }
}
