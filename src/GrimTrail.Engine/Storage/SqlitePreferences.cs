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

    private const string IntTypeName = "int";
    private const string FloatTypeName = "float";

    // Files SQLite keeps beside the database; they belong to it and travel with it when it is set aside.
    private static readonly string[] CompanionSuffixes = ["-wal", "-journal", "-shm"];

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteCommand insertPurchase;
    private readonly MemoryPreferences cache;

    // While a purchase is being granted: the keys its writes touched, and whether it cleared them all.
    private HashSet<string>? grantTouched;
    private bool grantClearedAll;
    private readonly GameLog log;
    private bool needsResync;
    private bool saveFailing;
    private bool disposed;

    private SqlitePreferences(string filePath, SqliteConnection connection, MemoryPreferences loaded, GameLog log)
    {
        FilePath = filePath;
        this.connection = connection;
        cache = loaded;
        this.log = log;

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
    }

    public string FilePath { get; }

    /// <summary>
    /// True while some change could not be written (full disk, a lock held by another process); it lives
    /// in memory and the next write that gets through saves it as well.
    /// </summary>
    public bool HasUnsavedChanges => needsResync;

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
        if (!cache.HasKey(key) && !needsResync)
        {
            return;
        }

        cache.DeleteKey(key);
        if (grantTouched is not null)
        {
            grantTouched.Add(key);
            return;
        }

        delete.Parameters[0].Value = key;
        Save(delete);
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.Count == 0 && !HasUnsavedChanges)
        {
            return;
        }

        cache.DeleteAll();
        if (grantTouched is not null)
        {
            grantTouched.Clear();
            grantClearedAll = true;
            return;
        }

        Save(deleteAll);
    }

    public bool TryGetEntry(string key, out PreferenceEntry entry) => cache.TryGetEntry(key, out entry);

    public IReadOnlyList<PreferenceEntry> ListEntries() => cache.ListEntries();

    public bool HasPurchase(string purchaseId) => cache.HasPurchase(purchaseId);

    public IReadOnlyList<PurchaseRecord> ListPurchases() => cache.ListPurchases();

    /// <summary>
    /// Grants a purchase once. The grant's sets and deletes change the in-memory copy at once; at its end
    /// they reach the file in one transaction with the journal row, synced before this returns. When that
    /// commit fails the grant stays in memory and is saved, journal row and all, by the next write that
    /// gets through, as any other change would be.
    /// </summary>
    public bool RecordPurchase(PurchaseRecord purchase, Action grant)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(purchase.PurchaseId);
        ArgumentNullException.ThrowIfNull(purchase.ProductId);
        ArgumentNullException.ThrowIfNull(grant);
        if (grantTouched is not null)
        {
            throw new InvalidOperationException("A purchase is already being granted.");
        }

        if (cache.HasPurchase(purchase.PurchaseId))
        {
            return false;
        }

        var before = cache.Snapshot();
        grantTouched = new HashSet<string>(StringComparer.Ordinal);
        grantClearedAll = false;
        HashSet<string> touched;
        bool clearedAll;
        try
        {
            grant();
        }
        catch
        {
            cache.Restore(before);
            throw;
        }
        finally
        {
            touched = grantTouched;
            clearedAll = grantClearedAll;
            grantTouched = null;
            grantClearedAll = false;
        }

        cache.AddPurchase(purchase);
        SaveGrant(purchase, touched, clearedAll);
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        insertPurchase.Dispose();
        connection.Dispose();
    }

    private static SqlitePreferences OpenFile(string filePath, GameLog log, int busyTimeoutSeconds)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            // Only reads until the file is known to be ours, so a damaged one is set aside as it was found.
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

            var isNew = version == 0 && objectCount == 0;
            if (!isNew)
            {
                // Each table comes with the index of its primary key.
                var tableSql = Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'preferences'") as string;
                var purchasesSql = Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'purchases'") as string;
                var known = version switch
                {
                    FirstSchemaVersion => tableSql == CreateTableSql && objectCount == 2,
                    SchemaVersion => tableSql == CreateTableSql && purchasesSql == CreatePurchasesTableSql && objectCount == 4,
                    _ => false,
                };
                if (!known)
                {
                    throw new DamagedProfileException("not a preferences file of this game");
                }
            }

            if (isNew)
            {
                SetDurability(connection);
                CreateSchema(connection);
                return new SqlitePreferences(filePath, connection, new MemoryPreferences(), log);
            }

            var loaded = Load(connection, hasJournal: version == SchemaVersion);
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

            return new SqlitePreferences(filePath, connection, loaded, log);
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

    /// <summary>Write-ahead log, synced at every commit: a set is on disk when it returns.</summary>
    private static void SetDurability(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = FULL");
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = CreateTableSql + "; " + CreatePurchasesTableSql + "; PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private static void AddJournal(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = CreatePurchasesTableSql + "; PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture);
            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private static MemoryPreferences Load(SqliteConnection connection, bool hasJournal)
    {
        var loaded = new MemoryPreferences();
        LoadPreferences(connection, loaded);
        if (hasJournal)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT id, product FROM purchases ORDER BY seq";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                loaded.AddPurchase(new PurchaseRecord(reader.GetString(0), reader.GetString(1)));
            }
        }

        return loaded;
    }

    private static void LoadPreferences(SqliteConnection connection, MemoryPreferences loaded)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM preferences";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = reader.GetString(1);
            var valueIsNull = reader.IsDBNull(2);
            var value = valueIsNull ? null : reader.GetValue(2);
            if (type == IntTypeName && value is long whole && whole is >= int.MinValue and <= int.MaxValue)
            {
                loaded.Put(PreferenceEntry.ForInt(key, (int)whole));
            }
            else if (type == FloatTypeName && (valueIsNull || value is double))
            {
                // SQLite keeps NaN as NULL.
                loaded.Put(PreferenceEntry.ForFloat(key, valueIsNull ? float.NaN : (float)(double)value!));
            }
            else
            {
                throw new DamagedProfileException($"key '{key}' holds a value that is no {type}");
            }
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
        command.CommandText = "PRAGMA integrity_check(4)";
        using var reader = command.ExecuteReader();
        string? first = null;
        while (reader.Read())
        {
            var row = reader.GetString(0);
            if (row == "ok")
            {
                return null;
            }

            foreach (var line in row.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!line.StartsWith("***", StringComparison.Ordinal))
                {
                    return line;
                }

                first ??= line;
            }
        }

        return first ?? "no answer";
    }

    private void Set(PreferenceEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (cache.TryGetEntry(entry.Key, out var current) && current.HasSameValue(entry) && !needsResync)
        {
            return;
        }

        cache.Put(entry);
        if (grantTouched is not null)
        {
            grantTouched.Add(entry.Key);
            return;
        }

        BindUpsert(entry);
        Save(upsert);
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

    /// <summary>
    /// Runs one write. A failure is logged once per spell of failures and the change stays in memory,
    /// so the game plays on; the next write that gets through rewrites the whole store from memory,
    /// in one transaction, so nothing that failed before is left behind.
    /// </summary>
    private void Save(SqliteCommand command) => Save(command, null);

    /// <summary>Writes a grant's keys and its journal row in one transaction.</summary>
    private void SaveGrant(PurchaseRecord purchase, HashSet<string> touched, bool clearedAll) => Save(null, () =>
    {
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        delete.Transaction = transaction;
        deleteAll.Transaction = transaction;
        insertPurchase.Transaction = transaction;
        try
        {
            if (clearedAll)
            {
                deleteAll.ExecuteNonQuery();
            }

            foreach (var key in touched)
            {
                if (cache.TryGetEntry(key, out var entry))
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

            BindPurchase(purchase);
            insertPurchase.ExecuteNonQuery();
            transaction.Commit();
        }
        finally
        {
            ClearTransaction();
        }
    });

    private void BindPurchase(PurchaseRecord purchase)
    {
        insertPurchase.Parameters[0].Value = purchase.PurchaseId;
        insertPurchase.Parameters[1].Value = purchase.ProductId;
    }

    private void ClearTransaction()
    {
        upsert.Transaction = null;
        delete.Transaction = null;
        deleteAll.Transaction = null;
        insertPurchase.Transaction = null;
    }

    private void Save(SqliteCommand? command, Action? write)
    {
        try
        {
            if (needsResync)
            {
                Resync();
            }
            else if (command is not null)
            {
                command.ExecuteNonQuery();
            }
            else
            {
                write!();
            }

            needsResync = false;
            if (saveFailing)
            {
                saveFailing = false;
                log.Info($"Preferences are being saved to {FilePath} again");
            }
        }
        catch (SqliteException exception)
        {
            needsResync = true;
            if (!saveFailing)
            {
                saveFailing = true;
                log.Error($"Preferences could not be saved to {FilePath} ({exception.Message}); changes are kept in memory until a save gets through");
            }
        }
    }

    private void Resync()
    {
        using var transaction = connection.BeginTransaction();
        deleteAll.Transaction = transaction;
        upsert.Transaction = transaction;
        insertPurchase.Transaction = transaction;
        try
        {
            deleteAll.ExecuteNonQuery();
            foreach (var entry in cache.ListEntries())
            {
                BindUpsert(entry);
                upsert.ExecuteNonQuery();
            }

            // The journal only grows: rows already there stay, those kept in memory only are added.
            foreach (var purchase in cache.ListPurchases())
            {
                BindPurchase(purchase);
                insertPurchase.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        finally
        {
            ClearTransaction();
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
