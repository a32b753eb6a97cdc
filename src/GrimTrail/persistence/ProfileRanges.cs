using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Persistence;

/// <summary>The closed range of values a profile key can be used with.</summary>
public readonly record struct ProfileRange(double Min, double Max)
{
    public bool Holds(double value) => value >= Min && value <= Max;

    /// <summary>The range as the warnings and <c>prefs set</c> say it: "from 0 to 5".</summary>
    public override string ToString()
        => "from " + Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The one table of what each profile key may hold, read by the game whenever it takes a value from
/// the profile and by <c>prefs set</c> before it stores one. Flags and the presence-only keys have no
/// range: any value means something.
/// </summary>
public static class ProfileRanges
{
    /// <summary>Where the progress marker may stand, either side of the middle of its track.</summary>
    public const float MarkerHalfWidth = 200f;

    /// <summary>
    /// The range of <paramref name="key"/>, or null for a key without one. Without game data (it could
    /// not be read) the keys that index it are held only at 0 from below.
    /// </summary>
    public static ProfileRange? Of(string key, GameData? data)
    {
        ArgumentNullException.ThrowIfNull(key);
        switch (key)
        {
            case ProfileKeys.total_score:
            case ProfileKeys.days:
            case ProfileKeys.killed_zombies:
            case ProfileKeys.best_score:
                return new ProfileRange(0, int.MaxValue);
            case ProfileKeys.pos_market_save:
                return new ProfileRange(-MarkerHalfWidth, MarkerHalfWidth);
            case ProfileKeys.open_cars:
            case ProfileKeys.curCar:
                return new ProfileRange(0, ProfileKeys.CarCount - 1);
            case ProfileKeys.free_level:
                return new ProfileRange(0, ProfileKeys.CarCount - 1);
            case ProfileKeys.cur_race:
            case ProfileKeys.open_race_levels:
                return new ProfileRange(0, data is null ? int.MaxValue : Math.Max(0, data.RaceCount - 1));
        }

        if (KindOf(key) is { } kind)
        {
            return new ProfileRange(0, data is null ? int.MaxValue : data.Upgrades.Levels(kind));
        }

        return null;
    }

    /// <summary>The upgrade kind an <c>upgradesCK</c> key counts, or null for any other key.</summary>
    private static UpgradeKind? KindOf(string key)
    {
        for (var car = 0; car < ProfileKeys.CarCount; car++)
        {
            for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
            {
                if (key == ProfileKeys.Upgrade(car, kind))
                {
                    return (UpgradeKind)kind;
                }
            }
        }

        return null;
    }
}

/// <summary>
/// The profile as the game reads it: every value held to its key's range (<see cref="ProfileRanges"/>),
/// with one warning line per key and runtime when a stored value lies outside it (a hand-edited or
/// damaged profile). The stored value is left as it is; the game's next write of the key replaces it.
/// </summary>
public sealed class ProfileReader
{
    private readonly IPreferences store;
    private readonly GameData data;
    private readonly GameLog log;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    private ProfileReader(IPreferences store, GameData data, GameLog log)
    {
        this.store = store;
        this.data = data;
        this.log = log;
    }

    /// <summary>The reader of a runtime's profile, made once.</summary>
    public static ProfileReader Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = Profile.Of(runtime);
        var reader = runtime.Services.Get<ProfileReader>();
        if (reader is null || !ReferenceEquals(reader.store, store))
        {
            reader = new ProfileReader(store, GameData.Of(runtime), runtime.Log);
            runtime.Services.Set(reader);
        }

        return reader;
    }

    /// <summary>An integer key if present, held to its range.</summary>
    public bool TryGetInt(string key, out int value)
    {
        if (!store.TryGetInt(key, out value))
        {
            return false;
        }

        if (ProfileRanges.Of(key, data) is { } range && !range.Holds(value))
        {
            var held = (int)Math.Clamp(value, range.Min, range.Max);
            Warn(key, value.ToString(CultureInfo.InvariantCulture), range, held.ToString(CultureInfo.InvariantCulture));
            value = held;
        }

        return true;
    }

    /// <summary>An integer key held to its range, or 0 when absent.</summary>
    public int GetInt(string key) => TryGetInt(key, out var value) ? value : 0;

    /// <summary>A float key if present, held to its range; a value that is no number reads as the nearest end to 0.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        if (!store.TryGetFloat(key, out value))
        {
            return false;
        }

        if (ProfileRanges.Of(key, data) is { } range && !range.Holds(value))
        {
            var held = float.IsNaN(value) ? (float)Math.Clamp(0, range.Min, range.Max) : (float)Math.Clamp(value, range.Min, range.Max);
            Warn(key, value.ToString("R", CultureInfo.InvariantCulture), range, held.ToString("R", CultureInfo.InvariantCulture));
            value = held;
        }

        return true;
    }

    /// <summary>Sets <paramref name="field"/> from an integer key when it is present, held to its range.</summary>
    public void ReadInto(string key, ref int field)
    {
        if (TryGetInt(key, out var value))
        {
            field = value;
        }
    }

    private void Warn(string key, string stored, ProfileRange range, string held)
    {
        if (warned.Add(key))
        {
            log.Warning($"Profile key {key} holds {stored}, outside its range {range}; it is read as {held}");
        }
    }
}
