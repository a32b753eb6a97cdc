/*
 * Checks that GameData.Load accepts the shipped files with sensible values and refuses damaged
 * ones with a useful report. The damaged cases live in one table: each is an edit to a single file
 * plus the field and wording expected in the error. A theory takes a case by name, applies the
 * edit in a DataFolder of its own, loads that folder and searches the problems of the
 * GameDataException. Further tests cover several broken files at once and the one load a runtime
 * shares.
 */
using System.Text.Json.Nodes;
using GrimTrail.Content;

namespace GrimTrail.Tests.Content;

public sealed class GameDataTests
{
    /// <summary>
    /// Each key names a case; its value holds the file, the edit that breaks it, the path of the
    /// field to be reported and a part of the problem text. Indexes count from 0: "negative wheel"
    /// sets the radius of the third car to -1 and expects cars[2].wheelRadius with "above 0". The
    /// edits are only stored here and run inside the test, so no case sees another's damage. When a
    /// message or limit in the loader changes, its entry here has to follow.
    /// </summary>
    private static readonly Dictionary<string, (string File, Action<JsonNode> Break, string Field, string Problem)> BadFiles = new()
    {
        ["negative wheel"] = ("cars.json", j => j["cars"]![2]!["wheelRadius"] = -1, "cars[2].wheelRadius", "above 0"),
        ["seven cars"] = ("cars.json", j => j["cars"]!.AsArray().RemoveAt(7), "cars", "needs 8 cars, found 7"),
        ["bad colour"] = ("cars.json", j => j["cars"]![0]!["colors"]!["paint"] = "orange", "cars[0].colors.paint", "not a colour"),
        ["missing suspension"] = ("cars.json", j => j["cars"]![5]!.AsObject().Remove("suspension"), "cars[5].suspension", "missing"),
        ["misspelt field"] = ("cars.json", j => j["cars"]![0]!["wheelRadus"] = 1, "cars[0].wheelRadus", "unknown field"),
        ["unknown style"] = ("cars.json", j => j["cars"]![1]!["style"] = "hovercraft", "cars[1].style", "not one of"),
        ["fewer prices than levels"] = ("upgrades.json", j => j["kinds"]![3]!["price"]!.AsArray().RemoveAt(4), "kinds[3].price", "needs a price for each of the 5 levels, found 4"),
        ["cheaper than the step before"] = ("upgrades.json", j => j["kinds"]![2]!["price"]![3] = 100, "kinds[2].price[3]", "more than the step before"),
        ["free step"] = ("upgrades.json", j => j["kinds"]![0]!["price"]![0] = 0, "kinds[0].price[0]", "must be above 0, was 0"),
        ["no levels"] = ("upgrades.json", j => j["kinds"]![4]!["levels"] = 0, "kinds[4].levels", "must be above 0"),
        ["kinds out of order"] = ("upgrades.json", j => j["kinds"]![1]!["kind"] = "engine", "kinds[1].kind", "must be \"nitro\""),
        ["finish past the ground"] = ("levels/story0.json", j => j["finishX"] = 5000, "finishX", "beyond the end of the ground"),
        ["unknown backdrop"] = ("levels/story0.json", j => j["backdrop"] = "neon", "backdrop", "\"neon\" is not one of dusk, ember"),
        ["start underground"] = ("levels/story0.json", j => j["start"]!["y"] = -3, "start.y", "not above the ground"),
        ["cliffs"] = ("levels/story0.json", j => j["terrain"]!["hills"]![2]!["height"] = 12, "terrain.hills", "too steep"),
        ["text for a number"] = ("levels/story0.json", j => j["finishX"] = "far", "finishX", "wrong type"),
        ["no terrain"] = ("levels/story0.json", j => j.AsObject().Remove("terrain"), "terrain", "missing"),
        ["one opponent"] = ("races.json", j => j["races"]![0]!["opponents"]!.AsArray().RemoveAt(0), "races[0].opponents", "needs 2 to 4 opponents, found 1"),
        ["no such car"] = ("races.json", j => j["races"]![2]!["opponents"]![1] = 8, "races[2].opponents[1]", "car index from 0 to 7, was 8"),
        ["rivals pushed along"] = ("races.json", j => j["races"]![0]!["drag"] = -0.5, "races[0].drag", "must be from 0 to 2, was -0.5"),
        ["rivals past the last step"] = ("races.json", j => j["races"]![1]!["upgrades"] = 6, "races[1].upgrades", "must be an upgrade level from 0 to 5, was 6"),
        ["too few race colours"] = ("races.json", j => { var colours = j["colors"]!.AsArray(); while (colours.Count > 4) { colours.RemoveAt(4); } }, "colors", "needs a colour for the player and each of up to 4 opponents, found 4"),
        ["no room to run out"] = ("levels/story4.json", j => j["terrain"]!["toX"] = 1040, "terrain.toX", "must run on to 1075: 45 of flat run-out, the barrier and 25 beyond it"),
        ["race start off the grid"] = ("levels/race2.json", j => j["start"]!["x"] = 5, "start", "every race course starts where race0 does, at (0, 2.6)"),
        ["race start on other ground"] = ("levels/race4.json", j => j["terrain"]!["baseY"] = 1, "terrain.baseY", "every race course starts on ground at 0"),
        ["no room for the grid"] = ("levels/race0.json", j => j["terrain"]!["fromX"] = -10, "terrain.fromX", "the start grid needs 30 units of flat ground behind the start"),
        ["zombies in a race"] = ("levels/race1.json", j => j["placements"]!["zombies"] = JsonNode.Parse("""[{ "x": 100, "look": 0, "speed": 1 }]"""), "placements.zombies", "a race course carries none"),
        ["tnt in a race"] = ("levels/race3.json", j => j["placements"]!["crates"]![0]!["kind"] = "tnt", "placements.crates[0].kind", "a race course carries no TNT"),
        ["reported achievement missing"] = ("achievements.json", j => j["achievements"]!.AsArray().RemoveAt(1), "achievements", "has no entry \"achievement_killed_100_zombies\", which the game reports"),
        ["achievement twice"] = ("achievements.json", j => j["achievements"]![2]!["id"] = "achievement_first_blood", "achievements[2].id", "is listed twice"),
        ["story mode not in steps"] = ("achievements.json", j => j["achievements"]![3]!.AsObject().Remove("steps"), "achievements[3].steps", "is reported in steps"),
        ["a kill achievement in steps"] = ("achievements.json", j => j["achievements"]![0]!["steps"] = 5, "achievements[0].steps", "is reported unlocked at once"),
        ["a single step"] = ("achievements.json", j => j["achievements"]![12]!["steps"] = 1, "achievements[12].steps", "must be 0 (a plain achievement) or at least 2, was 1"),
        ["no such picture"] = ("achievements.json", j => j["achievements"]![4]!["picture"] = "car8", "achievements[4].picture", "\"car8\" is none of"),
        ["nameless achievement"] = ("achievements.json", j => j["achievements"]![5]!["name"] = " ", "achievements[5].name", "is empty"),
        ["a long description"] = ("achievements.json", j => j["achievements"]![6]!["description"] = new string('x', 65), "achievements[6].description", "at most 64 fit"),
    };

