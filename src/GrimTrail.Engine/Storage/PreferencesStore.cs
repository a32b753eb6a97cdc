using GrimTrail.Engine.Log;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Engine.Storage;

/// <summary>Opens the player's preferences for a game run, which must start whatever state the disk is in.</summary>
public static class PreferencesStore
{
    /// <summary>
    /// The store in <paramref name="dataDirectory"/>; when the directory or its file cannot be used
    /// (read-only, vanished, newer version) an in-memory store, with one error line in the log.
    /// </summary>
    /// <summary>
    /// The store in <paramref name="dataDirectory"/>, or null with the reason in <paramref name="problem"/>
    /// when the directory or its file cannot be used; the caller decides whether to play on without saving.
    /// </summary>
    public static SqlitePreferences? TryOpen(string dataDirectory, GameLog log, out string? problem)
        => TryOpen(dataDirectory, log, out problem, out _);

    /// <summary>
    /// As <see cref="TryOpen(string, GameLog, out string?)"/>; when the file could be read but not written,
    /// <paramref name="readable"/> holds what it keeps (otherwise nothing).
    /// </summary>
    public static SqlitePreferences? TryOpen(string dataDirectory, GameLog log, out string? problem, out IReadOnlyList<PreferenceEntry> readable)
    {
        ArgumentNullException.ThrowIfNull(log);
        readable = [];
        try
        {
            problem = null;
            return SqlitePreferences.Open(dataDirectory, log);
        }
        catch (ReadOnlyPreferencesException exception)
        {
            problem = exception.Message;
            readable = exception.Entries;
            log.Error($"Preferences cannot be opened: {exception.Message}");
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or SqliteException)
        {
            problem = exception.Message;
            log.Error($"Preferences cannot be opened: {exception.Message}");
            return null;
        }
    }

    public static IPreferences Open(string dataDirectory, GameLog log, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return SqlitePreferences.Open(dataDirectory, log, time);
        }
        catch (ReadOnlyPreferencesException exception)
        {
            log.Error($"Preferences cannot be saved ({exception.Message}); this run keeps its changes in memory only");
            return new MemoryPreferences(exception.Entries);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or SqliteException)
        {
            log.Error($"Preferences cannot be kept on disk ({exception.Message}); this run keeps them in memory only");
            return new MemoryPreferences();
        }
    }
}
