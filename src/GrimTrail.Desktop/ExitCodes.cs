namespace GrimTrail.Desktop;

/// <summary>The host's exit codes; scripts rely on them.</summary>
internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary><c>prefs get</c> of a key that is not stored.</summary>
    public const int KeyAbsent = 1;

    /// <summary>The command line (or its script) made no sense.</summary>
    public const int Usage = 2;

    /// <summary>
    /// The preferences could not be read or written (unusable data directory or file, another game
    /// holding the data directory), or the game ended with progress it could not save.
    /// </summary>
    public const int StoreUnavailable = 3;

    /// <summary>The game window could not be opened (no display).</summary>
    public const int WindowUnavailable = 4;

    /// <summary>The run went, but its <c>--report</c> could not be written.</summary>
    public const int ReportUnwritable = 5;

    /// <summary>A data file of the game is missing or damaged: the game does not start half-loaded.</summary>
    public const int GameDataInvalid = 6;

    /// <summary>The display went away while the game ran; the report was written and the profile saved.</summary>
    public const int DisplayLost = 7;
}
