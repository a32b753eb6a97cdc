using GrimTrail.Engine.Log;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Storage;

/// <summary>
/// Preferences kept in <c>profile.db</c>, an SQLite file in the data directory: one row per key.
/// Every set is its own transaction, synced before the call returns (WAL, synchronous=FULL), so a
/// crash at any moment leaves each key with its old or its new value. Reads come from an in-memory
/// copy loaded on open; a set that changes nothing does not touch the disk. The file also holds the
/// purchase journal: a purchase's row is written in the same transaction as the keys its grant sets.
/// </summary>
public sealed partial class SqlitePreferences : IPreferences, IPurchaseJournal, IDisposable
{
    public const string FileName = "profile.db";

    internal const int SchemaVersion = 2;

    internal const string CreateTableSql =
        "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL CHECK (type IN ('int', 'float')), value)";

    internal const string CreatePurchasesTableSql =
        "CREATE TABLE purchases (id TEXT PRIMARY KEY NOT NULL, product TEXT NOT NULL, seq INTEGER NOT NULL)";

    // Schema 1 had the preferences table alone; opening one adds the purchase journal.
    private const int FirstSchemaVersion = 1;

    /// <summary>Rows whose value did not fit their type, moved out of the preferences table as they were found.</summary>
    public const string DamagedRowsTable = "damaged_preferences";

    private const string IntTypeName = "int";
    private const string FloatTypeName = "float";

    // Files SQLite keeps beside the database; they belong to it and travel with it when it is set aside.
    private static readonly string[] CompanionSuffixes = ["-wal", "-journal", "-shm"];

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteCommand insertPurchase;
    private readonly SqliteCommand setBusyTimeout;
    private readonly MemoryPreferences cache;
    private readonly GameLog log;
    private readonly int retryWaitMilliseconds;

    // The connection is used by one thread at a time: the main thread only when it is free at once.
    private readonly Lock connectionGate = new();

    // Changes made in memory and not yet on disk, each with the generation it was made in, so that a save
    // taken while more changes come in clears only what it wrote. Guarded by pendingGate.
    private readonly Lock pendingGate = new();
    private readonly Dictionary<string, PendingChange> pending = new(StringComparer.Ordinal);
    private readonly List<PurchaseRecord> pendingPurchases = [];
    private long pendingClearedAt = -1;
    private long generation;

    // The writes of a batch (or a purchase's grant) being made: null for a deleted key. Main thread only.
    private Dictionary<string, PreferenceEntry?>? batch;
    private bool batchClearedAll;

    private readonly AutoResetEvent retrySignal = new(false);
    private Thread? retryThread;
    private volatile string? saveProblem;
    private volatile bool stopping;
    private bool disposed;

    private SqlitePreferences(string filePath, SqliteConnection connection, MemoryPreferences loaded, GameLog log, int busyTimeoutSeconds, bool recordsOnDisk)
    {
        FilePath = filePath;
        this.connection = connection;
        cache = loaded;
        this.log = log;
        retryWaitMilliseconds = Math.Max(0, busyTimeoutSeconds) * 1000;

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO preferences (key, type, value) VALUES ($key, $type, $value) "
            + "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$type", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Real);

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM preferences";

        insertPurchase = connection.CreateCommand();
        insertPurchase.CommandText =
            "INSERT OR IGNORE INTO purchases (id, product, seq) VALUES ($id, $product, (SELECT coalesce(max(seq), 0) + 1 FROM purchases))";
        insertPurchase.Parameters.Add("$id", SqliteType.Text);
        insertPurchase.Parameters.Add("$product", SqliteType.Text);

