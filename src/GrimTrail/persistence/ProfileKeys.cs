using System.Globalization;

namespace GrimTrail.Persistence;

/// <summary>Every key of the player profile, with the type it is stored as.</summary>
public static class ProfileKeys
{
    public const string total_score = "total_score";
    public const string days = "days";
    public const string killed_zombies = "killed_zombies";
    public const string best_score = "best_score";
    public const string pos_market_save = "pos_market_save";
    public const string isShowMap = "isShowMap";
    public const string race = "race";
    public const string freeride = "freeride";
    public const string open_cars = "open_cars";
    public const string curCar = "curCar";
    public const string free_level = "free_level";
    public const string cur_race = "cur_race";
    public const string open_race_levels = "open_race_levels";
    public const string no_ads = "no_ads";
    public const string tutorial = "tutorial";
    public const string consentValue = "consentValue";
    public const string o_sound = "o_sound";
    public const string o_music = "o_music";
    public const string o_blood = "o_blood";
    public const string o_vibrate = "o_vibrate";
    public const string o_ghost = "o_ghost";

    public const int CarCount = 8;
    public const int UpgradeKinds = 5;

    private static readonly string[] UpgradeKeyTable = BuildUpgradeKeys();

    /// <summary>The key of upgrade kind <paramref name="kind"/> of car <paramref name="car"/>: "upgrades" + car + kind.</summary>
    public static string Upgrade(int car, int kind)
        => car is >= 0 and < CarCount && kind is >= 0 and < UpgradeKinds
            ? UpgradeKeyTable[(car * UpgradeKinds) + kind]
            : "upgrades" + car.ToString(CultureInfo.InvariantCulture) + kind.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the key is stored as a float; every other known key is an int.</summary>
    public static bool IsFloat(string key) => key == pos_market_save;

    /// <summary>Whether the profile defines this key (the fixed keys and the 40 upgrade keys).</summary>
    public static bool IsKnown(string key)
        => Array.IndexOf(Fixed, key) >= 0 || Array.IndexOf(UpgradeKeyTable, key) >= 0;

    private static readonly string[] Fixed =
    [
        total_score, days, killed_zombies, best_score, pos_market_save, isShowMap, race, freeride, open_cars, curCar,
        free_level, cur_race, open_race_levels, no_ads, tutorial, consentValue, o_sound, o_music, o_blood, o_vibrate, o_ghost,
    ];

    private static string[] BuildUpgradeKeys()
    {
        var keys = new string[CarCount * UpgradeKinds];
        for (var car = 0; car < CarCount; car++)
        {
            for (var kind = 0; kind < UpgradeKinds; kind++)
            {
                keys[(car * UpgradeKinds) + kind] = "upgrades" + car.ToString(CultureInfo.InvariantCulture) + kind.ToString(CultureInfo.InvariantCulture);
            }
        }

        return keys;
    }
}
