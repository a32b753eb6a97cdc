namespace GrimTrail.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the directory given on the command line, else
/// <c>$XDG_DATA_HOME/grimtrail</c>, else <c>~/.local/share/grimtrail</c>. Nothing is written next to
/// the executable.
/// </summary>
public static class DataPaths
{
    public const string DirectoryName = "grimtrail";

    /// <summary>The data directory as a full path; it is not created here.</summary>
    public static string Resolve(string? dataDirectoryOption)
        => Resolve(dataDirectoryOption, Environment.GetEnvironmentVariable, Environment.CurrentDirectory);

    /// <summary>Creates the data directory when it is missing and returns it.</summary>
    public static string Ensure(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        return dataDirectory;
    }

    internal static string Resolve(string? dataDirectoryOption, Func<string, string?> environment, string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(dataDirectoryOption))
        {
            return Path.GetFullPath(dataDirectoryOption, currentDirectory);
        }

        // Relative values of these variables are invalid by the base-directory convention and are ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.Combine(dataHome, DirectoryName);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", DirectoryName);
    }
}
