/*
 * Checks the shipped story levels and the rules the loader applies to terrain features. Tests of
 * the real courses read one GameData loaded once for the class. Tests of single features edit
 * level 0 in a DataFolder of their own, flatten it so that only the feature shapes the ground, and
 * load that folder. Two tables keyed by case name hold the features with their expected heights or
 * problems, and the theories receive only the key and look the rest up.
 */
using System.Text.Json.Nodes;
using GrimTrail.Content;

namespace GrimTrail.Tests.Content;

/// <summary>The story courses as data: eight of their own, and the terrain features they are built from.</summary>
public sealed class LevelDataTests
{
    /// <summary>
    /// Serves twice: as the path to edit inside the data folder, and as the file name a load
    /// problem must report.
    /// </summary>
    private const string Story0 = "levels/story0.json";

    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);

    // A feature laid on level 0 with its hills flattened to the base line (0), so heights read plainly.
    private static readonly Dictionary<string, (string Feature, (float X, float Height)[] Expected)> Shapes = new()
    {
        ["ramp"] = ("""{ "kind": "ramp", "x": 100, "length": 10, "height": 2 }""", [(100, 0), (105, 0.5f), (110, 2), (110.5f, 1), (111, 0), (130, 0)]),
        ["ramp with a long back"] = ("""{ "kind": "ramp", "x": 100, "length": 10, "height": 2, "fall": 8 }""", [(110, 2), (114, 1), (118, 0)]),
        ["plateau"] = ("""{ "kind": "plateau", "x": 100, "rise": 20, "length": 30, "height": 5, "fall": 2 }""", [(100, 0), (110, 2.5f), (120, 5), (135, 5), (150, 5), (151, 2.5f), (152, 0)]),
        ["dip"] = ("""{ "kind": "dip", "x": 100, "fall": 10, "length": 20, "depth": 4, "rise": 30 }""", [(105, -2), (110, -4), (130, -4), (145, -2), (160, 0)]),
        ["rough"] = ("""{ "kind": "rough", "x": 100, "length": 30, "height": 0.5, "wave": 6 }""", [(100, 0), (103, 0.5f), (106, 0), (127, 0.5f), (130, 0)]),
    };

    /// <summary>
    /// Each entry gives the features, the field path and a part of the problem text. Feature
    /// indexes in the path count from 0, and the positions in the texts follow from the measures:
    /// the plateau at 440 ends at 440 + 10 + 30 + 2 = 482, and the dip at 100 ends at 130, past the
    /// ramp at 120.
    /// </summary>
    private static readonly Dictionary<string, (string[] Features, string Field, string Problem)> BadFeatures = new()
    {
        ["unknown kind"] = (["""{ "kind": "loop", "x": 100, "length": 10 }"""], "terrain.features[0].kind", "\"loop\" is not one of ramp, plateau, dip, rough"),
        ["missing measure"] = (["""{ "kind": "plateau", "x": 100, "length": 30, "height": 5, "fall": 2 }"""], "terrain.features[0].rise", "is missing"),
        ["another kind's measure"] = (["""{ "kind": "ramp", "x": 100, "length": 10, "height": 1, "depth": 3 }"""], "terrain.features[0].depth", "is not a measure of a ramp"),
        ["on the run-up"] = (["""{ "kind": "rough", "x": 20, "length": 12, "height": 0.3, "wave": 6 }"""], "terrain.features[0].x", "on the run-up that ends at 30"),
        ["on the finish straight"] = (["""{ "kind": "plateau", "x": 440, "rise": 10, "length": 30, "height": 2, "fall": 2 }"""], "terrain.features[0]", "ends at 482, on the finish straight that begins at 470"),
        ["overlapping"] = (["""{ "kind": "dip", "x": 100, "fall": 10, "length": 10, "depth": 2, "rise": 10 }""", """{ "kind": "ramp", "x": 120, "length": 10, "height": 1 }"""], "terrain.features[1].x", "before terrain.features[0] ends at 130"),
        ["bumps finer than the ground"] = (["""{ "kind": "rough", "x": 100, "length": 12, "height": 0.3, "wave": 2 }"""], "terrain.features[0].wave", "bumps need at least 4"),
        ["a wall to climb"] = (["""{ "kind": "plateau", "x": 100, "rise": 3, "length": 30, "height": 6, "fall": 20 }"""], "terrain.features[0]", "too steep to drive near x = 101"),
        ["a cliff to fall off"] = (["""{ "kind": "plateau", "x": 100, "rise": 40, "length": 30, "height": 14, "fall": 1 }"""], "terrain.features[0]", "drop 14 units at x = 170; a drop may be at most 10"),
    };

    /// <summary>
    /// Only the names go into the theory data, so a failing case shows up by its key and the tuples
    /// stay in the table.
    /// </summary>
    public static TheoryData<string> ShapeCases => [.. Shapes.Keys];

    public static TheoryData<string> BadFeatureCases => [.. BadFeatures.Keys];

    [Fact]
    public void The_story_courses_are_eight_of_their_own_growing_longer_and_harder()
    {
        var levels = Enumerable.Range(0, 8).Select(n => Data.StoryLevel(n)!).ToArray();

        // Longer every time, from a short first night to the longest road last.
        Assert.All(levels.Zip(levels.Skip(1)), pair => Assert.True(pair.Second.Length > pair.First.Length, $"{pair.Second.Id} is no longer than {pair.First.Id}"));
        Assert.InRange(levels[0].Length, 450, 600);
        Assert.InRange(levels[7].Length, 1300, 1500);

        // Each under a sky of its own, with a name and a map text of its own.
        Assert.Equal(8, levels.Select(l => l.Backdrop).Distinct().Count());
        Assert.Equal(8, levels.Select(l => l.Name).Distinct().Count());
        Assert.Equal(8, Data.MapTexts.Distinct().Count());

        // The first course has a single kicker, past the intro's zombie and short of where the fresh
        // truck's first tank leaves it (about x = 55); the later courses are built from features, the
        // last from every kind of them.
        var kicker = Assert.Single(levels[0].Terrain.Features);
        Assert.Equal(TerrainFeatureKind.Ramp, kicker.Kind);
        // Single also demands that level 0 has exactly one cut-scene zombie; none or two would
        // throw here.
        Assert.True(kicker.X > levels[0].Placements.Zombies.Single(z => z.IsCutScenes).X, $"the kicker at {kicker.X} stands before the intro's zombie");
        Assert.True(kicker.EndX < 45, $"the kicker ends at {kicker.EndX}, beyond the fresh truck's reach");
        Assert.All(levels.Skip(1), l => Assert.NotEmpty(l.Terrain.Features));
        // Both sides are in enum order, so the last course may lay its features in any order, but
        // a kind added to the enum must also appear there.
        Assert.Equal(Enum.GetValues<TerrainFeatureKind>(), levels[7].Terrain.Features.Select(f => f.Kind).Distinct().Order());

        // Rougher ground, faster dead and bigger packs towards the end; a level starts and ends flat.
        static float Relief(LevelData l) => l.Profile().Max(p => p.Y) - l.Profile().Min(p => p.Y);
        Assert.True(levels.Skip(4).Average(Relief) > levels.Take(4).Average(Relief), "the later courses are no hillier");
        Assert.True(levels[7].Placements.Zombies.Max(z => z.Speed) > levels[0].Placements.Zombies.Max(z => z.Speed) + 0.5f);
        Assert.True(levels[7].Placements.Zombies.Max(z => z.Count) > levels[0].Placements.Zombies.Max(z => z.Count));
        // Compares totals over the two halves of the story, which leaves single levels free to
        // have fewer zombies than the one before.
        Assert.True(levels.Skip(4).Sum(l => l.Placements.ZombieCount) > 2 * levels.Take(4).Sum(l => l.Placements.ZombieCount));
        foreach (var level in levels)
        {
            // Features and hills must leave the start and the finish at the base height, equal to
            // three decimals.
            Assert.Equal(level.Terrain.BaseY, level.HeightAt(level.Start.X), 3);
            Assert.Equal(level.Terrain.BaseY, level.HeightAt(level.FinishX), 3);
        }
    }

    [Fact]
    public void No_crate_stands_on_a_crest_or_a_landing_of_a_feature()
    {
        // A block on the edge where the ground breaks away, or where a car comes down after it, kicks
        // a fast truck onto its roof.
        foreach (var level in Data.Levels.Values)
        {
            foreach (var feature in level.Terrain.Features.Where(f => f.Kind is TerrainFeatureKind.Plateau or TerrainFeatureKind.Dip or TerrainFeatureKind.Ramp))
            {
                // The far edge of the top, or of a dip's floor. A plateau at 100 with a rise of 20
                // and a length of 30 has it at 150.
                var topEnd = feature.X + feature.Lead + feature.Length;
                foreach (var block in level.Placements.Crates)
                {
                    // Bars a block that overlaps the span from 8 before the edge to 10 past the
                    // feature's end. For a plateau with its edge at 150 and its end at 152, that
                    // is 142 to 162.
                    Assert.False(block.X < feature.EndX + 10 && block.LastX > topEnd - 8, $"{level.Id}: crates at {block.X} stand on the {feature.Kind} edge at {topEnd}..{feature.EndX}");
                    if (feature.Kind == TerrainFeatureKind.Dip)
                    {
                        // The check above reaches back only 8 units from the end of the floor, so
                        // a dip is also barred over its whole span, the way down included.
                        Assert.False(block.LastX > feature.X && block.X < feature.EndX, $"{level.Id}: crates at {block.X} lie in the dip from {feature.X}");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void A_feature_shapes_the_ground_it_stands_on(string name)
    {
        var (feature, expected) = Shapes[name];
        using var folder = new DataFolder();
        folder.Edit(Story0, j => Flatten(j, feature));

        var level = GameData.Load(folder.Path).StoryLevel(0)!;

        // Heights are compared to two decimals. The ramp's 0.5 at its midpoint is a quarter of its
        // height of 2, so a straight slope, which gives 1 there, would fail.
        Assert.All(expected, point => Assert.Equal(point.Height, level.HeightAt(point.X), 2));
        // The profile must show the feature too, not only the height lookup.
        Assert.Contains(level.Profile(), p => MathF.Abs(p.Y) > 0.2f);
    }

    [Fact]
    public void A_mesa_top_runs_its_height_above_the_line_between_the_hills_at_its_two_ends()
    {
        // On rolling ground the climb and the way down are each the feature's height.
        var level = Data.StoryLevel(6)!;
        // First throws when there is no plateau, so level 6 has to keep at least one for this test
        // to run.
        var mesa = level.Terrain.Features.First(f => f.Kind == TerrainFeatureKind.Plateau);
        var before = level.HeightAt(mesa.X);
        var after = level.HeightAt(mesa.EndX);
        foreach (var x in new[] { mesa.X + mesa.Lead, mesa.X + mesa.Lead + mesa.Length })
        {
            // Straight line between the ground heights at the mesa's two ends. With 2 at x = 100
            // and 4 at x = 152, the line at x = 120 is 2 + 2 * 20 / 52, about 2.77, and a mesa of
            // height 5 must stand at about 7.77 there.
            var line = before + ((after - before) * (x - mesa.X) / (mesa.EndX - mesa.X));
            Assert.Equal(line + mesa.Height, level.HeightAt(x), 2);
        }
    }

    [Theory]
    [MemberData(nameof(BadFeatureCases))]
    public void A_bad_feature_is_named_by_file_field_and_problem_and_nothing_loads(string name)
    {
        var (features, field, problem) = BadFeatures[name];
        using var folder = new DataFolder();
        folder.Edit(Story0, j => Flatten(j, features));

        var error = Assert.Throws<GameDataException>(() => GameData.Load(folder.Path));

        // Other problems may be reported beside the expected one, but a single entry has to match
        // in file, field and text together.
        Assert.Contains(error.Problems, p => p.File == Story0 && p.Field == field && p.Problem.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>Level 0 with flat hills, no placements and the given features.</summary>
    private static void Flatten(JsonNode level, params string[] features)
    {
        // One hill of height 0 keeps the ground at the base line, so any height measured later
        // comes from the features.
        level["terrain"]!["hills"] = JsonNode.Parse("""[{ "length": 100, "height": 0 }]""");
        level["terrain"]!["features"] = new JsonArray([.. features.Select(f => JsonNode.Parse(f))]);
        // The placements go because they were laid out for the original ground and could raise
        // problems of their own on the changed one.
        level.AsObject().Remove("placements");
    }
}
