/*
 * Checks a level's placements and works out where they stand on the ground. CheckPlacements runs
 * in a fixed order: zombies and crates register their ids, triggers then look those ids up and
 * claim them, and the intro needs both the finished zombies and the claims. Kill zones depend only
 * on the terrain. Two local functions, OnCourse and Id, serve several of these stages. Each entry
 * is judged by whether the problem count moved while it was read, and one problem anywhere makes
 * the whole result LevelPlacements.Empty.
 */
using System.Globalization;
using System.Numerics;

namespace GrimTrail.Content;

// The checks of a level file's placements: zombies, crates, stretches, zones and the intro.
public sealed partial class GameData
{
    /// <summary>Ground kept clear of placements in front of the car's start, in world units.</summary>
    public const float StartClearance = 8;

    /// <summary>
    /// In units per second; 0 is allowed and makes a zombie that stands still.
    /// </summary>
    public const float MaxZombieSpeed = 5;

    public const int MaxZombieGroup = 12;

    /// <summary>
    /// Together with MaxCrateRows this caps a block at 8 * 5 = 40 crates.
    /// </summary>
    public const int MaxCrateColumns = 8;

    public const int MaxCrateRows = 5;

    public const int MinCaptions = 3;

    /// <summary>The longest caption that fits the caption strip on one line.</summary>
    public const int MaxCaptionLength = 64;

    /// <summary>
    /// The intro's zombie must reach the intro trigger after the second caption has come up (3 s) and
    /// before the car has stood still long enough for the slow-speed count-down to show (5 s).
    /// </summary>
    public const float IntroShortestWalk = 3;

    /// <summary>
    /// Exclusive, unlike IntroShortestWalk: a walk of exactly 3 s passes and one of exactly 5 s
    /// fails.
    /// </summary>
    public const float IntroLongestWalk = 5;

    /// <summary>The crate kinds as the level files name them, in <see cref="CrateKind"/> order.</summary>
    public static readonly IReadOnlyList<string> CrateKindNames = ["wood", "hardWood", "metal", "tnt"];

    /// <summary>
    /// Needs a level whose start, finish and terrain have passed their checks, because positions
    /// are compared with them and heights come from level.HeightAt. CheckLevel calls it only while
    /// the level has no problem.
    /// </summary>
    private static LevelPlacements CheckPlacements(LevelData level, PlacementsFile file, Checker check)
    {
        var before = check.Count;
        var start = level.Start.X;
        var finish = level.FinishX;
        // Zombies and crates share one set of ids, compared case-sensitively, so that a trigger
        // can name either without saying which. The position is kept for the test that a target
        // lies ahead of its trigger.
        var ids = new Dictionary<string, (float X, bool Zombie)>(StringComparer.Ordinal);

        // With the start at 0, x must be at least 8 and less than the finish. Callers run this
        // only if the fields read so far were good, as a failed x comes back as 0 and would be
        // reported again as too close to the start.
        void OnCourse(float x, string field, string what)
        {
            if (x >= finish)
            {
                check.Fail(field, $"{what} {F(x)}, at or past the finish line at {F(finish)}");
            }
            else if (x < start + StartClearance)
            {
                check.Fail(field, $"{what} {F(x)}, within {F(StartClearance)} units of the car's start at {F(start)}");
            }
        }

        // An id is optional, so null passes without a problem. A duplicate is reported and the
        // first holder keeps the entry, which means later lookups see the first one's position.
        string? Id(string? id, string field, float x, bool zombie)
        {
            if (id is null)
            {
                return null;
            }

            if (string.IsNullOrWhiteSpace(id))
            {
                check.Fail(field, "is empty");
                return null;
            }

            if (!ids.TryAdd(id, (x, zombie)))
            {
                check.Fail(field, $"\"{id}\" is used by another placement already");
            }

            return id;
        }

        var zombies = new List<ZombiePlacement>();
        // Runs parallel to zombies and must grow with it. Rejected entries are left out of
        // zombies, so an index there need not match the file, and later problems take the path
        // from here.
        var zombieFields = new List<string>();
        var zombieList = file.Zombies ?? [];
        for (var i = 0; i < zombieList.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"placements.zombies[{i}]");
            if (zombieList[i] is not { } z)
            {
                check.Fail(at, "is null");
                continue;
            }

            var mark = check.Count;
            var x = check.Number(z.X, at + ".x");
            // Absent fields describe a single zombie with the first look. The spacing matters only
            // for a count above 1 and is not tested otherwise.
            var count = z.Count ?? 1;
            var spacing = z.Spacing ?? 1.5f;
            var look = z.Look ?? 0;
            var speed = check.Number(z.Speed, at + ".speed");
            if (check.Count == mark)
            {
                OnCourse(x, at + ".x", "is");
            }

            if (count < 1 || count > MaxZombieGroup)
            {
                check.Fail(at + ".count", $"must be 1 to {MaxZombieGroup}, was {count}");
            }
            else if (count > 1 && !(spacing > 0))
            {
                check.Fail(at + ".spacing", $"must be above 0, was {F(spacing)}");
            }
            else if (count > 1 && GameDataBounds.Find("spacing") is { } spacingRange && !spacingRange.Holds(spacing))
            {
                check.Fail(at + ".spacing", $"must be within {F(spacingRange.Min)}..{F(spacingRange.Max)}, was {F(spacing)}");
            }
            else if (x < finish && x + ((count - 1) * spacing) >= finish)
            {
                check.Fail(at + ".count", $"puts the group's last zombie at {F(x + ((count - 1) * spacing))}, at or past the finish line at {F(finish)}");
            }

            if (look < 0 || look >= Art.ArtLibrary.ZombieLooks)
            {
                check.Fail(at + ".look", $"must be 0 to {Art.ArtLibrary.ZombieLooks - 1}, was {look}");
            }

            if (speed < 0 || speed > MaxZombieSpeed)
            {
                check.Fail(at + ".speed", $"must be 0 to {F(MaxZombieSpeed)} units per second, was {F(speed)}");
            }

            // Called before the entry can be skipped, so the id is known even if the zombie has
            // other problems and a trigger naming it is not blamed as well.
            var id = Id(z.Id, at + ".id", x, zombie: true);
            if (check.Count > mark)
            {
                continue;
            }

            var spots = new ZombieSpot[count];
            for (var m = 0; m < count; m++)
            {
                var mx = x + (m * spacing);
                // Each member stands on the ground at its own x. Looks count up from the first and
                // wrap: a group of 3 that starts at the last look continues with 0 and 1.
                spots[m] = new ZombieSpot(new Vector2(mx, level.HeightAt(mx)), (look + m) % Art.ArtLibrary.ZombieLooks);
            }

            zombies.Add(new ZombiePlacement(id, x, count, count > 1 ? spacing : 0, look, speed, z.IsCutScenes ?? false, spots));
            zombieFields.Add(at);
        }

