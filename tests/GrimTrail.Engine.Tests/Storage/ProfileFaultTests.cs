/*
 * Puts the SQLite profile through failed saves, bad rows and concurrent openers, and checks both
 * what the store answers from memory and what ends up on disk. Faults come from outside the store:
 * a second raw connection holds the write lock, or SQL run straight on the file plants rows. Tests
 * then read the file through a read-only or reopened store. The fixture supplies the directory and
 * collects the warnings, whose number is part of what is checked.
 */
using GrimTrail.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Tests.Storage;

/// <summary>What the profile does when saving fails, when rows are bad, and when processes meet on one file.</summary>
public sealed class ProfileFaultTests : IDisposable
{
    private readonly StorageFixture fixture = new();

    [Fact]
    public void A_batch_written_while_the_file_is_locked_stays_whole_in_memory_and_is_retried_in_the_background()
    {
        // The one-second busy timeout makes the blocked save give up quickly, so Batch returns
        // while the other connection still holds the lock.
        using var store = SqlitePreferences.Open(fixture.Directory, fixture.Log, time: null, busyTimeoutSeconds: 1);
        store.SetInt("total_score", 100);
        using (var other = Connect())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once without changing anything, so no
            // other connection can write until the rollback.
            Execute(other, "BEGIN IMMEDIATE");
            store.Batch(() =>
            {
                store.SetInt("total_score", 350);
                store.SetInt("days", 1);
            });

            Assert.True(store.HasUnsavedChanges);
            Assert.Contains("locked", store.SaveProblem, StringComparison.Ordinal);
            Assert.Equal(350, store.GetInt("total_score"));
            Execute(other, "ROLLBACK");
        }

        // Nothing else is written: the retry alone gets the run's earnings out.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Polls for the background retry; the 20 second bound turns a retry that never comes into
        // a failed assertion instead of a hang.
        while (store.HasUnsavedChanges && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(20);
        }

        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.SaveProblem);
        var onDisk = SqlitePreferences.ReadOnly(fixture.Directory, fixture.Log);
        Assert.Equal([PreferenceEntry.ForInt("days", 1), PreferenceEntry.ForInt("total_score", 350)], onDisk.ListEntries());
    }

    [Fact]
    public void A_batch_that_throws_keeps_none_of_its_writes()
    {
        using var store = fixture.Open();
        store.SetInt("total_score", 100);

        // Both writes happen before the throw, so the old score and the missing key afterwards
        // show that Batch undid them and passed the exception on.
        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.SetInt("total_score", 0);
            store.SetInt("upgrades00", 1);
            throw new InvalidOperationException("the purchase broke half-way");
        }));

        Assert.Equal(100, store.GetInt("total_score"));
        Assert.False(store.HasKey("upgrades00"));
        Assert.Equal([PreferenceEntry.ForInt("total_score", 100)], SqlitePreferences.ReadOnly(fixture.Directory, fixture.Log).ListEntries());
    }

    [Fact]
    public void Keys_written_by_another_program_survive_the_games_writes_and_its_retries()
    {
        using var store = SqlitePreferences.Open(fixture.Directory, fixture.Log, time: null, busyTimeoutSeconds: 1);
        store.SetInt("days", 1);
        // Writes to the file while the store is open and knows nothing of this key, so a save that
        // replaced the whole table from memory would lose it.
        StorageFixture.Execute(fixture.ProfilePath, "INSERT INTO preferences VALUES ('other_tool', 'int', 7); CREATE TABLE achievements (id TEXT)");
        using (var other = Connect())
        {
            Execute(other, "BEGIN IMMEDIATE");
            // This save meets the lock and stays pending, so a later retry or TrySave has to carry
            // it out.
            store.SetInt("days", 2);
            Execute(other, "ROLLBACK");
        }

        Assert.True(store.TrySave(TimeSpan.FromSeconds(10)));
        store.Dispose();

        using var reopened = fixture.Open();
        Assert.Equal(7, reopened.GetInt("other_tool"));
        Assert.Equal(2, reopened.GetInt("days"));
        Assert.Empty(fixture.Warnings);
    }

    /// <summary>
    /// Pairs a row for 'days' with text that the warning must contain. 2.5 is not whole and
    /// 99999999999 is above the int maximum of 2147483647, so neither can be read as an int.
    /// </summary>
    public static TheoryData<string, string> BadRows => new()
    {
        { "'days', 'int', 2.5", "2.5" },
        { "'days', 'int', NULL", "NULL" },
        { "'days', 'int', 'ten'", "text 'ten'" },
        { "'days', 'float', x'00ff'", "a blob of 2 bytes" },
        { "'days', 'bogus', 1", "no bogus" },
        { "'days', 'int', 99999999999", "99999999999" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_costs_its_key_only_and_its_raw_value_is_kept_aside(string row, string reported)
    {
        // The profile is built by hand, with both tables and its version number set. Ignoring
        // check constraints lets SQLite accept rows that a table's checks would otherwise turn
        // away.
        StorageFixture.Execute(fixture.ProfilePath,
            SqlitePreferences.CreateTableSql + "; " + SqlitePreferences.CreatePurchasesTableSql + "; PRAGMA user_version = 2; "
            + "PRAGMA ignore_check_constraints = 1; "
            + "INSERT INTO preferences VALUES ('total_score', 'int', 900), ('upgrades31', 'int', 2), ('pos_market_save', 'float', 12), (" + row + ")");

        using (var store = fixture.Open())
        {
            Assert.False(store.HasKey("days"));
            Assert.Equal(900, store.GetInt("total_score"));
            Assert.Equal(2, store.GetInt("upgrades31"));

            // A whole number in a float row is that float.
            Assert.Equal(12f, store.GetFloat("pos_market_save"));
            var warning = Assert.Single(fixture.Warnings);
            Assert.Contains("'days'", warning, StringComparison.Ordinal);
            Assert.Contains(reported, warning, StringComparison.Ordinal);
        }

        Assert.Empty(Directory.GetFiles(fixture.Directory, "*.damaged-*"));
        using var connection = Connect();
        using var kept = connection.CreateCommand();
        kept.CommandText = $"SELECT count(*) FROM {SqlitePreferences.DamagedRowsTable} WHERE key = 'days'";
        Assert.Equal(1L, kept.ExecuteScalar());

        // Set aside once: the next start reads a clean profile.
        using var again = fixture.Open();
        Assert.Single(fixture.Warnings);
    }

    [Fact]
    public void Stores_opened_at_once_on_a_fresh_directory_share_one_profile()
    {
        const int Openers = 8;
        // Holds the threads until all eight are ready, so that they race to create the profile.
        using var start = new Barrier(Openers);
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var threads = Enumerable.Range(0, Openers).Select(i => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                using var store = fixture.Open();
                store.SetInt($"key{i}", i);
                Assert.True(store.TrySave(TimeSpan.FromSeconds(10)));
            }
            catch (Exception failure)
            {
                // An exception leaving a thread would bring down the test process, so failures are
                // gathered and checked after the joins.
                failures.Add(failure);
            }
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.Empty(failures);
        Assert.Empty(fixture.Warnings);
        Assert.Empty(Directory.GetFiles(fixture.Directory, "*.damaged-*"));
        Assert.Equal(Openers, SqlitePreferences.ReadOnly(fixture.Directory, fixture.Log).ListEntries().Count);
    }

    public void Dispose() => fixture.Dispose();

    private SqliteConnection Connect()
    {
        // Without pooling, disposing the connection really closes the file, so no lock outlives
        // the using block.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = fixture.ProfilePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
