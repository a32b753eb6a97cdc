namespace GrimTrail.Engine.Storage;

/// <summary>
/// One kept best: the key names what it is the best of (the game's own naming), <see cref="Figure"/>
/// the figure that ranks it, <see cref="Score"/> the tie-breaker, the car that set it, when, and the
/// compressed recording of the run that set it (null when none was kept).
/// </summary>
public sealed record RunRecordEntry(string Key, double Figure, int Score, int Car, DateTimeOffset Date, byte[]? Ghost);

/// <summary>
/// The player's bests that a preferences store keeps beside its keys, one per key. A record set inside
/// <see cref="IPreferences.Batch"/> is kept together with the batch's keys, or not at all.
/// Deleting every key (a cleared save) deletes the records too.
/// </summary>
public interface IRunRecords
{
    bool TryGetRecord(string key, out RunRecordEntry? record);

    /// <summary>Every record, sorted by key (ordinal).</summary>
    IReadOnlyList<RunRecordEntry> ListRecords();

    /// <summary>Stores a record in place of the one under its key; inside a batch it is kept with the batch.</summary>
    void SetRecord(RunRecordEntry record);
}
