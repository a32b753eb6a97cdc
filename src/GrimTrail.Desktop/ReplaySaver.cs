using System.Globalization;
using GrimTrail.Engine.Log;
using GrimTrail.Run;

namespace GrimTrail.Desktop;

/// <summary>
/// The window's saved replays: the session's recording so far, in <c>replays/</c> of the data
/// directory, named by the date, the mode and level, and the car, such as
/// <c>2027-01-04_12-03-55_story-3_car-3.replay</c>. Names are made here from numbers alone.
/// </summary>
internal sealed class ReplaySaver(ReplayRecorder recorder, string dataDirectory, GameLog log) : IReplaySaver
{
    public const string Folder = "replays";

    public const string Extension = ".replay";

    public static string FolderOf(string dataDirectory) => Path.Combine(dataDirectory, Folder);

    public string? Save(string mode, int level, int car)
    {
        var safeMode = mode is "story" or "race" or "free" ? mode : "run";
        var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var name = string.Create(CultureInfo.InvariantCulture, $"{stamp}_{safeMode}-{level}_car-{car}");
        var folder = FolderOf(dataDirectory);
        var path = Path.Combine(folder, name + Extension);
        for (var attempt = 2; File.Exists(path); attempt++)
        {
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{name}_{attempt}{Extension}"));
        }

        try
        {
            recorder.Save(path);
            log.Info($"Replay saved: {Path.GetFileName(path)}");
            return Path.GetFileName(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            log.Error($"The replay could not be saved to {path}: {failure.Message}");
            return null;
        }
    }
}
