using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;
using GrimTrail.Run;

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

    private readonly NumberText _score_text = new("+");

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
        _score_text.Show(txt_score, score);
    }

    private void Refresh()
    {
        if (MainMenuManager.instance is { } manager)
        {
            score = (int)Math.Clamp((long)manager.get_money * pack, int.MinValue, int.MaxValue);
        }
    }
}
