using System.Diagnostics;
using System.Text.Json.Serialization;
using GrimTrail.Engine.Time;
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
    [property: JsonPropertyName("runs"), JsonPropertyOrder(1)] IReadOnlyList<RunReportEntry> Runs)
{
    /// <summary>Frames per wall second, in the window only (headless frames run as fast as they can).</summary>
    [JsonPropertyName("fps")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? Fps { get; init; }

    /// <summary>How many times each sound was started, by clip name (the takes of one sound together), sorted by name.</summary>
    [JsonPropertyName("sounds")]
    [JsonPropertyOrder(2)]
    public IReadOnlyDictionary<string, int> Sounds { get; init; } = new SortedDictionary<string, int>(StringComparer.Ordinal);

    /// <summary>Where the wall time went, placed before <c>runs</c>.</summary>
    [JsonPropertyName("phases_ms")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public PhaseMilliseconds? PhasesMs { get; init; }

    /// <summary>Each mixer group's volume parameter at exit, in decibels ("volSfx", "volMusic"), sorted by name.</summary>
    [JsonPropertyName("mixer")]
    [JsonPropertyOrder(3)]
    public IReadOnlyDictionary<string, float> Mixer { get; init; } = new SortedDictionary<string, float>(StringComparer.Ordinal);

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
                race.race, race.place, race.time is { } time ? Finite(time) : null, race.cars,
                [.. race.standings.Select(row => new RaceStandingEntry(row.car, row.player, row.place, row.time is { } seconds ? Finite(seconds) : null))]) { Ghost = run.ghost, Ride = run.ride };
        }

        return new RunReportEntry(
            run.mode, run.car, run.result, run.score, run.sc_dist, run.sc_dest, run.sc_speed,
            Finite(run.dist_ui), run.kills, Finite(run.gaz), Finite(run.nitro), run.ammo, Finite(run.seconds)) { Ghost = run.ghost, Ride = run.ride };
    }

    /// <summary>JSON has no NaN or infinity: such a value is written as null rather than losing the report.</summary>
    internal static float? Finite(float value) => float.IsFinite(value) ? value : null;
}

/// <summary>
/// The run's wall time by phase, in milliseconds: the physics library's step, the engine's physics
/// bridge, the components' calls by kind, the window's drawing (absent headless) and the rest (input,
/// destroys, screen loads, the host's own work), which together make the wall time.
/// </summary>
internal sealed record PhaseMilliseconds(
    [property: JsonPropertyName("physics_step")] double PhysicsStep,
    [property: JsonPropertyName("physics_bridge")] double PhysicsBridge,
    [property: JsonPropertyName("start")] double Start,
    [property: JsonPropertyName("fixed_update")] double FixedUpdate,
    [property: JsonPropertyName("update")] double Update,
    [property: JsonPropertyName("late_update")] double LateUpdate,
    [property: JsonPropertyName("drawing"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] double? Drawing,
    [property: JsonPropertyName("rest")] double Rest)
{
    public static PhaseMilliseconds Of(PhaseTimes phases, double wallMilliseconds, bool drawing)
    {
        ArgumentNullException.ThrowIfNull(phases);
        return new PhaseMilliseconds(
            Round(phases.Milliseconds(FramePhase.PhysicsStep)),
            Round(phases.Milliseconds(FramePhase.PhysicsBridge)),
            Round(phases.Milliseconds(FramePhase.Start)),
            Round(phases.Milliseconds(FramePhase.FixedUpdate)),
            Round(phases.Milliseconds(FramePhase.Update)),
            Round(phases.Milliseconds(FramePhase.LateUpdate)),
            drawing ? Round(phases.Milliseconds(FramePhase.Drawing)) : null,
            Round(Math.Max(0, wallMilliseconds - phases.TotalMilliseconds)));
    }

    private static double Round(double milliseconds) => Math.Round(milliseconds, 1, MidpointRounding.AwayFromZero);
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
    [property: JsonPropertyName("seconds")] float? Seconds)
{
    /// <summary>A record run's ghost drove beside the player (written only then).</summary>
    [JsonPropertyName("ghost")]
    [JsonPropertyOrder(2)]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Ghost { get; init; }

    /// <summary>The car's flights, kept for the four members below.</summary>
    [JsonIgnore]
    public RideFigures Ride { get; init; }

    [JsonPropertyName("air_s")]
    public float? AirSeconds => RunReport.Finite(Ride.air_s);

    [JsonPropertyName("wheelie_s")]
    public float? WheelieSeconds => RunReport.Finite(Ride.wheelie_s);

    [JsonPropertyName("flips")]
    public int Flips => Ride.flips;

    [JsonPropertyName("roof_landings")]
    public int RoofLandings => Ride.roof_landings;
}

/// <summary>A race run: also the race index, the player's place and time (null when the player did not finish) and how many cars raced.</summary>
internal sealed record RaceRunReportEntry(
    string Mode, int Car, int Result, int Score, int ScoreDistance, int ScoreDestruction, int ScoreSpeed,
    float? DistanceShown, int Kills, float? Fuel, float? Nitro, int Ammo, float? Seconds,
    [property: JsonPropertyName("race"), JsonPropertyOrder(1)] int Race,
    [property: JsonPropertyName("place"), JsonPropertyOrder(1)] int? Place,
    [property: JsonPropertyName("time"), JsonPropertyOrder(1)] float? Time,
    [property: JsonPropertyName("cars"), JsonPropertyOrder(1)] int Cars,
    [property: JsonPropertyName("standings"), JsonPropertyOrder(1)] IReadOnlyList<RaceStandingEntry> Standings)
    : RunReportEntry(Mode, Car, Result, Score, ScoreDistance, ScoreDestruction, ScoreSpeed, DistanceShown, Kills, Fuel, Nitro, Ammo, Seconds);

/// <summary>One car of a race entry's <c>standings</c>: its car index, whether the player drove it, its place and its time in seconds (null without a crossing).</summary>
internal sealed record RaceStandingEntry(
    [property: JsonPropertyName("car")] int Car,
    [property: JsonPropertyName("player")] bool Player,
    [property: JsonPropertyName("place")] int Place,
    [property: JsonPropertyName("time")] float? Time);

[JsonSourceGenerationOptions(WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(RunReport))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, int>))]
[JsonSerializable(typeof(IReadOnlyDictionary<string, float>))]
internal sealed partial class ReportJsonContext : JsonSerializerContext;

