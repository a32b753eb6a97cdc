/*
 * Loads the game's data files and checks them against each other before handing out one GameData
 * object. Load reads each file through Read, passes the parsed result to the matching check with a
 * Checker for that file, and collects problems in one shared list; if the list is not empty at the
 * end, it throws. The order matters: cars and levels come before races and achievements, whose
 * checks need the number of cars and of race courses. Levels are checked in stages, since slopes
 * and placements need a terrain with sound measures. LoadServices follows the same path for a
 * single, separate file.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Content;

/// <summary>
/// The game's tuning and level data, read from the files under content/data and checked as a whole:
/// either everything loads or a <see cref="GameDataException"/> lists every problem, so the game never
/// starts with part of its data.
/// </summary>
public sealed class GameData
{
    public const string CarsFileName = "cars.json";
    public const string UpgradesFileName = "upgrades.json";
    public const string LevelsFolder = "levels";
    public const string MapFileName = "map.json";
    public const string RacesFileName = "races.json";
    public const string AchievementsFileName = "achievements.json";

    /// <summary>The longest achievement name and description that fit a row of the achievements screen.</summary>
    public const int MaxAchievementName = 28;
    public const int MaxAchievementDescription = 64;

    /// <summary>How many opponents a race may have, at least and at most.</summary>
    public const int MinOpponents = 2;
    public const int MaxOpponents = 4;

    /// <summary>The most air drag a race may add to its opponents.</summary>
    public const float MaxOpponentDrag = 2;

    /// <summary>How many lines a level's text on the story map may have, and how long each may be.</summary>
    public const int MapTextLines = 2;
    public const int MapTextLineLength = 44;

    /// <summary>The car styles the art knows how to draw.</summary>
    public static readonly IReadOnlyList<string> CarStyles = ["monster", "pickup", "buggy", "hauler", "jeep", "bus", "tank", "warrig"];

    /// <summary>The style whose car runs on a track over road wheels.</summary>
    public const string TrackedStyle = "tank";

    /// <summary>The most road wheels a track may have between its end wheels.</summary>
    public const int MaxRoadWheels = 6;

    /// <summary>
    /// Keyed by file name without extension and compared by ordinal rules, so "Race0" and "race0"
    /// are different levels. Load fills it before the object exists; afterwards it is exposed
    /// through a read-only interface.
    /// </summary>
    private readonly Dictionary<string, LevelData> levels;

    /// <summary>
    /// Private, so an instance comes from Load, which calls this after its checks have found no
    /// problem. The remaining properties are set by the initializer there.
    /// </summary>
    private GameData(IReadOnlyList<CarSpec> cars, UpgradeTable upgrades, Dictionary<string, LevelData> levels)
    {
        Cars = cars;
        Upgrades = upgrades;
        this.levels = levels;
    }

    /// <summary>The data shipped next to the game: content/data under the application's folder.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "data");

    /// <summary>The eight cars, by car index.</summary>
    public IReadOnlyList<CarSpec> Cars { get; }

    public UpgradeTable Upgrades { get; }

    /// <summary>What the story map says about each story level, level 0 first (one per car).</summary>
    public IReadOnlyList<string> MapTexts { get; private init; } = [];

    /// <summary>The cars' colours by race number and every race's opponents.</summary>
    public RaceTable Races { get; private init; } = RaceTable.Empty;

    /// <summary>The games service's achievements, in the order its screen lists them.</summary>
    public IReadOnlyList<AchievementSpec> Achievements { get; private init; } = [];

    /// <summary>The levels by id (the file name under levels/ without ".json").</summary>
    public IReadOnlyDictionary<string, LevelData> Levels => levels;

    /// <summary>The data of a runtime: what the host set, else the shipped data, loaded once.</summary>
    public static GameData Of(GameRuntime runtime)
    {
        // A host that wants other data must set it on the runtime's services before the first
        // call. If Load throws, nothing is stored and the next call tries again.
        ArgumentNullException.ThrowIfNull(runtime);
        var data = runtime.Services.Get<GameData>();
        if (data is null)
        {
            data = Load(DefaultDirectory);
            runtime.Services.Set(data);
        }

        return data;
    }

    /// <summary>Story level n ("story" + n), or none when there is no such file.</summary>
    public LevelData? StoryLevel(int index)
        => levels.GetValueOrDefault(string.Create(CultureInfo.InvariantCulture, $"story{index}"));

    /// <summary>Race course n ("race" + n), or none when there is no such file.</summary>
    public LevelData? RaceLevel(int index)
        => levels.GetValueOrDefault(string.Create(CultureInfo.InvariantCulture, $"race{index}"));

    /// <summary>How many race courses there are: race0, race1, ... up to the first one missing.</summary>
    public int RaceCount { get; private init; }

    /// <summary>Reads and checks every data file in a directory.</summary>
    public static GameData Load(string directory)
    {
        // Throws GameDataException when the problem list is not empty at the end. A failed file
        // yields null or an empty value and the rest is still read, so one run reports problems
        // from several files.
        ArgumentNullException.ThrowIfNull(directory);
        var problems = new List<GameDataProblem>();

        var carsFile = Read(directory, CarsFileName, GameDataJsonContext.Default.CarsFile, problems);
        var cars = carsFile is null ? [] : CheckCars(carsFile, new Checker(CarsFileName, problems));

        var upgradesFile = Read(directory, UpgradesFileName, GameDataJsonContext.Default.UpgradesFile, problems);
        var upgrades = upgradesFile is null ? null : CheckUpgrades(upgradesFile, new Checker(UpgradesFileName, problems));

        // Ordinal comparison makes level ids case-sensitive, whatever the file system does.
        var levels = new Dictionary<string, LevelData>(StringComparer.Ordinal);
        var levelDirectory = Path.Combine(directory, LevelsFolder);
        // A missing folder is treated like an empty one, so it becomes a problem in the list
        // instead of an exception from GetFiles.
        var levelPaths = Directory.Exists(levelDirectory) ? Directory.GetFiles(levelDirectory, "*.json") : [];
        // GetFiles promises no order; sorting makes the order of the reported problems the same
        // from run to run.
        Array.Sort(levelPaths, StringComparer.Ordinal);
        if (levelPaths.Length == 0)
        {
            problems.Add(new GameDataProblem(LevelsFolder + "/", "(folder)", "holds no level files"));
        }

        foreach (var path in levelPaths)
        {
            // The file name is the level's identity: levels/race0.json becomes "race0", and the
            // prefix decides whether race rules apply to it.
            var id = Path.GetFileNameWithoutExtension(path);
            var fileName = LevelsFolder + "/" + Path.GetFileName(path);
            var levelFile = Read(directory, fileName, GameDataJsonContext.Default.LevelFile, problems);
            // A level enters the dictionary only when CheckLevel returns one, so the race checks
            // below see just the courses that passed.
            if (levelFile is not null && CheckLevel(id, levelFile, new Checker(fileName, problems)) is { } level)
            {
                levels[id] = level;
            }
        }

        // Comparing starts needs the courses side by side, so it has to wait until the loop has
        // read them.
        CheckRaceStarts(levels, problems);

        var mapFile = Read(directory, MapFileName, GameDataJsonContext.Default.MapFile, problems);
        var mapTexts = mapFile is null ? [] : CheckMap(mapFile, new Checker(MapFileName, problems));

        var racesFile = Read(directory, RacesFileName, GameDataJsonContext.Default.RacesFile, problems);
        // Counts passing courses, so a gap or a failed course ends the count: if race1 fails,
        // race2 is not counted.
        var raceCount = CountRaceCourses(levels);
        // Without a readable cars file every opponent would be reported as no car: that file's problem says it all.
        var races = racesFile is null || carsFile is null ? RaceTable.Empty : CheckRaces(racesFile, raceCount, cars.Length, new Checker(RacesFileName, problems));

        var achievementsFile = Read(directory, AchievementsFileName, GameDataJsonContext.Default.AchievementsFile, problems);
        var achievements = achievementsFile is null ? [] : CheckAchievements(achievementsFile, cars.Length, new Checker(AchievementsFileName, problems));

        // CheckUpgrades and Read record a problem whenever they lead to null here, so the second
        // test mainly proves to the compiler that upgrades is set.
        if (problems.Count > 0 || upgrades is null)
        {
            throw new GameDataException(problems);
        }

        return new GameData(cars, upgrades, levels) { MapTexts = mapTexts, Races = races, RaceCount = raceCount, Achievements = achievements };
    }

    /// <summary>
    /// Returns null exactly when it has recorded a problem for the file. Callers can therefore skip
    /// the check on null without adding a message. Exceptions other than the kinds caught below
    /// pass through to the caller.
    /// </summary>
    private static T? Read<T>(string directory, string fileName, JsonTypeInfo<T> type, List<GameDataProblem> problems)
        where T : class
    {
        var path = Path.Combine(directory, fileName);
        if (!File.Exists(path))
        {
            problems.Add(new GameDataProblem(fileName, "(file)", "the file is missing"));
            return null;
        }

        try
        {
            using var stream = File.OpenRead(path);
            // Parsing goes by the generated type information passed in. A file holding just the
            // word null parses without an exception, which is why the result is tested.
            var value = JsonSerializer.Deserialize(stream, type);
            if (value is null)
            {
                problems.Add(new GameDataProblem(fileName, "(file)", "holds null instead of an object"));
            }

            return value;
        }
        catch (JsonException exception)
        {
            // The parser's path to the bad value is rewritten to the same form the Checker uses,
            // so problems from parsing and from checking read alike.
            problems.Add(new GameDataProblem(fileName, FieldOf(exception.Path), ExplainJson(exception)));
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Covers a file that exists but is locked, denied to the user, or gone between the
            // Exists test and opening it.
            problems.Add(new GameDataProblem(fileName, "(file)", "cannot be read: " + exception.Message));
            return null;
        }
    }

    /// <summary>
    /// Turns a JSON path into a field name: "$.cars[0].name" becomes "cars[0].name", "$[0]" becomes
    /// "[0]", and a missing path or a bare "$" becomes "(file)".
    /// </summary>
    private static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return "(file)";
        }

        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    /// <summary>
    /// Sorts parser errors by phrases in the exception's message. If the wording is different, the
    /// text falls through to the general "not valid JSON" case, so the result stays usable.
    /// </summary>
    private static string ExplainJson(JsonException exception)
    {
        var line = exception.LineNumber is { } number ? string.Create(CultureInfo.InvariantCulture, $" (line {number + 1})") : string.Empty;
        var message = exception.Message;
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            return "unknown field" + line;
        }

        if (message.Contains("could not be converted", StringComparison.Ordinal))
        {
            return "value of the wrong type" + line;
        }

        // The parser appends path and position to its message after " Path:". Both are already
        // given in our own form, so that tail is cut off when it is there.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return "not valid JSON: " + (cut > 0 ? message[..cut] : message) + line;
    }

    /// <summary>
    /// Turns the list into CarSpecs and leaves out a car that has a problem. A leftover gap cannot
    /// reach the game, because the same problem makes Load throw.
    /// </summary>
    private static CarSpec[] CheckCars(CarsFile file, Checker check)
    {
        if (file.Cars is not { } list)
        {
            check.Fail("cars", "is missing");
            return [];
        }

        // A wrong count is reported, yet the entries are still checked, so their problems show in
        // the same run.
        if (list.Count != UpgradeTable.CarCount)
        {
            check.Fail("cars", $"needs {UpgradeTable.CarCount} cars, found {list.Count}");
        }

        var cars = new List<CarSpec>();
        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"cars[{i}]");
            if (list[i] is not { } car)
            {
                check.Fail(at, "is null");
                continue;
            }

            // Taken per car, so that a problem in one car does not keep the next from being built.
            var before = check.Count;
            var name = check.Text(car.Name, at + ".name");
            var style = check.Text(car.Style, at + ".style");
            if (style.Length > 0 && !CarStyles.Contains(style))
            {
                check.Fail(at + ".style", $"\"{style}\" is not one of {string.Join(", ", CarStyles)}");
            }

            var bodySize = check.Vector(car.BodySize, at + ".bodySize", positive: true);
            var wheelRadius = check.Positive(car.WheelRadius, at + ".wheelRadius");
            var wheelBase = check.Positive(car.WheelBase, at + ".wheelBase");
            var rideHeight = check.Positive(car.RideHeight, at + ".rideHeight");
            // Road wheels are optional and count as 0 when absent. The chain below reports at most
            // one problem: out of range, none on a tracked car, or some on a car of another style.
            var roadWheels = car.RoadWheels ?? 0;
            if (roadWheels is < 0 or > MaxRoadWheels)
            {
                check.Fail(at + ".roadWheels", $"must be within 0..{MaxRoadWheels}, was {roadWheels}");
            }
            else if (style == TrackedStyle && roadWheels == 0)
            {
                check.Fail(at + ".roadWheels", $"is missing: a \"{TrackedStyle}\" runs on a track and needs at least one road wheel");
            }
            else if (style.Length > 0 && style != TrackedStyle && roadWheels > 0)
            {
                check.Fail(at + ".roadWheels", $"is {roadWheels}, but only a \"{TrackedStyle}\" has road wheels");
            }

            // Road wheels split the wheel base into equal gaps. A wheel base of 3 with 2 road
            // wheels leaves 1 between centres, so a radius of 0.4 fits (diameter 0.8) and 0.6 does
            // not (1.2). Max keeps a rejected negative count from making the divisor zero.
            var spacing = wheelBase / (Math.Max(0, roadWheels) + 1);
            if (wheelBase > 0 && wheelRadius > 0 && spacing < 2 * wheelRadius)
            {
                check.Fail(at + ".wheelBase", $"is {F(wheelBase)}, leaving {F(spacing)} between wheel centres, less than a wheel's diameter ({F(2 * wheelRadius)}): the wheels would overlap");
            }

            var gunMount = check.Vector(car.GunMount, at + ".gunMount", positive: false);
            // Measured from the middle of the body: for a body 4 wide and 1.2 high, x must lie
            // within ±2 and y within 0..1.6. The tests on a missing mount and a body width of 0
            // avoid a second message about values already reported.
            if (car.GunMount is not null && bodySize.X > 0 && (MathF.Abs(gunMount.X) > bodySize.X / 2 || gunMount.Y < 0 || gunMount.Y > (bodySize.Y / 2) + 1))
            {
                check.Fail(at + ".gunMount", $"is ({F(gunMount.X)}, {F(gunMount.Y)}), not on the roof: x must lie within ±{F(bodySize.X / 2)} and y within 0..{F((bodySize.Y / 2) + 1)}");
            }

            var driverSeat = check.Vector(car.DriverSeat, at + ".driverSeat", positive: false);
            // The seat may stand up to half a unit above or below the body: with a height of 1.2,
            // y may reach 1.1 either way.
            if (car.DriverSeat is not null && bodySize.X > 0 && (MathF.Abs(driverSeat.X) > bodySize.X / 2 || MathF.Abs(driverSeat.Y) > (bodySize.Y / 2) + 0.5f))
            {
                check.Fail(at + ".driverSeat", $"is ({F(driverSeat.X)}, {F(driverSeat.Y)}), outside the body ({F(bodySize.X)} by {F(bodySize.Y)})");
            }

            // Grip may be left out and is then 1. A written value goes through Number first, so a
            // value that is not finite is reported there.
            var grip = car.Grip is null ? 1 : check.Number(car.Grip, at + ".grip");
            if (grip is < 0.5f or > 2)
            {
                check.Fail(at + ".grip", $"must be within 0.5..2, was {F(grip)}");
            }

            // Drag may also be left out; the default of 0.2 lies inside the allowed range.
            var drag = car.Drag is null ? 0.2f : check.Number(car.Drag, at + ".drag");
            if (drag is < 0 or > 1)
            {
                check.Fail(at + ".drag", $"must be within 0..1, was {F(drag)}");
            }

            var bodyMass = check.Positive(car.BodyMass, at + ".bodyMass");
            var wheelMass = check.Positive(car.WheelMass, at + ".wheelMass");
            // These zeros are there so the variable has a value in both branches. They do not
            // reach a CarSpec, as the missing section adds a problem and the car is then skipped.
            SuspensionSpec suspension = new(0, 0, 0);
            if (car.Suspension is not { } s)
            {
                check.Fail(at + ".suspension", "is missing");
            }
            else
            {
                var damping = check.Number(s.Damping, at + ".suspension.damping");
                if (damping is < 0 or > 1)
                {
                    check.Fail(at + ".suspension.damping", $"must be within 0..1, was {F(damping)}");
                }

                suspension = new SuspensionSpec(check.Positive(s.Frequency, at + ".suspension.frequency"), damping, check.Positive(s.Travel, at + ".suspension.travel"));
            }

            // White serves the same purpose here: without a colors section the car is not added.
            CarColors colors = new(Color.White, Color.White, Color.White, Color.White);
            if (car.Colors is not { } c)
            {
                check.Fail(at + ".colors", "is missing");
            }
            else
            {
                colors = new CarColors(
                    check.Colour(c.Paint, at + ".colors.paint"),
                    check.Colour(c.Trim, at + ".colors.trim"),
                    check.Colour(c.Accent, at + ".colors.accent"),
                    check.Colour(c.Glass, at + ".colors.glass"));
            }

            // No growth in the count means the fields read above were sound, so the spec can be
            // built from them.
            if (check.Count == before)
            {
                // The car's index is its position in the file. Opponents in races.json refer to
                // cars by that number, so reordering cars changes who races.
                cars.Add(new CarSpec(i, name, style, bodySize, wheelRadius, wheelBase, rideHeight, bodyMass, wheelMass, suspension, colors)
                {
                    RoadWheels = roadWheels,
                    GunMount = gunMount,
                    DriverSeat = driverSeat,
                    Grip = grip,
                    Drag = drag,
                });
            }
        }

        return [.. cars];
    }

    /// <summary>
    /// Returns a table or, after a problem, null. The caller keeps the null until the end, where
    /// the recorded problem makes Load throw.
    /// </summary>
    private static UpgradeTable? CheckUpgrades(UpgradesFile file, Checker check)
    {
        if (file.Kinds is not { } list)
        {
            check.Fail("kinds", "is missing");
            return null;
        }

        // Position stands for the kind here, and the arrays below have KindCount places. With
        // another number of entries the positions would mean nothing, so the check stops.
        if (list.Count != UpgradeTable.KindCount)
        {
            check.Fail("kinds", $"needs {UpgradeTable.KindCount} kinds ({KindNames()}), found {list.Count}");
            return null;
        }

        // The Checker counts problems from the files read before as well, so the end of the method
        // compares with this mark instead of with zero.
        var before = check.Count;
        var prices = new int[UpgradeTable.KindCount][];
        var levels = new int[UpgradeTable.KindCount];
        for (var kind = 0; kind < list.Count; kind++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"kinds[{kind}]");
            if (list[kind] is not { } entry)
            {
                check.Fail(at, "is null");
                continue;
            }

            // The expected name comes from the position: entry 0 must carry the name of
            // UpgradeKind value 0. The name in the file cannot change the order; it guards against
            // entries being swapped.
            var expected = KindName((UpgradeKind)kind);
            var name = check.Text(entry.Kind, at + ".kind");
            if (name.Length > 0 && name != expected)
            {
                check.Fail(at + ".kind", $"must be \"{expected}\" (the kinds go in the order {KindNames()}), was \"{name}\"");
            }

            var steps = check.Integer(entry.Levels, at + ".levels");
            // Integer returns 0 for a missing number and reports it. Testing for null here keeps
            // that 0 from being reported a second time.
            if (entry.Levels is not null && steps <= 0)
            {
                check.Fail(at + ".levels", $"must be above 0, was {steps}");
            }

            if (entry.Price is not { } listed)
            {
                check.Fail(at + ".price", "is missing");
                continue;
            }

            // Compared only when the number of levels is usable. With 5 levels, 4 prices are a
            // problem; 6 are accepted and the extra one is copied too.
            if (steps > 0 && listed.Count < steps)
            {
                check.Fail(at + ".price", $"needs a price for each of the {steps} levels, found {listed.Count}");
            }

            for (var step = 0; step < listed.Count; step++)
            {
                var stepField = string.Create(CultureInfo.InvariantCulture, $"{at}.price[{step}]");
                // The branches are exclusive, so a price gets one problem at most. A price that is
                // not positive is named as such and not also compared with the step before.
                if (listed[step] <= 0)
                {
                    check.Fail(stepField, $"must be above 0, was {listed[step]}");
                }
                else if (step > 0 && listed[step] <= listed[step - 1])
                {
                    check.Fail(stepField, $"must cost more than the step before ({listed[step - 1]}), was {listed[step]}");
                }
                else if ((long)listed[step] * UpgradeTable.CarCount * UpgradeTable.CarCount > int.MaxValue)
                {
                    check.Fail(stepField, $"is {listed[step]}: the last car would pay more than the money counter holds");
                }
            }

            prices[kind] = [.. listed];
            levels[kind] = steps;
        }

        return check.Count == before ? new UpgradeTable(prices, levels) : null;
    }

    /// <summary>
    /// Invariant lower-casing keeps the name the same under any system language; Turkish casing,
    /// for example, would turn "I" into another letter.
    /// </summary>
    private static string KindName(UpgradeKind kind) => kind.ToString().ToLowerInvariant();

    private static string KindNames()
    {
        var names = new string[UpgradeTable.KindCount];
        for (var kind = 0; kind < names.Length; kind++)
        {
            names[kind] = KindName((UpgradeKind)kind);
        }

        return string.Join(", ", names);
    }

    /// <summary>Reads and checks a service configuration file (services.json or one given on the command line).</summary>
    public static ServiceConfig LoadServices(string path)
    {
        // Separate from Load: a service file has its own problem list and its own exception, and
        // its result is not part of a GameData object.
        ArgumentNullException.ThrowIfNull(path);
        var problems = new List<GameDataProblem>();
        var name = Path.GetFileName(path);
        // The folder is taken from the absolute path, so both "services.json" and
        // "conf/services.json" work relative to the current directory.
        var file = Read(Path.GetDirectoryName(Path.GetFullPath(path))!, name, GameDataJsonContext.Default.ServicesFile, problems);
        var config = file is null ? null : CheckServices(file, new Checker(name, problems));
        // Some checks build a config in spite of problems, so the list has to be tested as well as
        // the null.
        if (problems.Count > 0 || config is null)
        {
            throw new GameDataException(problems);
        }

        return config;
    }

    /// <summary>
    /// Goes on after a bad section by using empty strings, which the later format tests skip. The
    /// config returned after problems is discarded by LoadServices.
    /// </summary>
    private static ServiceConfig? CheckServices(ServicesFile file, Checker check)
    {
        var ads = file.Ads;
        if (ads is null)
        {
            check.Fail("ads", "is missing");
        }

        var gameId = check.Text(ads?.GameId, "ads.gameId");
        // The format is tested just for text that is there: seven characters, each an ASCII digit.
        // Digits of other scripts are refused, which char.IsDigit would let through.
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
                // Compared with the products already added, so the report points at the later of
                // two equal ids.
                if (products.Any(p => p.Id == id))
                {
                    check.Fail(at + ".id", $"\"{id}\" is listed twice");
                }

                // A missing or unknown kind is reported by a helper that answers MoneyPack, so the
                // pack is then checked as for a money pack.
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

            // Taken over the whole list, as neither a list without such a product nor one with two
            // can be told from a single entry.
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
        // The placeholder is replaced by "a.b" before the address is tested, so the test sees an
        // address shaped like a finished one.
        if (storePage.Length > 0 && (!storePage.Contains(ServiceConfig.IdPlaceholder, StringComparison.Ordinal) || !ServiceAddresses.IsOpenable(storePage.Replace(ServiceConfig.IdPlaceholder, "a.b", StringComparison.Ordinal), storePage)))
        {
            check.Fail("links.storePage", $"\"{storePage}\" must be a store, http or https address holding {ServiceConfig.IdPlaceholder}");
        }

        // May be left out or empty. When it is given, it must hold the placeholder like storePage,
        // and it must be a web address.
        var storeWebPage = links?.StoreWebPage ?? string.Empty;
        if (storeWebPage.Length > 0 && (!storeWebPage.Contains(ServiceConfig.IdPlaceholder, StringComparison.Ordinal) || !ServiceAddresses.IsWeb(storeWebPage.Replace(ServiceConfig.IdPlaceholder, "a.b", StringComparison.Ordinal))))
        {
            check.Fail("links.storeWebPage", $"\"{storeWebPage}\" must be empty or an http or https address holding {ServiceConfig.IdPlaceholder}");
        }

        var picture = links?.PromotionPicture ?? string.Empty;
        var promoted = links?.PromotionId ?? string.Empty;
        // The two optional links share one rule, so they go through one loop with their field
        // names beside them.
        foreach (var (value, field) in new[] { (picture, "links.promotionPicture"), (promoted, "links.promotionId") })
        {
            if (value.Length > 0 && !ServiceAddresses.IsWeb(value))
            {
                check.Fail(field, $"\"{value}\" must be empty or an http or https address");
            }
        }

        // Consent is optional as a whole. Without it the addresses are empty, the code list has no
        // entries, and no problem is recorded.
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
            // The null test comes first, as the other two read the string. A valid code enters the
            // list once; the test on codes catches a repeat.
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

        // The return value just lets the switch finish; the recorded problem is what keeps the
        // config from being used.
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

    private static int CountRaceCourses(Dictionary<string, LevelData> levels)
    {
        // Counts up from race0 and stops at the first id that is not there. RaceLevel and this
        // loop write "race" out instead of using RacePrefix, so a new prefix has to be changed in
        // these places too.
        var count = 0;
        while (levels.ContainsKey(string.Create(CultureInfo.InvariantCulture, $"race{count}")))
        {
            count++;
        }

        return count;
    }

    /// <summary>
    /// Keeps entries with problems in the list, unlike CheckCars, so that the search for reported
    /// ids at the end does not call an achievement missing when just its picture or name is wrong.
    /// </summary>
    private static List<AchievementSpec> CheckAchievements(AchievementsFile file, int carCount, Checker check)
    {
        var achievements = new List<AchievementSpec>();
        if (file.Achievements is not { } list)
        {
            check.Fail("achievements", "is missing");
            return achievements;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"achievements[{i}]");
            if (list[i] is not { } entry)
            {
                check.Fail(at, "is null");
                continue;
            }

            var id = check.Text(entry.Id, at + ".id");
            // Ids are limited to lower-case ASCII letters, digits and the underscore: "first_win2"
            // passes, "First-Win" does not. Repeats are looked for only when the characters are in
            // order.
            if (id.Length > 0 && !id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
            {
                check.Fail(at + ".id", $"\"{id}\" may hold only lower-case letters, digits and _");
            }
            else if (achievements.Any(a => a.Id == id))
            {
                check.Fail(at + ".id", $"\"{id}\" is listed twice");
            }

            var name = check.Text(entry.Name, at + ".name");
            // Length is counted in chars against the row of the achievements screen; the
            // description below has its own limit.
            if (name.Length > MaxAchievementName)
            {
                check.Fail(at + ".name", $"is {name.Length} characters long; at most {MaxAchievementName} fit");
            }

            var description = check.Text(entry.Description, at + ".description");
            if (description.Length > MaxAchievementDescription)
            {
                check.Fail(at + ".description", $"is {description.Length} characters long; at most {MaxAchievementDescription} fit");
            }

            // No steps means a plain achievement, the same as 0. One step is refused because it
            // would be a stepped achievement that is done at once; 2 is the smallest stepped one.
            var steps = entry.Steps ?? 0;
            if (steps is < 0 or 1)
            {
                check.Fail(at + ".steps", $"must be 0 (a plain achievement) or at least 2, was {steps}");
            }

            var picture = check.Text(entry.Picture, at + ".picture");
            if (picture.Length > 0 && !IsAchievementPicture(picture, carCount))
            {
                check.Fail(at + ".picture", $"\"{picture}\" is none of {string.Join(", ", AchievementSpec.Pictures)} or {AchievementSpec.CarPicture}0..{AchievementSpec.CarPicture}{Math.Max(0, carCount - 1)}");
            }

            // A negative number of steps has been reported already and is stored as 0, so the
            // comparison below treats the entry as plain.
            achievements.Add(new AchievementSpec(id, name, description, Math.Max(0, steps), picture));
        }

        // Every achievement the game reports must be defined, with the kind its report needs.
        foreach (var (id, incremental) in GrimTrail.Services.GameServiceIds.Reported)
        {
            // Compares the game's own list with the file in one direction: an id the game reports
            // must exist here, while extra entries in the file are accepted.
            if (achievements.FirstOrDefault(a => a.Id == id) is not { } found)
            {
                check.Fail("achievements", $"has no entry \"{id}\", which the game reports");
            }
            else if (found.Steps > 0 != incremental)
            {
                check.Fail(string.Create(CultureInfo.InvariantCulture, $"achievements[{achievements.IndexOf(found)}].steps"), incremental ? $"\"{id}\" is reported in steps: it needs at least 2" : $"\"{id}\" is reported unlocked at once: it needs none");
            }
        }

        return achievements;
    }

    /// <summary>
    /// Accepts a name from the fixed list, or the car prefix followed by one digit below the number
    /// of cars.
    /// </summary>
    private static bool IsAchievementPicture(string picture, int carCount)
    {
        if (AchievementSpec.Pictures.Contains(picture))
        {
            return true;
        }

        // NumberStyles.None refuses signs and spaces, and the length test allows a single digit.
        // With eight cars the endings 0 to 7 pass; "8" is no car, and "07" is a digit too long.
        return picture.StartsWith(AchievementSpec.CarPicture, StringComparison.Ordinal)
            && int.TryParse(picture.AsSpan(AchievementSpec.CarPicture.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var car)
            && car < carCount
            && picture.Length == AchievementSpec.CarPicture.Length + 1;
    }

    /// <summary>
    /// Gives back a table even after problems, which Load then does not use. Car numbers are tested
    /// against carCount, and the number of entries against the courses that passed.
    /// </summary>
    private static RaceTable CheckRaces(RacesFile file, int courses, int carCount, Checker check)
    {
        if (file.Races is not { } list)
        {
            check.Fail("races", "is missing");
            return RaceTable.Empty;
        }

        if (list.Count < courses)
        {
            check.Fail("races", $"needs an entry for each of the {courses} race courses, found {list.Count}");
        }

        // The longest opponent list seen so far; it decides below how many colours are needed.
        var most = 0;
        var races = new List<RaceSpec>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"races[{i}]");
            if (list[i]?.Opponents is not { } opponents)
            {
                check.Fail(at + ".opponents", "is missing");
                // Without this entry the later races would move down by one and no longer match
                // the course with the same number.
                races.Add(new RaceSpec([], 0));
                continue;
            }

            if (opponents.Count < MinOpponents || opponents.Count > MaxOpponents)
            {
                check.Fail(at + ".opponents", $"needs {MinOpponents} to {MaxOpponents} opponents, found {opponents.Count}");
            }

            // A car may be listed more than once; the test is just that the number names an
            // existing car.
            for (var k = 0; k < opponents.Count; k++)
            {
                if (opponents[k] < 0 || opponents[k] >= carCount)
                {
                    check.Fail(string.Create(CultureInfo.InvariantCulture, $"{at}.opponents[{k}]"), $"must be a car index from 0 to {carCount - 1}, was {opponents[k]}");
                }
            }

            // The entry is known to exist here, since the pattern above took its Opponents, hence
            // the "!". No drag counts as 0.
            var drag = list[i]!.Drag is null ? 0 : check.Number(list[i]!.Drag, at + ".drag");
            if (drag < 0 || drag > MaxOpponentDrag)
            {
                check.Fail(at + ".drag", $"must be from 0 to {F(MaxOpponentDrag)}, was {F(drag)}");
            }

            // Null passes both comparisons and goes on as null, so leaving the level out stays
            // distinct from writing 0.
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

            // One colour goes to the player: 4 opponents need 5 colours. With no races listed, one
            // colour is still required.
            if (colourList.Count < most + 1)
            {
                check.Fail("colors", $"needs a colour for the player and each of up to {most} opponents, found {colourList.Count}");
            }
        }

        return new RaceTable(colours, races);
    }

    /// <summary>
    /// Returns one text per entry, in file order. An entry that is null leaves a null in the array,
    /// but its problem makes Load throw before the texts are used.
    /// </summary>
    private static string[] CheckMap(MapFile file, Checker check)
    {
        if (file.Levels is not { } list)
        {
            check.Fail("levels", "is missing");
            return [];
        }

        if (list.Count != UpgradeTable.CarCount)
        {
            check.Fail("levels", $"needs a text for each of the {UpgradeTable.CarCount} story levels, found {list.Count}");
        }

        var texts = new string[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"levels[{i}]");
            if (list[i] is not { } level)
            {
                check.Fail(at, "is null");
                continue;
            }

            var text = check.Text(level.Description, at + ".description");
            // A line break at the end counts: two lines followed by a final break split into three
            // parts and fail the limit of 2. A missing text splits into one empty part and passes
            // these two tests.
            var lines = text.Split('\n');
            if (lines.Length > MapTextLines)
            {
                check.Fail(at + ".description", $"has {lines.Length} lines; the map shows at most {MapTextLines}");
            }

            for (var line = 0; line < lines.Length; line++)
            {
                if (lines[line].Length > MapTextLineLength)
                {
                    check.Fail(at + ".description", $"line {line + 1} is {lines[line].Length} characters long; at most {MapTextLineLength} fit the map");
                }
            }

            texts[i] = text;
        }

        return texts;
    }

    /// <summary>
    /// Works in stages and stops after a stage with problems: single values, then how they fit
    /// together, then the built ground, then what stands on it. A later stage relies on the values
    /// tested before, so moving a check forward could let it work on values that are missing or out
    /// of range.
    /// </summary>
    private static LevelData? CheckLevel(string id, LevelFile file, Checker check)
    {
        var before = check.Count;
        var name = check.Text(file.Name, "name");
        var backdropName = check.Text(file.Backdrop, "backdrop");
        // The level stores the backdrop as its position in BackdropNames, so the order of that
        // list matters as much as its names.
        var backdrop = IndexOf(BackdropNames, backdropName);
        if (backdropName.Length > 0 && backdrop < 0)
        {
            check.Fail("backdrop", $"\"{backdropName}\" is not one of {string.Join(", ", BackdropNames)}");
        }

        var start = check.Vector(file.Start, "start", positive: false);
        var finishX = check.Number(file.FinishX, "finishX");
        // Nearly all that follows needs the terrain, so without it the check ends, with the
        // problems found so far.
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
        // The pattern covers a missing list and an empty one alike; both get the same message.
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
                // A height of 0 is allowed and gives a flat wave, while the length has to be above
                // 0.
                if (height < 0)
                {
                    check.Fail(at + ".height", $"must not be negative, was {F(height)}");
                }

                hills.Add(new HillSpec(check.Positive(hill.Length, at + ".length"), height));
            }
        }

        var features = CheckFeatures(t.Features, check);
        // The comparisons below would report nonsense if a missing value stood in them as 0, so
        // they run just on a full set of values.
        if (check.Count > before)
        {
            return null;
        }

        // The start must lie strictly between the two ends of the ground.
        if (start.X <= fromX || start.X >= toX)
        {
            check.Fail("start.x", $"is {F(start.X)}, outside the ground from {F(fromX)} to {F(toX)}");
        }

        // With the start at 0 and a run-up of 20, the finish must lie beyond 20. The branches are
        // ordered from the coarse mistake to the fine one, so one wrong finish gives one message.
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
        // With the start at 0 the ground has to begin at -30 or further left.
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

        // The level is built only from values that passed, because HeightAt and Profile are called
        // on it next.
        if (check.Count > before)
        {
            return null;
        }

        var level = new LevelData(id, name, backdrop, start, finishX, new TerrainSpec(seed, fromX, toX, step, baseY, depth, flatStart, flatEnd, hills) { Features = features });
        // The ground height comes out of the finished terrain, so this test of start.Y cannot be
        // made earlier. The start has to lie above the ground; touching it is a problem.
        var ground = level.HeightAt(start.X);
        if (start.Y <= ground)
        {
            check.Fail("start.y", $"is {F(start.Y)}, not above the ground there ({F(ground)})");
        }

        CheckSlopes(level, check);

        // Placements are put on the ground by HeightAt, so they wait until the terrain and its
        // slopes are in order. A level without a placements section keeps what LevelData starts
        // with.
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

    /// <summary>The ids of the race courses begin with this: race0, race1, ...</summary>
    public const string RacePrefix = "race";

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

    /// <summary>A race is a clean run between cars: nothing on the course kills or blows up.</summary>
    private static void CheckRacePlacements(LevelPlacements placements, Checker check)
    {
        // Tests the number of placements, while the message gives the number of zombies: one group
        // of five is one placement.
        if (placements.Zombies.Count > 0)
        {
            check.Fail("placements.zombies", $"places {placements.ZombieCount} zombies; a race course carries none");
        }

        // After a bad placement the caller passes LevelPlacements.Empty. So a crate found here has
        // the same index as in the file, and the field name points at the right entry.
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
        // If race0 is missing or failed, the other courses have no reference and nothing is
        // reported here.
        if (!levels.TryGetValue(RacePrefix + "0", out var first))
        {
            return;
        }

        foreach (var (id, level) in levels)
        {
            // Goes by the prefix, so a level counts as a race course here even when a gap in the
            // numbers keeps it out of RaceCount.
            if (!id.StartsWith(RacePrefix, StringComparison.Ordinal) || level == first)
            {
                continue;
            }

            var file = LevelsFolder + "/" + id + ".json";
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

    /// <summary>The steepest ground a car may have to climb: 50 degrees.</summary>
    public const float MaxSlope = 1.19f;

    /// <summary>The highest a ground falls away where it is steeper than <see cref="MaxSlope"/> (a mesa's edge, a ramp's lip).</summary>
    public const float MaxDrop = 10;

    /// <summary>The backdrop variants a level can pick, by name, in the order of their index.</summary>
    public static readonly IReadOnlyList<string> BackdropNames = ["dusk", "ember", "ash", "mesa", "smoke", "bone", "storm", "night"];

    /// <summary>The terrain feature kinds as the level files name them, in <see cref="TerrainFeatureKind"/> order.</summary>
    public static readonly IReadOnlyList<string> FeatureKindNames = ["ramp", "plateau", "dip", "rough"];

    /// <summary>
    /// Finds an exact, case-sensitive match and gives its position, or -1. The position is stored
    /// as a backdrop index or cast to an enum value, so the lists must keep the order they have.
    /// </summary>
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

    /// <summary>
    /// A missing list means no features and is no problem. A feature with a problem is left out,
    /// which shifts the later ones; CheckLevel returns before it uses the indexes in that case.
    /// </summary>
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
            // For an unknown name this casts -1, which is tested on the next line before the value
            // is used.
            var kind = (TerrainFeatureKind)IndexOf(FeatureKindNames, kindName);
            if (kindName.Length > 0 && (int)kind < 0)
            {
                check.Fail(at + ".kind", $"\"{kindName}\" is not one of {string.Join(", ", FeatureKindNames)}");
                continue;
            }

            // Stops when the kind is missing, because which measures belong to the feature depends
            // on it.
            if (check.Count > mark)
            {
                continue;
            }

            var x = check.Number(f.X, at + ".x");

            // Each kind takes its own measures; one that belongs to another kind is a slip worth naming.
            void Unused(float? value, string field)
            {
                // Goes by presence, so a depth of 0 written on a ramp is reported too.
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
                    // Fall may be left out and is then 1. The third value is 0 because a ramp
                    // takes no rise.
                    feature = new TerrainFeature(kind, x, 0, check.Positive(f.Length, at + ".length"), f.Fall is null ? 1 : check.Positive(f.Fall, at + ".fall"), check.Positive(f.Height, at + ".height"), 0);
                    break;
                case TerrainFeatureKind.Plateau:
                    Unused(f.Depth, "depth");
                    Unused(f.Wave, "wave");
                    // The widths go in travel order: up over the rise, along the length, down over
                    // the fall.
                    feature = new TerrainFeature(kind, x, check.Positive(f.Rise, at + ".rise"), check.Positive(f.Length, at + ".length"), check.Positive(f.Fall, at + ".fall"), check.Positive(f.Height, at + ".height"), 0);
                    break;
                case TerrainFeatureKind.Dip:
                    Unused(f.Height, "height");
                    Unused(f.Wave, "wave");
                    // A dip is a plateau turned over: the widths come as fall, length, rise, and
                    // the depth is passed as a negative height.
                    feature = new TerrainFeature(kind, x, check.Positive(f.Fall, at + ".fall"), check.Positive(f.Length, at + ".length"), check.Positive(f.Rise, at + ".rise"), -check.Positive(f.Depth, at + ".depth"), 0);
                    break;
                // Handles the rough kind, the one name left in FeatureKindNames. A new kind needs
                // its own case, or it would be read with these measures.
                default:
                    Unused(f.Depth, "depth");
                    Unused(f.Rise, "rise");
                    Unused(f.Fall, "fall");
                    feature = new TerrainFeature(kind, x, 0, check.Positive(f.Length, at + ".length"), 0, check.Positive(f.Height, at + ".height"), check.Positive(f.Wave, at + ".wave"));
                    break;
            }

            // Compared with the mark of this feature, so a problem in an earlier one does not drop
            // it.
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
        // Finds the feature a problem belongs to. The span is widened by one sample step at both
        // ends, because a steep segment at a feature's edge can have its sample point just outside
        // it.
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
            // Height gained per unit of length between neighbouring samples: a rise of 0.6 over
            // 0.5 is a slope of 1.2, just above the limit of 1.19. The first climb that is too
            // steep ends the check, so one cliff does not fill the list.
            var slope = (profile[i].Y - profile[i - 1].Y) / (profile[i].X - profile[i - 1].X);
            if (slope > MaxSlope)
            {
                check.Fail(FieldAt(profile[i].X), $"make the ground too steep to drive near x = {F(profile[i].X)} (slope {F(slope)}, at most {F(MaxSlope)})");
                return;
            }
        }

        // Adds up the fall over neighbouring steep segments, so a high cliff cannot hide by being
        // cut into samples. Falls of 4, 4 and 3 in a row make 11 and fail.
        var drop = 0f;
        var dropFrom = 0f;
        for (var i = 1; i < profile.Length; i++)
        {
            var slope = (profile[i].Y - profile[i - 1].Y) / (profile[i].X - profile[i - 1].X);
            if (slope < -MaxSlope)
            {
                // A steep segment adds more than 0, so 0 means that a new drop begins here, and
                // its upper edge is kept for the message.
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
                // One gentler segment ends the drop: falls of 4 and 4, a gentle stretch, then 3
                // count as 8 and 3 and pass.
                drop = 0;
            }
        }
    }

    /// <summary>Ground kept clear of placements in front of the car's start, in world units.</summary>
    public const float StartClearance = 8;

    /// <summary>
    /// In world units per second. A speed of 0 is allowed, for a zombie that stands.
    /// </summary>
    public const float MaxZombieSpeed = 5;

    /// <summary>
    /// Limits one placement, not the level; several groups may follow one another.
    /// </summary>
    public const int MaxZombieGroup = 12;

    /// <summary>
    /// Together with the rows, this limits one block to 8 by 5, which is 40 crates.
    /// </summary>
    public const int MaxCrateColumns = 8;

    public const int MaxCrateRows = 5;

    /// <summary>
    /// A lower limit only; the length of each caption is what the next constant restricts.
    /// </summary>
    public const int MinCaptions = 3;

    /// <summary>The longest caption that fits the caption strip on one line.</summary>
    public const int MaxCaptionLength = 64;

    /// <summary>
    /// The intro's zombie must reach the intro trigger after the second caption has come up (3 s) and
    /// before the car has stood still long enough for the slow-speed count-down to show (5 s).
    /// </summary>
    public const float IntroShortestWalk = 3;

    /// <summary>
    /// The bounds are not treated alike: a walk of exactly 3 s is accepted, one of exactly 5 s is
    /// refused.
    /// </summary>
    public const float IntroLongestWalk = 5;

    /// <summary>The crate kinds as the level files name them, in <see cref="CrateKind"/> order.</summary>
    public static readonly IReadOnlyList<string> CrateKindNames = ["wood", "hardWood", "metal", "tnt"];

    /// <summary>
    /// Goes through zombies and crates first, because they fill the ids that triggers look up. The
    /// intro comes last, as it needs the finished zombies and the triggers' claims. After a problem
    /// the result is LevelPlacements.Empty, so half a level is not handed on.
    /// </summary>
    private static LevelPlacements CheckPlacements(LevelData level, PlacementsFile file, Checker check)
    {
        var before = check.Count;
        var start = level.Start.X;
        var finish = level.FinishX;
        // Zombies and crates share one set of ids, so a name in a trigger means one placement. The
        // position is kept for the test that the placement lies ahead of the trigger.
        var ids = new Dictionary<string, (float X, bool Zombie)>(StringComparer.Ordinal);

        // Accepts x from the start plus 8 up to, but not including, the finish: with a start at 0
        // and a finish at 400, both 8 and 399.9 pass and 400 does not.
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

        string? Id(string? id, string field, float x, bool zombie)
        {
            // An id is optional, since just placements named by a trigger or the intro need one.
            // If it is given, it must not be blank or already taken.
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
        // Runs in step with zombies and keeps the field name of each one, so a later problem can
        // point at the right entry even if some were left out.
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
            // Left-out values mean one zombie, a spacing of 1.5 and look 0. The speed has no
            // default and must be written.
            var count = z.Count ?? 1;
            var spacing = z.Spacing ?? 1.5f;
            var look = z.Look ?? 0;
            var speed = check.Number(z.Speed, at + ".speed");
            // Position is tested only if the numbers were read without a problem, as a missing x
            // would be taken for 0.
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

            // The id is registered before a bad entry is dropped, so a trigger naming it is not
            // told that it does not exist.
            var id = Id(z.Id, at + ".id", x, zombie: true);
            if (check.Count > mark)
            {
                continue;
            }

            var spots = new ZombieSpot[count];
            for (var m = 0; m < count; m++)
            {
                var mx = x + (m * spacing);
                // Each zombie gets the ground height at its own place, and the looks go round:
                // after the last look comes look 0 again.
                spots[m] = new ZombieSpot(new Vector2(mx, level.HeightAt(mx)), (look + m) % Art.ArtLibrary.ZombieLooks);
            }

            // A single zombie stores a spacing of 0, whatever the file says.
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
            // At this point x is the one value read through the Checker, so this tests whether x
            // is usable.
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
                    // Keeps the earlier index unless the name matches, so -1 is left when no name
                    // does.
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

            // Linking joins the crates of a block, so a block of one row and one column has
            // nothing to join.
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
                // Takes the ground at the middle and at both edges of the column. On a slope the
                // highest of the three is an edge, and the other side is left above the ground.
                var ground = MathF.Max(level.HeightAt(cx), MathF.Max(level.HeightAt(cx - half), level.HeightAt(cx + half)));
                for (var row = 0; row < rows; row++)
                {
                    // Stored row by row from the bottom: with 3 columns, the crate in row 1 and
                    // column 2 has index 5. The half size lifts the centre so that the lowest
                    // crate rests on the ground.
                    centres[(row * columns) + col] = new Vector2(cx, ground + half + (row * CratePlacement.Size));
                }
            }

            crates.Add(new CratePlacement(id, x, kind, columns, rows, linked, centres));
        }

        var stretches = new List<TriggerStretch>();
        // Maps a placement's id to the field name of the trigger that switches it on. A second
        // trigger naming it is refused, with the first one given in the message.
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
                // Skips the rest of the entry; with nothing to switch on there is no stretch to
                // build.
                continue;
            }

            var list = new List<string>();
            for (var n = 0; n < names.Count; n++)
            {
                var field = string.Create(CultureInfo.InvariantCulture, $"{at}.placements[{n}]");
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
                    claimed[name] = at;
                    list.Add(name);
                }
            }

            // The stretch is built only when its position and the names in it passed, so list then
            // holds the names in file order.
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
            // The comparisons below need real numbers, so an entry with a missing or bad one is
            // left here.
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
            // The zone may reach beyond the ground on either side; HeightAt is asked just for the
            // part the two have in common. If they share nothing, the loop does not run.
            var lo = MathF.Max(fromX, terrain.FromX);
            var hi = MathF.Min(toX, terrain.ToX);
            for (var x = lo; x <= hi; x += terrain.Step)
            {
                // The top must lie below the ground at each sample, and touching counts as a
                // problem. The first hit ends the loop, so a zone set too high gives one message.
                if (level.HeightAt(x) <= top)
                {
                    check.Fail(at + ".top", $"is {F(top)}, not below the ground at x = {F(x)} ({F(level.HeightAt(x))})");
                    break;
                }
            }

            zones.Add(new KillZone(fromX, toX, top, height));
        }

        IntroSet? intro = null;
        string? introZombie = null;
        if (file.Intro is { } i0)
        {
            const string at = "placements.intro";
            var mark = check.Count;
            var cameraX = check.Number(i0.CameraX, at + ".cameraX");
            var cameraHeight = check.Positive(i0.CameraHeight, at + ".cameraHeight");
            var triggerX = check.Number(i0.TriggerX, at + ".triggerX");
            // Compared only when the three numbers were read without a problem, as a missing
            // trigger position would be taken for 0.
            if (check.Count == mark && triggerX <= start)
            {
                check.Fail(at + ".triggerX", $"is {F(triggerX)}, not ahead of the car's start at {F(start)}");
            }

            introZombie = check.Text(i0.Zombie, at + ".zombie");
            if (introZombie.Length > 0)
            {
                // Searches the zombies that passed, and the index found also leads to the field
                // name in zombieFields.
                var index = zombies.FindIndex(z => z.Id == introZombie);
                if (index < 0)
                {
                    check.Fail(at + ".zombie", $"names \"{introZombie}\", which is no zombie placement");
                }
                else
                {
                    var z = zombies[index];
                    // Seconds until the zombie reaches the trigger: from 30 to a trigger at 24
                    // takes 4 s at speed 1.5, which fits, and 6 s at speed 1, which does not. A
                    // standing zombie gets infinity and so fails the upper limit without a
                    // division by zero.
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
            // With too few captions the texts are not looked at; the message gives the number
            // found, and 0 if the list is missing.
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
                // The camera height in the file is measured from the ground under the camera, so
                // it is added to HeightAt there.
                intro = new IntroSet(new Vector2(cameraX, level.HeightAt(cameraX) + cameraHeight), triggerX, new Vector2(triggerX, level.HeightAt(triggerX)), captions, introZombie);
            }
        }

        for (var i = 0; i < zombies.Count; i++)
        {
            if (zombies[i].IsCutScenes && zombies[i].Id != introZombie)
            {
                check.Fail(zombieFields[i] + ".isCutScenes", "is set, but no intro uses this zombie: killing it would not count");
            }
        }

        // Compares with the count at the start of the method, so one bad placement is enough to
        // empty the whole result.
        return check.Count > before ? LevelPlacements.Empty : new LevelPlacements(zombies, crates, stretches, zones, intro);
    }

    /// <summary>
    /// Formats numbers for messages with up to three decimals and a point in any system language: 2
    /// becomes "2" and 1.19049 becomes "1.19".
    /// </summary>
    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Collects the problems of one file, field by field.</summary>
    private sealed class Checker(string file, List<GameDataProblem> problems)
    {
        /// <summary>
        /// Counts the shared list, with problems from files read earlier included. Compare it with
        /// a count taken before; a plain test for 0 would blame this file for another one's
        /// problems.
        /// </summary>
        public int Count => problems.Count;

        public void Fail(string field, string problem) => problems.Add(new GameDataProblem(file, field, problem));

        /// <summary>
        /// Returns an empty string after reporting a missing or blank text. Callers test the length
        /// before looking at the form, which keeps one mistake to one message. Good text is
        /// returned as it is, without trimming.
        /// </summary>
        public string Text(string? value, string field)
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                Fail(field, value is null ? "is missing" : "is empty");
                return string.Empty;
            }

            return value;
        }

        /// <summary>
        /// A missing number or one that is not finite is reported and becomes 0, so later
        /// arithmetic stays finite. A number out of bounds is reported but returned unchanged.
        /// </summary>
        public float Number(float? value, string field)
        {
            if (value is not { } number)
            {
                Fail(field, "is missing");
                return 0;
            }

            if (!float.IsFinite(number))
            {
                Fail(field, "must be a finite number");
                return 0;
            }

            // Bounds are looked up by field name. A field without an entry there is limited only
            // by the tests of the caller.
            if (GameDataBounds.Find(field) is { } bounds && !bounds.Holds(number))
            {
                Fail(field, $"must be within {F(bounds.Min)}..{F(bounds.Max)}, was {F(number)}");
            }

            return number;
        }

        /// <summary>
        /// Follows Number, but needs no test for infinity, which an int cannot hold.
        /// </summary>
        public int Integer(int? value, string field)
        {
            if (value is not { } number)
            {
                Fail(field, "is missing");
                return 0;
            }

            if (GameDataBounds.Find(field) is { } bounds && !bounds.Holds(number))
            {
                Fail(field, $"must be within {F(bounds.Min)}..{F(bounds.Max)}, was {number.ToString(CultureInfo.InvariantCulture)}");
            }

            return number;
        }

        public float Positive(float? value, string field)
        {
            // Tests for null itself, because Number would turn a missing value into 0 and the test
            // below would then add a second message.
            if (value is null)
            {
                Fail(field, "is missing");
                return 0;
            }

            var number = Number(value, field);
            if (number <= 0)
            {
                Fail(field, $"must be above 0, was {F(number)}");
            }

            return number;
        }

        /// <summary>
        /// Checks the two parts under their own names, such as "start.x", so the message shows
        /// which one is wrong. The flag decides whether 0 and negative values are refused.
        /// </summary>
        public Vector2 Vector(VectorFile? value, string field, bool positive)
        {
            if (value is null)
            {
                Fail(field, "is missing");
                return Vector2.Zero;
            }

            return positive
                ? new Vector2(Positive(value.X, field + ".x"), Positive(value.Y, field + ".y"))
                : new Vector2(Number(value.X, field + ".x"), Number(value.Y, field + ".y"));
        }

        public Color Colour(string? value, string field)
        {
            var text = Text(value, field);
            if (text.Length == 0)
            {
                return Color.White;
            }

            // The leading "#" is required here, whatever other forms TryParse may take. White
            // after a problem lets the caller go on reading the other colours.
            if (!text.StartsWith('#') || !Color.TryParse(text, out var color))
            {
                Fail(field, $"\"{text}\" is not a colour like \"#c4532b\"");
                return Color.White;
            }

            return color;
        }
    }
}