    /// <summary>
    /// The theory gets the names alone, because xUnit can serialise strings and list each case by
    /// itself, which it cannot do with the delegates. The test looks up the rest.
    /// </summary>
    public static TheoryData<string> BadFileCases => [.. BadFiles.Keys];

    [Fact]
    public void The_shipped_data_describes_eight_cars_their_prices_and_a_gentle_first_level()
    {
        var data = GameData.Load(GameData.DefaultDirectory);

        Assert.Equal(8, data.Cars.Count);
        Assert.Equal("monster", data.Cars[0].Style);
        // One table of base prices; each car pays them times (car + 1)².
        Assert.Equal([100, 250, 350, 500, 700], data.Upgrades.BasePrices(UpgradeKind.Fuel));
        // The first fuel step costs 100, and car 2 pays (2 + 1)² = 9 times that, so 900.
        Assert.Equal(900, data.Upgrades.Cost(2, UpgradeKind.Fuel, 0));
        // Step 4 is the last one: a base price of 330 times (7 + 1)² = 64 gives 21120.
        Assert.Equal(330 * 64, data.Upgrades.Cost(7, UpgradeKind.Wheels, 4));
        foreach (var kind in Enum.GetValues<UpgradeKind>())
        {
            Assert.Equal(5, data.Upgrades.Levels(kind));
            var prices = data.Upgrades.BasePrices(kind);
            // The table may hold more prices than there are levels, but not fewer, or the last
            // steps would have no price.
            Assert.True(prices.Length >= data.Upgrades.Levels(kind), $"{kind}: fewer prices than levels");
            // Zipping the list with itself shifted by one pairs each price with the next. The
            // comparison is strict, so two equal prices in a row fail too.
            Assert.True(prices.Zip(prices.Skip(1)).All(p => p.First < p.Second), $"{kind}: steps do not get dearer");
            // Car 3 pays (3 + 1)² = 16 times the base. Only the first five prices are taken, since
            // the base table is allowed to be longer than the levels.
            Assert.Equal(prices.Take(5).Select(p => p * 16), data.Upgrades.Prices(3, kind));
        }

        // With five levels the steps run from 0 to 4, so 5 is the first one outside and must throw
        // instead of returning a price.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.Upgrades.Cost(0, UpgradeKind.Fuel, 5));

        // IsType also rules out null, so the checks below can use the level directly.
        var level = Assert.IsType<LevelData>(data.StoryLevel(0));
        // Reachable at cruising speed on the largest tanks: 24 s of fuel and about 7 s of nitro.
        var seconds = level.Length / 25f;
        // At 25 units a second this allows a first level from 375 to 750 units long.
        Assert.InRange(seconds, 15, 30);
        Assert.InRange(level.Backdrop, 0, GameData.BackdropNames.Count - 1);
        Assert.True(level.Start.Y > level.HeightAt(level.Start.X));

        // Flat at the start and at the finish line, hilly in between.
        Assert.Equal(level.Terrain.BaseY, level.HeightAt(level.Start.X), 3);
        Assert.Equal(level.Terrain.BaseY, level.HeightAt(level.FinishX), 3);
        var profile = level.Profile();
        // The profile has to begin and end exactly on the bounds of the terrain, hence no rounding
        // here, unlike the heights above.
        Assert.Equal(level.Terrain.FromX, profile[0].X);
        Assert.Equal(level.Terrain.ToX, profile[^1].X);
        Assert.True(profile.Max(p => p.Y) - profile.Min(p => p.Y) > 6, "the course has no hills");
    }

