/*
 * Checks what GameData.LoadServices makes of the service settings: the shipped file has to load
 * with its placements and products, and a damaged copy has to be refused with an error that names
 * the field. The damage is described in the BadValues table, whose keys feed the theory; the test
 * looks the rest of the entry up by name, applies the edit in a DataFolder and loads the result.
 * ServiceAddresses.IsApplicationId is also tried directly, without a file.
 */
using System.Text.Json.Nodes;
using GrimTrail.Content;
using GrimTrail.Services;

namespace GrimTrail.Tests.Content;

/// <summary>The outside services' settings: the shipped file, and bad values named with their field.</summary>
public sealed class ServiceConfigTests
{
    /// <summary>
    /// Maps a case name to an edit of the parsed JSON, the exact path of the field to be blamed and
    /// a fragment of the expected message. The edits rely on the contents of the file they are
    /// applied to: product 3 has to be the only "noAds" one, since removing it must leave none, and
    /// an earlier product must already be "grimtrail.pack.small" for the third to be its duplicate.
    /// Reordering products or country codes in that file therefore means revisiting the indexes
    /// here.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonNode> Break, string Field, string Problem)> BadValues = new()
    {
        ["short game id"] = (j => j["ads"]!["gameId"] = "392051", "ads.gameId", "is not seven digits"),
        ["game id with letters"] = (j => j["ads"]!["gameId"] = "39205a7", "ads.gameId", "is not seven digits"),
        ["no rewarded placement"] = (j => j["ads"]!.AsObject().Remove("rewarded"), "ads.rewarded", "is missing"),
        ["empty pack"] = (j => j["store"]!["products"]![1]!["pack"] = 0, "store.products[1].pack", "must be 1 or more, was 0"),
        ["unknown kind"] = (j => j["store"]!["products"]![0]!["kind"] = "coins", "store.products[0].kind", "is not one of pack, noAds"),
        ["twice the same product"] = (j => j["store"]!["products"]![2]!["id"] = "grimtrail.pack.small", "store.products[2].id", "is listed twice"),
        ["no no-ads product"] = (j => j["store"]!["products"]!.AsArray().RemoveAt(3), "store.products", "exactly one product of kind \"noAds\""),
        ["no price"] = (j => j["store"]!["products"]![0]!["price"] = "", "store.products[0].price", "is empty"),
        ["bad application id"] = (j => j["links"]!["applicationId"] = "grimtrail", "links.applicationId", "is not an application id"),
        ["store page without the id"] = (j => j["links"]!["storePage"] = "market://details", "links.storePage", "holding {id}"),
        ["store page on another scheme"] = (j => j["links"]!["storePage"] = "file:///tmp/{id}", "links.storePage", "must be a store, http or https address"),
        ["promotion on ftp"] = (j => j["links"]!["promotionPicture"] = "ftp://127.0.0.1/ico.png", "links.promotionPicture", "must be empty or an http or https address"),
        ["consent lookup on file"] = (j => j["consent"]!["lookup"] = "file:///etc/passwd", "consent.lookup", "must be empty or an http or https address"),
        ["lookup with a raw newline"] = (j => j["consent"]!["lookup"] = "http://127.0.0.1/json\nX-Injected: 1", "consent.lookup", "must be empty or an http or https address"),
        ["promotion with a NUL"] = (j => j["links"]!["promotionId"] = "http://127.0.0.1/id\0.txt", "links.promotionId", "must be empty or an http or https address"),
        ["learn-more page with blanks around it"] = (j => j["consent"]!["learnMore"] = " http://127.0.0.1/privacy ", "consent.learnMore", "must be empty or an http or https address"),
        ["store page with a tab"] = (j => j["links"]!["storePage"] = "market://details?id={id}\t", "links.storePage", "must be a store, http or https address"),
        ["product id with a tab"] = (j => j["store"]!["products"]![0]!["id"] = "grimtrail.pack\tsmall", "store.products[0].id", "may hold only letters, digits"),
        ["product id with a newline"] = (j => j["store"]!["products"]![3]!["id"] = "grimtrail.noads\n", "store.products[3].id", "may hold only letters, digits"),
        ["lower-case country code"] = (j => j["consent"]!["codes"]![0] = "at", "consent.codes[0]", "is not a country code"),
        ["twice the same country"] = (j => j["consent"]!["codes"]![1] = "AT", "consent.codes[1]", "is listed twice"),
    };

