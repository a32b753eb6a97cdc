/*
 * Keeps integer and float entries, run records and a purchase journal in collections compared
 * ordinally, with no disk access of its own. Setters and the seeding constructor write entries
 * through Put, and the typed getters read them through TryGetEntry. Batch copies entries and
 * records before it runs the callback, and puts both copies back if the callback throws.
 * RecordPurchase runs its grant first and adds to the journal only once the grant has returned.
 * There is no locking, so calls must not overlap across threads.
 */
namespace GrimTrail.Engine.Storage;

/// <summary>
/// Preferences held in memory only: for tests, and the fallback when the data directory cannot be used.
/// Also the read cache in front of <see cref="SqlitePreferences"/>.
/// </summary>
public sealed class MemoryPreferences : IPreferences, IPurchaseJournal, IRunRecords
{
    /// <summary>
    /// Sorted by key, so ListRecords can copy the values straight out in the promised order;
    /// entries has no order and is sorted in ListEntries.
    /// </summary>
    private readonly SortedDictionary<string, RunRecordEntry> records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);
    private readonly List<PurchaseRecord> purchases = [];
    /// <summary>
    /// Holds the same ids as purchases, for quick lookup, while the list keeps grant order. Add to
    /// both through AddPurchase so they stay in step.
    /// </summary>
    private readonly HashSet<string> purchaseIds = new(StringComparer.Ordinal);

    public MemoryPreferences()
    {
    }

    public MemoryPreferences(IEnumerable<PreferenceEntry> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        foreach (var entry in initial)
        {
            // A key that occurs twice in the input ends up with its later entry.
            Put(entry);
        }
    }

    public int Count => entries.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    /// <summary>
    /// The type test matters because a float entry carries IntValue 0: after SetFloat("x", 2.5f),
    /// GetInt("x", 7) gives 7, not 0.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
        => TryGetEntry(key, out var entry) && entry.Type == PreferenceType.Int ? entry.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0)
        => TryGetEntry(key, out var entry) && entry.Type == PreferenceType.Float ? entry.FloatValue : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(PreferenceEntry.ForInt(key, value));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(PreferenceEntry.ForFloat(key, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries.Remove(key);
    }

    /// <summary>Removes every key, and every record with them.</summary>
    public void DeleteAll()
    {
        // The purchase collections are left out on purpose, so a purchase delivered again after a
        // wipe is still refused.
        entries.Clear();
        records.Clear();
    }

    /// <summary>Runs <paramref name="writes"/>; when it throws, every key is put back as it was.</summary>
    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // A nested batch takes its own copies, so if its exception is caught by the outer
        // callback, the outer writes made before it survive.
        var before = Snapshot();
        var recordsBefore = SnapshotRecords();
        try
        {
            writes();
        }
        catch
        {
            Restore(before);
            RestoreRecords(recordsBefore);
            throw;
        }
    }

    public bool TryGetRecord(string key, out RunRecordEntry? record)
    {
        ArgumentNullException.ThrowIfNull(key);
        return records.TryGetValue(key, out record);
    }

    public IReadOnlyList<RunRecordEntry> ListRecords() => [.. records.Values];

    public void SetRecord(RunRecordEntry record)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(record.Key);
        records[record.Key] = record;
    }

    public IReadOnlyList<PreferenceEntry> ListEntries()
    {
        var list = new List<PreferenceEntry>(entries.Values);
        list.Sort((left, right) => string.CompareOrdinal(left.Key, right.Key));
        return list;
    }

    public bool TryGetEntry(string key, out PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // On a miss the entry is all defaults, which reads as an Int of 0, so test the result
        // before using it.
        return entries.TryGetValue(key, out entry);
    }

    public bool HasPurchase(string purchaseId)
    {
        ArgumentNullException.ThrowIfNull(purchaseId);
        return purchaseIds.Contains(purchaseId);
    }

    public IReadOnlyList<PurchaseRecord> ListPurchases() => [.. purchases];

    public bool RecordPurchase(PurchaseRecord purchase, Action grant)
    {
        ArgumentNullException.ThrowIfNull(purchase.PurchaseId);
        ArgumentNullException.ThrowIfNull(grant);
        if (purchaseIds.Contains(purchase.PurchaseId))
        {
            return false;
        }

        var before = Snapshot();
        try
        {
            grant();
        }
        catch
        {
            Restore(before);
            throw;
        }

        // Reached only when the grant succeeded; after a throw the id stays unknown and the
        // purchase can be tried again.
        AddPurchase(purchase);
        return true;
    }

    /// <summary>
    /// Replaces the whole entry, type included, which is how a key changes between integer and
    /// float.
    /// </summary>
    internal void Put(PreferenceEntry entry) => entries[entry.Key] = entry;

    internal void AddPurchase(PurchaseRecord purchase)
    {
        if (purchaseIds.Add(purchase.PurchaseId))
        {
            purchases.Add(purchase);
        }
    }

    /// <summary>Puts every key back as a copy taken earlier held it.</summary>
    internal void Restore(IReadOnlyDictionary<string, PreferenceEntry> earlier)
    {
        // Clearing first drops keys added since the copy; writing the old entries over the top
        // would leave them behind.
        entries.Clear();
        foreach (var (key, entry) in earlier)
        {
            entries[key] = entry;
        }
    }

    /// <summary>A copy of every record as it stands now, for <see cref="RestoreRecords"/>.</summary>
    internal List<RunRecordEntry> SnapshotRecords() => [.. records.Values];

    /// <summary>Puts every record back as a copy taken earlier held it.</summary>
    internal void RestoreRecords(List<RunRecordEntry> earlier)
    {
        records.Clear();
        foreach (var record in earlier)
        {
            records[record.Key] = record;
        }
    }

    /// <summary>A copy of every key as it stands now, for <see cref="Restore"/>.</summary>
    internal Dictionary<string, PreferenceEntry> Snapshot() => new(entries, StringComparer.Ordinal);
}