        var crates = new List<CratePlacement>();
        var crateList = file.Crates ?? [];
        for (var i = 0; i < crateList.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"placements.crates[{i}]");
            if (crateList[i] is not { } c)
            {
                check.Fail(at, "is null");
                continue;
            }

            var mark = check.Count;
            var x = check.Number(c.X, at + ".x");
            var columns = c.Columns ?? 1;
            var rows = c.Rows ?? 1;
            var linked = c.Linked ?? false;
            if (check.Count == mark)
            {
                OnCourse(x, at + ".x", "is");
            }

            var kindName = check.Text(c.Kind, at + ".kind");
            var kind = CrateKind.Wood;
            if (kindName.Length > 0)
            {
                var index = -1;
                for (var k = 0; k < CrateKindNames.Count; k++)
                {
                    // The position in CrateKindNames becomes the enum value by the cast below, so
                    // that list must stay in the order of CrateKind. No match leaves -1.
                    index = CrateKindNames[k] == kindName ? k : index;
                }

                if (index < 0)
                {
                    check.Fail(at + ".kind", $"\"{kindName}\" is not one of {string.Join(", ", CrateKindNames)}");
                }
                else
                {
                    kind = (CrateKind)index;
                }
            }

            if (columns < 1 || columns > MaxCrateColumns)
            {
                check.Fail(at + ".columns", $"must be 1 to {MaxCrateColumns}, was {columns}");
            }
            else if (x < finish && x + ((columns - 1) * CratePlacement.Size) >= finish)
            {
                check.Fail(at + ".columns", $"puts the last crate at {F(x + ((columns - 1) * CratePlacement.Size))}, at or past the finish line at {F(finish)}");
            }

            if (rows < 1 || rows > MaxCrateRows)
            {
                check.Fail(at + ".rows", $"must be 1 to {MaxCrateRows}, was {rows}");
            }

            if (linked && columns * rows == 1)
            {
                check.Fail(at + ".linked", "links nothing: the block is a single crate");
            }

            var id = Id(c.Id, at + ".id", x, zombie: false);
            if (check.Count > mark)
            {
                continue;
            }

