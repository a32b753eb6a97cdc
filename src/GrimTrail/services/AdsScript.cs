using GrimTrail.Engine;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Time;

namespace GrimTrail.Services;

/// <summary>
/// The between-runs advertisement driver, created once per launch with the objects kept across screen
/// loads. It lets an interstitial through at most once every <see cref="Interval"/> seconds of game time.
/// Reached through <see cref="Instance"/>, which stays null until one is created; callers skip the
/// advertisement then.
/// </summary>
public sealed class AdsScript : Component
{
    /// <summary>Game seconds that must pass after launch, and after each interstitial, before the next.</summary>
    public const float Interval = 59;

    /// <summary>How often the show routine asks whether the placement is ready.</summary>
    public const float PollSeconds = 0.25f;

    public static AdsScript? Instance
    {
        get => InstanceSlot.Value;
        set => InstanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<AdsScript> InstanceSlot = new();

    /// <summary>Game time since this driver was created or since the last interstitial was shown.</summary>
    public float timer;

    public string placementId = "video";

    public string gameId = string.Empty;

    /// <summary>How many interstitials were asked for since this driver was created, shown or not.</summary>
    public int requested;

    /// <summary>Asks for an interstitial; under <see cref="Interval"/> seconds since the last one it does nothing.</summary>
    public void ShowAd()
    {
        requested++;
        if (timer < Interval)
        {
            return;
        }

        StartRoutine(ShowWhenReady());
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        Advertising.Of(Runtime).Initialize(gameId, testMode: false);
        Runtime.KeepAcrossLoads(GameObject);
    }

    protected override void OnUpdate() => timer += Time.DeltaTime;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private IEnumerator<Wait> ShowWhenReady()
    {
        var ads = Advertising.Of(Runtime);

        // The service may take a while; asking again costs nothing, so there is no limit.
        while (!ads.IsReady(placementId))
        {
            yield return Wait.RealSeconds(PollSeconds);
        }

        if (ads.GetPlacementContent(placementId) is not { Kind: PlacementContentKind.ShowAdvertisement } content)
        {
            yield break;
        }

        ads.Show(content);
        timer = 0;
    }
}
