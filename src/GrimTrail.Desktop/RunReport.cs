using System.Diagnostics;
using System.Text.Json.Serialization;
using GrimTrail.Run;

namespace GrimTrail.Desktop;

/// <summary>
/// What <c>--report FILE</c> writes at exit: one JSON object. <c>screen</c> is the screen showing at
/// exit, <c>game_seconds</c> scaled time, <c>wall_seconds</c> real time of the run, <c>frame_ms</c> the
/// wall time of each frame's work, and <c>runs</c> every run that ended.
/// </summary>
internal sealed record RunReport(
    [property: JsonPropertyName("screen")] string Screen,
    [property: JsonPropertyName("frames")] long Frames,
    [property: JsonPropertyName("game_seconds")] float GameSeconds,
    [property: JsonPropertyName("wall_seconds")] double WallSeconds,
    [property: JsonPropertyName("frame_ms")] FrameMilliseconds FrameMs,
    [property: JsonPropertyName("runs")] IReadOnlyList<RunReportEntry> Runs)
{
    /// <summary>Writes the report through a temporary file renamed over <paramref name="path"/>, so a reader never sees half of one.</summary>
    public void WriteTo(string path)
    {
        JsonFileWriter.WriteAtomically(path, this, ReportJsonContext.Default.RunReport);
    }

    public static RunReportEntry Entry(RunRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.race is { } race)
        {
            return new RaceRunReportEntry(
                run.mode, run.car, run.result, run.score, run.sc_dist, run.sc_dest, run.sc_speed,
                Finite(run.dist_ui), run.kills, Finite(run.gaz), Finite(run.nitro), run.ammo, Finite(run.seconds),
                race.race, race.place, race.time is { } time ? Finite(time) : null, race.cars);
        }

        return new RunReportEntry(
            run.mode, run.car, run.result, run.score, run.sc_dist, run.sc_dest, run.sc_speed,
            Finite(run.dist_ui), run.kills, Finite(run.gaz), Finite(run.nitro), run.ammo, Finite(run.seconds));
    }

    /// <summary>JSON has no NaN or infinity: such a value is written as null rather than losing the report.</summary>
    private static float? Finite(float value) => float.IsFinite(value) ? value : null;
}

internal sealed record FrameMilliseconds(
    [property: JsonPropertyName("p50")] double P50,
    [property: JsonPropertyName("p99")] double P99,
    [property: JsonPropertyName("max")] double Max);

/// <summary>One run of the report's <c>runs</c>, with the game's own member names.</summary>
[JsonDerivedType(typeof(RaceRunReportEntry))]
internal record RunReportEntry(
    [property: JsonPropertyName("mode")] string Mode,
    [property: JsonPropertyName("car")] int Car,
    [property: JsonPropertyName("result")] int Result,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("sc_dist")] int ScoreDistance,
    [property: JsonPropertyName("sc_dest")] int ScoreDestruction,
    [property: JsonPropertyName("sc_speed")] int ScoreSpeed,
    [property: JsonPropertyName("dist_ui")] float? DistanceShown,
    [property: JsonPropertyName("kills")] int Kills,
    [property: JsonPropertyName("gaz")] float? Fuel,
    [property: JsonPropertyName("nitro")] float? Nitro,
    [property: JsonPropertyName("ammo")] int Ammo,
    [property: JsonPropertyName("seconds")] float? Seconds);

/// <summary>A race run: also the race index, the player's place and time (null when the player did not finish) and how many cars raced.</summary>
internal sealed record RaceRunReportEntry(
    string Mode, int Car, int Result, int Score, int ScoreDistance, int ScoreDestruction, int ScoreSpeed,
    float? DistanceShown, int Kills, float? Fuel, float? Nitro, int Ammo, float? Seconds,
    [property: JsonPropertyName("race"), JsonPropertyOrder(1)] int Race,
    [property: JsonPropertyName("place"), JsonPropertyOrder(1)] int? Place,
    [property: JsonPropertyName("time"), JsonPropertyOrder(1)] float? Time,
    [property: JsonPropertyName("cars"), JsonPropertyOrder(1)] int Cars)
    : RunReportEntry(Mode, Car, Result, Score, ScoreDistance, ScoreDestruction, ScoreSpeed, DistanceShown, Kills, Fuel, Nitro, Ammo, Seconds);

[JsonSourceGenerationOptions(WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(RunReport))]
internal sealed partial class ReportJsonContext : JsonSerializerContext;

/// <summary>
/// The wall time of each frame's work, kept in a buffer made once and doubled when a long run fills
/// it, so that measuring does not allocate in the frames it measures.
/// </summary>
internal sealed class FrameTimes(int initialCapacity = FrameTimes.DefaultCapacity)
{
    /// <summary>About ten minutes at 60 frames a second.</summary>
    public const int DefaultCapacity = 36_000;

    private double[] milliseconds = new double[Math.Max(16, initialCapacity)];
    private long started;

    public int Count { get; private set; }

    public void BeginFrame() => started = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        if (started == 0)
        {
            return;
        }

        Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        started = 0;
    }

    public void Add(double frameMilliseconds)
    {
        if (Count == milliseconds.Length)
        {
            Array.Resize(ref milliseconds, milliseconds.Length * 2);
        }

        milliseconds[Count++] = frameMilliseconds;
    }

    /// <summary>The median, the 99th percentile (nearest rank) and the longest frame, to the microsecond; zeros without frames.</summary>
    public FrameMilliseconds Summary()
    {
        if (Count == 0)
        {
            return new FrameMilliseconds(0, 0, 0);
        }

        var sorted = milliseconds.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        return new FrameMilliseconds(Round(Rank(sorted, 0.50)), Round(Rank(sorted, 0.99)), Round(sorted[^1]));

        static double Rank(double[] sorted, double fraction)
            => sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

        static double Round(double value) => Math.Round(value, 3, MidpointRounding.AwayFromZero);
    }
}
