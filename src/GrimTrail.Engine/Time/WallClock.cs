namespace GrimTrail.Engine.Time;

/// <summary>Local date and time, replaceable in tests.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    private SystemWallClock()
    {
    }

    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualWallClock(DateTime start) : IWallClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A clock that moves with the frames: <paramref name="start"/> plus the unscaled time the game has run,
/// so a headless run that goes faster than real time still sees its own seconds pass.
/// </summary>
public sealed class FrameWallClock(DateTime start, GameTime time) : IWallClock
{
    public DateTime Now => start.AddSeconds(time.UnscaledTime);
}
