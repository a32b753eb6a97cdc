namespace GrimTrail.Engine.Storage;

/// <summary>The kind of value a preference key holds.</summary>
public enum PreferenceType
{
    Int,
    Float,
}

/// <summary>One stored preference: its key, its type and its value (the field of the other type is 0).</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceType Type, int IntValue, float FloatValue)
{
    public static PreferenceEntry ForInt(string key, int value) => new(key, PreferenceType.Int, value, 0);

    public static PreferenceEntry ForFloat(string key, float value) => new(key, PreferenceType.Float, 0, value);

    /// <summary>
    /// True when both hold the same type and exactly the same value: floats are compared bit for bit,
    /// so NaN matches NaN and 0 differs from -0.
    /// </summary>
    public bool HasSameValue(PreferenceEntry other)
        => Type == other.Type
            && IntValue == other.IntValue
            && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue);
}

/// <summary>
/// The player's lasting key-value store of named integers and floats. Reads are served from memory;
/// a write is kept the moment the call returns. Used from the main thread.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds a float.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer; a key that held a float now holds an integer.</summary>
    void SetInt(string key, int value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds an integer.</summary>
    float GetFloat(string key, float defaultValue = 0);

    /// <summary>Stores a float; a key that held an integer now holds a float.</summary>
    void SetFloat(string key, float value);

    /// <summary>Removes a key; an absent key is no error.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>The entry under <paramref name="key"/> with its type; false when the key is absent.</summary>
    bool TryGetEntry(string key, out PreferenceEntry entry);

    /// <summary>Every stored entry, sorted by key (ordinal).</summary>
    IReadOnlyList<PreferenceEntry> ListEntries();

    /// <summary>
    /// Runs writes that belong together (a purchase, the end of a run): a store that keeps them on disk
    /// keeps all of them or none, whatever happens in between.
    /// </summary>
    void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        writes();
    }
}
