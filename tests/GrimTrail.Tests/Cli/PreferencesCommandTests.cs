/*
 * Exercises the prefs subcommands from the outside and pins down the contract a shell script would
 * rely on: exact output, exact exit codes and errors kept off standard output. The exit codes
 * checked here are 0 for success, 1 for a key that isn't stored, 2 for bad arguments and 3 for a
 * data directory that can't be used. Most checks set a value and then list or get it in a further
 * command, so the value has to survive between commands.
 */
namespace GrimTrail.Tests.Cli;

public sealed class PreferencesCommandTests : IDisposable
{
    private readonly CliFixture cli = new();

    [Fact]
    public void Prefs_commands_set_list_get_delete_and_clear()
    {
        // Comparing whole results checks the exit code, standard output and standard error at
        // once, so a stray warning fails the test too.
        Assert.Equal(new CliResult(0, "", ""), cli.Run("prefs", "list"));
        Assert.Equal(new CliResult(0, "", ""), cli.Run("prefs", "set", "total_score", "250"));
        Assert.Equal(new CliResult(0, "", ""), cli.Run("prefs", "set", "pos_market_save", "12.75"));
        Assert.Equal(0, cli.Run("prefs", "set", "days", "3").ExitCode);
        Assert.Equal(0, cli.Run("prefs", "set", "o_sound", "1").ExitCode);
        // An int key takes "2.0" as well as "4", and the second set replaces the first: the list
        // below shows one curCar line, with 4.
        Assert.Equal(0, cli.Run("prefs", "set", "curCar", "2.0").ExitCode);
        Assert.Equal(0, cli.Run("prefs", "set", "curCar", "4").ExitCode);

        // The list comes out ordered by key and not in the order of the sets: total_score was
        // stored first but is printed last.
        Assert.Equal(
            new CliResult(0, "curCar int 4\ndays int 3\no_sound int 1\npos_market_save float 12.75\ntotal_score int 250\n", ""),
            cli.Run("prefs", "list"));
        Assert.Equal(new CliResult(0, "12.75\n", ""), cli.Run("prefs", "get", "pos_market_save"));
        Assert.Equal(new CliResult(0, "250\n", ""), cli.Run("prefs", "get", "total_score"));

        Assert.Equal(new CliResult(0, "", ""), cli.Run("prefs", "delete", "total_score"));
        // An absent key gives exit code 1 and no text at all, so a caller can tell it from a
        // stored value without parsing a message.
        Assert.Equal(new CliResult(1, "", ""), cli.Run("prefs", "get", "total_score"));
        // Deleting a key that is already gone succeeds, so the command can be repeated without
        // harm.
        Assert.Equal(new CliResult(0, "", ""), cli.Run("prefs", "delete", "total_score"));

        Assert.Equal(new CliResult(0, "", ""), cli.Run("prefs", "clear"));
        Assert.Equal(new CliResult(0, "", ""), cli.Run("prefs", "list"));
        Assert.Equal(new CliResult(1, "", ""), cli.Run("prefs", "get", "days"));
    }

    /// <summary>
    /// A key the profile knows keeps its own type whatever the text looks like: days turns "3.0"
    /// into int 3, and pos_market_save turns "12" into float 12.0. For an unknown key the text
    /// decides, and a decimal point makes it a float. upgrades8 counts as unknown, unlike
    /// upgrades34, so "1.0" stays a float there.
    /// </summary>
    [Theory]
    [InlineData("days", "3.0", "days int 3")]
    [InlineData("days", "2.", "days int 2")]
    [InlineData("upgrades34", "2.00", "upgrades34 int 2")]
    [InlineData("o_blood", "0", "o_blood int 0")]
    [InlineData("pos_market_save", "12", "pos_market_save float 12.0")]
    [InlineData("pos_market_save", "-0.5", "pos_market_save float -0.5")]
    [InlineData("my_own_key", "12", "my_own_key int 12")]
    [InlineData("my_own_key", "12.0", "my_own_key float 12.0")]
    [InlineData("upgrades8", "1.0", "upgrades8 float 1.0")]
    public void A_profile_key_is_stored_with_its_own_type_and_any_other_by_its_text(string key, string value, string listed)
    {
        Assert.Equal(new CliResult(0, "", ""), cli.Run("prefs", "set", key, value));
        Assert.Equal(listed + "\n", cli.Run("prefs", "list").Output);
    }

    /// <summary>
    /// The printed form always has a decimal point, as in 3.0 or 1.0E+20, because without one the
    /// text would be read back as an int or refused.
    /// </summary>
    [Theory]
    [InlineData("0.1", "0.1")]
    [InlineData("-2.50", "-2.5")]
    [InlineData("3.0", "3.0")]
    [InlineData("1.0e20", "1.0E+20")]
    [InlineData("1.5e-7", "1.5E-07")]
    [InlineData("3.4028235e38", "3.4028235E+38")]
    public void A_printed_float_reads_back_as_the_same_float(string given, string printed)
    {
        cli.Run("prefs", "set", "first", given);
        var shown = cli.Run("prefs", "get", "first");
        Assert.Equal(new CliResult(0, printed + "\n", ""), shown);

        // Feeds the printed text back in under a second key. Both list lines must then match,
        // which proves that printing lost neither the type nor any digits.
        cli.Run("prefs", "set", "second", printed);
        Assert.Equal($"first float {printed}\nsecond float {printed}\n", cli.Run("prefs", "list").Output);
    }

