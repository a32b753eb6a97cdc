using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine.Log;
using GrimTrail.Persistence;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Desktop;

/// <summary>
/// <c>grimtrail prefs ...</c>: reads and edits the player's preferences in the data directory.
/// <c>list</c> prints <c>KEY TYPE VALUE</c> lines sorted by key; <c>get</c> prints the value alone.
/// </summary>
internal static class PreferencesCommand
{
    public static int Run(CommandLine command, TextWriter output, TextWriter error)
    {
        var dataDirectory = DataPaths.Resolve(command.DataDirectory);

        // Warnings (a damaged file set aside, a bad row) go to standard error; the file log is the game's own.
        var log = new GameLog(new StandardErrorSink(error, LogLevel.Warning));
        if (command.Command is CommandKind.PreferencesList or CommandKind.PreferencesGet)
        {
            return ReadStored(dataDirectory, log, error) is { } stored ? Read(command, stored, output) : ExitCodes.StoreUnavailable;
        }

        if (command.Command == CommandKind.PreferencesSet && KeyProblem(command.Key!) is { } badKey)
        {
            error.WriteLine($"grimtrail: prefs set: {badKey} (see grimtrail --help)");
            return ExitCodes.Usage;
        }

        if (command.Command == CommandKind.PreferencesSet && RangeProblem(command.Key!, command.Value) is { } outside)
        {
            error.WriteLine($"grimtrail: prefs set: {outside}");
            return ExitCodes.Usage;
        }

        DataDirectoryLock directoryLock;
        SqlitePreferences store;
        try
        {
            directoryLock = DataDirectoryLock.Acquire(dataDirectory, TimeSpan.FromSeconds(5));
        }
        catch (IOException exception)
        {
            error.WriteLine($"grimtrail: {exception.Message}");
            return ExitCodes.StoreUnavailable;
        }

        using var heldLock = directoryLock;
        try
        {
            store = SqlitePreferences.Open(dataDirectory, log);
        }
        catch (IOException exception)
        {
            error.WriteLine($"grimtrail: {exception.Message}");
            return ExitCodes.StoreUnavailable;
        }

        using (store)
        {
            switch (command.Command)
            {
                case CommandKind.PreferencesSet when command.Value.Type == PreferenceType.Int:
                    store.SetInt(command.Key!, command.Value.IntValue);
                    break;
                case CommandKind.PreferencesSet:
                    store.SetFloat(command.Key!, command.Value.FloatValue);
                    break;
                case CommandKind.PreferencesDelete:
                    store.DeleteKey(command.Key!);
                    break;
                default:
                    store.DeleteAll();
                    break;
            }

            if (!store.TrySave(TimeSpan.FromSeconds(5)))
            {
                error.WriteLine($"grimtrail: the change could not be saved to {store.FilePath}: {store.SaveProblem}");
                return ExitCodes.StoreUnavailable;
            }

            return ExitCodes.Success;
        }
    }

    /// <summary>Why a key cannot be stored, or null: keys are non-empty, without whitespace or control characters.</summary>
    internal static string? KeyProblem(string key)
    {
        if (key.Length == 0)
        {
            return "the key is empty";
        }

        foreach (var c in key)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return $"the key '{Printable(key)}' holds whitespace or a control character";
            }
        }

        return null;
    }

    /// <summary>Why a value lies outside its key's range (the one the game holds its reads to), or null.</summary>
    internal static string? RangeProblem(string key, PreferenceEntry value)
    {
        GameData? data;
        try
        {
            data = GameData.Load(GameData.DefaultDirectory);
        }
        catch (GameDataException)
        {
            // Without the shipped data the keys that index it are held at 0 from below only.
            data = null;
        }

        if (ProfileRanges.Of(key, data) is not { } range)
        {
            return null;
        }

        var number = value.Type == PreferenceType.Int ? (double)value.IntValue : value.FloatValue;
        return range.Holds(number) ? null : $"{key} must be {range}, was {FormatValue(value)}";
    }

    private static string Printable(string key)
    {
        var text = new System.Text.StringBuilder(key.Length);
        foreach (var c in key)
        {
            text.Append(char.IsControl(c) || (char.IsWhiteSpace(c) && c != ' ') ? $"\\u{((int)c).ToString("x4", CultureInfo.InvariantCulture)}" : c.ToString());
        }

        return text.ToString();
    }

    /// <summary>A value as the commands print it: invariant, round-trippable, and a float always shows a '.'.</summary>
    internal static string FormatValue(PreferenceEntry entry)
        => entry.Type == PreferenceType.Int ? entry.IntValue.ToString(CultureInfo.InvariantCulture) : FormatFloat(entry.FloatValue);

    internal static string FormatFloat(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (!float.IsFinite(value) || text.Contains('.', StringComparison.Ordinal))
        {
            return text;
        }

        // So that feeding the printed value back to "prefs set" stores a float again.
        var exponent = text.IndexOf('E', StringComparison.Ordinal);
        return exponent < 0 ? text + ".0" : text.Insert(exponent, ".0");
    }

    internal static string TypeName(PreferenceType type) => type == PreferenceType.Int ? "int" : "float";

    private static int Read(CommandLine command, IPreferences store, TextWriter output)
    {
        if (command.Command == CommandKind.PreferencesList)
        {
            foreach (var entry in store.ListEntries())
            {
                output.WriteLine($"{entry.Key} {TypeName(entry.Type)} {FormatValue(entry)}");
            }

            return ExitCodes.Success;
        }

        if (!store.TryGetEntry(command.Key!, out var found))
        {
            return ExitCodes.KeyAbsent;
        }

        output.WriteLine(FormatValue(found));
        return ExitCodes.Success;
    }

    /// <summary>
    /// The profile as stored, opened to read only: reads never write, so they work beside a running game
    /// and in a read-only directory. A damaged file reads as empty (the game sets it aside when it next
    /// opens it for writing); one that cannot be read at all is said on <paramref name="error"/>, and null.
    /// </summary>
    internal static MemoryPreferences? ReadStored(string dataDirectory, GameLog log, TextWriter error)
    {
        try
        {
            return SqlitePreferences.ReadOnly(dataDirectory, log);
        }
        catch (SqlitePreferences.DamagedFileException damage)
        {
            log.Warning(damage.Message);
            return new MemoryPreferences();
        }
        catch (IOException exception)
        {
            error.WriteLine($"grimtrail: {exception.Message}");
            return null;
        }
    }
}
