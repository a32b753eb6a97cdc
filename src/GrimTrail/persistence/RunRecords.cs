using System.Globalization;
using GrimTrail.Engine;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Persistence;

/// <summary>
/// The player's bests, one per story level, free-ride level and race, kept by the profile store beside
/// its keys: the furthest distance (then the highest score) of a story or free-ride level, the fastest
/// finish of a race. Keys are the mode and the level: "story/3", "free/0", "race/2".
/// </summary>
public static class RunRecords
{
    public const string Story = "story";
    public const string Free = "free";
    public const string Race = "race";

    /// <summary>The records of a runtime: those of its profile store, or a memory store when the profile keeps none.</summary>
    public static IRunRecords Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Profile.Of(runtime) is IRunRecords kept)
        {
            return kept;
        }

        var store = runtime.Services.Get<IRunRecords>();
        if (store is null)
        {
            store = new MemoryPreferences();
            runtime.Services.Set(store);
        }

        return store;
    }

    public static string Key(string mode, int level) => mode + "/" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The mode and level of a key; false for a key the game does not make.</summary>
    public static bool TryParseKey(string key, out string mode, out int level)
    {
        ArgumentNullException.ThrowIfNull(key);
        var slash = key.IndexOf('/', StringComparison.Ordinal);
        mode = slash > 0 ? key[..slash] : string.Empty;
        level = 0;
        return mode is Story or Free or Race
            && int.TryParse(key.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out level);
    }

    public static bool IsRace(RunRecordEntry record) => record.Key.StartsWith(Race + "/", StringComparison.Ordinal);

    /// <summary>
    /// Whether <paramref name="candidate"/> beats <paramref name="best"/>: a faster finish in a race,
    /// else further, and at the same distance a higher score. A tie keeps the older record.
    /// </summary>
    public static bool Beats(RunRecordEntry candidate, RunRecordEntry? best)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        if (best is null)
        {
            return true;
        }

        if (IsRace(candidate))
        {
            return candidate.Figure < best.Figure;
        }

        return candidate.Figure > best.Figure || (candidate.Figure == best.Figure && candidate.Score > best.Score);
    }

    /// <summary>Keeps <paramref name="candidate"/> when it beats the record under its key; true when it did.</summary>
    public static bool Offer(IRunRecords store, RunRecordEntry candidate)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(candidate);
        store.TryGetRecord(candidate.Key, out var best);
        if (!Beats(candidate, best))
        {
            return false;
        }

        store.SetRecord(candidate);
        return true;
    }

    /// <summary>A distance as a record shows it: whole metres, "412 m".</summary>
    public static string Distance(double metres) => ((long)Math.Floor(Math.Max(0, metres))).ToString(CultureInfo.InvariantCulture) + " m";

    /// <summary>The record's figure as the player reads it: "412 m", or a race time "00:27:106".</summary>
    public static string Figure(RunRecordEntry record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return IsRace(record) ? RaceTime(record.Figure) : Distance(record.Figure);
    }

    /// <summary>A race time in seconds as minutes:seconds:milliseconds.</summary>
    public static string RaceTime(double seconds)
    {
        var time = TimeSpan.FromMilliseconds(Math.Round(Math.Max(0, seconds) * 1000, MidpointRounding.AwayFromZero));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", (int)time.TotalMinutes, time.Seconds, time.Milliseconds);
    }

    /// <summary>"Best 412 m", or none when there is no record under the key.</summary>
    public static string? BestLine(IRunRecords store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.TryGetRecord(key, out var best) && best is not null ? "Best " + Figure(best) : null;
    }
}
