/*
 * Runs the same checks on both preference stores, picked by the kind string: exact values,
 * deletion and change of type. Tests get a store from Store, write to it, then go through Reopen,
 * which for SQLite closes the store and opens a new one over the fixture's file, so later reads
 * come from disk. The older SQLite reference is closed by then, so tests go on with the returned
 * one. The memory store has no file, and Reopen gives back the same instance.
 */
using GrimTrail.Engine.Storage;

namespace GrimTrail.Engine.Tests.Storage;

/// <summary>What every store must do, run against the in-memory store and the SQLite file (reopened in between).</summary>
public sealed class PreferencesTests : IDisposable
{
    private readonly StorageFixture fixture = new();
    private IPreferences? memory;
    private SqlitePreferences? sqlite;

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_come_back_exactly_and_survive_reopening(string kind)
    {
        (string Key, int Value)[] ints = [("zero", 0), ("negative", -1), ("max", int.MaxValue), ("min", int.MinValue)];
        (string Key, float Value)[] floats =
        [
            ("tenth", 0.1f), ("minus_zero", -0f), ("tiny", float.Epsilon), ("huge", float.MaxValue),
            ("minus_huge", float.MinValue), ("infinity", float.PositiveInfinity), ("minus_infinity", float.NegativeInfinity),
            ("nan", float.NaN),
        ];
        var store = Store(kind);
        foreach (var (key, value) in ints)
        {
            store.SetInt(key, value);
        }

        foreach (var (key, value) in floats)
        {
            store.SetFloat(key, value);
        }

        // Both sides are compared as text with keys in ordinal order. The entries read back are
        // not sorted here, so ListEntries itself has to return them in that order.
        var expected = ints.Select(i => (i.Key, "int", i.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Concat(floats.Select(f => (f.Key, "float", Bits(f.Value))))
            .OrderBy(e => e.Key, StringComparer.Ordinal)
            .ToList();
        Assert.Equal(expected, Read(store));
        Assert.Equal(expected, Read(Reopen(kind)));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_deleted_one_by_one_or_all_at_once(string kind)
    {
        var store = Store(kind);
        Assert.False(store.HasKey("days"));
        // A missing key gives the caller's default, and deleting it is no error.
        Assert.Equal(7, store.GetInt("days", 7));
        store.DeleteKey("days");

        store.SetInt("days", 3);
        store.SetInt("total_score", 120);
        store.SetFloat("pos_market_save", 4.5f);
        Assert.True(store.HasKey("days"));

        store.DeleteKey("pos_market_save");
        store = Reopen(kind);
        Assert.False(store.HasKey("pos_market_save"));
        Assert.Equal(-1f, store.GetFloat("pos_market_save", -1f));
        Assert.Equal(3, store.GetInt("days"));

        store.DeleteAll();
        Assert.Empty(store.ListEntries());
        Assert.False(store.HasKey("total_score"));
        Assert.Empty(Reopen(kind).ListEntries());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_takes_the_type_of_its_last_set(string kind)
    {
        var store = Store(kind);
        store.SetInt("volume", 3);
        store.SetFloat("volume", 0.75f);

        store = Reopen(kind);
        Assert.Equal(0.75f, store.GetFloat("volume"));
        // The key now holds a float, so asking for an int gives the default instead of a converted
        // 0.
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(PreferenceType.Float, Assert.Single(store.ListEntries()).Type);

        store.SetInt("volume", 2);
        store = Reopen(kind);
        Assert.Equal(2, store.GetInt("volume"));
        Assert.Equal(-1f, store.GetFloat("volume", -1f));
    }

    public void Dispose()
    {
        // The store is closed before the fixture that owns its directory.
        sqlite?.Dispose();
        fixture.Dispose();
    }

    /// <summary>
    /// Turns a float into its bits as hex, because == would take -0 and 0 as equal. For example
    /// 0.1f becomes 3DCCCCCD and -0f becomes 80000000.
    /// </summary>
    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("X8", System.Globalization.CultureInfo.InvariantCulture);

    private static List<(string Key, string Type, string Value)> Read(IPreferences store)
        => store.ListEntries()
            .Select(e => e.Type == PreferenceType.Int
                ? (e.Key, "int", e.IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture))
                : (e.Key, "float", Bits(e.FloatValue)))
            .ToList();

    /// <summary>
    /// Creates the store on first use and hands out the same instance afterwards, so the calls of
    /// one test share its state.
    /// </summary>
    private IPreferences Store(string kind) => kind == "memory" ? memory ??= new MemoryPreferences() : sqlite ??= fixture.Open();

    /// <summary>The same store after a restart of the game: a new instance over the same file.</summary>
    private IPreferences Reopen(string kind)
    {
        if (kind == "memory")
        {
            return Store(kind);
        }

        sqlite?.Dispose();
        sqlite = fixture.Open();
        return sqlite;
    }
}
