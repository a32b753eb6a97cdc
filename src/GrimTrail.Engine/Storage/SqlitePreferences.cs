using System.Globalization;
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
public sealed class SqlitePreferences : IPreferences, IPurchaseJournal, IDisposable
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

    private SqlitePreferences(string filePath, SqliteConnection connection, MemoryPreferences loaded, GameLog log, int busyTimeoutSeconds)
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
                return pending.Count > 0 || pendingPurchases.Count > 0 || pendingClearedAt >= 0;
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
            batchClearedAll = true;
            return;
        }

        lock (pendingGate)
        {
            pending.Clear();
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

    public bool HasPurchase(string purchaseId) => cache.HasPurchase(purchaseId);

    public IReadOnlyList<PurchaseRecord> ListPurchases() => cache.ListPurchases();

    /// <summary>
    /// Grants a purchase once. The grant's sets and deletes change the in-memory copy at once; at its end
    /// they reach the file in one transaction with the journal row, synced before this returns. When that
    /// commit fails the grant stays in memory, journal row and all, and is retried as any other change.
    /// </summary>
    public bool RecordPurchase(PurchaseRecord purchase, Action grant)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(purchase.PurchaseId);
        ArgumentNullException.ThrowIfNull(purchase.ProductId);
        ArgumentNullException.ThrowIfNull(grant);
        if (batch is not null)
        {
            throw new InvalidOperationException("A purchase is already being granted.");
        }

        if (cache.HasPurchase(purchase.PurchaseId))
        {
            return false;
        }

        RunBatch(grant, purchase);
        return true;
    }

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
            connection.Dispose();
        }

        retrySignal.Dispose();
    }

    private static SqlitePreferences OpenFile(string filePath, GameLog log, int busyTimeoutSeconds)
    {
        var connection = Connect(filePath, SqliteOpenMode.ReadWriteCreate, busyTimeoutSeconds);
        try
        {
            connection.Open();
            while (true)
            {
                // Only reads until the file is known to be ours, so a damaged one is set aside as it was found.
                var version = Inspect(connection, filePath);
                if (version == 0)
                {
                    SetDurability(connection);
                    if (CreateSchemaIfEmpty(connection))
                    {
                        return new SqlitePreferences(filePath, connection, new MemoryPreferences(), log, busyTimeoutSeconds);
                    }

                    // Another process made the profile meanwhile: read what it made.
                    continue;
                }

                var (loaded, badRows) = Load(connection, version == SchemaVersion, filePath, log);
                try
                {
                    SetDurability(connection);

                    // A file the game may not write to would lose every change silently: find out now.
                    Execute(connection, "BEGIN IMMEDIATE; COMMIT");
                }
                catch (SqliteException exception) when (!IsDamage(exception))
                {
                    throw new ReadOnlyPreferencesException($"{filePath} cannot be written: {exception.Message}", loaded.ListEntries(), exception);
                }

                if (version == FirstSchemaVersion)
                {
                    AddJournal(connection);
                }

                SetRowsAside(connection, badRows, log);
                return new SqlitePreferences(filePath, connection, loaded, log, busyTimeoutSeconds);
            }
        }
        catch (SqliteException exception) when (IsDamage(exception))
        {
            connection.Dispose();
            throw new DamagedProfileException(exception.Message, exception);
        }
        catch (SqliteException exception) when (!IsDamage(exception))
        {
            connection.Dispose();
            throw new IOException($"{filePath} cannot be opened: {exception.Message}", exception);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads a profile without writing anything, not even the file itself when it is missing: for the
    /// commands that only look. A missing file reads as an empty profile; bad rows are reported and left out.
    /// Throws <see cref="IOException"/> when the file is no readable profile.
    /// </summary>
    public static MemoryPreferences ReadOnly(string dataDirectory, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var filePath = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(filePath))
        {
            if (Directory.Exists(filePath))
            {
                throw new IOException($"{filePath} cannot be opened: it is a directory");
            }

            // A data directory not made yet holds nothing; one that cannot be made is an error.
            for (var above = Path.GetFullPath(dataDirectory); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
            {
                if (File.Exists(above))
                {
                    throw new IOException($"The data directory {dataDirectory} cannot be used: {above} is a file");
                }

                if (Directory.Exists(above))
                {
                    break;
                }
            }

            return new MemoryPreferences();
        }

        // An empty file holds no keys. (Something that is no file at all, a pipe say, reads as empty too,
        // where reading it would wait for ever.)
        if (new FileInfo(filePath).Length == 0 && !File.Exists(filePath + "-wal"))
        {
            return new MemoryPreferences();
        }

        // Beside a running game the file is opened read-only. Otherwise it is opened as the game would open
        // it (and still only read), so that closing it tidies the write-ahead log away as the game does.
        var mode = DataDirectoryLock.HolderOf(dataDirectory) is null ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadOnly;
        try
        {
            return Read(filePath, mode, log);
        }
        catch (IOException) when (mode == SqliteOpenMode.ReadWrite && !File.Exists(filePath + "-wal"))
        {
            // A file in a folder the game may not write to, with no log of changes beside it: nothing can
            // change it, so it is read as the unchanging file it is (without the lock files SQLite would make).
            return Read(filePath, SqliteOpenMode.ReadOnly, log, immutable: true);
        }
    }

    private static MemoryPreferences Read(string filePath, SqliteOpenMode mode, GameLog log, bool immutable = false)
    {
        using var connection = immutable
            ? new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(Path.GetFullPath(filePath)).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString())
            : Connect(filePath, mode, busyTimeoutSeconds: 5);
        try
        {
            connection.Open();
            var version = Inspect(connection, filePath);
            return version == 0 ? new MemoryPreferences() : Load(connection, version == SchemaVersion, filePath, log).Loaded;
        }
        catch (DamagedProfileException damage)
        {
            throw new DamagedFileException($"Preferences file {filePath} is damaged ({damage.Message}); it is left as it is", damage);
        }
        catch (SqliteException exception) when (IsDamage(exception))
        {
            throw new DamagedFileException($"Preferences file {filePath} is damaged ({exception.Message}); it is left as it is", exception);
        }
        catch (SqliteException exception)
        {
            throw new IOException($"{filePath} cannot be read: {exception.Message}", exception);
        }
    }

    private static SqliteConnection Connect(string filePath, SqliteOpenMode mode, int busyTimeoutSeconds)
        => new(new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString());

    /// <summary>
    /// The schema version of a profile of this game, or 0 for a file with nothing in it yet. Throws
    /// <see cref="DamagedProfileException"/> for a file that is no profile, and an <see cref="IOException"/>
    /// for one of a newer version. Tables that others keep in the file are left alone.
    /// </summary>
    private static long Inspect(SqliteConnection connection, string filePath)
    {
        // One read transaction, so that all the answers come from one state of the file: another process
        // creating the profile meanwhile must not be seen half-way (a version 0 with its tables).
        Execute(connection, "BEGIN");
        try
        {
            return InspectNow(connection, filePath);
        }
        finally
        {
            try
            {
                Execute(connection, "COMMIT");
            }
            catch (SqliteException)
            {
                // The read failed and took its transaction with it.
            }
        }
    }

    private static long InspectNow(SqliteConnection connection, string filePath)
    {
        // The first statement reads the header: a file that is no database fails here.
        if (IntegrityProblem(connection) is { } problem)
        {
            throw new DamagedProfileException($"integrity check: {problem}");
        }

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objectCount = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new IOException($"{filePath} was written by a newer version of the game (schema {version}); it is left as it is");
        }

        if (version == 0 && objectCount == 0)
        {
            return 0;
        }

        var tableSql = Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'preferences'") as string;
        var purchasesSql = Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'purchases'") as string;
        var known = version switch
        {
            FirstSchemaVersion => tableSql == CreateTableSql,
            SchemaVersion => tableSql == CreateTableSql && purchasesSql == CreatePurchasesTableSql,
            _ => false,
        };
        return known ? version : throw new DamagedProfileException("not a preferences file of this game");
    }

    /// <summary>Write-ahead log, synced at every commit: a set is on disk when it returns.</summary>
    private static void SetDurability(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = FULL");
    }

    /// <summary>Creates the tables under the write lock, unless another process did first; true when this one did.</summary>
    private static bool CreateSchemaIfEmpty(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT (SELECT count(*) FROM sqlite_master) + (SELECT user_version FROM pragma_user_version)";
        if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) != 0)
        {
            transaction.Rollback();
            return false;
        }

        command.CommandText = CreateTableSql + "; " + CreatePurchasesTableSql + "; PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture);
        command.ExecuteNonQuery();
        transaction.Commit();
        return true;
    }

    private static void AddJournal(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT user_version FROM pragma_user_version";
        if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) != FirstSchemaVersion)
        {
            transaction.Rollback();
            return;
        }

        command.CommandText = CreatePurchasesTableSql + "; PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture);
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private static (MemoryPreferences Loaded, List<long> BadRows) Load(SqliteConnection connection, bool hasJournal, string filePath, GameLog log)
    {
        var loaded = new MemoryPreferences();
        var badRows = LoadPreferences(connection, loaded, filePath, log);
        if (hasJournal)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT id, product FROM purchases ORDER BY seq";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is string id && reader.GetValue(1) is string product)
                {
                    loaded.AddPurchase(new PurchaseRecord(id, product));
                }
            }
        }

        return (loaded, badRows);
    }

    /// <summary>
    /// Reads every row; a row whose value does not fit its type costs that key only: it is reported and
    /// reads as absent. Returns the row ids of such rows.
    /// </summary>
    private static List<long> LoadPreferences(SqliteConnection connection, MemoryPreferences loaded, string filePath, GameLog log)
    {
        var bad = new List<long>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT rowid, key, type, value FROM preferences";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.IsDBNull(1) ? null : Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture);
            var type = reader.IsDBNull(2) ? null : reader.GetValue(2) as string;
            var value = reader.IsDBNull(3) ? null : reader.GetValue(3);
            if (key is not null && Decode(key, type, value) is { } entry)
            {
                loaded.Put(entry);
                continue;
            }

            bad.Add(reader.GetInt64(0));
            var raw = value switch
            {
                null => "NULL",
                string text => $"text '{(text.Length > 40 ? text[..40] + "..." : text)}'",
                byte[] blob => $"a blob of {blob.Length.ToString(CultureInfo.InvariantCulture)} bytes",
                IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString(),
            };
            log.Warning($"Preferences key '{key}' in {filePath} holds {raw}, which is no {type ?? "known type"}; the key reads as absent and its row is kept aside");
        }

        return bad;
    }

    private static PreferenceEntry? Decode(string key, string? type, object? value)
    {
        switch (type)
        {
            case IntTypeName when value is long whole && whole is >= int.MinValue and <= int.MaxValue:
                return PreferenceEntry.ForInt(key, (int)whole);
            case IntTypeName when value is double real && real == Math.Floor(real) && real is >= int.MinValue and <= int.MaxValue:
                return PreferenceEntry.ForInt(key, (int)real);
            case FloatTypeName when value is null:
                // SQLite keeps NaN as NULL.
                return PreferenceEntry.ForFloat(key, float.NaN);
            case FloatTypeName when value is double real:
                return PreferenceEntry.ForFloat(key, (float)real);
            case FloatTypeName when value is long whole:
                return PreferenceEntry.ForFloat(key, whole);
            default:
                return null;
        }
    }

    /// <summary>Moves bad rows to a side table of their own, raw values and all, so the next start reads clean.</summary>
    private static void SetRowsAside(SqliteConnection connection, List<long> rows, GameLog log)
    {
        if (rows.Count == 0)
        {
            return;
        }

        try
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "CREATE TABLE IF NOT EXISTS " + DamagedRowsTable + " (key, type, value, found TEXT NOT NULL)";
            command.ExecuteNonQuery();
            command.CommandText = "INSERT INTO " + DamagedRowsTable + " SELECT key, type, value, datetime('now') FROM preferences WHERE rowid = $row; "
                + "DELETE FROM preferences WHERE rowid = $row";
            var row = command.Parameters.Add("$row", SqliteType.Integer);
            foreach (var id in rows)
            {
                row.Value = id;
                command.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        catch (SqliteException exception)
        {
            log.Warning($"The bad preferences rows could not be moved aside ({exception.Message}); they stay where they are and read as absent");
        }
    }

    /// <summary>Moves the damaged file and its companions aside; returns the new name of the file.</summary>
    private static string SetAside(string filePath, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{filePath}.damaged-{stamp}";
        for (var attempt = 2; File.Exists(target); attempt++)
        {
            target = $"{filePath}.damaged-{stamp}-{attempt.ToString(CultureInfo.InvariantCulture)}";
        }

        try
        {
            File.Move(filePath, target);
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(filePath + suffix))
                {
                    File.Move(filePath + suffix, target + suffix);
                }
            }
        }
        catch (UnauthorizedAccessException exception)
        {
            throw new IOException($"The damaged preferences file {filePath} cannot be moved aside: {exception.Message}", exception);
        }

        return target;
    }

    private static bool IsDamage(SqliteException exception)
    {
        const int corrupt = 11;
        const int notADatabase = 26;
        var primary = exception.SqliteErrorCode & 0xFF;
        return primary is corrupt or notADatabase;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>Null when the integrity check passes, else its first finding (past a "*** in database main ***" heading).</summary>
    private static string? IntegrityProblem(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(100)";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var row = reader.GetString(0);
            if (row == "ok")
            {
                return null;
            }

            foreach (var line in row.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!line.StartsWith("***", StringComparison.Ordinal) && !IsRowFinding(line))
                {
                    return line;
                }
            }
        }

        // Findings about single rows only: the file is sound, and those rows cost their keys when read.
        return null;
    }

    /// <summary>A finding about one row's values (a type outside the table's check, a NULL), not about the file.</summary>
    private static bool IsRowFinding(string line)
        => line.StartsWith("CHECK constraint failed in ", StringComparison.Ordinal)
            || line.StartsWith("NULL value in ", StringComparison.Ordinal);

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
        batch = new Dictionary<string, PreferenceEntry?>(StringComparer.Ordinal);
        batchClearedAll = false;
        Dictionary<string, PreferenceEntry?> made;
        bool clearedAll;
        try
        {
            writes();
        }
        catch
        {
            cache.Restore(before);
            throw;
        }
        finally
        {
            made = batch;
            clearedAll = batchClearedAll;
            batch = null;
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
                pendingClearedAt = at;
            }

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

    /// <summary>A save from the main thread: it never waits, neither for another program's lock nor for a retry under way.</summary>
    private void SaveNow()
    {
        if (!Save(busyMilliseconds: 0, block: false))
        {
            StartRetries();
        }
    }

    /// <summary>
    /// Writes every waiting change in one transaction. Returns false when changes are still waiting.
    /// A failure is logged once per spell of failures; the changes stay in memory.
    /// </summary>
    private bool Save(int busyMilliseconds, bool block)
    {
        if (block)
        {
            connectionGate.Enter();
        }
        else if (!connectionGate.TryEnter())
        {
            return false;
        }

        try
        {
            if (disposed)
            {
                return false;
            }

            long clearedAt;
            KeyValuePair<string, PendingChange>[] changes;
            PurchaseRecord[] purchases;
            lock (pendingGate)
            {
                if (pending.Count == 0 && pendingPurchases.Count == 0 && pendingClearedAt < 0)
                {
                    return true;
                }

                clearedAt = pendingClearedAt;
                changes = [.. pending];
                purchases = [.. pendingPurchases];
            }

            try
            {
                Write(busyMilliseconds, clearedAt >= 0, changes, purchases);
            }
            catch (Exception exception) when (exception is SqliteException or InvalidOperationException or IOException)
            {
                if (saveProblem is null)
                {
                    log.Error($"Preferences could not be saved to {FilePath} ({exception.Message}); changes are kept in memory and saving is retried");
                }

                saveProblem = ProblemText(exception);
                return false;
            }

            lock (pendingGate)
            {
                foreach (var (key, change) in changes)
                {
                    if (pending.TryGetValue(key, out var now) && now.Generation == change.Generation)
                    {
                        pending.Remove(key);
                    }
                }

                if (pendingClearedAt == clearedAt)
                {
                    pendingClearedAt = -1;
                }

                pendingPurchases.RemoveRange(0, purchases.Length);
                if (saveProblem is not null)
                {
                    saveProblem = null;
                    log.Info($"Preferences are being saved to {FilePath} again");
                }

                return pending.Count == 0 && pendingPurchases.Count == 0 && pendingClearedAt < 0;
            }
        }
        finally
        {
            connectionGate.Exit();
        }
    }

    private void Write(int busyMilliseconds, bool clearAll, KeyValuePair<string, PendingChange>[] changes, PurchaseRecord[] purchases)
    {
        setBusyTimeout.CommandText = "PRAGMA busy_timeout = " + busyMilliseconds.ToString(CultureInfo.InvariantCulture);
        setBusyTimeout.ExecuteNonQuery();
        using var transaction = connection.BeginTransaction(deferred: false);
        upsert.Transaction = transaction;
        delete.Transaction = transaction;
        deleteAll.Transaction = transaction;
        insertPurchase.Transaction = transaction;
        try
        {
            if (clearAll)
            {
                deleteAll.ExecuteNonQuery();
            }

            foreach (var (key, change) in changes)
            {
                if (change.Entry is { } entry)
                {
                    BindUpsert(entry);
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    delete.Parameters[0].Value = key;
                    delete.ExecuteNonQuery();
                }
            }

            foreach (var purchase in purchases)
            {
                BindPurchase(purchase);
                insertPurchase.ExecuteNonQuery();
            }

            FaultHook.At("profile-commit");
            transaction.Commit();
        }
        finally
        {
            upsert.Transaction = null;
            delete.Transaction = null;
            deleteAll.Transaction = null;
            insertPurchase.Transaction = null;
        }
    }

    /// <summary>Retries waiting changes on a thread of their own, waiting for locks there, until all are saved.</summary>
    private void StartRetries()
    {
        if (retryThread is null)
        {
            retryThread = new Thread(RetryLoop) { IsBackground = true, Name = "preferences retry" };
            retryThread.Start();
        }

        retrySignal.Set();
    }

    private void RetryLoop()
    {
        var pause = 0;
        while (!stopping)
        {
            if (pause > 0)
            {
                retrySignal.WaitOne(pause);
            }
            else
            {
                retrySignal.WaitOne();
            }

            if (stopping)
            {
                return;
            }

            var saved = Save(Math.Max(retryWaitMilliseconds, 250), block: true);
            pause = saved ? 0 : saveProblem is null ? 1 : 1000;
        }
    }

    private static string ProblemText(Exception exception)
    {
        if (exception is SqliteException sqlite)
        {
            var primary = sqlite.SqliteErrorCode & 0xFF;
            return primary switch
            {
                5 or 6 => "the profile is locked by another program",
                8 => "the profile file is read-only",
                10 => "the disk cannot be written",
                13 => "the disk is full",
                14 => "the profile file cannot be opened",
                _ => sqlite.Message,
            };
        }

        return exception.Message;
    }

    private void BindUpsert(PreferenceEntry entry)
    {
        upsert.Parameters[0].Value = entry.Key;
        if (entry.Type == PreferenceType.Int)
        {
            upsert.Parameters[1].Value = IntTypeName;
            upsert.Parameters[2].SqliteType = SqliteType.Integer;
            upsert.Parameters[2].Value = entry.IntValue;
        }
        else
        {
            upsert.Parameters[1].Value = FloatTypeName;
            upsert.Parameters[2].SqliteType = SqliteType.Real;
            upsert.Parameters[2].Value = float.IsNaN(entry.FloatValue) ? DBNull.Value : (double)entry.FloatValue;
        }
    }

    private void BindPurchase(PurchaseRecord purchase)
    {
        insertPurchase.Parameters[0].Value = purchase.PurchaseId;
        insertPurchase.Parameters[1].Value = purchase.ProductId;
    }

    private readonly record struct PendingChange(PreferenceEntry? Entry, long Generation);

    /// <summary>A profile read without writing turned out damaged; it was left where it is.</summary>
    public sealed class DamagedFileException : IOException
    {
        public DamagedFileException()
        {
        }

        public DamagedFileException(string message)
            : base(message)
        {
        }

        public DamagedFileException(string message, Exception inner)
            : base(message, inner)
        {
        }
    }

    private sealed class DamagedProfileException : Exception
    {
        public DamagedProfileException(string message)
            : base(message)
        {
        }

        public DamagedProfileException(string message, Exception inner)
            : base(message, inner)
        {
        }
    }
}

/// <summary>The preferences file can be read but not written; carries what it holds.</summary>
public sealed class ReadOnlyPreferencesException : IOException
{
    public ReadOnlyPreferencesException()
    {
    }

    public ReadOnlyPreferencesException(string message)
        : base(message)
    {
    }

    public ReadOnlyPreferencesException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ReadOnlyPreferencesException(string message, IReadOnlyList<PreferenceEntry> entries, Exception inner)
        : base(message, inner) => Entries = entries;

    public IReadOnlyList<PreferenceEntry> Entries { get; } = [];
}
