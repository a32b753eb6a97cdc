using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;

namespace GrimTrail.Services;

/// <summary>
/// A money-pack button of the shop: the pack is worth <see cref="pack"/> reward units of the garage,
/// so its label follows the car shown and the upgrades bought.
/// </summary>
public sealed class PurchasesButton : Component
{
    public UiText? txt_score;

    public int pack;

    public int score;

    // The amount the label shows, so it is rewritten only when the amount changes.
    private int _shown = -1;

    /// <summary>Bound to the store's purchase-completed event of this pack's product: grants <see cref="score"/>.</summary>
    public void BuyMoneyPack() => MainMenuManager.instance?.BuyMoneyPack(score);

    /// <summary>A pack handed again by the store at start-up: its amount as of now, then the grant.</summary>
    public void BuyMoneyPackNow()
    {
        Refresh();
        BuyMoneyPack();
    }

    protected override void OnUpdate()
    {
        Refresh();
        if (score != _shown && txt_score is not null)
        {
            _shown = score;
            txt_score.Text = "+" + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void Refresh()
    {
        if (MainMenuManager.instance is { } manager)
        {
            score = (int)Math.Clamp((long)manager.get_money * pack, int.MinValue, int.MaxValue);
        }
    }
}
