using System.Globalization;

namespace GrimTrail.Content;

// The checks of a level file: its start, finish, terrain, features and slopes.
public sealed partial class GameData
{
    private static LevelData? CheckLevel(string id, LevelFile file, Checker check)
    {
        var before = check.Count;
        var name = check.Text(file.Name, "name");
        var backdropName = check.Text(file.Backdrop, "backdrop");
        var backdrop = IndexOf(BackdropNames, backdropName);
        if (backdropName.Length > 0 && backdrop < 0)
        {
            check.Fail("backdrop", $"\"{backdropName}\" is not one of {string.Join(", ", BackdropNames)}");
        }

        var start = check.Vector(file.Start, "start", positive: false);
        var finishX = check.Number(file.FinishX, "finishX");
        if (file.Terrain is not { } t)
        {
            check.Fail("terrain", "is missing");
            return null;
        }

        var seed = check.Integer(t.Seed, "terrain.seed");
        var fromX = check.Number(t.FromX, "terrain.fromX");
        var toX = check.Number(t.ToX, "terrain.toX");
        var step = check.Positive(t.Step, "terrain.step");
        var baseY = check.Number(t.BaseY, "terrain.baseY");
        var depth = check.Positive(t.Depth, "terrain.depth");
        var flatStart = check.Positive(t.FlatStart, "terrain.flatStart");
        var flatEnd = check.Positive(t.FlatEnd, "terrain.flatEnd");
        var hills = new List<HillSpec>();
        if (t.Hills is not { Count: > 0 } hillList)
        {
            check.Fail("terrain.hills", "needs at least one hill wave");
        }
        else
        {
            for (var i = 0; i < hillList.Count; i++)
            {
                var at = string.Create(CultureInfo.InvariantCulture, $"terrain.hills[{i}]");
                if (hillList[i] is not { } hill)
                {
                    check.Fail(at, "is null");
                    continue;
                }

                var height = check.Number(hill.Height, at + ".height");
                if (height < 0)
                {
                    check.Fail(at + ".height", $"must not be negative, was {F(height)}");
                }

                hills.Add(new HillSpec(check.Positive(hill.Length, at + ".length"), height));
            }
        }

        var features = CheckFeatures(t.Features, check);
        if (check.Count > before)
        {
            return null;
        }

        if (start.X <= fromX || start.X >= toX)
        {
            check.Fail("start.x", $"is {F(start.X)}, outside the ground from {F(fromX)} to {F(toX)}");
        }

        if (finishX <= start.X + flatStart)
        {
            check.Fail("finishX", $"is {F(finishX)}, not past the run-up that ends at {F(start.X + flatStart)}");
        }
        else if (finishX >= toX)
        {
            check.Fail("finishX", $"is {F(finishX)}, at or beyond the end of the ground ({F(toX)})");
        }
        else if (toX < finishX + GroundPastFinish)
        {
            check.Fail("terrain.toX", $"is {F(toX)}; past the finish line at {F(finishX)} the ground must run on to {F(finishX + GroundPastFinish)}: {F(RunOutLength)} of flat run-out, the barrier and {F(GroundPastBarrier)} beyond it");
        }

        var isRace = id.StartsWith(RacePrefix, StringComparison.Ordinal);
        if (isRace && start.X - fromX < StartGridLength)
        {
            check.Fail("terrain.fromX", $"is {F(fromX)}; the start grid needs {F(StartGridLength)} units of flat ground behind the start at {F(start.X)}");
        }

        // The features lie on the hilly stretch: the run-up and the finish straight stay level.
        for (var i = 0; i < features.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"terrain.features[{i}]");
            var feature = features[i];
            if (feature.X < start.X + flatStart)
            {
                check.Fail(at + ".x", $"is {F(feature.X)}, on the run-up that ends at {F(start.X + flatStart)}");
            }
            else if (feature.EndX > finishX - flatEnd)
            {
                check.Fail(at, $"ends at {F(feature.EndX)}, on the finish straight that begins at {F(finishX - flatEnd)}");
            }
            else if (i > 0 && feature.X < features[i - 1].EndX)
            {
                check.Fail(at + ".x", $"is {F(feature.X)}, before terrain.features[{i - 1}] ends at {F(features[i - 1].EndX)}");
            }
            else if (feature.Kind == TerrainFeatureKind.Rough && feature.Wave < 4 * step)
            {
                check.Fail(at + ".wave", $"is {F(feature.Wave)}; the ground is sampled every {F(step)}, so bumps need at least {F(4 * step)}");
            }
        }

        if (check.Count > before)
        {
            return null;
        }

        var level = new LevelData(id, name, backdrop, start, finishX, new TerrainSpec(seed, fromX, toX, step, baseY, depth, flatStart, flatEnd, hills) { Features = features });
        var ground = level.HeightAt(start.X);
        if (start.Y <= ground)
        {
            check.Fail("start.y", $"is {F(start.Y)}, not above the ground there ({F(ground)})");
        }

        CheckSlopes(level, check);

        if (check.Count == before && file.Placements is { } placements)
        {
            level.Placements = CheckPlacements(level, placements, check);
            if (isRace)
            {
                CheckRacePlacements(level.Placements, check);
            }
        }