            // Each column stands on the highest ground under its foot, so no crate starts inside a slope.
            var centres = new Vector2[columns * rows];
            for (var col = 0; col < columns; col++)
            {
                var cx = x + (col * CratePlacement.Size);
                var half = CratePlacement.Size / 2;
                // Samples the ground at the column's centre and at both edges. One height serves
                // the whole column, so its crates stack without gaps, while neighbouring columns
                // may stand at different heights.
                var ground = MathF.Max(level.HeightAt(cx), MathF.Max(level.HeightAt(cx - half), level.HeightAt(cx + half)));
                for (var row = 0; row < rows; row++)
                {
                    // Stored row by row from the bottom: with 3 columns, row 1 and column 2 go to
                    // index 5. The extra half lifts the centre so that the lowest crate rests on
                    // the ground.
                    centres[(row * columns) + col] = new Vector2(cx, ground + half + (row * CratePlacement.Size));
                }
            }

            crates.Add(new CratePlacement(id, x, kind, columns, rows, linked, centres));
        }

        var stretches = new List<TriggerStretch>();
        // Maps a placement's id to the path of the trigger that switches it on. It lets a second
        // claim name the first, and the intro uses it to refuse a zombie that starts switched off.
        var claimed = new Dictionary<string, string>(StringComparer.Ordinal);
        var triggerList = file.Triggers ?? [];
        for (var i = 0; i < triggerList.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"placements.triggers[{i}]");
            if (triggerList[i] is not { } t)
            {
                check.Fail(at, "is null");
                continue;
            }

            var mark = check.Count;
            var x = check.Number(t.X, at + ".x");
            if (check.Count == mark)
            {
                OnCourse(x, at + ".x", "is");
            }

            if (t.Placements is not { Count: > 0 } names)
            {
                check.Fail(at + ".placements", "names no placement to switch on");
                continue;
            }

            var list = new List<string>();
            for (var n = 0; n < names.Count; n++)
            {
                var field = string.Create(CultureInfo.InvariantCulture, $"{at}.placements[{n}]");
                // The tests run from the simplest to the most dependent: a name must be present,
                // known, unclaimed and ahead of the trigger. Only the first that fails is
                // reported.
                var name = names[n];
                if (string.IsNullOrWhiteSpace(name))
                {
                    check.Fail(field, "is empty");
                }
                else if (!ids.TryGetValue(name, out var target))
                {
                    check.Fail(field, $"names \"{name}\", which is no zombie or crate placement");
                }
                else if (claimed.TryGetValue(name, out var other))
                {
                    check.Fail(field, $"names \"{name}\", which {other} switches on already");
                }
                else if (target.X - (CratePlacement.Size / 2) <= x)
                {
                    check.Fail(field, $"names \"{name}\" at {F(target.X)}, not ahead of the trigger at {F(x)}: the car would pass it before it is switched on");
                }
                else
                {
                    // Claimed at once, not when the trigger is accepted, so a name listed twice in
                    // the same trigger is caught too.
                    claimed[name] = at;
                    list.Add(name);
                }
            }

            if (check.Count == mark)
            {
                stretches.Add(new TriggerStretch(t.Id, x, new Vector2(x, level.HeightAt(x)), list));
            }
        }

        var zones = new List<KillZone>();
        var zoneList = file.KillZones ?? [];
        for (var i = 0; i < zoneList.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"placements.killZones[{i}]");
            if (zoneList[i] is not { } k)
            {
                check.Fail(at, "is null");
                continue;
            }

            var mark = check.Count;
            var fromX = check.Number(k.FromX, at + ".fromX");
            var toX = check.Number(k.ToX, at + ".toX");
            var top = check.Number(k.Top, at + ".top");
            var height = check.Positive(k.Height, at + ".height");
            if (check.Count > mark)
            {
                continue;
            }

            if (toX <= fromX)
            {
                check.Fail(at + ".toX", $"is {F(toX)}, not past fromX ({F(fromX)})");
                continue;
            }

            // Below the road all along, or it would swallow what stands on it.
            var terrain = level.Terrain;
            // A zone may reach beyond the ground, but heights are compared only where there is
            // terrain. If the two do not overlap, lo is above hi and the loop does not run.
            var lo = MathF.Max(fromX, terrain.FromX);
            var hi = MathF.Min(toX, terrain.ToX);
            // Walks the ground at its own sampling step and stops at the first bad spot, so a zone
            // gets one problem rather than one per sample. It ends because CheckLevel has already
            // refused a step that is not above 0.
            for (var x = lo; x <= hi; x += terrain.Step)
            {
                if (level.HeightAt(x) <= top)
                {
                    check.Fail(at + ".top", $"is {F(top)}, not below the ground at x = {F(x)} ({F(level.HeightAt(x))})");
                    break;
                }
            }

            zones.Add(new KillZone(fromX, toX, top, height));
        }

        IntroSet? intro = null;
        // Declared outside the block because the loop at the end needs the name even when the
        // intro itself was rejected.
        string? introZombie = null;
        if (file.Intro is { } i0)
        {
            const string at = "placements.intro";
            var mark = check.Count;
            var cameraX = check.Number(i0.CameraX, at + ".cameraX");
            var cameraHeight = check.Positive(i0.CameraHeight, at + ".cameraHeight");
            var triggerX = check.Number(i0.TriggerX, at + ".triggerX");
            if (check.Count == mark && triggerX <= start)
            {
                check.Fail(at + ".triggerX", $"is {F(triggerX)}, not ahead of the car's start at {F(start)}");
            }

            introZombie = check.Text(i0.Zombie, at + ".zombie");
            if (introZombie.Length > 0)
            {
                // Searches only the zombies that passed their own checks. The index also leads to
                // the zombie's path in zombieFields, so problems with its speed or flag point at
                // the zombie and not at the intro.
                var index = zombies.FindIndex(z => z.Id == introZombie);
                if (index < 0)
                {
                    check.Fail(at + ".zombie", $"names \"{introZombie}\", which is no zombie placement");
                }
                else
                {
                    var z = zombies[index];
                    // Seconds the zombie needs to walk left to the trigger: from x = 20 to 12 at
                    // speed 2 takes 4 s, which fits. A zombie that stands still gets infinity,
                    // which avoids a division by zero and fails the upper limit.
                    var walk = z.Speed > 0 ? (z.X - triggerX) / z.Speed : float.PositiveInfinity;
                    if (z.Count != 1)
                    {
                        check.Fail(at + ".zombie", $"names \"{introZombie}\", a group of {z.Count}; the intro needs one zombie");
                    }
                    else if (!z.IsCutScenes)
                    {
                        check.Fail(zombieFields[index] + ".isCutScenes", "must be set on the intro's zombie, whose death is no kill of the player's");
                    }
                    else if (claimed.TryGetValue(introZombie, out var trigger))
                    {
                        check.Fail(at + ".zombie", $"names \"{introZombie}\", which {trigger} keeps switched off until the car comes");
                    }
                    else if (z.X <= triggerX)
                    {
                        check.Fail(at + ".zombie", $"names \"{introZombie}\" at {F(z.X)}, not beyond the intro trigger at {F(triggerX)}: walking left it never gets there");
                    }
                    else if (walk < IntroShortestWalk || walk >= IntroLongestWalk)
                    {
                        check.Fail(zombieFields[index] + ".speed", $"takes the intro's zombie {F(walk)} s to reach the intro trigger; it must take {F(IntroShortestWalk)} s or more and less than {F(IntroLongestWalk)} s");
                    }
                }
            }

            var captions = new List<string>();
            // Too few captions are reported as one problem with the number found, and the texts
            // are then not checked one by one. A missing list counts as 0.
            if (i0.Captions is not { } lines || lines.Count < MinCaptions)
            {
                check.Fail(at + ".captions", $"needs at least {MinCaptions} captions, found {i0.Captions?.Count ?? 0}");
            }
            else
            {
                for (var n = 0; n < lines.Count; n++)
                {
                    var field = string.Create(CultureInfo.InvariantCulture, $"{at}.captions[{n}]");
                    var text = check.Text(lines[n], field);
                    if (text.Length > MaxCaptionLength)
                    {
                        check.Fail(field, $"is {text.Length} characters long; at most {MaxCaptionLength} fit the caption strip");
                    }

                    captions.Add(text);
                }
            }

            if (check.Count == mark)
            {
                // The camera's height in the file is measured from the ground below it, so the
                // terrain height is added here.
                intro = new IntroSet(new Vector2(cameraX, level.HeightAt(cameraX) + cameraHeight), triggerX, new Vector2(triggerX, level.HeightAt(triggerX)), captions, introZombie);
            }
        }

        // Looks from the other side for flagged zombies that the intro does not name. Comparing
        // with the name, not with the finished intro, spares the intro's own zombie a second
        // problem when the intro failed for another reason.
        for (var i = 0; i < zombies.Count; i++)
        {
            if (zombies[i].IsCutScenes && zombies[i].Id != introZombie)
            {
                check.Fail(zombieFields[i] + ".isCutScenes", "is set, but no intro uses this zombie: killing it would not count");
            }
        }

        // All or nothing: triggers and the intro refer to placements by id, so a partial set could
        // name things that were left out.
        return check.Count > before ? LevelPlacements.Empty : new LevelPlacements(zombies, crates, stretches, zones, intro);
    }
}
