/*
 * Reads one service configuration file and turns it into a ServiceConfig for ads, store products,
 * links and consent. LoadServices parses the file through Read and passes the result to
 * CheckServices, which goes through the sections in turn and records problems in a list the two
 * share. A section that is absent or wrong yields empty values, so the check runs to its end and
 * one exception can report the problems together. The config is handed out only when that list is
 * empty.
 */
using System.Globalization;
using GrimTrail.Services;

namespace GrimTrail.Content;

// The reading and the checks of services.json.
public sealed partial class GameData
{
    /// <summary>Reads and checks a service configuration file (services.json or one given on the command line).</summary>
    public static ServiceConfig LoadServices(string path)
    {
        // The path is made absolute before its folder is taken, so a bare name such as
        // services.json is looked up in the current directory. The file name alone is what the
        // problems show.
        ArgumentNullException.ThrowIfNull(path);
        var problems = new List<GameDataProblem>();
        var name = Path.GetFileName(path);
        var file = Read(Path.GetDirectoryName(Path.GetFullPath(path))!, name, GameDataJsonContext.Default.ServicesFile, problems);
        var config = file is null ? null : CheckServices(file, new Checker(name, problems));
        // A null config means Read failed, and Read records a problem whenever it returns null, so
        // the exception has at least one entry to show.
        if (problems.Count > 0 || config is null)
        {
            throw new GameDataException(problems);
        }

        return config;
    }

