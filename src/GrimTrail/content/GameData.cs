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

    /// <summary>The car styles the art knows how to draw.</summary>
    public static readonly IReadOnlyList<string> CarStyles = ["monster", "pickup", "buggy", "hauler"];

    private readonly Dictionary<string, LevelData> levels;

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

    /// <summary>The levels by id (the file name under levels/ without ".json").</summary>
    public IReadOnlyDictionary<string, LevelData> Levels => levels;

    /// <summary>The data of a runtime: what the host set, else the shipped data, loaded once.</summary>
    public static GameData Of(GameRuntime runtime)
    {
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

    /// <summary>Reads and checks every data file in a directory.</summary>
    public static GameData Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var problems = new List<GameDataProblem>();

        var carsFile = Read(directory, CarsFileName, GameDataJsonContext.Default.CarsFile, problems);
        var cars = carsFile is null ? [] : CheckCars(carsFile, new Checker(CarsFileName, problems));

        var upgradesFile = Read(directory, UpgradesFileName, GameDataJsonContext.Default.UpgradesFile, problems);
        var upgrades = upgradesFile is null ? null : CheckUpgrades(upgradesFile, new Checker(UpgradesFileName, problems));

        var levels = new Dictionary<string, LevelData>(StringComparer.Ordinal);
        var levelDirectory = Path.Combine(directory, LevelsFolder);
        var levelPaths = Directory.Exists(levelDirectory) ? Directory.GetFiles(levelDirectory, "*.json") : [];
        Array.Sort(levelPaths, StringComparer.Ordinal);
        if (levelPaths.Length == 0)
        {
            problems.Add(new GameDataProblem(LevelsFolder + "/", "(folder)", "holds no level files"));
        }

        foreach (var path in levelPaths)
        {
            var id = Path.GetFileNameWithoutExtension(path);
            var fileName = LevelsFolder + "/" + Path.GetFileName(path);
            var levelFile = Read(directory, fileName, GameDataJsonContext.Default.LevelFile, problems);
            if (levelFile is not null && CheckLevel(id, levelFile, new Checker(fileName, problems)) is { } level)
            {
                levels[id] = level;
            }
        }

        if (problems.Count > 0 || upgrades is null)
        {
            throw new GameDataException(problems);
        }

        return new GameData(cars, upgrades, levels);
    }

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
            var value = JsonSerializer.Deserialize(stream, type);
            if (value is null)
            {
                problems.Add(new GameDataProblem(fileName, "(file)", "holds null instead of an object"));
            }

            return value;
        }
        catch (JsonException exception)
        {
            problems.Add(new GameDataProblem(fileName, FieldOf(exception.Path), ExplainJson(exception)));
            return null;
        }
        catch (IOException exception)
        {
            problems.Add(new GameDataProblem(fileName, "(file)", "cannot be read: " + exception.Message));
            return null;
        }
    }

    private static string FieldOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return "(file)";
        }

        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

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

        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return "not valid JSON: " + (cut > 0 ? message[..cut] : message) + line;
    }

    private static CarSpec[] CheckCars(CarsFile file, Checker check)
    {
        if (file.Cars is not { } list)
        {
            check.Fail("cars", "is missing");
            return [];
        }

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
            if (wheelBase > 0 && wheelRadius > 0 && wheelBase < 2 * wheelRadius)
            {
                check.Fail(at + ".wheelBase", $"is {F(wheelBase)}, shorter than a wheel's diameter ({F(2 * wheelRadius)}): the wheels would overlap");
            }

            var bodyMass = check.Positive(car.BodyMass, at + ".bodyMass");
            var wheelMass = check.Positive(car.WheelMass, at + ".wheelMass");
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

            if (check.Count == before)
            {
                cars.Add(new CarSpec(i, name, style, bodySize, wheelRadius, wheelBase, rideHeight, bodyMass, wheelMass, suspension, colors));
            }
        }

        return [.. cars];
    }

    private static UpgradeTable? CheckUpgrades(UpgradesFile file, Checker check)
    {
        if (file.Cars is not { } list)
        {
            check.Fail("cars", "is missing");
            return null;
        }

        if (list.Count != UpgradeTable.CarCount)
        {
            check.Fail("cars", $"needs prices for {UpgradeTable.CarCount} cars, found {list.Count}");
            return null;
        }

        var before = check.Count;
        var costs = new int[UpgradeTable.CarCount, UpgradeTable.KindCount, UpgradeTable.StepCount];
        for (var car = 0; car < list.Count; car++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"cars[{car}]");
            if (list[car] is not { } prices)
            {
                check.Fail(at, "is null");
                continue;
            }

            List<int>?[] kinds = [prices.Fuel, prices.Nitro, prices.Engine, prices.Ammo, prices.Wheels];
            for (var kind = 0; kind < kinds.Length; kind++)
            {
                var field = at + "." + ((UpgradeKind)kind).ToString().ToLowerInvariant();
                if (kinds[kind] is not { } steps)
                {
                    check.Fail(field, "is missing");
                    continue;
                }

                if (steps.Count != UpgradeTable.StepCount)
                {
                    check.Fail(field, $"needs {UpgradeTable.StepCount} prices (one per step), found {steps.Count}");
                    continue;
                }

                for (var step = 0; step < steps.Count; step++)
                {
                    var stepField = string.Create(CultureInfo.InvariantCulture, $"{field}[{step}]");
                    if (steps[step] <= 0)
                    {
                        check.Fail(stepField, $"must be above 0, was {steps[step]}");
                    }
                    else if (step > 0 && steps[step] <= steps[step - 1])
                    {
                        check.Fail(stepField, $"must cost more than the step before ({steps[step - 1]}), was {steps[step]}");
                    }
                    else if (car > 0 && check.Count == before && steps[step] <= costs[car - 1, kind, step])
                    {
                        check.Fail(stepField, $"must cost more than the same step of car {car - 1} ({costs[car - 1, kind, step]}), was {steps[step]}");
                    }

                    costs[car, kind, step] = steps[step];
                }
            }
        }

        return check.Count == before ? new UpgradeTable(costs) : null;
    }

    private static LevelData? CheckLevel(string id, LevelFile file, Checker check)
    {
        var before = check.Count;
        var name = check.Text(file.Name, "name");
        var backdrop = check.Integer(file.Backdrop, "backdrop");
        if (backdrop is not (0 or 1))
        {
            check.Fail("backdrop", $"must be 0 or 1, was {backdrop}");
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

        if (check.Count > before)
        {
            return null;
        }

        var level = new LevelData(id, name, backdrop, start, finishX, new TerrainSpec(seed, fromX, toX, step, baseY, depth, flatStart, flatEnd, hills));
        var ground = level.HeightAt(start.X);
        if (start.Y <= ground)
        {
            check.Fail("start.y", $"is {F(start.Y)}, not above the ground there ({F(ground)})");
        }

        var profile = level.Profile();
        for (var i = 1; i < profile.Length; i++)
        {
            var slope = (profile[i].Y - profile[i - 1].Y) / (profile[i].X - profile[i - 1].X);
            if (MathF.Abs(slope) > MaxSlope)
            {
                check.Fail("terrain.hills", $"make the ground too steep to drive near x = {F(profile[i].X)} (slope {F(slope)}, at most {F(MaxSlope)})");
                break;
            }
        }

        return check.Count > before ? null : level;
    }

    /// <summary>The steepest ground a level may have: 50 degrees.</summary>
    public const float MaxSlope = 1.19f;

    private static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Collects the problems of one file, field by field.</summary>
    private sealed class Checker(string file, List<GameDataProblem> problems)
    {
        public int Count => problems.Count;

        public void Fail(string field, string problem) => problems.Add(new GameDataProblem(file, field, problem));

        public string Text(string? value, string field)
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                Fail(field, value is null ? "is missing" : "is empty");
                return string.Empty;
            }

            return value;
        }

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

            return number;
        }

        public int Integer(int? value, string field)
        {
            if (value is not { } number)
            {
                Fail(field, "is missing");
                return 0;
            }

            return number;
        }

        public float Positive(float? value, string field)
        {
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

            if (!text.StartsWith('#') || !Color.TryParse(text, out var color))
            {
                Fail(field, $"\"{text}\" is not a colour like \"#c4532b\"");
                return Color.White;
            }

            return color;
        }
    }
}
