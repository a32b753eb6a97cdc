using GrimTrail.Engine;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Persistence;

/// <summary>The player profile of a runtime: the preferences store the host opened (a memory store when none was).</summary>
public static class Profile
{
    public static IPreferences Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Services.Get<IPreferences>();
        if (store is null)
        {
            store = new MemoryPreferences();
            runtime.Services.Set(store);
        }

        return store;
    }

    /// <summary>A stored boolean: any value other than 0 reads as true.</summary>
    public static bool GetBool(this IPreferences store, string key) => store.GetInt(key) != 0;

    public static void SetBool(this IPreferences store, string key, bool value) => store.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Reads an integer key if it is present. A key that holds a float (a hand-edited profile) reads as
    /// its value truncated towards zero rather than as 0.
    /// </summary>
    public static bool TryGetInt(this IPreferences store, string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.TryGetEntry(key, out var entry))
        {
            value = 0;
            return false;
        }

        value = entry.Type == PreferenceType.Int ? entry.IntValue : SaturatingTruncate(entry.FloatValue);
        return true;
    }

    /// <summary>Reads a float key if it is present; a key that holds an integer reads as that number.</summary>
    public static bool TryGetFloat(this IPreferences store, string key, out float value)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.TryGetEntry(key, out var entry))
        {
            value = 0;
            return false;
        }

        value = entry.Type == PreferenceType.Float ? entry.FloatValue : entry.IntValue;
        return true;
    }

    /// <summary>Reads a boolean key if it is present: any value other than 0 is true.</summary>
    public static bool TryGetBool(this IPreferences store, string key, out bool value)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.TryGetEntry(key, out var entry))
        {
            value = false;
            return false;
        }

        value = entry.Type == PreferenceType.Int ? entry.IntValue != 0 : entry.FloatValue != 0;
        return true;
    }

    /// <summary>Sets <paramref name="field"/> from an integer key when it is present; an absent key leaves it as it is.</summary>
    public static void ReadInto(this IPreferences store, string key, ref int field)
    {
        if (store.TryGetInt(key, out var value))
        {
            field = value;
        }
    }

    /// <summary>Sets <paramref name="field"/> from a float key when it is present; an absent key leaves it as it is.</summary>
    public static void ReadInto(this IPreferences store, string key, ref float field)
    {
        if (store.TryGetFloat(key, out var value))
        {
            field = value;
        }
    }

    /// <summary>Sets <paramref name="field"/> from a boolean key when it is present; an absent key leaves it as it is.</summary>
    public static void ReadInto(this IPreferences store, string key, ref bool field)
    {
        if (store.TryGetBool(key, out var value))
        {
            field = value;
        }
    }

    /// <summary>A counter (money, days, kills) plus an amount, held at the ends of int instead of wrapping round.</summary>
    public static int SaturatingAdd(int counter, int amount) => (int)Math.Clamp((long)counter + amount, int.MinValue, int.MaxValue);

    private static int SaturatingTruncate(float value)
        => float.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
}
