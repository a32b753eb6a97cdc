using System.Globalization;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Desktop;

/// <summary>
/// <c>grimtrail replay FILE [--headless] [--report FILE] [--speed X]</c>: plays a recorded game again from
/// its seed, its profile and its frames, in the window at the recorded pace (times <c>--speed</c>) or
/// headless as fast as it runs. The replay keeps its profile in memory and its other files in a
/// folder of its own under the data directory's <c>replays</c>, removed afterwards, so it changes nothing of the player's. A replay of
/// another version of the game, or a damaged or truncated one, is refused (exit 2). Without FILE it
/// lists the replays saved in the data directory's <c>replays</c>, one a line as <c>NAME BYTES</c>.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(CommandLine command, TextWriter output, TextWriter error)
    {
        if (command.ReplayPath is not { } path)
        {
            return List(command, output, error);
        }

        ReplaySource source;
        try
        {
            source = ReplayFile.Read(path);
        }
        catch (ReplayException refused)
        {
            error.WriteLine($"grimtrail: {refused.Message}");
            return ExitCodes.Usage;
        }

        // The replay's own files (its log, its games service, its events) stay inside the data directory.
        var scratch = Path.Combine(ReplaySaver.FolderOf(DataPaths.Resolve(command.DataDirectory)), ".playing-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture));
        try
        {
            var session = command.ForReplay(source, scratch);
            try
            {
                return command.Headless ? HeadlessCommand.Run(session, error) : WindowCommand.Run(session, error);
            }
            catch (ReplayException broken)
            {
                error.WriteLine($"grimtrail: {path}: {broken.Message}");
                return ExitCodes.Usage;
            }
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                // Only the replay's own scratch files are left behind.
            }
        }
    }

    private static int List(CommandLine command, TextWriter output, TextWriter error)
    {
        var folder = ReplaySaver.FolderOf(DataPaths.Resolve(command.DataDirectory));
        if (!Directory.Exists(folder))
        {
            return ExitCodes.Success;
        }

        try
        {
            var files = Directory.GetFiles(folder, "*" + ReplaySaver.Extension);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(file)} {new FileInfo(file).Length}"));
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"grimtrail: the replays could not be listed: {failure.Message}");
            return ExitCodes.StoreUnavailable;
        }

        return ExitCodes.Success;
    }
}
