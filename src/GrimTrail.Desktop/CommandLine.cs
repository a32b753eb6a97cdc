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
}

/// <summary>A command line that does not make sense; the host prints the message and exits with the usage code.</summary>
internal sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// The parsed command line. Flags start with <c>--</c> (<c>--name value</c> or <c>--name=value</c>) and may
/// stand anywhere among the words; after a bare <c>--</c> everything is a word. A single dash is
/// no flag, so <c>prefs set speed -3</c> works.
/// </summary>
internal sealed class CommandLine
{
    public const string Usage =
        """
        usage: grimtrail [RUN OPTIONS] [--data-dir DIR]           play the game in a window
               grimtrail --headless [--frames N] [RUN OPTIONS] [--data-dir DIR]
               grimtrail prefs list|get KEY|set KEY VALUE|delete KEY|clear [--data-dir DIR]
               grimtrail career --data-dir DIR [--seed N] [--json FILE]
                                          play a story career headless on the autopilot, from a fresh profile
               grimtrail events [--data-dir DIR]   print the event log, one event a line
               grimtrail achievements|leaderboard [--data-dir DIR]
                                          print the games service's achievements or best scores, one a line
               grimtrail balance --seeds A-B [--jobs N] [--json FILE] [--plot FILE.png]
                                          play a career per seed in parallel and sum up runs, upgrades and spending

        run options:
          --screen NAME|INDEX     open this screen first
          --seed N                seed every random draw, so a scripted run repeats exactly
          --script FILE           timed actions, one a line: TIME hold|release NAME, click TEXT,
                                  key NAME, screenshot FILE, quit
          --quit-after SECONDS    end the run after this much unscaled time
          --report FILE           write a JSON report of the run at exit
          --autopilot             the autopilot drives every run (gas, nitro and leaning, as a player would)
          --services FILE         read the outside services' settings from FILE instead of the shipped services.json
          --window WxH            open the window at this size in pixels (such as 1024x768); 1280x720 unset
        a headless run needs --frames, --quit-after or a script that quits.
        """;

    private static readonly FlagSpec[] Flags =
    [
        new("--data-dir", TakesValue: true),
        new("--headless", TakesValue: false),
        new("--frames", TakesValue: true),
        new("--screen", TakesValue: true),
        new("--help", TakesValue: false),
        new("--seed", TakesValue: true),
        new("--script", TakesValue: true),
        new("--quit-after", TakesValue: true),
        new("--report", TakesValue: true),
        new("--autopilot", TakesValue: false),
        new("--json", TakesValue: true),
        new("--services", TakesValue: true),
        new("--window", TakesValue: true),
    ];

    private CommandLine(CommandKind command) => Command = command;

    public CommandKind Command { get; }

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

    /// <summary>The <c>--autopilot</c> flag: the autopilot drives every run of the session.</summary>
    public bool Autopilot { get; private init; }

    /// <summary>The <c>--window</c> size in pixels, or null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; private init; }

    /// <summary>The <c>--json</c> file of a <c>career</c>, as given.</summary>
    public string? JsonPath { get; private init; }

    /// <summary>The options of a <c>balance</c> run.</summary>
    public BalanceOptions? Balance { get; private init; }

    /// <summary>The key of a <c>prefs get|set|delete</c>.</summary>
    public string? Key { get; private init; }

    /// <summary>The value of a <c>prefs set</c>, typed as the profile stores the key (see <see cref="ParseValue"/>).</summary>
    public PreferenceEntry Value { get; private init; }

    public static CommandLine Parse(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (BalanceCommand.IsBalance(arguments) && !arguments.Contains("--help"))
        {
            return new CommandLine(CommandKind.Balance) { Balance = BalanceCommand.Parse(arguments) };
        }

        var words = new List<string>();
        var flags = new Dictionary<string, string?>(StringComparer.Ordinal);
        var wordsOnly = false;
        for (var i = 0; i < arguments.Count; i++)
        {
            var argument = arguments[i];
            if (wordsOnly || !argument.StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(argument);
                continue;
            }

            if (argument == "--")
            {
                wordsOnly = true;
                continue;
            }

            var equals = argument.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? argument : argument[..equals];
            var known = Array.Find(Flags, flag => flag.Name == name)
                ?? throw new CommandLineException($"unknown flag {name}");
            if (flags.ContainsKey(name))
            {
                throw new CommandLineException($"{name} is given twice");
            }

            string? value = null;
            if (known.TakesValue)
            {
                if (equals >= 0)
                {
                    value = argument[(equals + 1)..];
                }
                else if (i + 1 < arguments.Count)
                {
                    value = arguments[++i];
                }

                if (string.IsNullOrEmpty(value))
                {
                    throw new CommandLineException($"{name} needs a value");
                }
            }
            else if (equals >= 0)
            {
                throw new CommandLineException($"{name} takes no value");
            }

            flags[name] = value;
        }

        if (flags.ContainsKey("--help"))
        {
            return new CommandLine(CommandKind.Help);
        }

        var dataDirectory = flags.GetValueOrDefault("--data-dir");
        return words.Count > 0 && words[0] == "prefs" ? ParsePreferences(words, flags, dataDirectory)
            : words.Count > 0 && words[0] == "career" ? ParseCareer(words, flags, dataDirectory)
            : words.Count > 0 && words[0] is "events" or "achievements" or "leaderboard" ? ParseListing(words, flags, dataDirectory)
            : ParseGame(words, flags, dataDirectory);
    }

