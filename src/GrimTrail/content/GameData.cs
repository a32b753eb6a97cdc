using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using GrimTrail.Engine;

namespace GrimTrail.Content;

/// <summary>
/// The game's tuning and level data, read from the files under content/data and checked as a whole:
/// either everything loads or a <see cref="GameDataException"/> lists every problem, so the game never
/// starts with part of its data.
/// </summary>
public sealed partial class GameData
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

        CheckRaceStarts(levels, problems);

        var mapFile = Read(directory, MapFileName, GameDataJsonContext.Default.MapFile, problems);
        var mapTexts = mapFile is null ? [] : CheckMap(mapFile, new Checker(MapFileName, problems));

        var racesFile = Read(directory, RacesFileName, GameDataJsonContext.Default.RacesFile, problems);
        var raceCount = CountRaceCourses(levels);
        // Without a readable cars file every opponent would be reported as no car: that file's problem says it all.
        var races = racesFile is null || carsFile is null ? RaceTable.Empty : CheckRaces(racesFile, raceCount, cars.Length, new Checker(RacesFileName, problems));

        var achievementsFile = Read(directory, AchievementsFileName, GameDataJsonContext.Default.AchievementsFile, problems);
        var achievements = achievementsFile is null ? [] : CheckAchievements(achievementsFile, cars.Length, new Checker(AchievementsFileName, problems));

        if (problems.Count > 0 || upgrades is null)
        {
            throw new GameDataException(problems);
        }

        return new GameData(cars, upgrades, levels) { MapTexts = mapTexts, Races = races, RaceCount = raceCount, Achievements = achievements };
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
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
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
}
