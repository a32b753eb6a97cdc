using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;

namespace GrimTrail.Desktop;

/// <summary>What the host was asked to do.</summary>
internal enum CommandKind
{
    Window,
    Help,
    Headless,
    PreferencesList,
    PreferencesGet,
    PreferencesSet,
    PreferencesDelete,
    PreferencesClear,
    Career,
    Events,
    Achievements,
    Leaderboard,
    Balance,
    Version,
    Icon,
    Records,
    Replay,
}

/// <summary>A command line that does not make sense; the host prints the message and exits with the usage code.</summary>
internal sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// The parsed command line. A command's options (<c>--name value</c> or <c>--name=value</c>) stand in any
/// order among its arguments, before or after its name. After a bare <c>--</c> everything is an argument.
/// A single dash starts no option, so <c>prefs set speed -3</c> works. <c>--help</c> (or <c>-h</c>) on any
/// command prints its help.
/// </summary>
internal sealed class CommandLine
{
    /// <summary>The commands and options, built once per thread: parsing only reads them.</summary>
    [ThreadStatic]
    private static Grammar? grammarOfThisThread;

    private CommandLine(CommandKind command) => Command = command;

    public CommandKind Command { get; }

    /// <summary>The help a <c>--help</c> asked for, ready to print.</summary>
    public string? HelpText { get; private init; }

    /// <summary>The <c>--data-dir</c> value as given, or null for the default.</summary>
    public string? DataDirectory { get; private init; }

    /// <summary>The <c>--frames</c> limit of a headless run, or null when none was given.</summary>
    public long? Frames { get; private init; }

    /// <summary>The <c>--screen</c> value (a name or a build index), or null for the game's first screen.</summary>
    public string? Screen { get; private init; }

    /// <summary>The <c>--seed</c> of every random draw, or null for a fresh one each run.</summary>
    public int? Seed { get; private init; }

    /// <summary>The <c>--script</c> file as given.</summary>
    public string? ScriptPath { get; private init; }

    /// <summary>The <c>--quit-after</c> limit in unscaled seconds.</summary>
    public double? QuitAfter { get; private init; }

    /// <summary>The <c>--services</c> file, or null for the shipped one.</summary>
    public string? ServicesPath { get; private init; }

    /// <summary>The <c>--report</c> file as given.</summary>
    public string? ReportPath { get; private init; }

    /// <summary>The <c>--audio-out</c> WAV file as given: the mixer's output is written to it.</summary>
    public string? AudioOutPath { get; private init; }

    /// <summary>The <c>--autopilot</c> flag: the autopilot drives every run of the session.</summary>
    public bool Autopilot { get; private init; }

    /// <summary>The <c>--window</c> size in pixels, or null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; private init; }

    /// <summary>The <c>--json</c> file of a <c>career</c>, as given.</summary>
    public string? JsonPath { get; private init; }

    /// <summary>The <c>--record</c> file a run writes its replay to.</summary>
    public string? RecordPath { get; private init; }

    /// <summary>The replay file of a <c>replay</c>, or null to list the saved replays.</summary>
    public string? ReplayPath { get; private init; }

    /// <summary>The <c>--speed</c> a replay plays at in the window (1 as recorded).</summary>
    public double Speed { get; private init; } = 1;

    /// <summary>The <c>--json</c> flag of <c>records</c>.</summary>
    public bool AsJson { get; private init; }

    /// <summary>The recording a replay session plays, set by the replay command once the file is read.</summary>
    public ReplaySource? Replay { get; private init; }

    /// <summary>This replay command as the session that plays <paramref name="source"/> with its profile in <paramref name="dataDirectory"/>.</summary>
    public CommandLine ForReplay(ReplaySource source, string dataDirectory) => new(Headless ? CommandKind.Headless : CommandKind.Window)
    {
        DataDirectory = dataDirectory,
        Frames = Headless ? source.Frames : null,
        Screen = source.Start.Screen,
        Seed = source.Start.Seed,
        ReportPath = ReportPath,
        Speed = Speed,
        Replay = source,
    };