/// <summary>
/// The wall time of each frame's work, counted into a fixed histogram so that measuring neither
/// allocates in the frames it measures nor grows however long the game runs. Buckets are spaced
/// by one per cent of their value from a microsecond to over a minute; the median and the 99th
/// percentile are read from them (the middle of the bucket, so within a bucket of the exact rank)
/// and the longest frame is kept exactly.
/// </summary>
internal sealed class FrameTimes
{
    /// <summary>The smallest time a bucket starts at, in milliseconds; shorter frames fall in the first bucket.</summary>
    public const double SmallestMilliseconds = 0.001;

    /// <summary>Each bucket is this much wider than the one before it.</summary>
    public const double BucketGrowth = 1.01;

    public const int BucketCount = 2048;

    private static readonly double LogGrowth = Math.Log(BucketGrowth);

    private readonly long[] buckets = new long[BucketCount];
    private double longest;
    private long started;

    public long Count { get; private set; }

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
        if (!(frameMilliseconds >= 0))
        {
            return;
        }

        buckets[BucketOf(frameMilliseconds)]++;
        longest = Math.Max(longest, frameMilliseconds);
        Count++;
    }

    /// <summary>The bucket a time falls in.</summary>
    public static int BucketOf(double milliseconds)
        => milliseconds <= SmallestMilliseconds
            ? 0
            : Math.Min(BucketCount - 1, (int)(Math.Log(milliseconds / SmallestMilliseconds) / LogGrowth));

    /// <summary>Where a bucket starts, in milliseconds.</summary>
    public static double BucketStart(int bucket) => SmallestMilliseconds * Math.Pow(BucketGrowth, bucket);

    /// <summary>The median, the 99th percentile (nearest rank) and the longest frame, to the microsecond; zeros without frames.</summary>
    public FrameMilliseconds Summary()
    {
        if (Count == 0)
        {
            return new FrameMilliseconds(0, 0, 0);
        }

        return new FrameMilliseconds(Round(Rank(0.50)), Round(Rank(0.99)), Round(longest));

        static double Round(double value) => Math.Round(value, 3, MidpointRounding.AwayFromZero);
    }

    /// <summary>The time of the frame at this nearest rank: its bucket's middle, never past the longest frame.</summary>
    private double Rank(double fraction)
    {
        var rank = Math.Clamp((long)Math.Ceiling(fraction * Count), 1, Count);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank)
            {
                var middle = i == 0 ? SmallestMilliseconds / 2 : Math.Sqrt(BucketStart(i) * BucketStart(i + 1));
                return Math.Min(middle, longest);
            }
        }

        return longest;
    }
}
