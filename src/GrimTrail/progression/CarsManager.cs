using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Services;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Progression;

/// <summary>
/// Decides on creation of a game screen which car the player drives and which level is built, spawns
/// both (and a race's opponents first), and keeps the race progress.
/// </summary>
public sealed class CarsManager : Component
{
    private bool isRace;

    /// <summary>One player-car template per car index.</summary>
    public Template[] cars = [];

    /// <summary>The spawned player car.</summary>
    public GameObject? car;

    private int _cur_car;

    /// <summary>Race-level templates by race index.</summary>
    public Template[] levels = [];

    private GameObject? level;
    private int free_level;
    private bool isFreeRide;

    /// <summary>The race being run (0-based).</summary>
    public int cur_race;

    private int open_car;
    private Action<bool>? _on_racing_report;
    private int open_race_levels;

    /// <summary>Opponent car templates.</summary>
    public Template[] AI_Cars = [];

    /// <summary>One entry per race index: the opponents of that race.</summary>
    public List<ItemToDrop> LevelsArray = [];

    /// <summary>The car index chosen for this run.</summary>
    public int CurrentCar => _cur_car;

    /// <summary>The index of the level this run drives: the race, the free-ride level, or the story level (the car's own).</summary>
    public int LevelIndex => isRace ? cur_race : isFreeRide ? free_level : _cur_car;

    /// <summary>The level spawned by <see cref="CreateLevel"/>.</summary>
    public GameObject? Level => level;

    /// <summary>The opponents of one race: indices into <see cref="AI_Cars"/>, in spawn order.</summary>
    public sealed class ItemToDrop
    {
        public int[] RaceLevels = [];
    }

    protected override void OnCreate()
    {
        var gc = GameController.instance;
        isFreeRide = gc?.isFreeRide ?? false;
        isRace = gc?.isRace ?? false;

        var profile = ProfileReader.Of(Runtime);
        if (profile.TryGetInt(ProfileKeys.open_cars, out var openCar))
        {
            open_car = openCar;
            _cur_car = open_car;
        }

        if (isFreeRide)
        {
            profile.ReadInto(ProfileKeys.free_level, ref free_level);

            profile.ReadInto(ProfileKeys.curCar, ref _cur_car);
        }

        if (isRace)
        {
            profile.ReadInto(ProfileKeys.open_race_levels, ref open_race_levels);
            profile.ReadInto(ProfileKeys.cur_race, ref cur_race);

            profile.ReadInto(ProfileKeys.curCar, ref _cur_car);

            // A locked car is never raced.
            if (_cur_car > open_car)
            {
                _cur_car = open_car;
            }

            SocialEventsManager.Instance?.LevelEnded(cur_race);
        }

        if (cars.Length > 0 && (uint)_cur_car >= (uint)cars.Length)
        {
            var nearest = Math.Clamp(_cur_car, 0, cars.Length - 1);
            Runtime.Log.Warning($"No car {_cur_car} on screen '{Screen.Name}'; driving car {nearest}");
            _cur_car = nearest;
        }

        CreateAICars();
        AddCar();
        if (gc is not null)
        {
            gc.cur_car = _cur_car;
        }

        if (isFreeRide)
        {
            SpawnLevel(LevelsManager.instance?.levels, free_level, "free-ride level");
            SocialEventsManager.Instance?.FreeStart(free_level);
        }

        if (isRace)
        {
            SpawnLevel(levels, cur_race, "race level");
            SocialEventsManager.Instance?.RaceStart(cur_race);
            return;
        }

        if (!isFreeRide)
        {
            SpawnLevel(LevelsManager.instance?.levels, _cur_car, "story level");
        }
    }

    /// <summary>Spawns the player's car of this run.</summary>
    public void AddCar()
    {
        if (Pick(cars, _cur_car, "car") is { } template)
        {
            car = Spawn(template);
        }
    }

