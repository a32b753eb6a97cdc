using GrimTrail.Engine.Objects;

namespace GrimTrail.Services;

/// <summary>
/// The between-runs advertisement driver. Reached through <see cref="Instance"/>, which stays null until
/// one is created; callers skip the advertisement then.
/// </summary>
public sealed class AdsScript : Component
{
    public static AdsScript? Instance;

    /// <summary>How many interstitials were asked for since this driver was created.</summary>
    public int requested;

    /// <summary>Asks for an interstitial advertisement.</summary>
    public void ShowAd()
    {
        requested++;
        Runtime.Log.Info("(Ads) Interstitial requested");
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