    [Theory]
    [MemberData(nameof(BadFileCases))]
    public void A_bad_file_is_named_with_its_field_and_what_is_wrong(string name)
    {
        var (file, breakIt, field, problem) = BadFiles[name];
        using var folder = new DataFolder();
        // The edit has to come before the load. It touches one file in this test's folder, so the
        // problem found can be traced to that one change.
        folder.Edit(file, breakIt);

        var error = Assert.Throws<GameDataException>(() => GameData.Load(folder.Path));

        // File, field and text must match within one problem. Others may stand beside it, because
        // one edit can upset more than one rule.
        Assert.Contains(error.Problems, p => p.File == file && p.Field == field && p.Problem.Contains(problem, StringComparison.Ordinal));
        // The message is checked as well as the list, since it has to name file and field by
        // itself.
        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Broken_or_missing_files_are_all_reported_and_nothing_is_loaded()
    {
        // Three kinds of damage at once: JSON that breaks off, a file that is gone and a value out
        // of range. All must come back in one exception, so loading may not stop at the first bad
        // file.
        using var folder = new DataFolder();
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "levels", "story0.json"), "{ \"name\": \"Dusk Road\", ");
        File.Delete(System.IO.Path.Combine(folder.Path, "upgrades.json"));
        folder.Edit("cars.json", j => j["cars"]![4]!["bodyMass"] = 0);

        var error = Assert.Throws<GameDataException>(() => GameData.Load(folder.Path));

        Assert.Contains(error.Problems, p => p.File == "levels/story0.json" && p.Problem.StartsWith("not valid JSON", StringComparison.Ordinal));
        // A missing file has no field to point at, so the problem carries "(file)" in its place.
        Assert.Contains(error.Problems, p => p.File == "upgrades.json" && p.Field == "(file)" && p.Problem.Contains("missing", StringComparison.Ordinal));
        Assert.Contains(error.Problems, p => p.File == "cars.json" && p.Field == "cars[4].bodyMass");
    }

    [Fact]
    public void A_runtime_shares_one_load_of_the_data()
    {
        var runtime = new Engine.GameRuntime(seed: 1);
        // Reference equality is what counts: a second load with equal values would fail.
        Assert.Same(GameData.Of(runtime), GameData.Of(runtime));
    }
}
