namespace GrimTrail.Engine.Storage;

/// <summary>
/// The directory the host keeps the player's files in, handed to the game through the runtime's
/// services. A runtime without one (a test, a tool) keeps nothing on disk.
/// </summary>
public sealed record DataDirectory(string Path)
{
    /// <summary>
    /// A path below the data directory for a relative name ("Data/Save.xml"), or null when the name
    /// would lead outside it (a rooted path, "..").
    /// </summary>
    public string? Resolve(string relative)
    {
        ArgumentException.ThrowIfNullOrEmpty(relative);
        if (System.IO.Path.IsPathRooted(relative))
        {
            return null;
        }

        var root = System.IO.Path.GetFullPath(Path);
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relative));
        var prefix = System.IO.Path.EndsInDirectorySeparator(root) ? root : root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
