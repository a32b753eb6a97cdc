namespace GrimTrail.Engine.Storage;

/// <summary>
/// What the host knows about saving the player's progress, for the notice the game shows over every
/// screen while it fails: the reason, or null while progress is being saved. When the profile could not
/// be opened at all, <see cref="OpenProblem"/> says why and <see cref="Quit"/> ends the game.
/// </summary>
public sealed class SaveNotice(Func<string?> problem, string? openProblem = null, Action? quit = null)
{
    /// <summary>The text the notice begins with.</summary>
    public const string Prefix = "Progress cannot be saved: ";

    /// <summary>Why progress is not being saved; null while all is well.</summary>
    public string? Problem => problem();

    /// <summary>Why the profile could not be opened at start; null when it was.</summary>
    public string? OpenProblem => openProblem;

    /// <summary>Ends the game (the player chose not to play without saving).</summary>
    public void Quit() => quit?.Invoke();
}
