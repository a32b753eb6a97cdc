/*
 * Checks that run records share the fate of the preference keys written in the same batch, in both
 * the memory and the SQLite store, and that a profile file without a records table can still be
 * read and opened. Store creates the store of a kind once and hands it out again, while Reopen
 * closes the SQLite one first, so that what is asserted afterwards was read back from disk. The
 * fixture owns the directory and has to outlive the store.
 */
using GrimTrail.Engine.Storage;

namespace GrimTrail.Engine.Tests.Storage;

/// <summary>The records a profile keeps beside its keys: kept with the batch they were set in, or not at all.</summary>
public sealed class RunRecordsStoreTests : IDisposable
{
    /// <summary>
    /// The 250 milliseconds make the date comparison fail if a store cuts the time to whole
    /// seconds.
    /// </summary>
    private static readonly DateTimeOffset When = new(2027, 1, 4, 11, 58, 3, 250, TimeSpan.Zero);

    private readonly StorageFixture fixture = new();
    private SqlitePreferences? sqlite;
    private MemoryPreferences? memory;

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_record_set_in_a_batch_is_kept_with_its_keys_and_a_failed_batch_keeps_neither(string kind)
    {
        var store = Store(kind);
        var records = (IRunRecords)store;
        store.Batch(() =>
        {
            store.SetInt("total_score", 1830);
            records.SetRecord(new RunRecordEntry("story/0", 412.5, 1830, 0, When, [1, 2, 3]));
        });

        // The batch overwrites a key and a record and adds a second record before it throws. Batch
        // has to undo all three and let the exception through; otherwise the score reads 9999 or
        // two records are listed.
        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.SetInt("total_score", 9999);
            records.SetRecord(new RunRecordEntry("story/0", 900, 9999, 1, When, null));
            records.SetRecord(new RunRecordEntry("race/1", 27.106, 0, 1, When, null));
            throw new InvalidOperationException("the run's end failed half-way");
        }));

        var reopened = Reopen(kind);
        var kept = (IRunRecords)reopened;
        Assert.Equal(1830, reopened.GetInt("total_score"));
        var record = Assert.Single(kept.ListRecords());
        Assert.Equal(("story/0", 412.5, 1830, 0, When), (record.Key, record.Figure, record.Score, record.Car, record.Date));
        Assert.Equal([1, 2, 3], record.Ghost);

        // A cleared save starts without records.
        reopened.DeleteAll();
        // Reopened once more, so for SQLite the emptiness is that of the file and not of the
        // object that did the deleting.
        Assert.Empty(((IRunRecords)Reopen(kind)).ListRecords());
    }

    [Fact]
    public void Records_read_from_a_file_the_game_only_looks_at_and_a_profile_of_an_older_game_gains_the_table()
    {
        using (var store = fixture.Open())
        {
            store.SetRecord(new RunRecordEntry("free/2", 88.2, 300, 5, When, null));
        }

        var read = SqlitePreferences.ReadOnly(fixture.Directory, fixture.Log);
        Assert.Equal("free/2", Assert.Single(read.ListRecords()).Key);

        // An older game's profile has no records table: read-only it lists none, opened it gets one.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + fixture.ProfilePath + ";Pooling=False"))
        {
            // Pooling is off so that disposing the connection really closes the file before the
            // store opens it again.
            connection.Open();
            SqliteCommands.Execute(connection, "DROP TABLE records");
        }

        Assert.Empty(SqlitePreferences.ReadOnly(fixture.Directory, fixture.Log).ListRecords());
        using (var store = fixture.Open())
        {
            store.SetRecord(new RunRecordEntry("race/0", 30.5, 0, 1, When, null));
        }

        Assert.Equal("race/0", Assert.Single(SqlitePreferences.ReadOnly(fixture.Directory, fixture.Log).ListRecords()).Key);
        Assert.Empty(fixture.Warnings);
    }

    public void Dispose()
    {
        // The store goes first: the fixture deletes the directory, and Windows refuses to delete a
        // file that is still open.
        sqlite?.Dispose();
        fixture.Dispose();
    }

    private IPreferences Store(string kind) => kind == "memory" ? memory ??= new MemoryPreferences() : sqlite ??= fixture.Open();

    /// <summary>
    /// The memory store has no file behind it, so for that kind the same instance comes back with
    /// its contents.
    /// </summary>
    private IPreferences Reopen(string kind)
    {
        if (kind == "sqlite")
        {
            sqlite?.Dispose();
            sqlite = fixture.Open();
        }

        return Store(kind);
    }
}