    /// <summary>In a race, spawns its opponents, each one unit further behind its template's place.</summary>
    public void CreateAICars()
    {
        if (!isRace)
        {
            return;
        }

        if ((uint)cur_race >= (uint)LevelsArray.Count || LevelsArray[cur_race] is not { } race)
        {
            Runtime.Log.Warning($"Race {cur_race} has no opponent list; it is run without opponents");
            return;
        }

        var list = race.RaceLevels;
        for (var k = 1; k <= list.Length; k++)
        {
            if (Pick(AI_Cars, list[k - 1], "opponent car") is not { } template)
            {
                continue;
            }

            var opponent = Spawn(template);
            opponent.Transform.Position = template.Position - new Vector2(k, 0);
        }
    }

    /// <summary>Unlocks the next race after a win of the newest unlocked race: decided, written in one batch, then reported.</summary>
    public void CompleteRace()
    {
        if (RaceUnlock() is not { } next)
        {
            return;
        }

        Profile.Of(Runtime).Batch(() => CommitRaceUnlock(next));
        AnnounceRaceUnlock();
    }

    /// <summary>The newest unlocked race a win of this race leads to, or none (an older race, or the last one).</summary>
    public int? RaceUnlock() => cur_race != open_race_levels || cur_race >= levels.Length ? null : cur_race + 1;

    /// <summary>Writes the race unlock decided by <see cref="RaceUnlock"/>: the profile's only write at a race's end.</summary>
    public void CommitRaceUnlock(int next)
    {
        open_race_levels = next;
        Profile.Of(Runtime).SetInt(ProfileKeys.open_race_levels, open_race_levels);
    }

    /// <summary>Tells the games service that another race was unlocked, when the player is signed in.</summary>
    public void AnnounceRaceUnlock()
    {
        var games = GamesService.Of(Runtime);
        if (games.IsSignedIn)
        {
            games.IncrementAchievement(GameServiceIds.achievement_racing_mode, 1, _on_racing_report ??= OnRacingReport);
        }
    }

    /// <summary>
    /// The car a race drives for this profile: the car last shown in the garage ("curCar", else the newest
    /// unlocked car), never a locked one.
    /// </summary>
    public static int RaceCar(IPreferences profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var open = profile.TryGetInt(ProfileKeys.open_cars, out var newest) ? newest : 0;
        var car = profile.TryGetInt(ProfileKeys.curCar, out var shown) ? shown : open;
        return Math.Min(car, open);
    }

    private void OnRacingReport(bool success) => Runtime.Log.Debug(success ? "True" : "False");

    /// <summary>Moves on to the next race and reloads the screen; after the last race it runs the last one again.</summary>
    public void NextLevel()
    {
        cur_race++;
        if (cur_race < levels.Length)
        {
            Profile.Of(Runtime).SetInt(ProfileKeys.cur_race, cur_race);
        }

        Runtime.Screens.Load(Runtime.Screens.CurrentName);
    }

    /// <summary>Spawns the race-level template of the current car index (template 1 past the end).</summary>
    public void CreateLevel()
    {
        var index = _cur_car >= levels.Length ? 1 : _cur_car;
        if (Pick(levels, index, "race level") is { } template)
        {
            level = Spawn(template);
        }
    }

    private void SpawnLevel(Template[]? templates, int index, string what)
    {
        if (Pick(templates ?? [], index, what) is { } template)
        {
            Spawn(template);
        }
    }

    /// <summary>
    /// The template at <paramref name="index"/>; a stored index past the end of the screen's data falls
    /// back to the nearest template there is, so a damaged profile still gives a playable run.
    /// </summary>
    private Template? Pick(Template[] templates, int index, string what)
    {
        if (templates.Length == 0)
        {
            Runtime.Log.Warning($"No {what} templates on screen '{Screen.Name}'");
            return null;
        }

        if ((uint)index < (uint)templates.Length && templates[index] is { } found)
        {
            return found;
        }

        var nearest = Math.Clamp(index, 0, templates.Length - 1);
        Runtime.Log.Warning($"No {what} {index} on screen '{Screen.Name}'; using {nearest}");
        return templates[nearest];
    }
}
