using System.Globalization;
using GrimTrail.Engine.Storage;
using GrimTrail.Services;

namespace GrimTrail.Desktop;

/// <summary>
/// <c>grimtrail events</c>: prints the event log of the data directory, oldest first, one event a line
/// (see <see cref="EventLog.Format"/>). No log yet prints nothing; lines the reader cannot make out (an
/// unfinished last line after a crash) are skipped and counted on standard error.
/// </summary>
internal static class EventsCommand
{
    public static int Run(CommandLine command, TextWriter output, TextWriter error)
    {
        var dataDirectory = DataPaths.Resolve(command.DataDirectory);
        IReadOnlyList<Engine.Services.GameEvent> events;
        int skipped;
        try
        {
            events = EventLog.Read(dataDirectory, out skipped);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"grimtrail: the event log could not be read: {failure.Message}");
            return ExitCodes.StoreUnavailable;
        }

        foreach (var played in events)
        {
            output.WriteLine(EventLog.Format(played));
        }

        if (skipped > 0)
        {
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"grimtrail: {skipped} unreadable line{(skipped == 1 ? string.Empty : "s")} of the event log skipped"));
        }

        return ExitCodes.Success;
    }
}