    /// <summary>The <c>--headless</c> flag of a <c>replay</c>.</summary>
    public bool Headless { get; private init; }

    /// <summary>The options of a <c>balance</c> run.</summary>
    public BalanceOptions? Balance { get; private init; }

    /// <summary>The <c>--out</c> directory of the <c>icon</c> command.</summary>
    public string? OutputDirectory { get; private init; }

    /// <summary>The key of a <c>prefs get|set|delete</c>.</summary>
    public string? Key { get; private init; }

    /// <summary>The value of a <c>prefs set</c>, typed as the profile stores the key (see <see cref="ParseValue"/>).</summary>
    public PreferenceEntry Value { get; private init; }

    public static CommandLine Parse(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var grammar = grammarOfThisThread ??= new Grammar();
        arguments = OptionsAfterTheirCommand(arguments, grammar);
        var result = grammar.Root.Parse(arguments, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.GetResult(grammar.Help) is not null)
        {
            using var help = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = help, Error = help, ProcessTerminationTimeout = null });
            return new CommandLine(CommandKind.Help) { HelpText = help.ToString() };
        }

        var command = result.CommandResult.Command;
        RefuseFlagValues(arguments, grammar);
        RefuseStrayTokens(result, arguments, grammar, command);
        var options = OptionsGiven(result);
        foreach (var given in options)
        {
            var name = given.Option.Name;
            if (given.IdentifierTokenCount > 1 || options.Count(other => other.Option == given.Option) > 1)
            {
                throw new CommandLineException($"{name} is given twice");
            }

            if (command != grammar.Root && given.Parent == result.RootCommandResult && !grammar.GoesWith(command, given.Option))
            {
                throw new CommandLineException($"{name} does not go with {grammar.NameOf(command)}");
            }

            if (given.Option.Arity.MaximumNumberOfValues > 0 && (given.Tokens.Count == 0 || given.Tokens[0].Value.Length == 0))
            {
                throw new CommandLineException($"{name} needs a value");
            }
        }

        var missing = command.Arguments.FirstOrDefault(argument => argument.Arity.MinimumNumberOfValues > 0 && result.GetResult(argument) is not { Tokens.Count: > 0 });
        if (missing is not null)
        {
            throw new CommandLineException($"{grammar.NameOf(command, full: true)} needs {missing.Name}");
        }

        if (result.Errors.Count > 0)
        {
            throw new CommandLineException(result.Errors[0].Message);
        }

        var values = new Values(result, grammar);
        return command == grammar.Root ? ParseGame(values)
            : command == grammar.Career ? ParseCareer(values)
            : command == grammar.Balance ? ParseBalance(values)
            : command == grammar.Events ? new CommandLine(CommandKind.Events) { DataDirectory = values.DataDirectory }
            : command == grammar.Achievements ? new CommandLine(CommandKind.Achievements) { DataDirectory = values.DataDirectory }
            : command == grammar.Leaderboard ? new CommandLine(CommandKind.Leaderboard) { DataDirectory = values.DataDirectory }
            : command == grammar.Icon ? ParseIcon(values)
            : command == grammar.Records ? new CommandLine(CommandKind.Records) { DataDirectory = values.DataDirectory, AsJson = values.Has(grammar.JsonFlag) }
            : command == grammar.Replay ? ParseReplay(values, grammar)
            : ParsePreferences(values, command);
    }

    /// <summary>
    /// A <c>prefs set</c> value. A key of the profile keeps its stored type: a float key takes any number
    /// ("12" stores 12.0), an int key a whole number ("3.0" stores 3, "3.5" is refused). Any other key
    /// is a float when the text has a '.', else an integer. Anything that is not a number is refused.
    /// </summary>
    internal static PreferenceEntry ParseValue(string key, string text)
    {
        // A control's key takes a key name as the script's key action does (G, LEFT_SHIFT) and stores its number.
        if (Vehicles.ControlKeys.IsSetting(key) && KeyNames.Find(text) is { } named)
        {
            return PreferenceEntry.ForInt(key, (int)named);
        }

        var number = ParseNumber(text) ?? throw new CommandLineException($"VALUE '{text}' is not a number (an integer, or a float with a '.')");
        if (!ProfileKeys.IsKnown(key))
        {
            return number;
        }

        if (ProfileKeys.IsFloat(key))
        {
            return number.Type == PreferenceType.Float ? number : PreferenceEntry.ForFloat(key, number.IntValue);
        }

        if (number.Type == PreferenceType.Int)
        {
            return number;
        }

        var whole = text.AsSpan(0, text.IndexOf('.', StringComparison.Ordinal));
        var fraction = text.AsSpan(whole.Length + 1);
        if (fraction.TrimEnd('0').IsEmpty && int.TryParse(whole, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            return PreferenceEntry.ForInt(key, value);
        }

        throw new CommandLineException($"{key} is stored as a whole number, not '{text}'");

        PreferenceEntry? ParseNumber(string text)
        {
            if (text.Contains('.', StringComparison.Ordinal))
            {
                const NumberStyles floatStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
                return float.TryParse(text, floatStyle, CultureInfo.InvariantCulture, out var real) && float.IsFinite(real)
                    ? PreferenceEntry.ForFloat(key, real)
                    : null;
            }

            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer)
                ? PreferenceEntry.ForInt(key, integer)
                : null;
        }
    }

    /// <summary>
    /// The line with the options that stand before a command's name but belong to that command alone
    /// (<c>--json FILE career</c>) moved to just after the name, where the parser looks for them.
    /// </summary>
    private static IReadOnlyList<string> OptionsAfterTheirCommand(IReadOnlyList<string> arguments, Grammar grammar)
    {
        var kept = new List<string>();
        var moved = new List<string>();
        for (var i = 0; i < arguments.Count; i++)
        {
            var argument = arguments[i];
            if (argument == "--" || !argument.StartsWith("--", StringComparison.Ordinal))
            {
                var command = grammar.Root.Subcommands.FirstOrDefault(each => each.Name == argument);
                return moved.Count == 0 || command is null ? arguments
                    : [.. kept, argument, .. moved, .. arguments.Skip(i + 1)];
            }

            var name = argument.Split('=')[0];
            var option = grammar.Find(name);
            var withValue = option is { Arity.MaximumNumberOfValues: > 0 } && !argument.Contains('=', StringComparison.Ordinal) && i + 1 < arguments.Count;
            var words = withValue ? arguments.Skip(i).Take(2).ToList() : [argument];
            i += words.Count - 1;
            (option is null || grammar.Root.Options.Contains(option) ? kept : moved).AddRange(words);
        }

        return arguments;
    }

    /// <summary>A flag given a value with '=' (<c>--headless=1</c>).</summary>
    private static void RefuseFlagValues(IReadOnlyList<string> arguments, Grammar grammar)
    {
        foreach (var argument in arguments.TakeWhile(argument => argument != "--"))
        {
            var equals = argument.IndexOf('=', StringComparison.Ordinal);
            if (argument.StartsWith("--", StringComparison.Ordinal) && equals > 0
                && grammar.Find(argument[..equals]) is { Arity.MaximumNumberOfValues: 0 } flag)
            {
                throw new CommandLineException($"{flag.Name} takes no value");
            }
        }
    }

    /// <summary>
    /// Words and options the command has no place for, refused with what it does take. An unknown
    /// <c>--name</c> before a bare <c>--</c> is refused as an option even where the command takes a word.
    /// </summary>
    private static void RefuseStrayTokens(ParseResult result, IReadOnlyList<string> arguments, Grammar grammar, Command command)
    {
        // A leading [word] would be taken for a parser directive; the game has none.
        if (result.Tokens.FirstOrDefault(token => token.Type == TokenType.Directive) is { } directive)
        {
            throw new CommandLineException($"unknown command '{directive.Value}'");
        }

        var beforeDashes = arguments.TakeWhile(argument => argument != "--").ToHashSet(StringComparer.Ordinal);
        var words = command.Arguments.SelectMany(argument => result.GetResult(argument)?.Tokens ?? []).Select(token => token.Value);
        foreach (var token in result.UnmatchedTokens.Concat(words))
        {
            if (token.StartsWith("--", StringComparison.Ordinal) && beforeDashes.Contains(token))
            {
                var name = token.Split('=')[0];
                throw grammar.Find(name) is null ? new CommandLineException($"unknown flag {name}")
                    : command == grammar.Root && name == grammar.Json.Name ? new CommandLineException("--json goes with career (a run's report is --report)")
                    : new CommandLineException($"{name} does not go with {grammar.NameOf(command)}");
            }
        }

        if (result.UnmatchedTokens.Count == 0)
        {
            return;
        }

        var word = result.UnmatchedTokens[0];
        if (command == grammar.Root)
        {
            throw new CommandLineException($"unknown command '{word}'");
        }

        if (command == grammar.Preferences)
        {
            throw new CommandLineException($"unknown prefs command '{word}'");
        }

        var takes = command.Arguments.Count == 0 ? "no arguments" : string.Join(' ', command.Arguments.Select(argument => argument.Name));
        throw new CommandLineException($"{grammar.NameOf(command, full: true)} takes {takes}, not '{word}'");
    }

    /// <summary>Every option given, on the root command and on the command chosen.</summary>
    private static List<OptionResult> OptionsGiven(ParseResult result)
    {
        var given = new List<OptionResult>();
        for (SymbolResult? level = result.CommandResult; level is CommandResult command; level = command.Parent)
        {
            given.AddRange(command.Children.OfType<OptionResult>().Where(option => !option.Implicit));
        }

        return given;
    }

    private static CommandLine ParseGame(Values values)
    {
        if (values.Has(values.Grammar.Version))
        {
            return new CommandLine(CommandKind.Version);
        }

        var headless = values.Has(values.Grammar.Headless);
        long? frames = null;
        if (values.Text(values.Grammar.Frames) is { } framesText)
        {
            if (!headless)
            {
                throw new CommandLineException("--frames needs --headless");
            }

            frames = long.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                ? count
                : throw new CommandLineException($"--frames needs a whole number of frames, 0 or more, not '{framesText}'");
        }

        var seed = ParseSeed(values);
        double? quitAfter = null;
        if (values.Text(values.Grammar.QuitAfter) is { } quitText)
        {
            quitAfter = ScriptFile.ParseSeconds(quitText)
                ?? throw new CommandLineException($"--quit-after needs seconds, 0 or more (such as 30 or 2.5), not '{quitText}'");
        }

        var windowSize = values.Text(values.Grammar.Window) is { } sizeText ? ParseWindowSize(sizeText) : ((int, int)?)null;
        return new CommandLine(headless ? CommandKind.Headless : CommandKind.Window)
        {
            WindowSize = windowSize,
            DataDirectory = values.DataDirectory,
            Frames = frames,
            Screen = values.Text(values.Grammar.Screen),
            Seed = seed,
            ScriptPath = values.Text(values.Grammar.Script),
            QuitAfter = quitAfter,
            ReportPath = values.Text(values.Grammar.Report),
            AudioOutPath = values.Text(values.Grammar.AudioOut),
            Autopilot = values.Has(values.Grammar.Autopilot),
            ServicesPath = values.Text(values.Grammar.Services),
            RecordPath = values.Text(values.Grammar.Record),
        };
    }

    private static CommandLine ParseReplay(Values values, Grammar grammar)
    {
        var headless = values.Has(grammar.Headless);
        var speed = 1.0;
        if (values.Text(grammar.Speed) is { } speedText)
        {
            if (headless)
            {
                throw new CommandLineException("--speed is for a replay in the window; headless it plays as fast as it runs");
            }

            if (!double.TryParse(speedText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out speed) || !(speed is >= 0.25 and <= 4))
            {
                throw new CommandLineException($"--speed needs a speed from 0.25 to 4, not '{speedText}'");
            }
        }

        var file = values.Text(grammar.ReplayFile);
        if (file is null && (headless || values.Text(grammar.Report) is not null))
        {
            throw new CommandLineException("replay needs FILE to play; without it, it lists the saved replays");
        }

        return new CommandLine(CommandKind.Replay)
        {
            DataDirectory = values.DataDirectory,
            ReplayPath = file,
            Headless = headless,
            ReportPath = values.Text(grammar.Report),
            Speed = speed,
        };
    }

    private static CommandLine ParseCareer(Values values)
    {
        if (values.DataDirectory is null)
        {
            throw new CommandLineException("career needs --data-dir DIR, a directory for the career's own fresh profile");
        }

        return new CommandLine(CommandKind.Career)
        {
            DataDirectory = values.DataDirectory,
            Seed = ParseSeed(values),
            JsonPath = values.Text(values.Grammar.Json),
            Autopilot = true,
        };
    }

    private static CommandLine ParseIcon(Values values)
        => new(CommandKind.Icon)
        {
            OutputDirectory = values.Text(values.Grammar.Out) ?? throw new CommandLineException("icon needs --out DIR, the directory to write the icon files into"),
        };

    private static CommandLine ParseBalance(Values values)
    {
        var seeds = values.Text(values.Grammar.Seeds) ?? throw new CommandLineException("balance needs --seeds A-B, the seeds of the careers to play");
        var (first, last) = BalanceCommand.ParseSeeds(seeds);
        var jobCount = BalanceCommand.DefaultJobs;
        if (values.Text(values.Grammar.Jobs) is { } jobs
            && (!int.TryParse(jobs, NumberStyles.None, CultureInfo.InvariantCulture, out jobCount) || jobCount < 1))
        {
            throw new CommandLineException($"--jobs needs a whole number of careers at once, 1 or more, not '{jobs}'");
        }

        var plot = values.Text(values.Grammar.Plot);
        if (plot is not null && !plot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException($"--plot draws a PNG picture: give a FILE.png, not '{plot}'");
        }

        return new CommandLine(CommandKind.Balance)
        {
            DataDirectory = values.DataDirectory,
            Balance = new BalanceOptions(first, last, jobCount, values.Text(values.Grammar.Json), plot),
        };
    }

    private static (int Width, int Height) ParseWindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 320 and <= 16384 && height is >= 180 and <= 16384
            ? (width, height)
            : throw new CommandLineException($"--window needs a size in pixels, WIDTHxHEIGHT from 320x180 up (such as 1024x768), not '{text}'");
    }

    private static int? ParseSeed(Values values)
    {
        if (values.Text(values.Grammar.Seed) is not { } seedText)
        {
            return null;
        }

        return int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new CommandLineException($"--seed needs a whole number, not '{seedText}'");
    }

    private static CommandLine ParsePreferences(Values values, Command command)
    {
        var grammar = values.Grammar;
        if (command == grammar.Preferences)
        {
            throw new CommandLineException("prefs needs a command: list, get, set, delete or clear");
        }

        var given = command.Arguments.Select(values.Text).ToList();
        var kind = command.Name switch
        {
            "list" => CommandKind.PreferencesList,
            "get" => CommandKind.PreferencesGet,
            "set" => CommandKind.PreferencesSet,
            "delete" => CommandKind.PreferencesDelete,
            _ => CommandKind.PreferencesClear,
        };
        var key = given.Count > 0 ? given[0] : null;
        return new CommandLine(kind)
        {
            DataDirectory = values.DataDirectory,
            Key = key,
            Value = kind == CommandKind.PreferencesSet ? ParseValue(key!, given[1]!) : default,
        };
    }

    /// <summary>The values given on a parsed line.</summary>
    private sealed class Values(ParseResult result, Grammar grammar)
    {
        public Grammar Grammar { get; } = grammar;

        public string? DataDirectory => Text(Grammar.DataDirectory);

        public string? Text(Option<string> option) => result.GetValue(option);

        public string? Text(Argument argument) => result.GetResult(argument) is { Tokens.Count: > 0 } given ? given.Tokens[0].Value : null;

        public bool Has(Option<bool> flag) => result.GetResult(flag) is { Implicit: false };
    }

    /// <summary>The commands, their options and arguments, and the help of each.</summary>
    private sealed class Grammar
    {
        public Grammar()
        {
            Root = new Command("grimtrail", "Plays GrimTrail in a window; with --headless, without one. The commands below read or change the profile, or play a career on the autopilot.");
            Root.SetAction(Parsed);
            Root.Options.Add(Help);
            Root.Options.Add(Version);
            Root.Options.Add(DataDirectory);
            foreach (var option in (Option[])[Headless, Frames, Screen, Seed, Script, QuitAfter, Report, AudioOut, Autopilot, Services, Window, Record])
            {
                Root.Options.Add(option);
            }

            Preferences = AddWithProfile(Root, new Command("prefs", "Reads or changes the profile's keys."));
            AddWithProfile(Preferences, new Command("list", "Prints every profile key as KEY TYPE VALUE, sorted by key."));
            AddWithProfile(Preferences, new Command("get", "Prints the value of a key; exits 1 when the key is absent.") { Key() });
            AddWithProfile(Preferences, new Command("set", "Stores a key with its own type: a profile key keeps its stored type; any other key is a float when VALUE has a '.', else an int.")
            {
                Key(),
                new Argument<string>("VALUE") { Description = "an integer, or a float with a '.'" },
            });
            AddWithProfile(Preferences, new Command("delete", "Removes one key.") { Key() });
            AddWithProfile(Preferences, new Command("clear", "Removes every key."));

            Career = AddWithProfile(Root, new Command("career", "Plays a whole story career headless on the autopilot, from a fresh profile in --data-dir (required).") { Seed, Json });
            Events = AddWithProfile(Root, new Command("events", "Prints the event log, oldest first, one event a line."));
            Achievements = AddWithProfile(Root, new Command("achievements", "Prints every achievement of the games service, one a line."));
            Leaderboard = AddWithProfile(Root, new Command("leaderboard", "Prints the stored scores best first, one a line."));
            Balance = Add(Root, new Command("balance", "Plays a career per seed in parallel and sums up runs, upgrades and spending.") { Seeds, Jobs, Json, Plot });
            Records = AddWithProfile(Root, new Command("records", "Prints the player's best of every level and race, one a line.") { JsonFlag });
            Replay = AddWithProfile(Root, new Command("replay", "Plays a recorded run again, in the window or headless; without FILE, lists the saved replays.") { ReplayFile, Headless, Report, Speed });

            // The packaging step's own command: not one a player needs, so the help leaves it out. It takes
            // --data-dir as every command does, and uses no data directory.
            Icon = AddWithProfile(Root, new Command("icon", "Writes the game's icon as PNG files, an ICO and an ICNS into --out.") { Out });
            Icon.Hidden = true;

            static Argument<string> Key() => new("KEY") { Description = "the profile key" };
        }

        public Command Root { get; }

        public Command Preferences { get; }

        public Command Career { get; }

        public Command Events { get; }

        public Command Achievements { get; }

        public Command Leaderboard { get; }

        public Command Balance { get; }

        public Command Icon { get; }

        public Command Records { get; }

        public Command Replay { get; }

        public Option<bool> JsonFlag { get; } = Flag("--json", "Prints the records as one JSON object.");

        public Option<string> Record { get; } = Valued("--record", "FILE", "Writes what it takes to replay the run exactly to FILE at exit.");

        public Option<string> Speed { get; } = Valued("--speed", "X", "Plays a replay in the window at this speed, 0.25 to 4 (default 1).");

        public Argument<string> ReplayFile { get; } = new("FILE") { Description = "the replay to play", Arity = ArgumentArity.ZeroOrOne };

        public HelpOption Help { get; } = new("--help", "-h") { Description = "Shows this help and exits." };

        public Option<bool> Version { get; } = Flag("--version", "Prints the game's version and exits.");

        public Option<string> Out { get; } = Valued("--out", "DIR", "The directory to write the files into (created when missing).");

        public Option<string> DataDirectory { get; } = Valued("--data-dir", "DIR", "Keeps the profile, logs and service files in DIR instead of the player's own.");

        public Option<bool> Headless { get; } = Flag("--headless", "Runs without a window in 1/60 s frames, as fast as the machine allows; needs --frames, --quit-after or a script that quits.");

        public Option<string> Frames { get; } = Valued("--frames", "N", "Ends a headless run after N frames.");

        public Option<string> Screen { get; } = Valued("--screen", "NAME|INDEX", "Opens this screen first.");

        public Option<string> Seed { get; } = Valued("--seed", "N", "Seeds every random draw, so a scripted run repeats exactly.");

        public Option<string> Script { get; } = Valued("--script", "FILE", "Plays timed actions, one a line: TIME hold|release NAME, click TEXT, key NAME, press|lift KEY, wheel N, screenshot FILE, dump FILE, quit.");

        public Option<string> QuitAfter { get; } = Valued("--quit-after", "SECONDS", "Ends the run after this much unscaled time.");

        public Option<string> Report { get; } = Valued("--report", "FILE", "Writes a JSON report of the run at exit.");

        public Option<string> AudioOut { get; } = Valued("--audio-out", "FILE.wav", "Writes the sound the game makes (the mixer's output, 44100 Hz mono) to a WAV file, headless too.");

        public Option<bool> Autopilot { get; } = Flag("--autopilot", "The autopilot drives every run (gas, nitro and leaning, as a player would).");

        public Option<string> Services { get; } = Valued("--services", "FILE", "Reads the outside services' settings from FILE instead of the shipped services.json.");

        public Option<string> Window { get; } = Valued("--window", "WxH", "Opens the window at this size in pixels, such as 1024x768 (default 1280x720).");

        public Option<string> Json { get; } = Valued("--json", "FILE", "Also writes the results as one JSON object to FILE.");

        public Option<string> Seeds { get; } = Valued("--seeds", "A-B", "The seeds of the careers to play, such as 1-16 (required).");

        public Option<string> Jobs { get; } = Valued("--jobs", "N", "Plays the careers on N cores (default: every core).");

        public Option<string> Plot { get; } = Valued("--plot", "FILE.png", "Draws the results as a chart in a PNG picture.");

        /// <summary>The option of this name on any command, or null when none has it.</summary>
        public Option? Find(string name)
            => EveryCommand(Root).SelectMany(command => command.Options).FirstOrDefault(option => option.Name == name);

        /// <summary>Whether an option given before the command's name still belongs to it.</summary>
        public bool GoesWith(Command command, Option option) => command.Options.Contains(option);

        /// <summary>The command's name in messages: <c>prefs</c> for every prefs command unless <paramref name="full"/>.</summary>
        public string NameOf(Command command, bool full = false)
            => command == Root ? "the game"
                : command.Parents.FirstOrDefault() is Command parent && parent != Root ? (full ? parent.Name + " " + command.Name : parent.Name)
                : command.Name;

        private static IEnumerable<Command> EveryCommand(Command command)
            => command.Subcommands.SelectMany(EveryCommand).Prepend(command);

        /// <summary>Adds a command that keeps its profile in <c>--data-dir</c>.</summary>
        private Command AddWithProfile(Command parent, Command command)
        {
            command.Options.Add(DataDirectory);
            return Add(parent, command);
        }

        private static Command Add(Command parent, Command command)
        {
            command.SetAction(Parsed);
            parent.Subcommands.Add(command);
            return command;
        }

        /// <summary>The action of every command: the host runs the command itself from the parsed line.</summary>
        private static int Parsed(ParseResult result) => 0;

        private static Option<string> Valued(string name, string valueName, string description)
            => new(name) { HelpName = valueName, Description = description };

        private static Option<bool> Flag(string name, string description)
            => new(name) { Description = description, Arity = ArgumentArity.Zero };
    }
}