    /// <summary>
    /// Hands out only the names, because strings can be serialized by the test runner and so show
    /// up as separate, readable cases, which delegates cannot.
    /// </summary>
    public static TheoryData<string> BadValueCases => [.. BadValues.Keys];

    [Fact]
    public void The_shipped_settings_name_the_placements_and_products_and_no_web_address()
    {
        // Reads the file from the default data directory through the real loader, so a shipped
        // file that breaks any of the loader's rules fails here first.
        var config = GameData.LoadServices(Path.Combine(GameData.DefaultDirectory, ServiceConfig.FileName));

        Assert.Matches("^[0-9]{7}$", config.GameId);
        Assert.Equal(("video", "rewardedVideo"), (config.InterstitialPlacement, config.RewardedPlacement));
        // Counts and lower bounds instead of exact values leave prices and pack sizes free to
        // change without touching the test.
        Assert.True(config.MoneyPacks.Count() >= 2);
        Assert.All(config.MoneyPacks, pack => Assert.True(pack.Pack >= 1));
        Assert.NotNull(config.NoAds);
        // The address must come out with the id filled in, which shows that the {id} mark of the
        // stored form was replaced.
        Assert.Equal("market://details?id=" + config.ApplicationId, config.StorePage(config.ApplicationId));

        // The game reaches no outside address by itself: the shipped file names none.
        Assert.Equal(string.Empty, config.StoreWebPageForm);
        Assert.Equal(string.Empty, config.PromotionPictureUrl);
        Assert.Equal(string.Empty, config.PromotionIdUrl);
        Assert.Equal((string.Empty, string.Empty), (config.ConsentLookup, config.ConsentLearnMore));
        Assert.Contains("DE", config.ConsentCodes);
        // Searches the raw text as well, so an address in a field that the checks above do not
        // read is caught too; "http" also matches "https".
        Assert.DoesNotContain("http", File.ReadAllText(Path.Combine(GameData.DefaultDirectory, ServiceConfig.FileName)), StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [MemberData(nameof(BadValueCases))]
    public void A_bad_value_is_named_with_its_field_and_what_is_wrong(string name)
    {
        var (breakIt, field, problem) = BadValues[name];
        // Each case edits a folder of its own, so one broken value cannot spill into the next
        // case.
        using var folder = new DataFolder();
        folder.Edit(ServiceConfig.FileName, breakIt);

        var error = Assert.Throws<GameDataException>(() => GameData.LoadServices(Path.Combine(folder.Path, ServiceConfig.FileName)));

        // One problem has to match in file, field and message together; others may stand beside
        // it, as a single edit can break more than one rule. The field is compared whole, the
        // message only by its fragment, so its wording can grow around that.
        Assert.Contains(error.Problems, p => p.File == ServiceConfig.FileName && p.Field == field && p.Problem.Contains(problem, StringComparison.Ordinal));

        // Each problem is one line of the log, whatever the bad value brought along.
        Assert.All(error.Problems, p => Assert.DoesNotContain(p.ToString(), c => char.IsControl(c)));
    }

    /// <summary>
    /// The accepted ids have at least two words joined by dots, with upper case, digits and
    /// underscores allowed inside a word. The refused ones show an empty text, a lone word, an
    /// empty word between two dots, a word starting with a digit, and characters such as blanks and
    /// semicolons.
    /// </summary>
    [Theory]
    [InlineData("com.grimtrail.game", true)]
    [InlineData("org.example.Other_App2", true)]
    [InlineData("", false)]
    [InlineData("grimtrail", false)]
    [InlineData("com..game", false)]
    [InlineData("com.9lives", false)]
    [InlineData("com.game; rm -rf", false)]
    public void Application_ids_are_dotted_words(string text, bool plausible)
        => Assert.Equal(plausible, ServiceAddresses.IsApplicationId(text));
}
