/*
 * Starts the game as a child process, because a kill, a signal or a race between two games can't
 * be tried inside the test's own process. The base class builds the child's command line and
 * environment, drains its pipes and offers polling helpers; the two derived classes hold the
 * tests. Most follow one path: prepare the profile with the prefs command, start a child, wait for
 * a known state in its log, disturb it, then check its exit code and read the profile again.
 */
using System.Diagnostics;
using System.Globalization;
using GrimTrail.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Tests.Cli;

/// <summary>The game as a process of its own: killed at bad moments, run twice on one profile, signalled, fed bad input.</summary>
public sealed class ReliabilityTests : GameProcessTests
{
    /// <summary>
    /// The fixed seed and frame count make the autopilot's earnings repeatable; the 147 expected in
    /// the table below depends on both.
    /// </summary>
    private const string AutopilotRun = "--headless --autopilot --screen Game --frames 3000 --seed 1";

    /// <summary>
    /// The undisturbed rows show the full change: a run stores 147 and day 1, and a purchase takes
    /// 1000 down to 900 and stores upgrade step 1. Under a fault both columns must keep their old
    /// state, so 900 without an upgrade, or an upgrade with 1000 left, would be a torn write.
    /// </summary>
    public static TheoryData<string?, string, string?, string?> Kills => new()
    {
        // Fault point, what the child does, then total_score and days (or upgrades00) afterwards; null: absent.
        { null, "run", "147", "1" },
        { "run-end", "run", null, null },
        { "profile-commit", "run", null, null },
        { null, "purchase", "900", "1" },
        { "purchase", "purchase", "1000", null },
        { "profile-commit", "purchase", "1000", null },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_kill_inside_a_run_end_or_a_purchase_leaves_both_halves_or_neither(string? fault, string what, string? money, string? second)
    {
        string[] arguments;
        string secondKey;
        if (what == "run")
        {
            arguments = AutopilotRun.Split(' ');
            secondKey = "days";
        }
        else
        {
            // The purchase needs money to spend, and the amount is stored before the child starts
            // so that no fault can affect it.
            Assert.Equal(0, cli.Run("prefs", "set", "total_score", "1000").ExitCode);
            var script = cli.WriteFile("buy.txt", "5 click btn_upgrade_0\n6 click btn_confirm\n7 quit\n");
            arguments = ["--headless", "--script", script, "--seed", "1"];
            secondKey = "upgrades00";
        }

        using var child = Start(fault, arguments);
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end");
        // 128 + 9 = 137 is the exit code of a process ended by SIGKILL. It shows that the fault
        // point was reached, since a child that missed it would end with 0.
        Assert.Equal(fault is null ? 0 : 128 + 9, child.ExitCode);

        Assert.Equal(money, Get("total_score"));
        Assert.Equal(second, Get(secondKey));
    }

    [Fact]
    public void A_second_game_on_one_data_directory_names_the_first_and_a_signal_closes_the_first_cleanly()
    {
        // The frame count is far more than could be played during the test, so only the signal
        // ends this game.
        using var first = Start(null, "--headless", "--screen", "Game", "--frames", "100000000");
        var lockFile = cli.PathOf(DataDirectoryLock.FileName);
        var pid = first.Id.ToString(CultureInfo.InvariantCulture);
        // Both conditions matter: the lock file must already name this child, and the game must
        // have loaded, before a second game can meet it in a settled state.
        WaitFor(() => File.Exists(lockFile) && ReadShared(lockFile).Trim() == pid && ReadShared(cli.PathOf("grimtrail.log")).Contains("'Game' loaded", StringComparison.Ordinal));

        var second = cli.Run("--headless", "--frames", "10");
        Assert.Equal(3, second.ExitCode);
        Assert.Contains($"process {pid}", second.Error, StringComparison.Ordinal);
        // Writing needs the lock that the game holds and is refused with 3, while listing only
        // reads and still succeeds.
        Assert.Equal(3, cli.Run("prefs", "set", "days", "5").ExitCode);
        Assert.Equal(0, cli.Run("prefs", "list").ExitCode);

        // The kill program is used because Process.Kill would send SIGKILL on Unix, which leaves
        // the game no chance to close its profile.
        using (var kill = Process.Start("kill", ["-TERM", pid]))
        {
            kill.WaitForExit();
        }

        Assert.True(first.WaitForExit(TimeSpan.FromMinutes(1)), "the signalled game did not end");
        Assert.Equal(0, first.ExitCode);
        // SQLite removes these two companion files when the last connection closes properly, so
        // their absence shows an orderly end.
        Assert.False(File.Exists(cli.PathOf("profile.db-wal")));
        Assert.False(File.Exists(cli.PathOf("profile.db-shm")));

        // Its lock went with it.
        Assert.Equal(0, cli.Run("prefs", "set", "days", "5").ExitCode);
    }

    [Fact]
    public void A_game_that_ends_with_events_it_could_not_write_says_how_many()
    {
        Assert.Equal(0, cli.Run("prefs", "set", "free_level", "3").ExitCode);

        // The fault name is passed to the child through its environment and makes writes to its
        // event log fail as on a full disk.
        using var child = Start(GrimTrail.Services.EventLog.FullDiskFault, "--headless", "--screen", "FreeRide", "--frames", "5");
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not end");
        // The wait with a time limit can return before the last redirected lines have been
        // handled. This one, without a limit, also waits for those, so ChildErrors is complete.
        child.WaitForExit();

        Assert.Equal(0, child.ExitCode);
        Assert.Contains("grimtrail: 1 events could not be written to ", ChildErrors, StringComparison.Ordinal);
        Assert.Empty(cli.Run("events").OutputLines);
    }

    /// <summary>
    /// The delays spread the signal over start-up and play. Very early ones may arrive before the
    /// game handles signals, and the exit code is then 143 (128 + 15) for TERM or 130 (128 + 2) for
    /// INT in place of 0.
    /// </summary>
    [Theory]
    [InlineData("TERM", 0)]
    [InlineData("TERM", 250)]
    [InlineData("INT", 700)]
    [InlineData("TERM", 1500)]
    [InlineData("TERM", 4000)]
    public void A_signal_at_any_moment_of_the_start_up_or_the_play_ends_the_game_within_two_seconds_with_the_profile_whole(string signal, int afterMilliseconds)
    {
        Assert.Equal(0, cli.Run("prefs", "set", "total_score", "100").ExitCode);

        // The main menu takes its longest to build headless: a signal then comes in the middle of it.
        using var child = Start(null, "--headless", "--screen", "MainMenu", "--frames", "100000000");
        Thread.Sleep(afterMilliseconds);
        using (var kill = Process.Start("kill", ["-" + signal, child.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(2)), $"the game did not end within 2 s of SIG{signal}");
        child.WaitForExit();

        // Before the runtime listens (the first moments of the process) a signal ends it the system's way.
        Assert.Contains(child.ExitCode, new[] { 0, 128 + 15, 128 + 2 });
        Assert.False(File.Exists(cli.PathOf("profile.db-wal")), "the profile was left open");
        Assert.False(File.Exists(cli.PathOf("profile.db-shm")), "the profile was left open");
        // No file may have been set aside as damaged, so the interrupted start did not leave a
        // profile that looks broken.
        Assert.Empty(Directory.GetFiles(cli.DataDirectory, "*.damaged-*"));
        Assert.Equal("100", Get("total_score"));
        // A successful write also shows that the dead process no longer holds the data directory's
        // lock.
        Assert.Equal(0, cli.Run("prefs", "set", "days", "1").ExitCode);
    }

    [Fact]
    public void Two_games_started_at_once_on_a_fresh_directory_leave_one_playing_and_no_damaged_profile()
    {
        using var a = Start(null, AutopilotRun.Split(' '));
        using var b = Start(null, AutopilotRun.Split(' '));
        // Both waits come before any check, so neither child is still writing when the profile is
        // read.
        Assert.True(a.WaitForExit(TimeSpan.FromMinutes(2)) && b.WaitForExit(TimeSpan.FromMinutes(2)));

        // Either child may win the race, so the codes are sorted before they are compared: one 0
        // and one 3.
        Assert.Equal([0, 3], new[] { a.ExitCode, b.ExitCode }.Order());
        Assert.Empty(Directory.GetFiles(cli.DataDirectory, "*.damaged-*"));
        // A single day shows that the refused game added nothing of its own.
        Assert.Equal("1", Get("days"));
    }

    [Fact]
    public void A_headless_game_whose_profile_cannot_be_opened_exits_3()
    {
        Assert.Equal(0, cli.Run("prefs", "set", "total_score", "10").ExitCode);
        using (var other = new SqliteConnection($"Data Source={cli.PathOf("profile.db")};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without changing any data, and
            // holds it until the connection is closed.
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();

            var result = cli.Run(AutopilotRun.Split(' '));

            Assert.Equal(3, result.ExitCode);
            Assert.Contains("grimtrail: the profile cannot be opened", result.Error, StringComparison.Ordinal);
        }

        // Read after the other connection is gone; its transaction was never committed, so the
        // money must be as it was.
        Assert.Equal("10", Get("total_score"));
    }

    /// <summary>
    /// Every row is an array with a single key in it, which the test takes as key[0].
    /// </summary>
    public static TheoryData<string[]> BadKeys => new()
    {
        new[] { "" },
        new[] { "two words" },
        new[] { "line\nbreak" },
        new[] { "tab\there" },
        new[] { "bell\u0007" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void Prefs_set_refuses_a_key_that_is_empty_or_holds_whitespace_or_control_characters(string[] key)
    {
        var result = cli.Run("prefs", "set", key[0], "1");

        Assert.Equal(2, result.ExitCode);
        Assert.Single(result.ErrorLines);
        Assert.Equal("", cli.Run("prefs", "list").Output);
    }

    /// <summary>
    /// One more on top of 2147483647 would wrap to -2147483648 in plain int arithmetic, so the
    /// counters have to stop at the maximum instead.
    /// </summary>
    [Fact]
    public void Counters_at_their_maximum_stay_there_after_a_run()
    {
        foreach (var key in new[] { "total_score", "days", "killed_zombies" })
        {
            Assert.Equal(0, cli.Run("prefs", "set", key, int.MaxValue.ToString(CultureInfo.InvariantCulture)).ExitCode);
        }

        Assert.Equal(0, cli.Run(AutopilotRun.Split(' ')).ExitCode);

        Assert.Equal(int.MaxValue.ToString(CultureInfo.InvariantCulture), Get("total_score"));
        Assert.Equal(int.MaxValue.ToString(CultureInfo.InvariantCulture), Get("days"));
        Assert.Equal(int.MaxValue.ToString(CultureInfo.InvariantCulture), Get("killed_zombies"));
    }

    [Fact]
    public void A_report_whose_folder_cannot_be_made_leaves_the_run_to_play_and_exits_5()
    {
        // The report's folder would have to be made beneath this regular file, which can't be
        // done.
        var blocker = cli.WriteFile("blocker", "x");

        var result = cli.Run([.. AutopilotRun.Split(' '), "--report", Path.Combine(blocker, "runs", "report.json")]);

        Assert.Equal(5, result.ExitCode);
        Assert.Contains("the report could not be written", result.Error, StringComparison.Ordinal);
        // The day is still stored: a failed report changes the exit code but doesn't cost the
        // player the run.
        Assert.Equal("1", Get("days"));
    }

    [Fact]
    public void A_script_past_the_size_limit_is_refused_as_a_usage_error()
    {
        var big = cli.WriteFile("big.txt", new string('#', 5 * 1024 * 1024));

        // The two scripts go over the limit in different ways. The big file has a known length of
        // 5,242,880 bytes, whereas /dev/zero reports no length and never ends, so only counting
        // what is actually read can stop it.
        foreach (var script in new[] { "/dev/zero", big })
        {
            var result = cli.Run("--headless", "--frames", "1", "--script", script);
            Assert.Equal(2, result.ExitCode);
            Assert.Contains("larger than", result.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_display_without_an_x_server_exits_4_with_the_reason()
    {
        using var child = Start(null, ["--quit-after", "1"], display: FreeDisplay());
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(1)));

        Assert.Equal(4, child.ExitCode);
        // The stream can be read directly here because Start leaves standard error alone when it
        // is given a display.
        Assert.Contains("cannot be opened", child.StandardError.ReadToEnd(), StringComparison.Ordinal);
    }
}

/// <summary>
/// Earnings kept through a profile another program holds locked: long waits for the game's retries,
/// in a class of their own so that they run beside the other reliability tests.
/// </summary>
public sealed class SaveRetryTests : GameProcessTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Earnings_a_run_cannot_write_are_kept_and_retried_and_a_game_ended_before_they_get_through_exits_3(bool lockReleased)
    {
        Assert.Equal(0, cli.Run("prefs", "set", "total_score", "10").ExitCode);
        using var game = Start(null, "--headless", "--autopilot", "--screen", "Game", "--frames", "100000000", "--seed", "1");
        var log = cli.PathOf("grimtrail.log");
        // The lock may only be taken once the game has its profile open; taken earlier, it would
        // stop the game at start-up, which is another test's case.
        WaitFor(() => ReadShared(log).Contains("'Game' loaded", StringComparison.Ordinal));

        using var other = new SqliteConnection($"Data Source={cli.PathOf("profile.db")};Pooling=False");
        other.Open();
        using var hold = other.CreateCommand();
        hold.CommandText = "BEGIN IMMEDIATE";
        hold.ExecuteNonQuery();
        // Waits for a save that has actually failed, so that there are unsaved earnings to keep
        // when the test goes on.
        WaitFor(() => ReadShared(log).Contains("Preferences could not be saved", StringComparison.Ordinal));
        if (lockReleased)
        {
            // Ending the transaction frees the write lock, and the wait that follows gives the
            // game's next retry time to get through before the signal is sent.
            hold.CommandText = "ROLLBACK";
            hold.ExecuteNonQuery();
            WaitFor(() => ReadShared(log).Contains("being saved to", StringComparison.Ordinal));
        }

        using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            term.WaitForExit();
        }

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(1)), "the signalled game did not end");
        if (!lockReleased)
        {
            Assert.Equal(3, game.ExitCode);
            Assert.Contains("Progress could not be saved: the profile is locked by another program", ReadShared(log), StringComparison.Ordinal);
            // Ends the open transaction before the profile is read again. The money is still 10
            // because the run's earnings never reached the file.
            other.Close();
            Assert.Equal("10", Get("total_score"));
            return;
        }

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("1", Get("days"));
        // Only a change is checked and no exact sum, since the moment of the signal decides how
        // far the game got.
        Assert.NotEqual("10", Get("total_score"));
    }
}

/// <summary>A temporary data directory and the game started on it as a child process, for the tests above.</summary>
public abstract class GameProcessTests : IDisposable
{
    private protected readonly CliFixture cli = new();

    /// <summary>What the children started without a display wrote to standard error.</summary>
    private readonly System.Text.StringBuilder childErrors = new();

    /// <summary>
    /// Guarded by a lock because the lines are appended from the process's read callbacks on other
    /// threads. Call it after an unlimited WaitForExit to get the complete text.
    /// </summary>
    protected string ChildErrors
    {
        get
        {
            lock (childErrors)
            {
                return childErrors.ToString();
            }
        }
    }

    public void Dispose()
    {
        cli.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A display number no X server on this machine holds: neither its lock file nor its socket exists.</summary>
    protected static string FreeDisplay()
    {
        // Tries the 400 numbers from 97 to 496 and throws if all of them are taken. On a machine
        // where 97 is unused the result is ":97".
        var number = Enumerable.Range(97, 400).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        return ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Any exit code but 0 becomes null, which the tests read as a key that isn't stored.
    /// </summary>
    protected string? Get(string key)
    {
        var result = cli.Run("prefs", "get", key);
        return result.ExitCode == 0 ? result.Output.Trim() : null;
    }

    protected Process Start(string? fault, params string[] arguments) => Start(fault, arguments, display: null);

    /// <summary>
    /// Starts the built game on the fixture's data directory. With a null display the child sees no
    /// display at all and its standard error is collected in ChildErrors; with a display given, the
    /// caller reads that stream itself. The caller owns the returned process and must wait for it
    /// and dispose it.
    /// </summary>
    protected Process Start(string? fault, string[] arguments, string? display)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "grimtrail.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(cli.DataDirectory);
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        // Drops a fault setting inherited from the test process, so a child fails only where its
        // test asks for it.
        info.Environment.Remove(FaultHook.VariableName);
        if (fault is not null)
        {
            info.Environment[FaultHook.VariableName] = fault;
        }

        // Removed in both cases, so that a Wayland session on the test machine can't take the
        // place of the display under test.
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }

        var process = Process.Start(info)!;
        // Once line-by-line reading has begun, the same stream can't be read directly as well, so
        // the display test must not enter this branch.
        if (display is null)
        {
            // Drained so that a chatty child never blocks on a full pipe.
            process.ErrorDataReceived += (_, line) =>
            {
                lock (childErrors)
                {
                    childErrors.AppendLine(line.Data);
                }
            };
            process.BeginErrorReadLine();
        }

        // Standard output is thrown away but still has to be read, for the same reason as the
        // error stream.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        return process;
    }

    /// <summary>
    /// Opens the file with full sharing, so the game can go on writing, renaming or deleting it
    /// meanwhile. A file that is missing or can't be read at the moment gives an empty string,
    /// which makes a waiting caller simply try again.
    /// </summary>
    protected static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>
    /// Checks the condition about every 50 ms and fails the test after a minute. The condition is
    /// tried first, so a state already reached costs no wait.
    /// </summary>
    protected static void WaitFor(Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "the game did not get going");
            Thread.Sleep(50);
        }
    }
}
