using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Tests.Storage;

/// <summary>A fresh data directory under the temp folder, removed afterwards, with a log to inspect.</summary>
internal sealed class StorageFixture : IDisposable
{
    public StorageFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "grimtrail-storage-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Log = new GameLog(Lines);
    }

    public string Directory { get; }

    public string ProfilePath => Path.Combine(Directory, SqlitePreferences.FileName);

    public MemoryLogSink Lines { get; } = new();

    public GameLog Log { get; }

    public IEnumerable<string> Warnings => Lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public IEnumerable<string> Errors => Lines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public SqlitePreferences Open() => SqlitePreferences.Open(Directory, Log);

    /// <summary>Writes a real profile with <paramref name="keys"/> integer keys and returns its bytes.</summary>
    public byte[] MakeProfile(int keys)
    {
        using (var store = Open())
        {
            for (var i = 0; i < keys; i++)
            {
                store.SetInt($"a_rather_long_key_name_to_fill_pages_{i:D4}", i);
            }
        }

        return File.ReadAllBytes(ProfilePath);
    }

    /// <summary>Runs SQL on a database file of its own, outside the store.</summary>
    public static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        if (System.IO.Directory.Exists(Directory))
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
    }
}
