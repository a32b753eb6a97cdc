using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Ui;
using GrimTrail.Progression;
using GrimTrail.Run;

namespace GrimTrail.Services;

/// <summary>
/// The garage's rewarded video button: it offers the garage's reward unit ("+" and the amount), shows
/// the rewarded video when pressed and, once it was watched to the end, pays the amount and hides
/// itself. The garage shows it again when nothing is affordable.
/// </summary>
public sealed class RewardedButton : Component
{
    public int get_money;
    public UiText? txt_money;
    public string placementId = "rewardedVideo";
    public string gameId = string.Empty;

    private readonly NumberText _money_text = new("+");

    /// <summary>The button's press: the rewarded video, if the service has one for the placement now.</summary>
    public void ShowAd()
    {
        var ads = Advertising.Of(Runtime);
        if (ads.GetPlacementContent(placementId) is { Kind: PlacementContentKind.ShowAdvertisement } content)
        {
            ads.Show(content, HandleShowResult);
        }
    }

    public void HandleShowResult(AdvertResult result)
    {
        switch (result)
        {
            case AdvertResult.Finished:
                GetMoney(true);
                break;
            case AdvertResult.Skipped:
                Runtime.Log.Warning("The player skipped the video - DO NOT REWARD!");
                break;
            case AdvertResult.Failed:
                Runtime.Log.Error("Video failed to show");
                break;
        }
    }

    /// <summary>Pays the amount offered; <paramref name="_hide"/> hides the button until the garage shows it again.</summary>
    public void GetMoney(bool _hide)
    {
        MainMenuManager.instance?.BuyMoneyPack(get_money);
        if (_hide)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        var ads = Advertising.Of(Runtime);
        if (ads.IsSupported)
        {
            ads.Initialize(gameId, testMode: false);
        }
    }

    protected override void OnUpdate()
    {
        if (MainMenuManager.instance is { } manager)
        {
            get_money = manager.get_money;
        }

        _money_text.Show(txt_money, get_money);
    }
}
