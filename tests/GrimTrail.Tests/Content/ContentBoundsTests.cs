/*
 * Each row of OutOfRange goes through one theory: a fresh DataFolder copy of the shipped data gets
 * one value overwritten by Set, and GameData.Load must throw with a problem that carries the file,
 * the field and the allowed range. The field path does double duty, as the address Set writes to
 * and as the name the loader has to report. A companion fact loads the shipped data unchanged, so
 * a range drawn too tight fails too.
 */
using System.Text.Json.Nodes;
using GrimTrail.Content;

namespace GrimTrail.Tests.Content;

/// <summary>Numbers that pass as numbers but do not play are refused with the file, the field and the range.</summary>
public sealed class ContentBoundsTests
{
    private const string Story0 = "levels/story0.json";

    public static TheoryData<string, string, string, double> OutOfRange => new()
    {
        { Story0, "terrain.step", "0.25..10", 0.001 },
        { Story0, "finishX", "-10000..10000", 1e7 },
        { Story0, "terrain.toX", "-10000..10000", 1e7 },
        { "cars.json", "cars[2].bodySize.x", "0.5..20", 1e30 },
        { "cars.json", "cars[2].bodyMass", "1..1000", 1e-30 },
        { "cars.json", "cars[2].wheelRadius", "0.1..5", 40 },
        { "upgrades.json", "kinds[0].levels", "1..50", 100000 },
        { Story0, "placements.zombies[3].spacing", "0.1..100", 1e-30 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_outside_its_range_names_file_field_and_range(string file, string field, string range, double value)
    {
        using var folder = new DataFolder();
        folder.Edit(file, json => Set(json, field, value));

        var error = Assert.Throws<GameDataException>(() => GameData.Load(folder.Path));

        Assert.Contains(error.Problems, p => p.File == file && p.Field == field && p.Problem.Contains(range, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_data_lies_within_every_range()
        => Assert.NotEmpty(GameData.Load(GameData.DefaultDirectory).Levels);

    /// <summary>
    /// Follows a dotted path down the tree, one name and optional index per part. The last part has
    /// to be a plain name, since only that branch assigns.
    /// </summary>
    private static void Set(JsonNode root, string field, double value)
    {
        JsonNode node = root;
        var parts = field.Split('.');
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var bracket = part.IndexOf('[', StringComparison.Ordinal);
            var name = bracket < 0 ? part : part[..bracket];
            if (i == parts.Length - 1 && bracket < 0)
            {
                node[name] = value;
                return;
            }

            node = node[name]!;
            if (bracket >= 0)
            {
                // For "cars[2]" the bracket sits at 4, so the slice 5..^1 leaves "2".
                node = node[int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
            }
        }
    }
}
