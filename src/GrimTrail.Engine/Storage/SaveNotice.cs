namespace GrimTrail.Engine.Storage;

/// <summary>
/// What the host knows about saving the player's progress, for the notice the game shows over every
/// screen while it fails: the reason, or null while progress is being saved.
/// </summary>
public sealed class SaveNotice(Func<string?> problem)
{
    /// <summary>The text the notice begins with.</summary>
    public const string Prefix = "Progress cannot be saved: ";

    /// <summary>Why progress is not being saved; null while all is well.</summary>
    public string? Problem => problem();

    /// <summary>The notice to show, or null for none.</summary>
    public string? Text => Problem is { } reason ? Prefix + reason : null;
}
