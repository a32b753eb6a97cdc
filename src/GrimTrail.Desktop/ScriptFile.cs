using System.Globalization;
using GrimTrail.Engine.Input;

namespace GrimTrail.Desktop;

/// <summary>What a script line does.</summary>
internal enum ScriptActionKind
{
    Hold,
    Release,
    Click,
    Key,
    Press,
    Lift,
    Wheel,
    Screenshot,
    Dump,
    Quit,
}

/// <summary>One timed action of a script: at <see cref="Time"/> unscaled seconds since launch.</summary>
internal sealed record ScriptAction(int Line, double Time, ScriptActionKind Kind, string Argument = "", Key Key = Key.None, int Notches = 0);

/// <summary>A script line that cannot be run; names the file and the line.</summary>
internal sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// A <c>--script</c> file: one timed action a line, <c>TIME ACTION [ARG]</c>. TIME is unscaled seconds
/// since launch, a non-negative decimal. <c>#</c> starts a comment (a whole line or the end of one);
/// blank lines are skipped. Actions: <c>hold NAME</c>, <c>release NAME</c>, <c>click TEXT</c> (TEXT is
/// the rest of the line), <c>key NAME</c>, <c>press KEY</c>, <c>lift KEY</c>, <c>wheel N</c>, <c>screenshot FILE</c>, <c>dump FILE</c>, <c>quit</c>.
/// </summary>
internal sealed class ScriptFile
{
    private ScriptFile(string path, IReadOnlyList<ScriptAction> actions)
    {
        Path = path;
        Actions = actions;
    }

    public string Path { get; }

    /// <summary>The actions by time; actions of the same time in file order.</summary>
    public IReadOnlyList<ScriptAction> Actions { get; }

    /// <summary>Whether a <c>quit</c> ends the run at some time.</summary>
    public bool Quits
    {
        get
        {
            foreach (var action in Actions)
            {
                if (action.Kind == ScriptActionKind.Quit)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The largest script read, in bytes; far more than any hand-written or generated play needs.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public static ScriptFile Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            // Read with a cap, whatever the file claims its length is (a device, a pipe, a file still growing).
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var content = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                if (content.Length + read > MaxBytes)
                {
                    throw new ScriptException($"the script {path} is larger than {(MaxBytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture)} MB; it is not read");
                }

                content.Write(chunk, 0, read);
            }

            text = new System.Text.UTF8Encoding(false).GetString(content.GetBuffer(), 0, (int)content.Length);
            if (text.Length > 0 && text[0] == '\uFEFF')
            {
                text = text[1..];
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ScriptException($"cannot read the script {path}: {error.Message}");
        }

        return Parse(path, text);
    }

    public static ScriptFile Parse(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var comment = line.IndexOf('#', StringComparison.Ordinal);
            if (comment >= 0)
            {
                line = line[..comment];
            }

            line = line.Trim();
            if (line.Length > 0)
            {
                actions.Add(ParseLine(path, i + 1, line));
            }
        }

        // A stable sort: equal times keep their file order.
        var ordered = actions.OrderBy(action => action.Time).ToArray();
        return new ScriptFile(path, ordered);
    }

    /// <summary>A non-negative decimal number of seconds (<c>3</c>, <c>0.25</c>, <c>.5</c>); null when it is not one.</summary>
    internal static double? ParseSeconds(string text)
    {
        var digits = 0;
        var points = 0;
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c))
            {
                digits++;
            }
            else if (c == '.')
            {
                points++;
            }
            else
            {
                return null;
            }
        }

        if (digits == 0 || points > 1
            || !double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds))
        {
            return null;
        }

        return seconds;
    }

    private static ScriptAction ParseLine(string path, int number, string line)
    {
        var (timeText, rest) = SplitWord(line);
        var time = ParseSeconds(timeText) ?? throw Bad(path, number, $"bad time '{timeText}' (seconds since launch, a number such as 2 or 1.5)");
        if (rest.Length == 0)
        {
            throw Bad(path, number, "an action must follow the time (hold, release, click, key, press, lift, wheel, screenshot, dump or quit)");
        }

        var (action, argument) = SplitWord(rest);
        switch (action)
        {
            case "hold":
                return new ScriptAction(number, time, ScriptActionKind.Hold, OneWord(path, number, action, argument, "NAME"));
            case "release":
                return new ScriptAction(number, time, ScriptActionKind.Release, OneWord(path, number, action, argument, "NAME"));
            case "click":
                return argument.Length == 0
                    ? throw Bad(path, number, "click needs TEXT (a button's object name or label)")
                    : new ScriptAction(number, time, ScriptActionKind.Click, argument);
            case "key" or "press" or "lift":
                var name = OneWord(path, number, action, argument, action == "key" ? "NAME" : "KEY");
                var key = KeyNames.Find(name) ?? throw Bad(path, number, $"unknown key name '{name}' (such as ENTER, ESCAPE, KP_ENTER, SPACE, F11, A, ZERO, LEFT)");
                var kind = action switch { "key" => ScriptActionKind.Key, "press" => ScriptActionKind.Press, _ => ScriptActionKind.Lift };
                return new ScriptAction(number, time, kind, name, key);
            case "wheel":
                var notches = OneWord(path, number, action, argument, "N");
                return int.TryParse(notches, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var turned) && turned is >= -1000 and <= 1000
                    ? new ScriptAction(number, time, ScriptActionKind.Wheel, notches, Notches: turned)
                    : throw Bad(path, number, $"wheel takes a whole number of notches (negative scrolls down), not '{notches}'");
            case "screenshot":
                return new ScriptAction(number, time, ScriptActionKind.Screenshot, OneWord(path, number, action, argument, "FILE"));
            case "dump":
                return new ScriptAction(number, time, ScriptActionKind.Dump, OneWord(path, number, action, argument, "FILE"));
            case "quit":
                return argument.Length == 0
                    ? new ScriptAction(number, time, ScriptActionKind.Quit)
                    : throw Bad(path, number, $"quit takes no argument, not '{argument}'");
            default:
                throw Bad(path, number, $"unknown action '{action}' (hold, release, click, key, press, lift, wheel, screenshot, dump or quit)");
        }
    }

    private static string OneWord(string path, int number, string action, string argument, string what)
    {
        if (argument.Length == 0)
        {
            throw Bad(path, number, $"{action} needs {what}");
        }

        var (word, extra) = SplitWord(argument);
        return extra.Length == 0 ? word : throw Bad(path, number, $"{action} takes one {what}, not also '{extra}'");
    }

    /// <summary>The first word of a trimmed text and the rest, trimmed.</summary>
    private static (string Word, string Remainder) SplitWord(string text)
    {
        var end = 0;
        while (end < text.Length && !char.IsWhiteSpace(text[end]))
        {
            end++;
        }

        return (text[..end], text[end..].Trim());
    }

    private static ScriptException Bad(string path, int line, string message)
        => new($"{path}:{line.ToString(CultureInfo.InvariantCulture)}: {message}");
}
