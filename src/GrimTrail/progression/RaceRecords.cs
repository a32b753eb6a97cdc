using GrimTrail.Engine;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.Progression;

/// <summary>A race's best: the player's fastest finish of each race, with the car and the run's ghost.</summary>
public static class RaceRecords
{
    /// <summary>
    /// The player crossed the line of race <paramref name="race"/> in <paramref name="seconds"/>: a finish
    /// faster than the race's best becomes the new best. Called inside the race's end commit, so it is
    /// kept with the race's unlock or not at all.
    /// </summary>
    public static void Commit(GameRuntime runtime, int race, carController player, double seconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(player);
        var gc = GameController.instance;
        var records = RunRecords.Of(runtime);
        var key = RunRecords.Key(RunRecords.Race, race);
        records.TryGetRecord(key, out var best);
        var candidate = new RunRecordEntry(key, Math.Round(seconds, 3, MidpointRounding.AwayFromZero), gc?.score ?? 0, player.num_car, new DateTimeOffset(runtime.Time.Now), null);
        var beats = RunRecords.Beats(candidate, best);
        if (beats)
        {
            var ghost = player.Screen.FindComponent<GhostRecorder>()?.Pack(player.num_car);
            records.SetRecord(candidate with { Ghost = ghost });
        }

        if (gc is not null)
        {
            gc.best = best;
            gc.new_best = beats;
        }
    }
}

/// <summary>The race finish popup's line about the best: "New best!", or "Best 00:27:106" when this finish did not beat it.</summary>
public sealed class RaceBestLine : Component
{
    public UiText? text;

    // What the line was last written from, so a frame that changes nothing builds no text.
    private bool shown;
    private bool shownNew;
    private RunRecordEntry? shownBest;

    protected override void OnEnable()
    {
        shown = false;
        Show();
    }

    protected override void OnUpdate() => Show();

    private void Show()
    {
        if (text is null || GameController.instance is not { } gc)
        {
            return;
        }

        if (shown && shownNew == gc.new_best && ReferenceEquals(shownBest, gc.best))
        {
            return;
        }

        shown = true;
        shownNew = gc.new_best;
        shownBest = gc.best;
        text.Text = gc.new_best ? "New best!" : gc.best is { } best ? "Best " + RunRecords.Figure(best) : string.Empty;
    }
}
