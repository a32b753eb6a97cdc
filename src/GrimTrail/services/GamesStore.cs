using System.Globalization;
using GrimTrail.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Services;

/// <summary>What the local games service keeps between launches.</summary>
public sealed class GamesSnapshot
{
    /// <summary>Whether the player signed out here and has not signed in since: the next launch does not sign in silently.</summary>
    public bool SignedOut { get; set; }

    /// <summary>Steps reached and unlock time (UTC) by achievement id.</summary>
    public Dictionary<string, (int Steps, DateTime? UnlockedAt)> Achievements { get; } = new(StringComparer.Ordinal);

    /// <summary>The stored scores of every leaderboard, oldest first.</summary>
    public List<StoredScore> Scores { get; } = [];
}

/// <summary>A games file that is no readable database of ours: to be set aside and started afresh.</summary>
public sealed class DamagedGamesFileException : IOException
{
    public DamagedGamesFileException()
    {
    }

    public DamagedGamesFileException(string message)
        : base(message)
    {
    }

    public DamagedGamesFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>One stored score: the leaderboard, the score and when it was reported (UTC).</summary>
public sealed record StoredScore(string Leaderboard, long Score, DateTime At);

/// <summary>
/// The local games service's tables in an SQLite file of the data directory: the account flag, the
/// achievements' progress and the scores. It waits at most a second for a lock another process holds;
/// every failure is an <see cref="SqliteException"/> or <see cref="IOException"/> for the caller to log.
/// Not thread-safe: one caller at a time (the service's writer).
/// </summary>
public sealed class GamesStore : IDisposable
{
    public const string FileName = "games.db";

    /// <summary>Scores kept per leaderboard besides the newest one; older, lower ones are dropped.</summary>
    public const int KeptScores = 100;

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS games_account (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS games_achievements (id TEXT PRIMARY KEY NOT NULL, steps INTEGER NOT NULL, unlocked_at TEXT);" +
        "CREATE TABLE IF NOT EXISTS games_scores (leaderboard TEXT NOT NULL, score INTEGER NOT NULL, at TEXT NOT NULL);";

    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    private const int ReadOnlyDatabase = 8;
    private const int Corrupt = 11;
    private const int CannotOpen = 14;
    private const int NotADatabase = 26;

    private readonly SqliteConnection connection;

    private GamesStore(SqliteConnection connection) => this.connection = connection;

    /// <summary>Opens (or creates) the file and its tables.</summary>
    public static GamesStore Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            // A file of random bytes fails here; one with a sound header and damaged pages fails the check.
            if (SqliteCommands.Scalar(connection, "PRAGMA quick_check(1)") is not "ok" and var finding)
            {
                throw new DamagedGamesFileException($"the file's check found: {finding}");
            }

            SqliteCommands.Execute(connection, "PRAGMA journal_mode = WAL");
            SqliteCommands.Execute(connection, Schema);
            return new GamesStore(connection);
        }
        catch (SqliteException failure) when (IsDamage(failure))
        {
            connection.Dispose();
            throw new DamagedGamesFileException(failure.Message, failure);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file (and the write-ahead log and shared memory beside it) aside to
    /// <c>games.db.damaged-&lt;UTC time&gt;</c>, so that a fresh one can start in its place; returns the new name.
    /// </summary>
    public static string SetAside(string path, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(path);
        var stamp = now.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var attempt = 2; File.Exists(target); attempt++)
        {
            target = $"{path}.damaged-{stamp}-{attempt.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }

    /// <summary>Reads a file without changing it (or creating it): for the command line's listings.</summary>
    public static GamesSnapshot ReadOnly(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            return new GamesSnapshot();
        }

        var log = new FileInfo(path + "-wal");
        var changesBeside = log.Exists && log.Length > 0;
        try
        {
            return ReadOnly(path, immutable: false);
        }
        catch (SqliteException failure) when ((failure.SqliteErrorCode & 0xFF) is CannotOpen or ReadOnlyDatabase && !changesBeside)
        {
            // A file kept in write-ahead mode needs its shared-memory file beside it even to be read, and
            // a folder nobody may write to cannot have one made. With no changes logged beside it (the
            // game closed it, or it cannot be written either), it is read as the unchanging file it is.
            return ReadOnly(path, immutable: true);
        }
    }

    public GamesSnapshot Load() => Read(connection);

    public void SetSignedIn(bool signedIn)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO games_account (key, value) VALUES ('signed_in', $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        command.Parameters.AddWithValue("$v", signedIn ? "1" : "0");
        command.ExecuteNonQuery();
    }

    public void SetAchievement(string id, int steps, DateTime? unlockedAt)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO games_achievements (id, steps, unlocked_at) VALUES ($id, $steps, $at) ON CONFLICT (id) DO UPDATE SET steps = excluded.steps, unlocked_at = excluded.unlocked_at";
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$steps", steps);
        command.Parameters.AddWithValue("$at", unlockedAt is { } at ? FormatDate(at) : DBNull.Value);
        command.ExecuteNonQuery();
    }

