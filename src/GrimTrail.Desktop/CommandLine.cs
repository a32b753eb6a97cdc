using System.Globalization;
using GrimTrail.Engine.Storage;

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
        usage: grimtrail [--data-dir DIR]                      open the game window
               grimtrail --headless --frames N [--screen NAME|INDEX] [--data-dir DIR]
               grimtrail prefs list|get KEY|set KEY VALUE|delete KEY|clear [--data-dir DIR]
        """;

    private static readonly FlagSpec[] Flags =
    [
        new("--data-dir", TakesValue: true),
        new("--headless", TakesValue: false),
        new("--frames", TakesValue: true),
        new("--screen", TakesValue: true),
        new("--help", TakesValue: false),
    ];

    private CommandLine(CommandKind command) => Command = command;

    public CommandKind Command { get; }

    /// <summary>The <c>--data-dir</c> value as given, or null for the default.</summary>
    public string? DataDirectory { get; private init; }

    public long Frames { get; private init; }

    /// <summary>The <c>--screen</c> value (a name or a build index), or null for screen 0.</summary>
    public string? Screen { get; private init; }

    /// <summary>The key of a <c>prefs get|set|delete</c>.</summary>
    public string? Key { get; private init; }

    /// <summary>The value of a <c>prefs set</c>: a float when the text had a '.', else an integer.</summary>
    public PreferenceEntry Value { get; private init; }

    public static CommandLine Parse(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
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
            var spec = Array.Find(Flags, flag => flag.Name == name)
                ?? throw new CommandLineException($"unknown flag {name}");
            if (flags.ContainsKey(name))
            {
                throw new CommandLineException($"{name} is given twice");
            }

            string? value = null;
            if (spec.TakesValue)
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
        return words.Count > 0 && words[0] == "prefs"
            ? ParsePreferences(words, flags, dataDirectory)
            : ParseGame(words, flags, dataDirectory);
    }

    /// <summary>A <c>prefs set</c> value: a float when it has a '.', else an integer; anything else is refused.</summary>
    internal static PreferenceEntry ParseValue(string key, string text)
    {
        if (text.Contains('.', StringComparison.Ordinal))
        {
            const NumberStyles floatStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
            if (float.TryParse(text, floatStyle, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number))
            {
                return PreferenceEntry.ForFloat(key, number);
            }
        }
        else if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
        {
            return PreferenceEntry.ForInt(key, whole);
        }

        throw new CommandLineException($"VALUE '{text}' is not a number (an integer, or a float with a '.')");
    }

    private static CommandLine ParseGame(List<string> words, Dictionary<string, string?> flags, string? dataDirectory)
    {
        if (words.Count > 0)
        {
            throw new CommandLineException($"unknown command '{words[0]}'");
        }

        var screen = flags.GetValueOrDefault("--screen");
        if (!flags.ContainsKey("--headless"))
        {
            if (flags.ContainsKey("--frames"))
            {
                throw new CommandLineException("--frames needs --headless");
            }

            return new CommandLine(CommandKind.Window) { DataDirectory = dataDirectory, Screen = screen };
        }

        var framesText = flags.GetValueOrDefault("--frames") ?? throw new CommandLineException("--headless needs --frames N");
        if (!long.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
        {
            throw new CommandLineException($"--frames needs a whole number of frames, 0 or more, not '{framesText}'");
        }

        return new CommandLine(CommandKind.Headless) { DataDirectory = dataDirectory, Frames = frames, Screen = screen };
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
