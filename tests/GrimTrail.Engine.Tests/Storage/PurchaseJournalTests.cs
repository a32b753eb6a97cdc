/*
 * Checks that a purchase and the writes of its grant are kept together through repeated delivery,
 * a throwing grant, a locked file, an older profile and a killed process. Tests that cover both
 * kinds of store use JournaledStore, which shows one object as preferences and as journal, while
 * Store and Reopen manage the instance under it. The kill test starts a child process on the
 * fixture's directory through RunProbe, which steps it line by line and kills it at a chosen
 * stage. The test closes its own store before each child starts, then opens the profile to see
 * what was kept.
 */
using System.Diagnostics;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Engine.Tests.Storage;

/// <summary>The purchase journal: each purchase granted once, its grant kept with its row or not at all.</summary>
public sealed class PurchaseJournalTests : IDisposable
{
    /// <summary>
    /// With these amounts one grant gives 700 and a double one 1300, so the final score tells them
    /// apart from no grant at 100.
    /// </summary>
    private const int Balance = 100;
    private const int Pack = 600;

    private readonly StorageFixture fixture = new();
    private MemoryPreferences? memory;
    private SqlitePreferences? sqlite;

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>Where the probe is killed: the store's completion arrived; the grant's writes made but not kept; kept.</summary>
    public static TheoryData<string, bool> KillPoints => new() { { "completed", false }, { "granting", false }, { "granted", true } };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_purchase_delivered_again_is_not_granted_again_and_the_journal_survives_reopening(string kind)
    {
        var store = Store(kind);
        store.SetInt("total_score", Balance);
        var grants = 0;
        void Grant()
        {
            grants++;
            store.SetInt("total_score", store.GetInt("total_score") + Pack);
            store.SetInt("no_ads", 1);
        }

        Assert.True(store.RecordPurchase(new PurchaseRecord("p1", "pack.medium"), Grant));
        Assert.False(store.RecordPurchase(new PurchaseRecord("p1", "pack.medium"), Grant));
        Assert.True(store.RecordPurchase(new PurchaseRecord("p2", "noads"), () => store.SetInt("no_ads", 1)));

        var reopened = Reopen(kind);
        // For SQLite this answer has to come from the row on disk, as the store that took the
        // first delivery is closed.
        Assert.False(reopened.RecordPurchase(new PurchaseRecord("p1", "pack.medium"), Grant));
        Assert.Equal(1, grants);
        Assert.Equal(Balance + Pack, reopened.GetInt("total_score"));
        Assert.Equal(1, reopened.GetInt("no_ads"));
        Assert.Equal([new PurchaseRecord("p1", "pack.medium"), new PurchaseRecord("p2", "noads")], reopened.ListPurchases());
        Assert.True(reopened.HasPurchase("p2"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_grant_that_throws_keeps_none_of_its_writes_and_records_nothing(string kind)
    {
        var store = Store(kind);
        store.SetInt("total_score", Balance);
        store.SetFloat("pos_market_save", 2.5f);

        // The grant overwrites one key, deletes another and adds a third before it throws, so
        // undoing it must cover all three kinds of change.
        Assert.Throws<InvalidOperationException>(() => store.RecordPurchase(new PurchaseRecord("p1", "pack"), () =>
        {
            store.SetInt("total_score", Balance + Pack);
            store.DeleteKey("pos_market_save");
            store.SetInt("no_ads", 1);
            throw new InvalidOperationException("store went away");
        }));

        foreach (var view in new[] { store, Reopen(kind) })
        {
            Assert.Equal(Balance, view.GetInt("total_score"));
            Assert.Equal(2.5f, view.GetFloat("pos_market_save"));
            Assert.False(view.HasKey("no_ads"));
            Assert.Empty(view.ListPurchases());
        }

        // The same purchase delivered again is granted then.
        Assert.True(Store(kind).RecordPurchase(new PurchaseRecord("p1", "pack"), () => Store(kind).SetInt("no_ads", 1)));
    }

    [Fact]
    public void A_grant_blocked_by_another_process_is_retried_with_its_row()
    {
        using (var store = SqlitePreferences.Open(fixture.Directory, fixture.Log, time: null, busyTimeoutSeconds: 1))
        {
            store.SetInt("total_score", Balance);
            using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={fixture.ProfilePath};Pooling=False"))
            {
                other.Open();
                using var hold = other.CreateCommand();
                // Holds the write lock for the rest of this block; no rollback is sent, as
                // disposing the unpooled connection ends its transaction.
                hold.CommandText = "BEGIN IMMEDIATE";
                hold.ExecuteNonQuery();

                // The purchase counts as granted before it is on disk: the call returns true and
                // HasPurchase already knows the id, while the changes are still unsaved.
                Assert.True(store.RecordPurchase(new PurchaseRecord("p1", "pack"), () => store.SetInt("total_score", Balance + Pack)));
                Assert.True(store.HasUnsavedChanges);
                Assert.True(store.HasPurchase("p1"));
            }

            store.SetInt("days", 1);
            Assert.True(store.TrySave(TimeSpan.FromSeconds(10)));
        }

        using var reopened = fixture.Open();
        Assert.Equal(Balance + Pack, reopened.GetInt("total_score"));
        Assert.Single(reopened.ListPurchases());
    }

    [Fact]
    public void A_profile_from_before_the_journal_keeps_its_keys_and_gains_one()
    {
        // This version 1 file has the preferences table and no purchases table, so opening it must
        // add one before a purchase can be recorded.
        StorageFixture.Execute(
            fixture.ProfilePath,
            SqlitePreferences.CreateTableSql + "; INSERT INTO preferences VALUES ('total_score', 'int', 250); PRAGMA user_version = 1");

        using (var store = fixture.Open())
        {
            Assert.Equal(250, store.GetInt("total_score"));
            Assert.True(store.RecordPurchase(new PurchaseRecord("p1", "pack"), () => store.SetInt("total_score", 850)));
        }

        using var reopened = fixture.Open();
        Assert.Equal(850, reopened.GetInt("total_score"));
        Assert.Single(reopened.ListPurchases());
        Assert.Empty(fixture.Warnings);
    }

    [Theory]
    [MemberData(nameof(KillPoints))]
    public async Task A_kill_between_the_stores_completion_and_the_grants_commit_grants_once_or_not_at_all(string killAt, bool granted)
    {
        using (var store = fixture.Open())
        {
            store.SetInt("total_score", Balance);
        }

        Assert.Equal(killAt, await RunProbe("p-7", killAt));
        using (var afterKill = fixture.Open())
        {
            // If the kill came before the commit, the score is still 100 with no key and no row;
            // after it, the score is 700 with both.
            Assert.Equal(granted ? Balance + Pack : Balance, afterKill.GetInt("total_score"));
            Assert.Equal(granted, afterKill.HasKey("no_ads"));
            Assert.Equal(granted ? 1 : 0, afterKill.ListPurchases().Count);
        }

        // The store delivers the purchase again at the next launch, as a real one would.
        Assert.Equal(granted ? "already" : "granted", await RunProbe("p-7", "end"));
        using var reopened = fixture.Open();
        // All three kill points end at 700: the second run either grants the lost purchase or
        // finds it already recorded.
        Assert.Equal(Balance + Pack, reopened.GetInt("total_score"));
        Assert.Equal([new PurchaseRecord("p-7", "probe.pack")], reopened.ListPurchases());
        Assert.Empty(fixture.Warnings);
    }

    public void Dispose()
    {
        sqlite?.Dispose();
        fixture.Dispose();
    }

    /// <summary>
    /// Runs the probe's purchase through to <paramref name="killAt"/> (or its end) and kills it there;
    /// returns the last thing it said.
    /// </summary>
    private async Task<string?> RunProbe(string purchaseId, string killAt)
    {
        // The probe's DLL is expected beside the tests and is run with dotnet exec, using the host
        // named by DOTNET_HOST_PATH when that is set.
        var probe = Path.Combine(AppContext.BaseDirectory, "GrimTrail.StoreProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "exec", probe, "purchase", fixture.Directory, purchaseId, Pack.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(argument);
        }

        using var child = Process.Start(start)!;
        string? said = null;
        try
        {
            // Each line read is a stage. The loop ends at killAt, at a final word or when the
            // output closes; at other stages the child is sent "go". With killAt "completed" the
            // kill comes without a reply to that line, while "end" lets the run go on to "granted"
            // or "already".
            while (true)
            {
                // A guard against a hung child only; nothing is measured.
                said = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
                if (said is null || said == killAt || said is "granted" or "already")
                {
                    break;
                }

                await child.StandardInput.WriteLineAsync("go");
                await child.StandardInput.FlushAsync();
            }
        }
        finally
        {
            // Runs after a timeout or a failed read too, so no child is left behind. Waiting for
            // the exit makes ExitCode readable and means the child no longer has the profile open.
            child.Kill();
            await child.WaitForExitAsync();
        }

        Assert.True(said is not null, $"the probe stopped: {await child.StandardError.ReadToEndAsync()}");
        // 137 is 128 plus signal 9, the exit code of a process ended by SIGKILL on Unix, so the
        // child was killed and did not finish by itself.
        Assert.Equal(137, child.ExitCode);
        return said;
    }

    /// <summary>
    /// Wraps the shared instance afresh on each call; the wrappers hold no data of their own, so
    /// they see the same state.
    /// </summary>
    private JournaledStore Store(string kind) => kind == "memory"
        ? new JournaledStore(memory ??= new MemoryPreferences())
        : new JournaledStore(sqlite ??= fixture.Open());

    private JournaledStore Reopen(string kind)
    {
        if (kind == "sqlite")
        {
            sqlite?.Dispose();
            sqlite = fixture.Open();
        }

        return Store(kind);
    }
}

/// <summary>A store seen as both what it is: preferences and their purchase journal.</summary>
internal sealed class JournaledStore(IPreferences preferences)
{
    /// <summary>
    /// The cast fails at construction if the store does not also implement the journal. Both views
    /// are one object, which is what lets a grant's preference writes be kept or dropped with its
    /// purchase.
    /// </summary>
    private readonly IPurchaseJournal journal = (IPurchaseJournal)preferences;

    public bool HasKey(string key) => preferences.HasKey(key);

    public int GetInt(string key) => preferences.GetInt(key);

    public void SetInt(string key, int value) => preferences.SetInt(key, value);

    public float GetFloat(string key) => preferences.GetFloat(key);

    public void SetFloat(string key, float value) => preferences.SetFloat(key, value);

    public void DeleteKey(string key) => preferences.DeleteKey(key);

    public bool HasPurchase(string purchaseId) => journal.HasPurchase(purchaseId);

    public IReadOnlyList<PurchaseRecord> ListPurchases() => journal.ListPurchases();

    public bool RecordPurchase(PurchaseRecord purchase, Action grant) => journal.RecordPurchase(purchase, grant);
}
