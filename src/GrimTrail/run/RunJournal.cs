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
    float seconds);

/// <summary>Collects the runs that ended, when the host asks for them (a report at exit).</summary>
public sealed class RunJournal
{
    private readonly List<RunRecord> runs = [];

    public IReadOnlyList<RunRecord> Runs => runs;

    public void Add(RunRecord run) => runs.Add(run);
}
