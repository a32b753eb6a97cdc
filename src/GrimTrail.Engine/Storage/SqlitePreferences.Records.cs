using System.Globalization;
using GrimTrail.Engine.Log;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Storage;

// The player's bests: a table of their own in the same file, written in the same transactions as the keys.
public sealed partial class SqlitePreferences : IRunRecords
{
    /// <summary>The table of records; a file without it (an older game's) gets it when the game opens the file.</summary>
    public const string RecordsTable = "records";

    internal const string CreateRecordsTableSql =
        "CREATE TABLE records (key TEXT PRIMARY KEY NOT NULL, figure REAL NOT NULL, score INTEGER NOT NULL, car INTEGER NOT NULL, date TEXT NOT NULL, ghost BLOB)";

    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // Records set and not yet on disk, with the generation they were set in. Guarded by pendingGate.
    private readonly Dictionary<string, PendingRecord> pendingRecords = new(StringComparer.Ordinal);

    // The records of a batch being made. Main thread only.
    private Dictionary<string, RunRecordEntry>? batchRecords;

    private SqliteCommand? upsertRecord;
    private SqliteCommand? deleteRecords;

    public bool TryGetRecord(string key, out RunRecordEntry? record) => cache.TryGetRecord(key, out record);

    public IReadOnlyList<RunRecordEntry> ListRecords() => cache.ListRecords();

    public void SetRecord(RunRecordEntry record)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(record.Key);
        cache.SetRecord(record);
        if (batch is not null)
        {
            (batchRecords ??= new Dictionary<string, RunRecordEntry>(StringComparer.Ordinal))[record.Key] = record;
            return;
        }

        lock (pendingGate)
        {
            pendingRecords[record.Key] = new PendingRecord(record, ++generation);
        }

        SaveNow();
    }

    /// <summary>Makes the records table when the file has none; false (logged) when one of another shape is in the way.</summary>
    private static bool EnsureRecordsTable(SqliteConnection connection, GameLog log, string filePath)
    {
        var sql = SqliteCommands.Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'records'") as string;
        if (sql is null)
        {
            // Another game opening the file at the same moment may make it first.
            SqliteCommands.Execute(connection, CreateRecordsTableSql.Replace("CREATE TABLE records", "CREATE TABLE IF NOT EXISTS records", StringComparison.Ordinal));
            sql = SqliteCommands.Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'records'") as string;
        }

        if (sql == CreateRecordsTableSql)
        {
            return true;
        }

        log.Warning($"The records table in {filePath} is not the game's; records are kept in memory only this time");
        return false;
    }

    private static bool HasRecordsTable(SqliteConnection connection)
        => SqliteCommands.Scalar(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'records'") as string == CreateRecordsTableSql;

    /// <summary>Reads every record; a row that does not fit is skipped with a warning.</summary>
    private static void LoadRecords(SqliteConnection connection, MemoryPreferences loaded, string filePath, GameLog log)
    {
        if (!HasRecordsTable(connection))
        {
            return;
        }

        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, figure, score, car, date, ghost FROM records";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string;
            var figure = reader.GetValue(1);
            var score = reader.GetValue(2);
            var car = reader.GetValue(3);
            var date = reader.GetValue(4) as string;
            var ghost = reader.GetValue(5) as byte[];
            if (key is not null
                && figure is double or long
                && score is long wholeScore && wholeScore is >= int.MinValue and <= int.MaxValue
                && car is long wholeCar && wholeCar is >= int.MinValue and <= int.MaxValue
                && DateTimeOffset.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when))
            {
                loaded.SetRecord(new RunRecordEntry(key, Convert.ToDouble(figure, CultureInfo.InvariantCulture), (int)wholeScore, (int)wholeCar, when, ghost));
            }
            else
            {
                log.Warning($"Record '{key}' in {filePath} does not read as a record; it is left out");
            }
        }
    }

    private void CreateRecordCommands(bool onDisk)
    {
        if (!onDisk)
        {
            return;
        }

        upsertRecord = connection.CreateCommand();
        upsertRecord.CommandText =
            "INSERT INTO records (key, figure, score, car, date, ghost) VALUES ($key, $figure, $score, $car, $date, $ghost) "
            + "ON CONFLICT (key) DO UPDATE SET figure = excluded.figure, score = excluded.score, car = excluded.car, date = excluded.date, ghost = excluded.ghost";
        upsertRecord.Parameters.Add("$key", SqliteType.Text);
        upsertRecord.Parameters.Add("$figure", SqliteType.Real);
        upsertRecord.Parameters.Add("$score", SqliteType.Integer);
        upsertRecord.Parameters.Add("$car", SqliteType.Integer);
        upsertRecord.Parameters.Add("$date", SqliteType.Text);
        upsertRecord.Parameters.Add("$ghost", SqliteType.Blob);

        deleteRecords = connection.CreateCommand();
        deleteRecords.CommandText = "DELETE FROM records";
    }

    private void DisposeRecordCommands()
    {
        upsertRecord?.Dispose();
        deleteRecords?.Dispose();
    }

    /// <summary>The batch's records, moved to the waiting changes with the batch's keys (under pendingGate).</summary>
    private void PendBatchRecords(Dictionary<string, RunRecordEntry>? made, long at)
    {
        if (made is null)
        {
            return;
        }

        foreach (var (key, record) in made)
        {
            pendingRecords[key] = new PendingRecord(record, at);
        }
    }

    /// <summary>Writes the records in the transaction under way: after a clear, the table is emptied first.</summary>
    private void WriteRecords(SqliteTransaction transaction, bool clearAll, KeyValuePair<string, PendingRecord>[] records)
    {
        if (upsertRecord is null || deleteRecords is null)
        {
            return;
        }

        upsertRecord.Transaction = transaction;
        deleteRecords.Transaction = transaction;
        try
        {
            if (clearAll)
            {
                deleteRecords.ExecuteNonQuery();
            }

            foreach (var (_, pendingRecord) in records)
            {
                var record = pendingRecord.Record;
                upsertRecord.Parameters[0].Value = record.Key;
                upsertRecord.Parameters[1].Value = double.IsFinite(record.Figure) ? record.Figure : 0;
                upsertRecord.Parameters[2].Value = record.Score;
                upsertRecord.Parameters[3].Value = record.Car;
                upsertRecord.Parameters[4].Value = record.Date.UtcDateTime.ToString(DateFormat, CultureInfo.InvariantCulture);
                upsertRecord.Parameters[5].Value = record.Ghost is { } ghost ? ghost : DBNull.Value;
                upsertRecord.ExecuteNonQuery();
            }
        }
        finally
        {
            upsertRecord.Transaction = null;
            deleteRecords.Transaction = null;
        }
    }

    /// <summary>Clears the written records that no newer set replaced meanwhile (under pendingGate).</summary>
    private void ClearWrittenRecords(KeyValuePair<string, PendingRecord>[] written)
    {
        foreach (var (key, record) in written)
        {
            if (pendingRecords.TryGetValue(key, out var now) && now.Generation == record.Generation)
            {
                pendingRecords.Remove(key);
            }
        }
    }

    private readonly record struct PendingRecord(RunRecordEntry Record, long Generation);
}
