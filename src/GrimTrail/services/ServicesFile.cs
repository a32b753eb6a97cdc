namespace GrimTrail.Services;

// The shape of services.json as it is written, read by the game's data loader. Every member is
// optional here so that the validation can say which field is missing.

internal sealed class ServicesFile
{
    public AdsFile? Ads { get; set; }

    public StoreFile? Store { get; set; }

    public LinksFile? Links { get; set; }

    public ConsentFile? Consent { get; set; }
}

internal sealed class ConsentFile
{
    public string? Lookup { get; set; }

    public List<string?>? Codes { get; set; }

    public string? LearnMore { get; set; }
}

internal sealed class AdsFile
{
    public string? GameId { get; set; }

    public string? Interstitial { get; set; }

    public string? Rewarded { get; set; }
}

internal sealed class StoreFile
{
    public List<ProductFile?>? Products { get; set; }
}

internal sealed class ProductFile
{
    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Kind { get; set; }

    public int? Pack { get; set; }

    public string? Price { get; set; }
}

internal sealed class LinksFile
{
    public string? ApplicationId { get; set; }

    public string? StorePage { get; set; }

    public string? StoreWebPage { get; set; }

    public string? PromotionPicture { get; set; }

    public string? PromotionId { get; set; }
}