        return check.Count > before ? null : level;
    }

    /// <summary>
    /// Flat ground past the finish line, from the line to the face of the barrier that ends every
    /// course: room for a car that crosses the line flat out to roll on before it meets the barrier.
    /// </summary>
    public const float RunOutLength = 45;

    /// <summary>How deep the barrier stands, from its face to its back.</summary>
    public const float BarrierDepth = 5;

    /// <summary>Ground beyond the barrier, so the view never shows where the world ends.</summary>
    public const float GroundPastBarrier = 25;

    /// <summary>How far the ground must reach past the finish line: the run-out, the barrier and the ground behind it.</summary>
    public const float GroundPastFinish = RunOutLength + BarrierDepth + GroundPastBarrier;

    /// <summary>Flat ground a race course keeps behind its start, where the cars line up about five units apart.</summary>
    public const float StartGridLength = 30;

    /// <summary>The steepest ground a car may have to climb: 50 degrees.</summary>
    public const float MaxSlope = 1.19f;

    /// <summary>The highest a ground falls away where it is steeper than <see cref="MaxSlope"/> (a mesa's edge, a ramp's lip).</summary>
    public const float MaxDrop = 10;

    /// <summary>The backdrop variants a level can pick, by name, in the order of their index.</summary>
    public static readonly IReadOnlyList<string> BackdropNames = ["dusk", "ember", "ash", "mesa", "smoke", "bone", "storm", "night"];

    /// <summary>The terrain feature kinds as the level files name them, in <see cref="TerrainFeatureKind"/> order.</summary>
    public static readonly IReadOnlyList<string> FeatureKindNames = ["ramp", "plateau", "dip", "rough"];

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    private static List<TerrainFeature> CheckFeatures(List<FeatureFile?>? list, Checker check)
    {
        var features = new List<TerrainFeature>();
        if (list is null)
        {
            return features;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"terrain.features[{i}]");
            if (list[i] is not { } f)
            {
                check.Fail(at, "is null");
                continue;
            }

            var mark = check.Count;
            var kindName = check.Text(f.Kind, at + ".kind");
            var kind = (TerrainFeatureKind)IndexOf(FeatureKindNames, kindName);
            if (kindName.Length > 0 && (int)kind < 0)
            {
                check.Fail(at + ".kind", $"\"{kindName}\" is not one of {string.Join(", ", FeatureKindNames)}");
                continue;
            }

            if (check.Count > mark)
            {
                continue;
            }

            var x = check.Number(f.X, at + ".x");

            // Each kind takes its own measures; one that belongs to another kind is a slip worth naming.
            void Unused(float? value, string field)
            {
                if (value is not null)
                {
                    check.Fail(at + "." + field, $"is not a measure of a {kindName}");
                }
            }

            TerrainFeature? feature = null;
            switch (kind)
            {
                case TerrainFeatureKind.Ramp:
                    Unused(f.Depth, "depth");
                    Unused(f.Rise, "rise");
                    Unused(f.Wave, "wave");
                    feature = new TerrainFeature(kind, x, 0, check.Positive(f.Length, at + ".length"), f.Fall is null ? 1 : check.Positive(f.Fall, at + ".fall"), check.Positive(f.Height, at + ".height"), 0);
                    break;
                case TerrainFeatureKind.Plateau:
                    Unused(f.Depth, "depth");
                    Unused(f.Wave, "wave");
                    feature = new TerrainFeature(kind, x, check.Positive(f.Rise, at + ".rise"), check.Positive(f.Length, at + ".length"), check.Positive(f.Fall, at + ".fall"), check.Positive(f.Height, at + ".height"), 0);
                    break;
                case TerrainFeatureKind.Dip:
                    Unused(f.Height, "height");
                    Unused(f.Wave, "wave");
                    feature = new TerrainFeature(kind, x, check.Positive(f.Fall, at + ".fall"), check.Positive(f.Length, at + ".length"), check.Positive(f.Rise, at + ".rise"), -check.Positive(f.Depth, at + ".depth"), 0);
                    break;
                default:
                    Unused(f.Depth, "depth");
                    Unused(f.Rise, "rise");
                    Unused(f.Fall, "fall");
                    feature = new TerrainFeature(kind, x, 0, check.Positive(f.Length, at + ".length"), 0, check.Positive(f.Height, at + ".height"), check.Positive(f.Wave, at + ".wave"));
                    break;
            }

            if (check.Count == mark)
            {
                features.Add(feature);
            }
        }

        return features;
    }

    /// <summary>
    /// Every climb is one a car can drive up; ground steeper than that only falls away, as a drop
    /// no higher than <see cref="MaxDrop"/>. A problem names the feature it lies on, or the hills.
    /// </summary>
    private static void CheckSlopes(LevelData level, Checker check)
    {
        string FieldAt(float x)
        {
            var features = level.Terrain.Features;
            for (var i = 0; i < features.Count; i++)
            {
                if (x >= features[i].X - level.Terrain.Step && x <= features[i].EndX + level.Terrain.Step)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"terrain.features[{i}]");
                }
            }

            return "terrain.hills";
        }

        var profile = level.Profile();
        for (var i = 1; i < profile.Length; i++)
        {
            var slope = (profile[i].Y - profile[i - 1].Y) / (profile[i].X - profile[i - 1].X);
            if (slope > MaxSlope)
            {
                check.Fail(FieldAt(profile[i].X), $"make the ground too steep to drive near x = {F(profile[i].X)} (slope {F(slope)}, at most {F(MaxSlope)})");
                return;
            }
        }

        var drop = 0f;
        var dropFrom = 0f;
        for (var i = 1; i < profile.Length; i++)
        {
            var slope = (profile[i].Y - profile[i - 1].Y) / (profile[i].X - profile[i - 1].X);
            if (slope < -MaxSlope)
            {
                if (drop == 0)
                {
                    dropFrom = profile[i - 1].X;
                }

                drop += profile[i - 1].Y - profile[i].Y;
                if (drop > MaxDrop)
                {
                    check.Fail(FieldAt(dropFrom), $"make the ground drop {F(drop)} units at x = {F(dropFrom)}; a drop may be at most {F(MaxDrop)}");
                    return;
                }
            }
            else
            {
                drop = 0;
            }
        }
    }
}
