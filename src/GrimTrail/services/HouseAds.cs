using GrimTrail.Engine;
using GrimTrail.Engine.Services;

namespace GrimTrail.Services;

/// <summary>
/// The game's own adverts, for a machine with no advertising network: each one is a card about a car
/// still to unlock (or a level to drive), shown over whatever is on screen. A placement is ready a moment
/// after it is first asked about (initialising asks about every configured placement), and again a
/// moment after each of its adverts closes. Only the configured interstitial and rewarded placements
/// exist. A real network's client can take its place behind <see cref="IAdvertising"/>.
/// </summary>
public sealed class HouseAds : IAdvertising
{
    /// <summary>Unscaled seconds a placement takes to get ready.</summary>
    public const float LoadSeconds = 0.75f;

    /// <summary>How long each kind of video runs, and when its skip button appears.</summary>
    public const float InterstitialSeconds = 8;
    public const float InterstitialSkipAfter = 3;
    public const float RewardedSeconds = 10;

    private readonly GameRuntime runtime;
    private readonly ServiceConfig config;
    private readonly Dictionary<string, double> loadingSince = new(StringComparer.Ordinal);
    private HouseAdsCard? card;

    public HouseAds(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        config = ServiceConfig.Of(runtime);
    }

    public bool IsSupported => true;

    /// <summary>The game id it was initialised with; empty before.</summary>
    public string GameId { get; private set; } = string.Empty;

    /// <summary>The card while one shows.</summary>
    public bool IsShowing => card is { IsShowing: true };

    public void Initialize(string gameId, bool testMode)
    {
        if (GameId.Length == 0)
        {
            runtime.Log.Info("House adverts: serving the game's own adverts");
        }

        GameId = gameId ?? string.Empty;
        _ = IsReady(config.InterstitialPlacement);
        _ = IsReady(config.RewardedPlacement);
    }

    public bool IsReady(string placement)
    {
        if (!Knows(placement))
        {
            return false;
        }

        var now = runtime.Time.UnscaledTime;
        if (!loadingSince.TryGetValue(placement, out var since))
        {
            loadingSince[placement] = now;
            return false;
        }

        return !IsShowing && now - since >= LoadSeconds - 1e-4;
    }

    public PlacementContent? GetPlacementContent(string placement)
        => IsReady(placement) ? new PlacementContent(placement, PlacementContentKind.ShowAdvertisement) : null;

    public void Show(PlacementContent content, Action<AdvertResult>? finished = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Kind != PlacementContentKind.ShowAdvertisement || !IsReady(content.Placement))
        {
            finished?.Invoke(AdvertResult.Failed);
            return;
        }

        var placement = content.Placement;
        loadingSince.Remove(placement);
        card ??= HouseAdsCard.Create(runtime);
        var rewarded = string.Equals(placement, config.RewardedPlacement, StringComparison.Ordinal);
        card.Begin(
            rewarded,
            rewarded ? RewardedSeconds : InterstitialSeconds,
            rewarded ? 0 : InterstitialSkipAfter,
            result =>
            {
                // The next advert of this placement starts getting ready as this one closes.
                loadingSince[placement] = runtime.Time.UnscaledTime;
                finished?.Invoke(result);
            });
    }

    private bool Knows(string placement)
        => placement is not null
            && (string.Equals(placement, config.InterstitialPlacement, StringComparison.Ordinal)
                || string.Equals(placement, config.RewardedPlacement, StringComparison.Ordinal));
}