    /// <summary>Adds a score and drops the ones past the best <see cref="KeptScores"/>, always keeping the newest.</summary>
    public void AddScore(StoredScore score)
    {
        ArgumentNullException.ThrowIfNull(score);
        using var transaction = connection.BeginTransaction();
        using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO games_scores (leaderboard, score, at) VALUES ($l, $s, $at)";
            insert.Parameters.AddWithValue("$l", score.Leaderboard);
            insert.Parameters.AddWithValue("$s", score.Score);
            insert.Parameters.AddWithValue("$at", FormatDate(score.At));
            insert.ExecuteNonQuery();
        }

        using (var trim = connection.CreateCommand())
        {
            trim.Transaction = transaction;
            trim.CommandText =
                "DELETE FROM games_scores WHERE leaderboard = $l " +
                "AND rowid <> (SELECT max(rowid) FROM games_scores WHERE leaderboard = $l) " +
                "AND rowid NOT IN (SELECT rowid FROM games_scores WHERE leaderboard = $l ORDER BY score DESC, rowid LIMIT $keep)";
            trim.Parameters.AddWithValue("$l", score.Leaderboard);
            trim.Parameters.AddWithValue("$keep", KeptScores);
            trim.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    public void Dispose() => connection.Dispose();

    /// <summary>A time as the store and the command line write it: UTC to the second, ISO 8601.</summary>
    public static string FormatDate(DateTime at) => at.ToUniversalTime().ToString(DateFormat, CultureInfo.InvariantCulture);

    private static GamesSnapshot ReadOnly(string path, bool immutable)
    {
        using var connection = Connect(immutable ? new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path, SqliteOpenMode.ReadOnly);
        var tables = Convert.ToInt64(SqliteCommands.Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name IN ('games_account', 'games_achievements', 'games_scores')"), CultureInfo.InvariantCulture);
        return tables == 3 ? Read(connection) : new GamesSnapshot();
    }

    private static bool IsDamage(SqliteException failure) => (failure.SqliteErrorCode & 0xFF) is Corrupt or NotADatabase;

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static GamesSnapshot Read(SqliteConnection connection)
    {
        var snapshot = new GamesSnapshot();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT value FROM games_account WHERE key = 'signed_in'";
            snapshot.SignedOut = command.ExecuteScalar() as string == "0";
        }

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT id, steps, unlocked_at FROM games_achievements ORDER BY id";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var at = reader.IsDBNull(2) ? null : ParseDate(reader.GetValue(2) as string);
                snapshot.Achievements[reader.GetString(0)] = (Math.Max(0, (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue)), at);
            }
        }

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT leaderboard, score, at FROM games_scores ORDER BY rowid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (ParseDate(reader.GetValue(2) as string) is { } at)
                {
                    snapshot.Scores.Add(new StoredScore(reader.GetString(0), reader.GetInt64(1), at));
                }
            }
        }

        return snapshot;
    }

    /// <summary>A stored time, or null for text that is not one (a hand-edited row); never an exception.</summary>
    private static DateTime? ParseDate(string? text)
        => DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? DateTime.SpecifyKind(at, DateTimeKind.Utc)
            : null;
}
