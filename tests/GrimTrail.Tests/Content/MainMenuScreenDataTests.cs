/*
 * Checks the file behind the story map's texts, first as shipped and then broken in one way at a
 * time. A bad case is an edit on the JSON tree together with the field and problem it must cause.
 * The theory applies the edit in a DataFolder, loads it and searches the exception's list of
 * problems.
 */
using System.Text.Json.Nodes;
using GrimTrail.Content;

namespace GrimTrail.Tests.Content;

/// <summary>The story map's level texts, as data: shipped one per story level, and a bad file named.</summary>
public sealed class MainMenuScreenDataTests
{
    private static readonly Dictionary<string, (Action<JsonNode> Break, string Field, string Problem)> BadMaps = new()
    {
        ["seven texts"] = (j => j["levels"]!.AsArray().RemoveAt(7), "levels", "needs a text for each of the 8 story levels, found 7"),
        ["empty text"] = (j => j["levels"]![3]!["description"] = " ", "levels[3].description", "is empty"),
        ["missing text"] = (j => j["levels"]![2]!.AsObject().Remove("description"), "levels[2].description", "is missing"),
        ["three lines"] = (j => j["levels"]![0]!["description"] = "one\ntwo\nthree", "levels[0].description", "has 3 lines; the map shows at most 2"),
        ["a line too long"] = (j => j["levels"]![5]!["description"] = "short\n" + new string('x', 45), "levels[5].description", "line 2 is 45 characters long"),
    };

    public static TheoryData<string> BadMapCases => [.. BadMaps.Keys];

    [Fact]
    public void The_shipped_map_has_a_text_for_every_story_level()
    {
        var data = GameData.Load(GameData.DefaultDirectory);

        // There is one car per story level, so the car count stands in for the number of levels.
        Assert.Equal(data.Cars.Count, data.MapTexts.Count);
        Assert.All(data.MapTexts, text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    [Theory]
    [MemberData(nameof(BadMapCases))]
    public void A_bad_map_file_is_named_with_its_field_and_what_is_wrong(string name)
    {
        var (breakIt, field, problem) = BadMaps[name];
        using var folder = new DataFolder();
        folder.Edit(GameData.MapFileName, breakIt);

        var error = Assert.Throws<GameDataException>(() => GameData.Load(folder.Path));

        Assert.Contains(error.Problems, p => p.File == GameData.MapFileName && p.Field == field && p.Problem.Contains(problem, StringComparison.Ordinal));
    }
}
