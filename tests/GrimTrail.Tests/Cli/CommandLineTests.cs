/*
 * Checks the command line by two routes. Help, version and refusal cases go through cli.Run, which
 * runs the whole program and shows the exit code, both outputs and any files left in the data
 * directory. Cases about parsed values, and the bad balance lines, call CommandLine.Parse directly
 * and look at the result or the exception. Test lines are split at single spaces, so no argument
 * in them can contain one. cli.Run puts --data-dir before the given words, so every line sent that
 * way also carries that flag.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using GrimTrail.Desktop;

namespace GrimTrail.Tests.Cli;

/// <summary>The command line's help and its refusals of what no command takes.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly CliFixture cli = new();

    /// <summary>
    /// The columns are the line to run, the start of its usage text and the names the help must
    /// list. Help wins over everything else on the line: over a headless run, over the missing
    /// value in "prefs set -h KEY", and over the --data-dir that cli.Run adds, which balance
    /// otherwise refuses.
    /// </summary>
    [Theory]
    [InlineData("--help", "grimtrail", "--version --data-dir --headless --frames --screen --seed --script --quit-after --report --autopilot --services --window --record prefs career events achievements leaderboard balance records replay")]
    [InlineData("-h --headless --frames 3", "grimtrail", "--headless --frames --window")]
    [InlineData("prefs -h", "grimtrail prefs", "--data-dir list get set delete clear")]
    [InlineData("prefs list --help", "grimtrail prefs list", "--data-dir")]
    [InlineData("prefs get --help", "grimtrail prefs get", "--data-dir <KEY>")]
    [InlineData("prefs set -h KEY", "grimtrail prefs set", "--data-dir <KEY> <VALUE>")]
    [InlineData("prefs delete --help", "grimtrail prefs delete", "--data-dir <KEY>")]
    [InlineData("prefs clear --help", "grimtrail prefs clear", "--data-dir")]
    [InlineData("career --help", "grimtrail career", "--data-dir --seed --json")]
    [InlineData("events --help", "grimtrail events", "--data-dir")]
    [InlineData("achievements --help", "grimtrail achievements", "--data-dir")]
    [InlineData("leaderboard -h", "grimtrail leaderboard", "--data-dir")]
    [InlineData("balance --help", "grimtrail balance", "--seeds --jobs --json --plot")]
    [InlineData("records --help", "grimtrail records", "--data-dir --json")]
    [InlineData("replay --help", "grimtrail replay", "--data-dir --headless --report --speed")]
    public void Help_on_every_command_lists_each_option_with_a_line_and_exits_0_touching_nothing(string line, string usage, string listed)
    {
        var result = cli.Run(line.Split(' '));

        Assert.Equal((0, ""), (result.ExitCode, result.Error));
        // The added space makes the usage name end there, so a longer word that merely begins with
        // it does not match.
        Assert.Contains(result.OutputLines, each => each.Trim().StartsWith(usage + " ", StringComparison.Ordinal));
        Assert.Contains(result.OutputLines, each => Regex.IsMatch(each, @"^\s+-h, --help\s{2,}\S"));
        foreach (var name in listed.Split(' '))
        {
            // The name, its value's name if it takes one, then a description on the same line.
            var entry = new Regex($@"^\s+{Regex.Escape(name)}( <[^>]+>)*\s{{2,}}\S");
            // For --seed, a line such as "  --seed <N>  text" matches: indent, name, any value
            // names, two or more spaces, then the description. A longer flag beginning with the
            // same letters does not match, because the name must be followed by a space.
            Assert.True(result.OutputLines.Any(entry.IsMatch), $"no line for {name} in:\n{result.Output}");
        }

        Assert.Empty(Directory.GetFiles(cli.DataDirectory));
    }

    /// <summary>
    /// Some cases pin down how words are read. A flag without a value does not swallow the next
    /// word, so "true" after --headless becomes a command; likewise out.json is a stray argument to
    /// records, whose --json takes no value. After "--" even --bogus is read as a command. An
    /// unknown flag is reported ahead of a misplaced one: the balance case also carries the
    /// --data-dir from cli.Run, yet the message names --bogus.
    /// </summary>
    [Theory]
    [InlineData("bogus", "unknown command 'bogus'")]
    [InlineData("[diagram] --headless --frames 1", "unknown command '[diagram]'")]
    [InlineData("--bogus", "unknown flag --bogus")]
    [InlineData("--bogus=3 --headless", "unknown flag --bogus")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless true --frames 1", "unknown command 'true'")]
    [InlineData("career --version", "--version does not go with career")]
    [InlineData("--version=1", "--version takes no value")]
    [InlineData("icon", "icon needs --out DIR, the directory to write the icon files into")]
    [InlineData("icon --out d --seed 1", "--seed does not go with icon")]
    [InlineData("prefs bogus", "unknown prefs command 'bogus'")]
    [InlineData("prefs list --bogus", "unknown flag --bogus")]
    [InlineData("prefs get --bogus", "unknown flag --bogus")]
    [InlineData("prefs set a --bogus", "unknown flag --bogus")]
    [InlineData("prefs delete a --seed 1", "--seed does not go with prefs")]
    [InlineData("--autopilot prefs clear", "--autopilot does not go with prefs")]
    [InlineData("prefs clear now", "prefs clear takes no arguments, not 'now'")]
    [InlineData("career --bogus", "unknown flag --bogus")]
    [InlineData("career --window 800x600", "--window does not go with career")]
    [InlineData("events --bogus", "unknown flag --bogus")]
    [InlineData("achievements --headless", "--headless does not go with achievements")]
    [InlineData("leaderboard all", "leaderboard takes no arguments, not 'all'")]
    [InlineData("balance --seeds 1-2 --bogus", "unknown flag --bogus")]
    [InlineData("--headless --frames 1 -- --bogus", "unknown command '--bogus'")]
    [InlineData("--seeds 1-4 career", "--seeds does not go with career")]
    [InlineData("replay a.replay --headless --speed 2", "--speed is for a replay in the window; headless it plays as fast as it runs")]
    [InlineData("replay a.replay --speed 8", "--speed needs a speed from 0.25 to 4, not '8'")]
    [InlineData("replay --headless", "replay needs FILE to play; without it, it lists the saved replays")]
    [InlineData("records --json out.json", "records takes no arguments, not 'out.json'")]
    public void An_unknown_option_or_command_exits_2_with_one_line_naming_it(string line, string message)
    {
        var result = cli.Run(line.Split(' '));

        Assert.Equal((2, ""), (result.ExitCode, result.Output));
        // The whole line is compared, and Assert.Single fails if the refusal prints more than one.
        Assert.Equal($"grimtrail: {message} (see grimtrail --help)", Assert.Single(result.ErrorLines));
        Assert.Empty(Directory.GetFiles(cli.DataDirectory));
    }

    /// <summary>
    /// A single number is a range of one, so 3 gives 3 to 3. In "-2-2" the first dash is a sign and
    /// the second separates the ends, giving -2 to 2, and the leading dash does not turn the value
    /// into a flag. The .PNG ending is accepted in capitals.
    /// </summary>
    [Theory]
    [InlineData("balance --seeds 1-16", 1, 16, 0, null, null)]
    [InlineData("balance --seeds=3 --jobs 6 --json b.json --plot b.png", 3, 3, 6, "b.json", "b.png")]
    [InlineData("--seeds -2-2 balance --plot B.PNG", -2, 2, 0, null, "B.PNG")]
    public void A_balance_run_reads_its_seeds_jobs_and_files(string line, int first, int last, int jobs, string? json, string? plot)
    {
        var command = CommandLine.Parse(line.Split(' '));

        // 0: not given, every core.
        Assert.Equal(CommandKind.Balance, command.Command);
        // Attribute arguments must be constants, so the core count is filled in here, on the
        // machine running the test.
        Assert.Equal(new BalanceOptions(first, last, jobs == 0 ? Environment.ProcessorCount : jobs, json, plot), command.Balance);
    }

    /// <summary>
    /// The results fit this rule: rounds are careers divided by jobs, rounded down but at least 1,
    /// and careers divided by rounds, rounded up, run at once. For 17 careers on 8 jobs that is 2
    /// rounds and 9 at once, where 8 at once would need a third round for a single career. The
    /// answer can therefore exceed jobs.
    /// </summary>
    [Theory]
    [InlineData(8, 15, 8)]
    [InlineData(16, 15, 16)]
    [InlineData(30, 15, 15)]
    [InlineData(17, 8, 9)]
    [InlineData(1000, 15, 16)]
    [InlineData(4, 1, 1)]
    public void Balance_runs_whole_rounds_of_careers_so_no_core_idles_at_the_end(int careers, int jobs, int atOnce)
        => Assert.Equal(atOnce, BalanceCommand.AtOnce(careers, jobs));

    /// <summary>
    /// Parsed directly, since the --data-dir that cli.Run adds is itself refused by balance. The
    /// range 1-10001 holds 10001 careers, one over the limit.
    /// </summary>
    [Theory]
    [InlineData("balance", "balance needs --seeds A-B")]
    [InlineData("balance --seeds 5-2", "runs backwards")]
    [InlineData("balance --seeds one-two", "range of whole numbers")]
    [InlineData("balance --seeds 1-10001", "more than 10000 careers")]
    [InlineData("balance --seeds 1-4 --jobs 0", "1 or more")]
    [InlineData("balance --seeds 1-4 --plot chart.svg", "PNG")]
    [InlineData("balance --seeds 1-4 --seeds 1-2", "--seeds is given twice")]
    [InlineData("balance --seeds 1-4 --frames 9", "--frames does not go with balance")]
    [InlineData("balance --seeds 1-4 extra", "balance takes no arguments, not 'extra'")]
    [InlineData("--data-dir d balance --seeds 1-4", "--data-dir does not go with balance")]
    [InlineData("balance --seeds", "--seeds needs a value")]
    public void A_bad_balance_line_is_refused_with_the_reason(string line, string reason)
    {
        var refused = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The words before the command are option values, and neither "7" nor "out.json" may be taken
    /// for its name.
    /// </summary>
    [Theory]
    [InlineData("--json out.json --seed 7 career --data-dir d")]
    [InlineData("--data-dir=d career --json=out.json --seed 7")]
    [InlineData("--seed 7 --json out.json --data-dir d career")]
    public void A_command_s_options_may_stand_before_its_name(string line)
    {
        var command = CommandLine.Parse(line.Split(' '));

        Assert.Equal((CommandKind.Career, "d", 7, "out.json"), (command.Command, command.DataDirectory, command.Seed, command.JsonPath));
    }

    /// <summary>The version set once for the whole build, without the source revision the build may append.</summary>
    [Theory]
    [InlineData("--version")]
    [InlineData("--headless --version --frames 3")]
    public void Version_prints_the_builds_version_alone_and_exits_0_running_nothing(string line)
    {
        // Read from the test assembly, which matches the program only while both get their version
        // from the same build setting.
        var informational = typeof(CommandLineTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // Turns "1.2.3+abc" into "1.2.3"; a version without a plus stays whole.
        var expected = informational.Split('+')[0];

        var result = cli.Run(line.Split(' '));

        Assert.Equal((0, expected + "\n", ""), (result.ExitCode, result.Output.ReplaceLineEndings("\n"), result.Error));
        // Checks the expected value itself, so that an empty version on both sides cannot pass.
        Assert.Matches(@"^\d+\.\d+\.\d+", expected);
        // Counts directories as well as files, so even an empty folder would fail.
        Assert.Empty(Directory.GetFileSystemEntries(cli.DataDirectory));
    }

    /// <summary>
    /// The command does exist, as its own refusals above show; it is only unlisted.
    /// </summary>
    [Fact]
    public void The_icon_command_is_left_out_of_the_help()
    {
        var result = cli.Run("--help");

        Assert.DoesNotContain(result.OutputLines, each => each.TrimStart().StartsWith("icon", StringComparison.Ordinal));
    }

    public void Dispose() => cli.Dispose();
}
