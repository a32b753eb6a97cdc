namespace GrimTrail.Run;

/// <summary>One run that ended: what the command line's report lists for it.</summary>
public sealed record RunRecord(
    string mode,
    int car,
    int result,
    int score,
    int sc_dist,
    int sc_dest,
    int sc_speed,
    float dist_ui,
    int kills,
    float gaz,
    float nitro,
    int ammo,
    float seconds)
{
    /// <summary>How a race went, on a race run; none on other runs.</summary>
    public RaceOutcome? race { get; init; }

    /// <summary>A record run's ghost drove beside the player.</summary>
    public bool ghost { get; init; }

    /// <summary>How the car flew and landed: seconds clear of the ground, seconds on the back wheel alone, full turns in the air, landings on the roof.</summary>
    public RideFigures ride { get; init; }
}

/// <summary>The player's car's flights over one run (see <see cref="Vehicles.RideCounter"/>).</summary>
public readonly record struct RideFigures(float air_s, float wheelie_s, int flips, int roof_landings);

/// <summary>A race's result for the player: the race index, the place (1-based) and time in seconds, none when the player did not finish, and how many cars raced.</summary>
public sealed record RaceOutcome(int race, int? place, float? time, int cars)
{
    /// <summary>Every car of the race by place: the finishers in the order they crossed, then the rest by how far they got.</summary>
    public IReadOnlyList<RaceStanding> standings { get; init; } = [];
}

/// <summary>One car of a race's standings: its car index, whether the player drove it, its place (1-based) and its time in seconds, none without a crossing.</summary>
public sealed record RaceStanding(int car, bool player, int place, float? time);

/// <summary>Collects the runs that ended, when the host asks for them (a report at exit).</summary>
public sealed class RunJournal
{
    private readonly List<RunRecord> runs = [];

    public IReadOnlyList<RunRecord> Runs => runs;

    public void Add(RunRecord run) => runs.Add(run);
}
