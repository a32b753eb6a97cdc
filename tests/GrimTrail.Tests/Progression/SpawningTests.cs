/*
 * Checks which car, level and opponents get spawned for a mode and a profile, and how finished
 * races move the stored progress. Game builds a small scene whose templates are empty objects
 * named by kind and index, so the tests can read what was spawned, and in which order, from the
 * names of the screen's root objects. The profile is written before the managers start, because
 * they choose from it as the scene comes up. The later tests call CompleteRace and NextLevel
 * directly and look at the profile and the reloaded screen.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Tests.Vehicles;

namespace GrimTrail.Tests.Progression;

public sealed class SpawningTests
{
    /// <summary>
    /// Number of race templates in the scene, and therefore also the highest value the unlocked
    /// count may reach in the cases below.
    /// </summary>
    private const int RaceCount = 4;

    /// <summary>Empty templates named after what they stand for: "car 3", "story 2", "race 1", "rival 0".</summary>
    private static Template[] Templates(string kind, int count, float x = 0)
        => [.. Enumerable.Range(0, count).Select(i => new Template(kind + " " + i, _ => { }) { Position = new Vector2(x, 2) })];

    /// <summary>
    /// Story mode is the case where neither flag is set. Without a list of opponents, each of the
    /// four races gets an empty one, so no rivals appear.
    /// </summary>
    private static GameScene Game(string mode, Action<IPreferences>? profile = null, int[][]? opponents = null)
        => new(
            gc =>
            {
                gc.isRace = mode == "race";
                gc.isFreeRide = mode == "free";
            },
            (screen, _) =>
            {
                screen.CreateObject("levels").AddComponent(new LevelsManager { levels = Templates("story", 8) });
                screen.CreateObject("cars").AddComponent(new CarsManager
                {
                    cars = Templates("car", 8),
                    levels = Templates("race", RaceCount),
                    AI_Cars = Templates("rival", 3, x: 10),
                    LevelsArray = [.. (opponents ?? [[], [], [], []]).Select(list => new CarsManager.ItemToDrop { RaceLevels = list })],
                });
            },
            profile);

    /// <summary>
    /// The order matters as well as the names: the opponent test reads the spawn order from it.
    /// </summary>
    private static List<string> Roots(Screen screen) => [.. screen.Roots.Select(root => root.Name)];

    /// <summary>
    /// Story takes the newest open car and the level of the same index, ignoring the chosen car. A
    /// race takes the chosen car but no higher than the open one: 5 with 2 open gives car 2, and
    /// with nothing open car 0. Free ride takes the chosen car if one is stored, otherwise the
    /// newest. An index past the eight templates ends at the last, so 12 gives 7.
    /// </summary>
    public static TheoryData<string, string, (string Key, int Value)[], string, string> Modes => new()
    {
        { "fresh story profile", "story", [], "car 0", "story 0" },
        { "story drives the newest car on its level", "story", [("open_cars", 3), ("curCar", 1)], "car 3", "story 3" },
        { "a locked car is never raced", "race", [("curCar", 5), ("open_cars", 2), ("cur_race", 1)], "car 2", "race 1" },
        { "no unlocked car but a chosen one", "race", [("curCar", 5)], "car 0", "race 0" },
        { "free ride without a chosen car", "free", [("open_cars", 4), ("free_level", 2)], "car 4", "story 2" },
        { "free ride with a chosen car", "free", [("open_cars", 4), ("curCar", 1)], "car 1", "story 0" },
        { "a stored car past the garage falls back to the last car", "story", [("open_cars", 12)], "car 7", "story 7" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_mode_and_the_profile_pick_the_car_and_the_level(string name, string mode, (string Key, int Value)[] keys, string car, string level)
    {
        var scene = Game(mode, profile =>
        {
            foreach (var (key, value) in keys)
            {
                profile.SetInt(key, value);
            }
        });

        var manager = scene.Screen.FindComponent<CarsManager>()!;
        // Written as a plain condition so that the name of the failing case appears in the
        // message.
        Assert.True(car == manager.car?.Name, $"{name}: {manager.car?.Name}");
        Assert.Contains(level, Roots(scene.Screen));
        // Skips the four characters of "car " and reads the index, so "car 3" must match cur_car
        // 3.
        Assert.Equal(int.Parse(car[4..], System.Globalization.CultureInfo.InvariantCulture), scene.Controller.cur_car);
        Assert.DoesNotContain(Roots(scene.Screen), root => root.StartsWith("rival", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "rival 2", "rival 0", "rival 1" })]
    public void A_race_spawns_its_opponents_one_unit_further_back_each_before_the_players_car(int race, string[] rivals)
    {
        var scene = Game("race", profile => profile.SetInt(ProfileKeys.cur_race, race), [[], [2, 0, 1], [], []]);

        var roots = Roots(scene.Screen);
        var spawned = scene.Screen.Roots.Where(root => root.Name.StartsWith("rival", StringComparison.Ordinal)).ToList();
        Assert.Equal(rivals, spawned.Select(root => root.Name));
        // The rival templates stand at x = 10 and the nth one spawned is moved back by n, giving
        // 9, 8 and 7 in list order, whatever the template's own index.
        Assert.Equal(new[] { 9f, 8f, 7f }.Take(rivals.Length), spawned.Select(root => root.Transform.Position.X));
        Assert.All(spawned, root => Assert.True(roots.IndexOf(root.Name) < roots.IndexOf("car 0")));
        Assert.True(roots.IndexOf("car 0") < roots.IndexOf("race " + race));
    }

    /// <summary>
    /// A win moves the stored value on by one only when the race is the newest open one: 2 of 2
    /// gives 3, while 1 of 2 leaves 2. At the race count it stops, so 4 stays 4.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(RaceCount, RaceCount, RaceCount)]
    public void Winning_the_newest_unlocked_race_unlocks_the_next(int race, int unlocked, int stored)
    {
        // The fifth list of opponents gives race index 4 an entry of its own, which the last case
        // needs.
        var scene = Game("race", profile =>
        {
            profile.SetInt(ProfileKeys.cur_race, race);
            profile.SetInt(ProfileKeys.open_race_levels, unlocked);
        }, [[], [], [], [], []]);

        scene.Screen.FindComponent<CarsManager>()!.CompleteRace();

        Assert.Equal(stored, scene.Profile.GetInt(ProfileKeys.open_race_levels));
    }

    /// <summary>
    /// Race 1 leads to 2, while race 3, the last of four, leads to itself.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(RaceCount - 1, RaceCount - 1)]
    public void The_next_race_is_stored_and_loaded_and_after_the_last_the_last_is_run_again(int race, int next)
    {
        var scene = Game("race", profile => profile.SetInt(ProfileKeys.cur_race, race));
        // Taken before the reload, because the checks at the end are about this very object and
        // not the one the new screen creates.
        var holder = LevelsManager.instance!;
        var first = scene.Screen;

        scene.Screen.FindComponent<CarsManager>()!.NextLevel();
        scene.Frames();

        var reloaded = scene.Runtime.CurrentScreen!;
        // The name alone cannot show a reload, since both screens carry the same one; the instance
        // has to differ.
        Assert.NotSame(first, reloaded);
        Assert.Equal(first.Name, reloaded.Name);
        Assert.Equal(next, scene.Profile.GetInt(ProfileKeys.cur_race));
        Assert.Contains("race " + next, Roots(reloaded));

        // The level holder outlives the load; the reloaded screen brings a further one.
        Assert.False(holder.IsDestroyed);
        Assert.Same(scene.Runtime.PersistentScreen, holder.Screen);
    }
}
