using System.Globalization;
using GrimTrail.Engine.Log;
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

        // Warnings (a damaged file set aside) go to standard error; the file log is the game's own.
        var log = new GameLog(new StandardErrorSink(error, LogLevel.Warning));
        SqlitePreferences store;
        try
        {
            store = SqlitePreferences.Open(dataDirectory, log);
        }
        catch (ReadOnlyPreferencesException readOnly) when (command.Command is CommandKind.PreferencesList or CommandKind.PreferencesGet)
        {
            return Read(command, new MemoryPreferences(readOnly.Entries), output);
        }
        catch (IOException exception)
        {
            error.WriteLine($"grimtrail: {exception.Message}");
            return ExitCodes.StoreUnavailable;
        }

        using (store)
        {
            if (command.Command is CommandKind.PreferencesList or CommandKind.PreferencesGet)
            {
                return Read(command, store, output);
            }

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

            // The store has logged why already.
            return store.HasUnsavedChanges ? ExitCodes.StoreUnavailable : ExitCodes.Success;
        }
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
}