    /// <summary>
    /// Among the refused values, "1e5" has an exponent but no decimal point, 99999999999 doesn't
    /// fit an int, 1.0e99 is beyond a float, and days can't hold 3.5 because it isn't whole. Among
    /// the options, --headless alone is refused for want of an end such as --frames, and --frames
    /// is refused without --headless.
    /// </summary>
    [Theory]
    [InlineData("frobnicate")]
    [InlineData("prefs")]
    [InlineData("prefs", "bogus")]
    [InlineData("prefs", "get")]
    [InlineData("prefs", "get", "a", "b")]
    [InlineData("prefs", "set", "a")]
    [InlineData("prefs", "set", "a", "1", "2")]
    [InlineData("prefs", "delete")]
    [InlineData("prefs", "clear", "now")]
    [InlineData("prefs", "list", "extra")]
    [InlineData("prefs", "set", "a", "abc")]
    [InlineData("prefs", "set", "a", "1,5")]
    [InlineData("prefs", "set", "a", "1e5")]
    [InlineData("prefs", "set", "a", ".")]
    [InlineData("prefs", "set", "a", "1.2.3")]
    [InlineData("prefs", "set", "a", "99999999999")]
    [InlineData("prefs", "set", "a", "1.0e99")]
    [InlineData("prefs", "set", "days", "3.5")]
    [InlineData("prefs", "set", "upgrades01", "0.1")]
    [InlineData("prefs", "set", "curCar", "1.0e1")]
    [InlineData("prefs", "set", "total_score", "3000000000.0")]
    [InlineData("prefs", "set", "pos_market_save", "x")]
    [InlineData("prefs", "list", "--verbose")]
    [InlineData("prefs", "list", "--headless")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames")]
    [InlineData("--headless", "--frames", "ten")]
    [InlineData("--headless", "--frames", "-5")]
    [InlineData("--headless", "--frames", "2", "more")]
    [InlineData("--headless", "--frames", "2", "--frames", "3")]
    [InlineData("--headless", "--frames", "2", "--screen", "Nowhere")]
    [InlineData("--frames", "3")]
    [InlineData("--headless", "--frames", "1", "--seed", "x")]
    [InlineData("--headless", "--frames", "1", "--seed", "1.5")]
    [InlineData("--headless", "--quit-after", "-1")]
    [InlineData("--headless", "--quit-after", "1e3")]
    [InlineData("--headless", "--quit-after", "soon")]
    [InlineData("--headless", "--frames", "1", "--script")]
    [InlineData("--headless", "--frames", "1", "--report")]
    [InlineData("--screen", "Nowhere", "--quit-after", "1")]
    public void Bad_arguments_exit_2_with_one_line_on_stderr(params string[] arguments)
    {
        var result = cli.Run(arguments);

        Assert.Equal(2, result.ExitCode);
        Assert.Equal("", result.Output);
        Assert.StartsWith("grimtrail: ", Assert.Single(result.ErrorLines), StringComparison.Ordinal);
        // A refused command must leave the profile as empty as it was.
        Assert.Equal("", cli.Run("prefs", "list").Output);
    }

    [Fact]
    public void A_damaged_profile_is_reported_on_stderr_and_replaced()
    {
        // Plain text in place of the database makes the profile unreadable as SQLite, while the
        // folder itself stays usable.
        File.WriteAllText(Path.Combine(cli.DataDirectory, "profile.db"), "these bytes were never a database, not even close to one");

        var listed = cli.Run("prefs", "list");

        // Reading never writes: the damage is reported, and the first write sets the file aside.
        Assert.Equal(0, listed.ExitCode);
        Assert.Equal("", listed.Output);
        Assert.StartsWith("[warn] ", Assert.Single(listed.ErrorLines), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(cli.DataDirectory, "profile.db.damaged-*"));
        // The first write reports the damage again, moves the bad file to a profile.db.damaged-*
        // name and stores the value in a new profile.
        var set = cli.Run("prefs", "set", "days", "1");
        Assert.Equal(0, set.ExitCode);
        Assert.StartsWith("[warn] ", Assert.Single(set.ErrorLines), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(cli.DataDirectory, "profile.db.damaged-*"));
        Assert.Equal(new CliResult(0, "1\n", ""), cli.Run("prefs", "get", "days"));
    }

    [Theory]
    [InlineData("set", "days", "1")]
    [InlineData("list")]
    public void An_unusable_data_directory_fails_the_command_instead_of_pretending(params string[] command)
    {
        // A folder can't be made beneath a regular file, so opening the data directory fails for
        // reading as well as for writing.
        var blocker = Path.Combine(cli.DataDirectory, "a-file");
        File.WriteAllText(blocker, "x");

        // RunExactly is used because the arguments name their own data directory in place of the
        // fixture's.
        var result = CliFixture.RunExactly(["prefs", .. command, "--data-dir", Path.Combine(blocker, "grimtrail")]);

        Assert.Equal(3, result.ExitCode);
        Assert.Equal("", result.Output);
        Assert.Single(result.ErrorLines);
    }

    public void Dispose() => cli.Dispose();
}
