namespace GrimTrail.Run;

/// <summary>
/// Keeps a replay of the game being played, when the host records one: the pause panel's "Save replay".
/// The host names the file (by date, level and car) and keeps it in the data directory's <c>replays</c>.
/// </summary>
public interface IReplaySaver
{
    /// <summary>Saves the recording so far; the name of the file written, or null when it could not be written (logged).</summary>
    string? Save(string mode, int level, int car);
}
