namespace GrimTrail.Run;

/// <summary>
/// How a run ended: the argument of <see cref="GameController.Finish"/> and the result a run journal
/// keeps. The numbers are fixed (scripts and reports use them); any other number is no outcome of its own.
/// </summary>
public static class RunResult
{
    /// <summary>The player's car reached the finish line.</summary>
    public const int LevelComplete = 0;

    /// <summary>Fuel and nitro spent and the car stopped.</summary>
    public const int OutOfFuel = 1;

    /// <summary>The slow-speed count-down ran out.</summary>
    public const int TooSlow = 2;
}