    /// <summary>
    /// A <c>prefs set</c> value. A key of the profile keeps its stored type: a float key takes any number
    /// ("12" stores 12.0), an int key a whole number ("3.0" stores 3, "3.5" is refused). Any other key
    /// is a float when the text has a '.', else an integer. Anything that is not a number is refused.
    /// </summary>
    internal static PreferenceEntry ParseValue(string key, string text)
    {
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

    private static CommandLine ParseGame(List<string> words, Dictionary<string, string?> flags, string? dataDirectory)
    {
        if (words.Count > 0)
        {
            throw new CommandLineException($"unknown command '{words[0]}'");
        }

        if (flags.ContainsKey("--json"))
        {
            throw new CommandLineException("--json goes with career (a run's report is --report)");
        }

        var headless = flags.ContainsKey("--headless");
        long? frames = null;
        if (flags.GetValueOrDefault("--frames") is { } framesText)
        {
            if (!headless)
            {
                throw new CommandLineException("--frames needs --headless");
            }

            frames = long.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                ? count
                : throw new CommandLineException($"--frames needs a whole number of frames, 0 or more, not '{framesText}'");
        }

        var seed = ParseSeed(flags);
        double? quitAfter = null;
        if (flags.GetValueOrDefault("--quit-after") is { } quitText)
        {
            quitAfter = ScriptFile.ParseSeconds(quitText)
                ?? throw new CommandLineException($"--quit-after needs seconds, 0 or more (such as 30 or 2.5), not '{quitText}'");
        }

        var windowSize = flags.GetValueOrDefault("--window") is { } sizeText ? ParseWindowSize(sizeText) : ((int, int)?)null;
        return new CommandLine(headless ? CommandKind.Headless : CommandKind.Window)
        {
            WindowSize = windowSize,
            DataDirectory = dataDirectory,
            Frames = frames,
            Screen = flags.GetValueOrDefault("--screen"),
            Seed = seed,
            ScriptPath = flags.GetValueOrDefault("--script"),
            QuitAfter = quitAfter,
            ReportPath = flags.GetValueOrDefault("--report"),
            Autopilot = flags.ContainsKey("--autopilot"),
            ServicesPath = flags.GetValueOrDefault("--services"),
        };
    }

    private static CommandLine ParseCareer(List<string> words, Dictionary<string, string?> flags, string? dataDirectory)
    {
        foreach (var name in flags.Keys)
        {
            if (name is not ("--data-dir" or "--seed" or "--json"))
            {
                throw new CommandLineException($"{name} does not go with career");
            }
        }

        if (words.Count > 1)
        {
            throw new CommandLineException($"career takes no arguments, not '{words[1]}'");
        }

        if (dataDirectory is null)
        {
            throw new CommandLineException("career needs --data-dir DIR, a directory for the career's own fresh profile");
        }

        return new CommandLine(CommandKind.Career)
        {
            DataDirectory = dataDirectory,
            Seed = ParseSeed(flags),
            JsonPath = flags.GetValueOrDefault("--json"),
            Autopilot = true,
        };
    }

    private static CommandLine ParseListing(List<string> words, Dictionary<string, string?> flags, string? dataDirectory)
    {
        foreach (var name in flags.Keys)
        {
            if (name != "--data-dir")
            {
                throw new CommandLineException($"{name} does not go with {words[0]}");
            }
        }

        if (words.Count > 1)
        {
            throw new CommandLineException($"{words[0]} takes no arguments, not '{words[1]}'");
        }

        return new CommandLine(words[0] switch { "events" => CommandKind.Events, "leaderboard" => CommandKind.Leaderboard, _ => CommandKind.Achievements }) { DataDirectory = dataDirectory };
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

    private static int? ParseSeed(Dictionary<string, string?> flags)
    {
        if (flags.GetValueOrDefault("--seed") is not { } seedText)
        {
            return null;
        }

        return int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new CommandLineException($"--seed needs a whole number, not '{seedText}'");
    }

    private static CommandLine ParsePreferences(List<string> words, Dictionary<string, string?> flags, string? dataDirectory)
    {
        foreach (var name in flags.Keys)
        {
            if (name != "--data-dir")
            {
                throw new CommandLineException($"{name} does not go with prefs");
            }
        }

        if (words.Count < 2)
        {
            throw new CommandLineException("prefs needs a command: list, get, set, delete or clear");
        }

        var (kind, argumentNames) = words[1] switch
        {
            "list" => (CommandKind.PreferencesList, Array.Empty<string>()),
            "get" => (CommandKind.PreferencesGet, ["KEY"]),
            "set" => (CommandKind.PreferencesSet, ["KEY", "VALUE"]),
            "delete" => (CommandKind.PreferencesDelete, ["KEY"]),
            "clear" => (CommandKind.PreferencesClear, Array.Empty<string>()),
            _ => throw new CommandLineException($"unknown prefs command '{words[1]}'"),
        };

        var given = words.Count - 2;
        if (given < argumentNames.Length)
        {
            throw new CommandLineException($"prefs {words[1]} needs {argumentNames[given]}");
        }

        if (given > argumentNames.Length)
        {
            throw new CommandLineException($"prefs {words[1]} takes {(argumentNames.Length == 0 ? "no arguments" : string.Join(' ', argumentNames))}, not '{words[2 + argumentNames.Length]}'");
        }

        var key = argumentNames.Length > 0 ? words[2] : null;
        return new CommandLine(kind)
        {
            DataDirectory = dataDirectory,
            Key = key,
            Value = kind == CommandKind.PreferencesSet ? ParseValue(key!, words[3]) : default,
        };
    }

    private sealed record FlagSpec(string Name, bool TakesValue);
}