        setBusyTimeout = connection.CreateCommand();
        CreateRecordCommands(recordsOnDisk);
    }

    public string FilePath { get; }

    /// <summary>
    /// True while some change could not be written (full disk, a lock held by another program, a file
    /// made read-only); it lives in memory and is retried in the background until it gets through.
    /// </summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (pendingGate)
            {
                return pending.Count > 0 || pendingPurchases.Count > 0 || pendingRecords.Count > 0 || pendingClearedAt >= 0;
            }
        }
    }

    /// <summary>Why the last save failed, while changes are waiting to be saved; null otherwise.</summary>
    public string? SaveProblem => HasUnsavedChanges ? saveProblem : null;

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/>, creating the directory and the file as needed.
    /// A damaged file is moved aside to <c>profile.db.damaged-&lt;UTC time&gt;</c>, reported as a warning,
    /// and replaced by a fresh one. Throws <see cref="IOException"/> when the directory or the file
    /// cannot be used at all.
    /// </summary>
    public static SqlitePreferences Open(string dataDirectory, GameLog log, TimeProvider? time = null)
        => Open(dataDirectory, log, time, busyTimeoutSeconds: 5);

    /// <summary>As <see cref="Open(string, GameLog, TimeProvider?)"/>, waiting at most the given seconds for another process's lock.</summary>
    internal static SqlitePreferences Open(string dataDirectory, GameLog log, TimeProvider? time, int busyTimeoutSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        time ??= TimeProvider.System;

        try
        {
            DataPaths.Ensure(dataDirectory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data directory {dataDirectory} cannot be created: {exception.Message}", exception);
        }

        var filePath = Path.Combine(dataDirectory, FileName);
        try
        {
            return OpenFile(filePath, log, busyTimeoutSeconds);
        }
        catch (DamagedProfileException damage)
        {
            var setAside = SetAside(filePath, time.GetUtcNow());
            log.Warning($"Preferences file {filePath} is damaged ({damage.Message}); moved it to {Path.GetFileName(setAside)} and started a fresh one");
            try
            {
                return OpenFile(filePath, log, busyTimeoutSeconds);
            }
            catch (DamagedProfileException again)
            {
                throw new IOException($"A fresh preferences file {filePath} could not be made: {again.Message}", again);
            }
        }
    }

    public bool HasKey(string key) => cache.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => cache.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0) => cache.GetFloat(key, defaultValue);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(PreferenceEntry.ForInt(key, value));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(PreferenceEntry.ForFloat(key, value));
    }

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        if (!cache.HasKey(key))
        {
            return;
        }

        cache.DeleteKey(key);
        Change(key, null);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        cache.DeleteAll();
        if (batch is not null)
        {
            batch.Clear();
            batchRecords?.Clear();
            batchClearedAll = true;
            return;
        }

        lock (pendingGate)
        {
            pending.Clear();
            pendingRecords.Clear();
            pendingClearedAt = ++generation;
        }

        SaveNow();
    }

    /// <summary>
    /// Runs <paramref name="writes"/> and keeps all of its sets and deletes together: they reach the
    /// file in one transaction, or, while saves fail, stay in memory together until one gets through.
    /// When <paramref name="writes"/> throws, none of them is kept. A batch inside a batch joins it.
    /// </summary>
    public void Batch(Action writes)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(writes);
        if (batch is not null)
        {
            writes();
            return;
        }

        RunBatch(writes, purchase: null);
    }

    public bool TryGetEntry(string key, out PreferenceEntry entry) => cache.TryGetEntry(key, out entry);

    public IReadOnlyList<PreferenceEntry> ListEntries() => cache.ListEntries();

    /// <summary>
    /// Tries to save what is waiting, for at most <paramref name="wait"/> if another program holds the
    /// file's lock; true when nothing is left unsaved. For the end of a game, not for a frame.
    /// </summary>
    public bool TrySave(TimeSpan wait)
    {
        if (disposed)
        {
            return !HasUnsavedChanges;
        }

        Save((int)Math.Clamp(wait.TotalMilliseconds, 0, int.MaxValue), block: true);
        return !HasUnsavedChanges;
    }

    /// <summary>Stops the retries, makes a last attempt to save and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        stopping = true;
        retrySignal.Set();
        retryThread?.Join();

        // A last attempt; one that has just failed after waiting (the end of a game) is not waited for again.
        Save(saveProblem is null ? retryWaitMilliseconds : 0, block: true);
        disposed = true;
        lock (connectionGate)
        {
            upsert.Dispose();
            delete.Dispose();
            deleteAll.Dispose();
            insertPurchase.Dispose();
            setBusyTimeout.Dispose();
            DisposeRecordCommands();
            connection.Dispose();
        }

        retrySignal.Dispose();
    }

    private void Set(PreferenceEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.TryGetEntry(entry.Key, out var current) && current.HasSameValue(entry))
        {
            return;
        }

        cache.Put(entry);
        Change(entry.Key, entry);
    }

    /// <summary>Queues one key's new value (null: deleted) and, outside a batch, saves it at once.</summary>
    private void Change(string key, PreferenceEntry? entry)
    {
        if (batch is not null)
        {
            batch[key] = entry;
            return;
        }

        lock (pendingGate)
        {
            pending[key] = new PendingChange(entry, ++generation);
        }

        SaveNow();
    }

    private void RunBatch(Action writes, PurchaseRecord? purchase)
    {
        var before = cache.Snapshot();
        var recordsBefore = cache.SnapshotRecords();
        batch = new Dictionary<string, PreferenceEntry?>(StringComparer.Ordinal);
        batchRecords = null;
        batchClearedAll = false;
        Dictionary<string, PreferenceEntry?> made;
        Dictionary<string, RunRecordEntry>? madeRecords;
        bool clearedAll;
        try
        {
            writes();
        }
        catch
        {
            cache.Restore(before);
            cache.RestoreRecords(recordsBefore);
            throw;
        }
        finally
        {
            made = batch;
            madeRecords = batchRecords;
            clearedAll = batchClearedAll;
            batch = null;
            batchRecords = null;
            batchClearedAll = false;
        }

        if (purchase is { } bought)
        {
            cache.AddPurchase(bought);
        }

        // All at once, so that no save can take half of it.
        lock (pendingGate)
        {
            var at = ++generation;
            if (clearedAll)
            {
                pending.Clear();
                pendingRecords.Clear();
                pendingClearedAt = at;
            }

            PendBatchRecords(madeRecords, at);

            foreach (var (key, entry) in made)
            {
                pending[key] = new PendingChange(entry, at);
            }

            if (purchase is { } record)
            {
                pendingPurchases.Add(record);
            }
        }

        SaveNow();
    }

    private readonly record struct PendingChange(PreferenceEntry? Entry, long Generation);
}
