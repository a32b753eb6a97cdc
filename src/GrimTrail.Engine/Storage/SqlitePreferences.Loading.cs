using System.Globalization;
using GrimTrail.Engine.Log;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Storage;

// Opening the file, checking its schema and reading what it holds.
public sealed partial class SqlitePreferences
{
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
                        return new SqlitePreferences(filePath, connection, new MemoryPreferences(), log, busyTimeoutSeconds, EnsureRecordsTable(connection, log, filePath));
                    }

                    // Another process made the profile meanwhile: read what it made.
                    continue;
                }

                var (loaded, badRows) = Load(connection, version == SchemaVersion, filePath, log);
                try
                {
                    SetDurability(connection);

                    // A file the game may not write to would lose every change silently: find out now.
                    SqliteCommands.Execute(connection, "BEGIN IMMEDIATE; COMMIT");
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
                return new SqlitePreferences(filePath, connection, loaded, log, busyTimeoutSeconds, EnsureRecordsTable(connection, log, filePath));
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
        SqliteCommands.Execute(connection, "BEGIN");
        try
        {
            return InspectNow(connection, filePath);
        }
        finally
        {
            try
            {
                SqliteCommands.Execute(connection, "COMMIT");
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

        var version = Convert.ToInt64(SqliteCommands.Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objectCount = Convert.ToInt64(SqliteCommands.Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            throw new IOException($"{filePath} was written by a newer version of the game (schema {version}); it is left as it is");
        }

        if (version == 0 && objectCount == 0)
        {
            return 0;
        }

        var tableSql = SqliteCommands.Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'preferences'") as string;
        var purchasesSql = SqliteCommands.Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'purchases'") as string;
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
        SqliteCommands.Execute(connection, "PRAGMA journal_mode = WAL");
        SqliteCommands.Execute(connection, "PRAGMA synchronous = FULL");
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

        LoadRecords(connection, loaded, filePath, log);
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
}
