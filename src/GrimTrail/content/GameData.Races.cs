/*
 * Checks race data once the level files have been read. The courses are counted by id, and that
 * count and the number of cars go into the race table check, which turns opponents, drag, upgrade
 * levels and colours into a RaceTable. Two more checks look at the courses themselves: what is
 * placed on one, and whether its start agrees with race0. Problems are collected rather than
 * thrown, so a bad entry still yields a value, and the caller decides at the end whether to use
 * it.
 */
using System.Globalization;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Content;

// The checks of races.json and of the race courses among the levels.
public sealed partial class GameData
{
    private static int CountRaceCourses(Dictionary<string, LevelData> levels)
    {
        // Ids are tried upwards from race0 and the first gap ends the count: race0, race1 and
        // race3 give 2.
        var count = 0;
        while (levels.ContainsKey(string.Create(CultureInfo.InvariantCulture, $"race{count}")))
        {
            count++;
        }

        return count;
    }

    private static RaceTable CheckRaces(RacesFile file, int courses, int carCount, Checker check)
    {
        if (file.Races is not { } list)
        {
            check.Fail("races", "is missing");
            return RaceTable.Empty;
        }

        // Too few entries is a problem, but more entries than courses pass.
        if (list.Count < courses)
        {
            check.Fail("races", $"needs an entry for each of the {courses} race courses, found {list.Count}");
        }

        var most = 0;
        var races = new List<RaceSpec>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"races[{i}]");
            if (list[i]?.Opponents is not { } opponents)
            {
                check.Fail(at + ".opponents", "is missing");
                // An empty race holds the place, so that later entries keep their own index in the
                // list.
                races.Add(new RaceSpec([], 0));
                continue;
            }

            if (opponents.Count < MinOpponents || opponents.Count > MaxOpponents)
            {
                check.Fail(at + ".opponents", $"needs {MinOpponents} to {MaxOpponents} opponents, found {opponents.Count}");
            }

            for (var k = 0; k < opponents.Count; k++)
            {
                if (opponents[k] < 0 || opponents[k] >= carCount)
                {
                    check.Fail(string.Create(CultureInfo.InvariantCulture, $"{at}.opponents[{k}]"), $"must be a car index from 0 to {carCount - 1}, was {opponents[k]}");
                }
            }

            // A missing drag means 0 and is no problem; a written one must be finite and lie from
            // 0 to MaxOpponentDrag.
            var drag = list[i]!.Drag is null ? 0 : check.Number(list[i]!.Drag, at + ".drag");
            if (drag < 0 || drag > MaxOpponentDrag)
            {
                check.Fail(at + ".drag", $"must be from 0 to {F(MaxOpponentDrag)}, was {F(drag)}");
            }

            // A missing upgrade level passes, because null matches neither comparison, and it is
            // handed on as null.
            if (list[i]!.Upgrades is < 0 or > 5)
            {
                check.Fail(at + ".upgrades", $"must be an upgrade level from 0 to 5, was {list[i]!.Upgrades}");
            }

            most = Math.Max(most, opponents.Count);
            races.Add(new RaceSpec([.. opponents], drag) { Upgrades = list[i]!.Upgrades });
        }

        var colours = new List<Color>();
        if (file.Colors is not { } colourList)
        {
            check.Fail("colors", "is missing");
        }
        else
        {
            for (var i = 0; i < colourList.Count; i++)
            {
                colours.Add(check.Colour(colourList[i], string.Create(CultureInfo.InvariantCulture, $"colors[{i}]")));
            }

            // The player needs a colour too: when the longest race has 4 opponents, the list must
            // hold at least 5.
            if (colourList.Count < most + 1)
            {
                check.Fail("colors", $"needs a colour for the player and each of up to {most} opponents, found {colourList.Count}");
            }
        }

        return new RaceTable(colours, races);
    }

    /// <summary>The ids of the race courses begin with this: race0, race1, ...</summary>
    public const string RacePrefix = "race";

    /// <summary>A race is a clean run between cars: nothing on the course kills or blows up.</summary>
    private static void CheckRacePlacements(LevelPlacements placements, Checker check)
    {
        if (placements.Zombies.Count > 0)
        {
            check.Fail("placements.zombies", $"places {placements.ZombieCount} zombies; a race course carries none");
        }

        // CheckPlacements returns LevelPlacements.Empty after a problem, so when there are crates
        // here, index i is also the crate's index in the level file.
        for (var i = 0; i < placements.Crates.Count; i++)
        {
            if (placements.Crates[i].Kind == CrateKind.Tnt)
            {
                check.Fail(string.Create(CultureInfo.InvariantCulture, $"placements.crates[{i}].kind"), "is tnt; a race course carries no TNT");
            }
        }

        if (placements.Intro is not null)
        {
            check.Fail("placements.intro", "is set; a race course has no first-day cut-scene");
        }
    }

    /// <summary>
    /// Every race course starts where the first one does, on ground at the same height: the race
    /// screen's cars stand at that start before any course is chosen.
    /// </summary>
    private static void CheckRaceStarts(Dictionary<string, LevelData> levels, List<GameDataProblem> problems)
    {
        // Without a race0 that passed its own checks there is nothing to compare with, so the
        // other courses go unchecked here.
        if (!levels.TryGetValue(RacePrefix + "0", out var first))
        {
            return;
        }

        foreach (var (id, level) in levels)
        {
            if (!id.StartsWith(RacePrefix, StringComparison.Ordinal) || level == first)
            {
                continue;
            }

            var file = LevelsFolder + "/" + id + ".json";
            // The start must match exactly. Ground heights are compared only when it does, so a
            // course gets at most one problem here; the heights come from HeightAt and may differ
            // by up to 0.001.
            if (level.Start != first.Start)
            {
                problems.Add(new GameDataProblem(file, "start", $"is ({F(level.Start.X)}, {F(level.Start.Y)}); every race course starts where {first.Id} does, at ({F(first.Start.X)}, {F(first.Start.Y)})"));
            }
            else if (MathF.Abs(level.HeightAt(level.Start.X) - first.HeightAt(first.Start.X)) > 0.001f)
            {
                problems.Add(new GameDataProblem(file, "terrain.baseY", $"puts the ground at the start at {F(level.HeightAt(level.Start.X))}; every race course starts on ground at {F(first.HeightAt(first.Start.X))}, as {first.Id} does"));
            }
        }
    }
}
