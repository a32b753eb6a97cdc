/*
 * Checks the zombies, crates, triggers, kill zones and intro of the story levels from both sides.
 * One fact loads the shipped data and tests the placements against the ground profile, the finish
 * line and each other, closely for level 0 and more broadly for levels 1 to 7. A theory then
 * applies each edit in BadPlacements to a fresh copy of story0.json and expects GameData.Load to
 * refuse it, naming the field and the problem. Zombies, Crates and Triggers are shortcuts into the
 * JSON for those edits.
 */
using System.Text.Json.Nodes;
using GrimTrail.Content;

namespace GrimTrail.Tests.Content;

public sealed class HazardDataTests
{
    private const string Story0 = "levels/story0.json";

    /// <summary>
    /// Maps a case name to an edit of story0.json, the field to be reported and a fragment of the
    /// problem text. The indexes, ids and numbers belong to the shipped level, whose finish is at
    /// 505, so moving things there can mean changing them here. Some problems come from derived
    /// positions: a row of 8 columns from 500 has its last crate at 500 + 7 = 507, past the finish,
    /// and is reported on "columns" although x changed too. "pack4" is appended behind three
    /// existing names, hence placements[3].
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonNode> Break, string Field, string Problem)> BadPlacements = new()
    {
        ["unknown crate kind"] = (j => Crates(j)[1]!["kind"] = "stone", "placements.crates[1].kind", "\"stone\" is not one of wood, hardWood, metal, tnt"),
        ["zombie past the finish"] = (j => Zombies(j)[2]!["x"] = 575, "placements.zombies[2].x", "past the finish line at 505"),
        ["group running past the finish"] = (j => Zombies(j)[11]!["spacing"] = 20, "placements.zombies[11].count", "last zombie at 526, at or past the finish line"),
        ["row running past the finish"] = (j => (Crates(j)[15]!["x"], Crates(j)[15]!["columns"]) = (500, 8), "placements.crates[15].columns", "last crate at 507, at or past the finish line"),
        ["crate on the start"] = (j => Crates(j)[0]!["x"] = 3, "placements.crates[0].x", "of the car's start"),
        ["trigger names a missing placement"] = (j => Triggers(j)[0]!["placements"]![1] = "nobody", "placements.triggers[0].placements[1]", "\"nobody\", which is no zombie or crate placement"),
        ["placement behind its trigger"] = (j => Triggers(j)[1]!["placements"]!.AsArray().Add("pack4"), "placements.triggers[1].placements[3]", "\"pack4\" at 430, not ahead of the trigger at 462"),
        ["placement in two stretches"] = (j => Triggers(j)[1]!["placements"]!.AsArray().Add("ambush"), "placements.triggers[1].placements[3]", "placements.triggers[0] switches on already"),
        ["duplicate id"] = (j => Crates(j)[2]!["id"] = "pack1", "placements.crates[2].id", "used by another placement"),
        ["single crate linked"] = (j => Crates(j)[3]!["linked"] = true, "placements.crates[3].linked", "single crate"),
        ["too fast a zombie"] = (j => Zombies(j)[1]!["speed"] = 9, "placements.zombies[1].speed", "must be 0 to 5"),
        ["unknown look"] = (j => Zombies(j)[1]!["look"] = 3, "placements.zombies[1].look", "must be 0 to 2"),
        ["kill zone over the road"] = (j => j["placements"]!["killZones"]![0]!["top"] = -1, "placements.killZones[0].top", "not below the ground"),
        ["intro zombie too slow"] = (j => Zombies(j)[0]!["speed"] = 0.5, "placements.zombies[0].speed", "to reach the intro trigger"),
        ["intro zombie on the near side"] = (j => j["placements"]!["intro"]!["triggerX"] = 30, "placements.intro.zombie", "never gets there"),
        ["intro zombie counts as a kill"] = (j => Zombies(j)[0]!.AsObject().Remove("isCutScenes"), "placements.zombies[0].isCutScenes", "must be set on the intro's zombie"),
        ["cut-scene zombie without an intro"] = (j => Zombies(j)[4]!["isCutScenes"] = true, "placements.zombies[4].isCutScenes", "no intro uses this zombie"),
        ["two captions"] = (j => j["placements"]!["intro"]!["captions"]!.AsArray().RemoveAt(2), "placements.intro.captions", "needs at least 3 captions, found 2"),
        ["misspelt placement field"] = (j => Zombies(j)[1]!["sped"] = 1, "placements.zombies[1].sped", "unknown field"),
    };

    public static TheoryData<string> BadPlacementCases => [.. BadPlacements.Keys];

    [Fact]
    public void Story_level_zero_places_its_hazards_on_the_ground_between_start_and_finish()
    {
        var data = GameData.Load(GameData.DefaultDirectory);
        var level = data.StoryLevel(0)!;
        var placements = level.Placements;

        // Alone and in groups, every zombie's feet on the ground and short of the finish.
        Assert.Contains(placements.Zombies, z => z.Count == 1);
        Assert.Contains(placements.Zombies, z => z.Count >= 3);
        // ZombieCount counts single zombies, so a group of 4 adds 4, not 1.
        Assert.Equal(placements.Zombies.Sum(z => z.Count), placements.ZombieCount);
        foreach (var spot in placements.Zombies.SelectMany(z => z.Zombies))
        {
            // Feet follow the slope one by one: each member of a group is held against the ground
            // under its own X, not under the group's.
            Assert.Equal(level.HeightAt(spot.Feet.X), spot.Feet.Y, 4);
            Assert.InRange(spot.Feet.X, level.Start.X + GameData.StartClearance, level.FinishX);
        }

        // Every kind, in stacks and linked rows, none sunk into the slope under it.
        Assert.Equal(Enum.GetValues<CrateKind>(), placements.Crates.Select(c => c.Kind).Distinct().Order());
        Assert.Contains(placements.Crates, c => c.Rows > 1 && c.Columns == 1);
        Assert.Contains(placements.Crates, c => c.Linked && c.Columns > 1);
        foreach (var block in placements.Crates)
        {
            for (var col = 0; col < block.Columns; col++)
            {
                // Crate gives the middle of a box, so half a size down is its underside.
                var bottom = block.Crate(col, 0).Y - (CratePlacement.Size / 2);
                // Five samples, from −0.5 to 0.5 in quarters, because on a slope the ground may
                // rise above the underside at one edge while the middle is clear. Up to 0.03 of
                // overlap is tolerated.
                for (var dx = -0.5f; dx <= 0.5f; dx += 0.25f)
                {
                    Assert.True(bottom >= level.HeightAt(block.Crate(col, 0).X + dx) - 0.03f, $"crate at {block.X} sinks into the ground");
                }

                for (var row = 1; row < block.Rows; row++)
                {
                    // Rows count upwards from 0 and sit exactly one size apart, so a stack has
                    // neither gaps nor overlaps.
                    Assert.Equal(CratePlacement.Size, block.Crate(col, row).Y - block.Crate(col, row - 1).Y, 3);
                }
            }
        }

        // TNT waits beside zombie groups.
        foreach (var tnt in placements.Crates.Where(c => c.Kind == CrateKind.Tnt))
        {
            // The distance runs to the group's own X, not to its nearest member, and a lone zombie
            // does not count.
            Assert.Contains(placements.Zombies, z => z.Count > 1 && Math.Abs(z.X - tnt.X) < 12);
        }

        // A stretch switched on by a trigger; what it names stands ahead of it and is not also in plain sight.
        var stretch = Assert.IsType<TriggerStretch>(placements.Stretches.FirstOrDefault());
        Assert.NotEmpty(stretch.Placements);
        foreach (var id in stretch.Placements)
        {
            // A trigger may name either kind of placement, so the id is tried as a zombie first
            // and then as a crate. An id that is neither ends the test with a null reference.
            var x = placements.FindZombie(id)?.X ?? placements.FindCrate(id)!.X;
            Assert.True(x > stretch.X, $"{id} stands behind its trigger");
            Assert.True(placements.IsBehindTrigger(id));
        }

        // Zombies wake as the truck comes near; the intro's zombie walks from the start.
        Assert.True(placements.IsBehindTrigger("pack1"));
        Assert.False(placements.IsBehindTrigger("intro"));
        var zone = Assert.Single(placements.KillZones);
        Assert.True(zone.FromX < level.Terrain.FromX && zone.ToX > level.Terrain.ToX, "things pushed off either end of the ground fall past the kill zone");
        // The zone's top has to lie below the lowest point of the ground, or driving through a dip
        // would touch it.
        Assert.True(level.Profile().All(p => p.Y > zone.Top));

        // The intro: three captions, the camera above the ground between the car and the walking zombie.
        var intro = Assert.IsType<IntroSet>(placements.Intro);
        Assert.Equal(3, intro.Captions.Count);
        Assert.All(intro.Captions, c => Assert.InRange(c.Length, 1, GameData.MaxCaptionLength));
        var zombie = placements.FindZombie(intro.Zombie)!;
        Assert.True(zombie.IsCutScenes);
        // Distance over speed gives the walk in seconds: from 40 to a trigger at 30 at speed 2
        // takes 5 s. A zombie that starts on the near side of the trigger gives a negative time.
        Assert.InRange((zombie.X - intro.TriggerX) / zombie.Speed, GameData.IntroShortestWalk, GameData.IntroLongestWalk);
        Assert.InRange(intro.Camera.X, level.Start.X, zombie.X);
        Assert.True(intro.Camera.Y > level.HeightAt(intro.Camera.X));
        // Together with the flag checked above, this makes the intro's zombie the only one in the
        // level marked for cut scenes.
        Assert.Single(placements.Zombies, z => z.IsCutScenes);

        // The later levels have hazards of their own but no first-day intro: every kind of crate,
        // TNT only by the packs, and stretches that wake as the truck comes.
        for (var n = 1; n < 8; n++)
        {
            var later = data.StoryLevel(n)!.Placements;
            Assert.True(later.ZombieCount > 0, $"story level {n} has no zombies");
            Assert.Null(later.Intro);
            Assert.NotEmpty(later.Stretches);
            foreach (var tnt in later.Crates.Where(c => c.Kind == CrateKind.Tnt))
            {
                Assert.Contains(later.Zombies, z => z.Count > 1 && Math.Abs(z.X - tnt.X) < 12);
            }
        }

        // Pools the crates of levels 1 to 7, so each kind, a linked row and a single-column stack
        // must occur somewhere among them, not in every level.
        var story = Enumerable.Range(1, 7).SelectMany(n => data.StoryLevel(n)!.Placements.Crates).ToArray();
        Assert.Equal(Enum.GetValues<CrateKind>(), story.Select(c => c.Kind).Distinct().Order());
        Assert.Contains(story, c => c.Linked && c.Columns > 1);
        Assert.Contains(story, c => c.Rows > 1 && c.Columns == 1);

        // A level that places nothing loads with no placements.
        using var folder = new DataFolder();
        folder.Edit("levels/story1.json", json => json.AsObject().Remove("placements"));
        // Same asks for the shared Empty instance, so a level without the section still has
        // placements to read, not null.
        Assert.Same(LevelPlacements.Empty, GameData.Load(folder.Path).StoryLevel(1)!.Placements);
    }

    [Theory]
    [MemberData(nameof(BadPlacementCases))]
    public void A_bad_placement_is_named_by_file_field_and_problem_and_nothing_loads(string name)
    {
        var (breakIt, field, problem) = BadPlacements[name];
        using var folder = new DataFolder();
        folder.Edit(Story0, breakIt);

        var error = Assert.Throws<GameDataException>(() => GameData.Load(folder.Path));

        Assert.Contains(error.Problems, p => p.File == Story0 && p.Field == field && p.Problem.Contains(problem, StringComparison.Ordinal));
        // Pins the layout "file: field: " of the message text, which the check on the Problems
        // list does not see.
        Assert.Contains($"{Story0}: {field}: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Hands back the live node, so assigning through it changes the document that Edit writes out.
    /// </summary>
    private static JsonNode Zombies(JsonNode level) => level["placements"]!["zombies"]!;

    private static JsonNode Crates(JsonNode level) => level["placements"]!["crates"]!;

    private static JsonNode Triggers(JsonNode level) => level["placements"]!["triggers"]!;
}
