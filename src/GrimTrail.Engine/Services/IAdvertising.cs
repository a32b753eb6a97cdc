namespace GrimTrail.Engine.Services;

/// <summary>How a shown advertisement ended, as its finish handler hears it.</summary>
public enum AdvertResult
{
    /// <summary>Nothing could be shown.</summary>
    Failed,

    /// <summary>The player closed it before the end.</summary>
    Skipped,

    /// <summary>The player watched it to the end.</summary>
    Finished,
}

/// <summary>What a placement holds right now; only <see cref="ShowAdvertisement"/> content is meant to be shown.</summary>
public enum PlacementContentKind
{
    /// <summary>An advertisement ready to show.</summary>
    ShowAdvertisement,

    /// <summary>Anything else a service may hand out for a placement (a promotion, a notice).</summary>
    Other,
}

/// <summary>The content of one placement, as the advertising service handed it out.</summary>
public sealed record PlacementContent(string Placement, PlacementContentKind Kind);

/// <summary>
/// An outside advertising service: interstitial and rewarded videos by placement name. Everything is
/// called on the main thread and every finish handler is called there too.
/// </summary>
public interface IAdvertising
{
    /// <summary>Whether this machine can show the service's advertisements at all.</summary>
    bool IsSupported { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether an advertisement for the placement can be shown now.</summary>
    bool IsReady(string placement);

    /// <summary>The placement's content now, or null when it has none.</summary>
    PlacementContent? GetPlacementContent(string placement);

    /// <summary>Shows content; <paramref name="finished"/>, when given, hears once how it ended.</summary>
    void Show(PlacementContent content, Action<AdvertResult>? finished = null);
}

/// <summary>The advertising service when none is configured: never ready, no content, every show fails.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public static NoAdvertising Instance { get; } = new();

    public bool IsSupported => false;

    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placement) => false;

    public PlacementContent? GetPlacementContent(string placement) => null;

    public void Show(PlacementContent content, Action<AdvertResult>? finished = null) => finished?.Invoke(AdvertResult.Failed);
}

/// <summary>Finds the advertising service the host or the game provided, or none.</summary>
public static class Advertising
{
    public static IAdvertising Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<IAdvertising>() ?? NoAdvertising.Instance;
    }
}
