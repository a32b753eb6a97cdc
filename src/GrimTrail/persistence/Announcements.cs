using GrimTrail.Engine.Log;

namespace GrimTrail.Persistence;

/// <summary>
/// What a stored change tells afterwards: a report to a service, an event, an effect, a caption, a panel.
/// Each runs on its own once the profile writes are committed, so one that fails costs neither what was
/// stored nor the announcements after it; its failure is one error line in the log.
/// </summary>
public static class Announcements
{
    /// <summary>Runs <paramref name="announce"/>; when it throws, logs "<paramref name="what"/> failed: " and the error, and returns.</summary>
    public static void Run(GameLog log, string what, Action announce)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(announce);
        try
        {
            announce();
        }
        catch (Exception failure)
        {
            log.Error(what + " failed: " + failure.GetType().Name + ": " + failure.Message.ReplaceLineEndings(" "));
        }
    }
}
