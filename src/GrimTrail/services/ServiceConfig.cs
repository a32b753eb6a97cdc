using GrimTrail.Content;

namespace GrimTrail.Services;

/// <summary>What a store product does once bought: a money pack worth some reward units, or no more adverts.</summary>
public enum StoreProductKind
{
    MoneyPack,
    NoAds,
}

/// <summary>One product of the store: its id, the name and price text the store shows, and a money pack's multiplier.</summary>
public sealed record StoreProduct(string Id, string Name, StoreProductKind Kind, int Pack, string Price);

/// <summary>
/// services.json: how the game talks to its outside services. The advertising game id and placement
/// names, the store's products, this application's identifier with the form of its store page (and the
/// web page to fall back on where no store handles that form), the two cross-promotion addresses, and
/// the consent question's country lookup, country codes and "learn more" page.
/// An address left empty switches its feature off; the shipped file names no web address at all.
/// </summary>
public sealed record ServiceConfig(
    string GameId,
    string InterstitialPlacement,
    string RewardedPlacement,
    IReadOnlyList<StoreProduct> Products,
    string ApplicationId,
    string StorePageForm,
    string StoreWebPageForm,
    string PromotionPictureUrl,
    string PromotionIdUrl)
{
    public const string FileName = "services.json";

    /// <summary>Where an application identifier goes in a page form.</summary>
    public const string IdPlaceholder = "{id}";

    /// <summary>The address of the country lookup the consent question depends on; empty for none (no question is asked).</summary>
    public string ConsentLookup { get; init; } = string.Empty;

    /// <summary>The country codes whose players are asked for their consent.</summary>
    public IReadOnlyList<string> ConsentCodes { get; init; } = [];

    /// <summary>The page the consent question's "learn more" opens; empty hides that button.</summary>
    public string ConsentLearnMore { get; init; } = string.Empty;

    /// <summary>The money packs, in the order the shop lists them.</summary>
    public IEnumerable<StoreProduct> MoneyPacks => Products.Where(product => product.Kind == StoreProductKind.MoneyPack);

    /// <summary>The product that ends the adverts.</summary>
    public StoreProduct? NoAds => Products.FirstOrDefault(product => product.Kind == StoreProductKind.NoAds);

    /// <summary>The store page of an application, in the store's own form.</summary>
    public string StorePage(string applicationId) => StorePageForm.Replace(IdPlaceholder, applicationId, StringComparison.Ordinal);

    /// <summary>The web page of an application in the store, or empty when none is configured.</summary>
    public string StoreWebPage(string applicationId)
        => StoreWebPageForm.Length == 0 ? string.Empty : StoreWebPageForm.Replace(IdPlaceholder, applicationId, StringComparison.Ordinal);

    /// <summary>The configuration of a runtime: what the host set, else the shipped file, loaded once.</summary>
    public static ServiceConfig Of(Engine.GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var config = runtime.Services.Get<ServiceConfig>();
        if (config is null)
        {
            config = GameData.LoadServices(Path.Combine(GameData.DefaultDirectory, FileName));
            runtime.Services.Set(config);
        }

        return config;
    }
}
