using System.Globalization;
using GrimTrail.Engine.Log;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Storage;

// A damaged file or damaged rows: found by the integrity check, set aside and reported.
public sealed partial class SqlitePreferences
{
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
