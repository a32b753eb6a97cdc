/*
 * Puts the SQLite preferences store through a locked, damaged, unusable or deleted file and a
 * killed process, and checks what it keeps and logs. Each test works in the fixture's own
 * temporary directory: it changes values through a store, interferes with the file from outside,
 * and in several cases opens a second store on the same path to see what reached the disk. Stores
 * opened with the fixture's log share it, so the counts of warnings and errors cover the whole
 * test.
 */
using System.Diagnostics;
using GrimTrail.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Tests.Storage;

public sealed class SqlitePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no directory or log is
    /// carried from one case to the next.
    /// </summary>
    private readonly StorageFixture fixture = new();

    /// <summary>How to spoil a profile file; each gets the bytes of a real profile of several pages.</summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "header", "page", "wrong schema" };

    [Fact]
    public void Writes_blocked_by_another_process_stay_in_memory_and_are_retried()
    {
        var store = SqlitePreferences.Open(fixture.Directory, fixture.Log, time: null, busyTimeoutSeconds: 1);
        store.SetInt("total_score", 100);
        store.SetInt("days", 1);

        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = fixture.ProfilePath, Pooling = false }.ToString()))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until its
            // first write, and the store would not be blocked.
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();

            // Values the store already holds need no write, so the lock is no obstacle.
            store.SetInt("total_score", 100);
            store.DeleteKey("never_set");
            Assert.False(store.HasUnsavedChanges);
            Assert.Empty(fixture.Errors);

            // Two changes meet the lock, yet only one error may be logged, and reads must already
            // show both.
            store.SetInt("total_score", 180);
            store.DeleteKey("days");
            Assert.True(store.HasUnsavedChanges);
            Assert.Single(fixture.Errors);
            Assert.Equal(180, store.GetInt("total_score"));
            Assert.False(store.HasKey("days"));

            hold.CommandText = "ROLLBACK";
            hold.ExecuteNonQuery();
        }

        store.SetInt("o_sound", 1);
        // Has to carry the two changes held back earlier as well as o_sound. The list read after
        // reopening proves it: total_score is 180, not 100, and days is gone.
        Assert.True(store.TrySave(TimeSpan.FromSeconds(10)));
        store.Dispose();

        using var reopened = fixture.Open();
        Assert.Equal(
            [PreferenceEntry.ForInt("o_sound", 1), PreferenceEntry.ForInt("total_score", 180)],
            reopened.ListEntries());
        Assert.Single(fixture.Errors);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_and_a_fresh_store_opens(string damage)
    {
        var bytes = fixture.MakeProfile(keys: 400);
        // With 4096-byte pages this guarantees that the page overwritten below exists and that the
        // truncated half still holds more than two pages.
        Assert.True(bytes.Length > 4 * 4096, "the fixture profile should span several pages");
        switch (damage)
        {
            case "garbage":
                bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                break;
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "header":
                // Both bytes lie in the 16-byte signature that opens a SQLite file; the rest stays
                // intact.
                bytes[0] ^= 0xFF;
                bytes[5] ^= 0xFF;
                break;
            case "page":
                // Overwrites bytes 8192 to 12287, the third page, and leaves the header valid, so
                // the start of the file does not give the damage away.
                Array.Fill(bytes, (byte)0xA5, 2 * 4096, 4096);
                break;
            case "wrong schema":
                // Without the delete the table would be added beside the real ones. The result is
                // a healthy SQLite file with a foreign schema, read back for the comparison below.
                File.Delete(fixture.ProfilePath);
                StorageFixture.Execute(fixture.ProfilePath, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                bytes = File.ReadAllBytes(fixture.ProfilePath);
                break;
        }

        File.WriteAllBytes(fixture.ProfilePath, bytes);

        using (var store = fixture.Open())
        {
            Assert.Empty(store.ListEntries());
            store.SetInt("total_score", 250);
        }

        var setAside = Assert.Single(Directory.GetFiles(fixture.Directory, SqlitePreferences.FileName + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(setAside));
        var warning = Assert.Single(fixture.Warnings);
        Assert.Contains("damaged", warning, StringComparison.Ordinal);
        Assert.Empty(fixture.Errors);

        using var reopened = fixture.Open();
        Assert.Equal(250, reopened.GetInt("total_score"));
        // Still one warning: the second open accepted the replacement file.
        Assert.Single(fixture.Warnings);
    }

    [Theory]
    [InlineData("directory under a file")]
    [InlineData("profile is a directory")]
    [InlineData("newer version")]
    public void An_unusable_store_falls_back_to_memory_with_one_error(string problem)
    {
        var dataDirectory = fixture.Directory;
        switch (problem)
        {
            case "directory under a file":
                File.WriteAllText(Path.Combine(fixture.Directory, "plain-file"), "x");
                dataDirectory = Path.Combine(fixture.Directory, "plain-file", "grimtrail");
                break;
            case "profile is a directory":
                Directory.CreateDirectory(fixture.ProfilePath);
                break;
            case "newer version":
                // A valid database with a version the store refuses. It must not be taken for
                // damage, so no file may be set aside.
                StorageFixture.Execute(fixture.ProfilePath, "PRAGMA user_version = 99");
                break;
        }

        var store = PreferencesStore.Open(dataDirectory, fixture.Log);
        store.SetInt("days", 4);
        Assert.Equal(4, store.GetInt("days"));

        Assert.IsType<MemoryPreferences>(store);
        Assert.Single(fixture.Errors);
        Assert.Empty(fixture.Warnings);
        Assert.Empty(Directory.GetFiles(fixture.Directory, "*.damaged-*"));
        // The fallback belongs to PreferencesStore.Open; opening the SQLite store directly with
        // the same problem throws.
        Assert.ThrowsAny<IOException>(() => SqlitePreferences.Open(dataDirectory, fixture.Log));
    }

    [Fact]
    public void A_data_directory_removed_under_a_running_game_does_not_stop_it()
    {
        using var store = fixture.Open();
        store.SetInt("days", 1);
        Directory.Delete(fixture.Directory, recursive: true);

        store.SetInt("days", 2);
        store.DeleteKey("missing");
        store.DeleteAll();
        store.SetFloat("pos_market_save", 1.5f);

        Assert.Equal(1.5f, store.GetFloat("pos_market_save"));
    }

    [Fact]
    public async Task A_set_survives_the_process_being_killed_right_after_it_returned()
    {
        // Saved and closed beforehand, so that 175 can be told from the old score and days shows
        // that older values survive the kill.
        using (var store = fixture.Open())
        {
            store.SetInt("total_score", 100);
            store.SetInt("days", 5);
        }

        var probe = Path.Combine(AppContext.BaseDirectory, "GrimTrail.StoreProbe.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "exec", probe, fixture.Directory, "total_score", "175" })
        {
            start.ArgumentList.Add(argument);
        }

        using (var child = Process.Start(start)!)
        {
            try
            {
                // A guard against a hung child only; nothing is measured.
                var said = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
                if (said != "set")
                {
                    // Killing first ends the child's error stream; otherwise ReadToEndAsync could
                    // wait for ever on a living child.
                    child.Kill();
                    Assert.Fail($"the probe said '{said}': {await child.StandardError.ReadToEndAsync()}");
                }
            }
            finally
            {
                // On the successful path this is the kill under test: the child gets no chance to
                // close its store.
                child.Kill();
                await child.WaitForExitAsync();
            }

            // 137 is 128 + 9, the exit code of a process ended by SIGKILL. A child that had exited
            // by itself might have written its values on the way out.
            Assert.Equal(137, child.ExitCode);
        }

        using var reopened = fixture.Open();
        Assert.Equal(175, reopened.GetInt("total_score"));
        Assert.Equal(5, reopened.GetInt("days"));
        Assert.Empty(fixture.Warnings);
    }

    public void Dispose() => fixture.Dispose();
}