    /// <summary>
    /// Builds a config even after problems; LoadServices drops it when the list is not empty.
    /// </summary>
    private static ServiceConfig? CheckServices(ServicesFile file, Checker check)
    {
        var ads = file.Ads;
        if (ads is null)
        {
            check.Fail("ads", "is missing");
        }

        var gameId = check.Text(ads?.GameId, "ads.gameId");
        // Text has already reported a missing or blank id and returned an empty string, so the
        // length test avoids a second message. "1234567" passes, "123456" and "12345a7" do not.
        if (ads is not null && gameId.Length > 0 && (gameId.Length != 7 || !gameId.All(char.IsAsciiDigit)))
        {
            check.Fail("ads.gameId", $"\"{gameId}\" is not seven digits");
        }

        var interstitial = ads is null ? string.Empty : check.Text(ads.Interstitial, "ads.interstitial");
        var rewarded = ads is null ? string.Empty : check.Text(ads.Rewarded, "ads.rewarded");

        var products = new List<StoreProduct>();
        if (file.Store?.Products is not { } list)
        {
            check.Fail("store.products", "is missing");
        }
        else
        {
            for (var i = 0; i < list.Count; i++)
            {
                var at = string.Create(CultureInfo.InvariantCulture, $"store.products[{i}]");
                if (list[i] is not { } product)
                {
                    check.Fail(at, "is null");
                    continue;
                }

                var id = check.Text(product.Id, at + ".id");
                if (id.Length > 0 && !ServiceAddresses.IsProductId(id))
                {
                    check.Fail(at + ".id", "may hold only letters, digits, '.', '_' and '-'");
                }

                // Looks at the products added so far, so the later of two equal ids is the one
                // reported.
                if (products.Any(p => p.Id == id))
                {
                    check.Fail(at + ".id", $"\"{id}\" is listed twice");
                }

                // The two helpers record the problem and answer MoneyPack, so the entry can still
                // be built and its pack is checked like that of a money pack.
                var kind = product.Kind switch
                {
                    "pack" => StoreProductKind.MoneyPack,
                    "noAds" => StoreProductKind.NoAds,
                    null => Missing(check, at + ".kind"),
                    _ => Unknown(check, at + ".kind", product.Kind),
                };
                var pack = 0;
                if (kind == StoreProductKind.MoneyPack)
                {
                    pack = check.Integer(product.Pack, at + ".pack");
                    // A missing pack has been reported by Integer, which then returns 0; the null
                    // test keeps that 0 from being reported again.
                    if (product.Pack is not null && pack < 1)
                    {
                        check.Fail(at + ".pack", $"must be 1 or more, was {pack}");
                    }
                }
                else if (product.Pack is not null)
                {
                    check.Fail(at + ".pack", "belongs to money packs only");
                }

                products.Add(new StoreProduct(id, check.Text(product.Name, at + ".name"), kind, pack, check.Text(product.Price, at + ".price")));
            }

            // Counted after the loop, because both no such product and two of them are problems.
            if (products.Count(p => p.Kind == StoreProductKind.NoAds) != 1)
            {
                check.Fail("store.products", "needs exactly one product of kind \"noAds\"");
            }
        }

        var links = file.Links;
        if (links is null)
        {
            check.Fail("links", "is missing");
        }

        var applicationId = links is null ? string.Empty : check.Text(links.ApplicationId, "links.applicationId");
        if (applicationId.Length > 0 && !ServiceAddresses.IsApplicationId(applicationId))
        {
            check.Fail("links.applicationId", $"\"{applicationId}\" is not an application id like \"com.example.game\"");
        }

        var storePage = links is null ? string.Empty : check.Text(links.StorePage, "links.storePage");
        // The address is a template. The placeholder must be in it, and the address is tested with
        // "a.b" put in its place, since the template itself need not be a valid address.
        if (storePage.Length > 0 && (!storePage.Contains(ServiceConfig.IdPlaceholder, StringComparison.Ordinal) || !ServiceAddresses.IsOpenable(storePage.Replace(ServiceConfig.IdPlaceholder, "a.b", StringComparison.Ordinal), storePage)))
        {
            check.Fail("links.storePage", $"\"{storePage}\" must be a store, http or https address holding {ServiceConfig.IdPlaceholder}");
        }

        // Optional, unlike storePage: a missing value becomes an empty string and passes.
        var storeWebPage = links?.StoreWebPage ?? string.Empty;
        if (storeWebPage.Length > 0 && (!storeWebPage.Contains(ServiceConfig.IdPlaceholder, StringComparison.Ordinal) || !ServiceAddresses.IsWeb(storeWebPage.Replace(ServiceConfig.IdPlaceholder, "a.b", StringComparison.Ordinal))))
        {
            check.Fail("links.storeWebPage", $"\"{storeWebPage}\" must be empty or an http or https address holding {ServiceConfig.IdPlaceholder}");
        }

        var picture = links?.PromotionPicture ?? string.Empty;
        var promoted = links?.PromotionId ?? string.Empty;
        foreach (var (value, field) in new[] { (picture, "links.promotionPicture"), (promoted, "links.promotionId") })
        {
            if (value.Length > 0 && !ServiceAddresses.IsWeb(value))
            {
                check.Fail(field, $"\"{value}\" must be empty or an http or https address");
            }
        }

        // The whole consent section may be absent; that gives empty addresses and an empty code
        // list without a problem.
        var consent = file.Consent;
        var lookup = consent?.Lookup ?? string.Empty;
        var learnMore = consent?.LearnMore ?? string.Empty;
        foreach (var (value, field) in new[] { (lookup, "consent.lookup"), (learnMore, "consent.learnMore") })
        {
            if (value.Length > 0 && !ServiceAddresses.IsWeb(value))
            {
                check.Fail(field, $"\"{value}\" must be empty or an http or https address");
            }
        }

        var codes = new List<string>();
        var codeList = consent?.Codes ?? [];
        for (var i = 0; i < codeList.Count; i++)
        {
            var code = codeList[i];
            var at = string.Create(CultureInfo.InvariantCulture, $"consent.codes[{i}]");
            // Capitals are required: "DE" passes, while "de", "DEU" and null are reported.
            if (code is null || code.Length != 2 || !code.All(char.IsAsciiLetterUpper))
            {
                check.Fail(at, $"\"{code}\" is not a country code of two capital letters, such as \"DE\"");
            }
            else if (codes.Contains(code))
            {
                check.Fail(at, $"\"{code}\" is listed twice");
            }
            else
            {
                codes.Add(code);
            }
        }

        return new ServiceConfig(gameId, interstitial, rewarded, products, applicationId, storePage, storeWebPage, picture, promoted)
        {
            ConsentLookup = lookup,
            ConsentCodes = codes,
            ConsentLearnMore = learnMore,
        };

        static StoreProductKind Missing(Checker check, string field)
        {
            check.Fail(field, "is missing");
            return StoreProductKind.MoneyPack;
        }

        static StoreProductKind Unknown(Checker check, string field, string value)
        {
            check.Fail(field, $"\"{value}\" is not one of pack, noAds");
            return StoreProductKind.MoneyPack;
        }
    }
}
