namespace GrimTrail.Engine.Storage;

/// <summary>The desktop families whose conventions decide where a game keeps its files.</summary>
public enum DesktopPlatform
{
    /// <summary>Linux and the other Unix desktops: the XDG base directories.</summary>
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files: the directory given on the command line, else the player's own data
/// folder as the platform has it: <c>$XDG_DATA_HOME/grimtrail</c> (else <c>~/.local/share/grimtrail</c>)
/// on Linux, <c>%APPDATA%\GrimTrail</c> on Windows, <c>~/Library/Application Support/GrimTrail</c> on
/// macOS. Nothing is written next to the executable.
/// </summary>
public static class DataPaths
{
    public const string DirectoryName = "grimtrail";

    /// <summary>The folder's name where the platform's folders are named in title case (Windows, macOS).</summary>
    public const string TitleCaseDirectoryName = "GrimTrail";

    /// <summary>The platform this process runs on.</summary>
    public static DesktopPlatform CurrentPlatform
        => OperatingSystem.IsWindows() ? DesktopPlatform.Windows
            : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
            : DesktopPlatform.Linux;

    /// <summary>The data directory as a full path; it is not created here.</summary>
    public static string Resolve(string? dataDirectoryOption)
        => Resolve(dataDirectoryOption, CurrentPlatform, Environment.GetEnvironmentVariable, Environment.GetFolderPath, Environment.CurrentDirectory);

    /// <summary>Creates the data directory when it is missing and returns it.</summary>
    public static string Ensure(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        return dataDirectory;
    }

    /// <summary>
    /// The choice itself, with the platform, its environment and its known folders given, so every
    /// platform's branch can be checked on any machine. A path is joined with the platform's own
    /// separator; an environment value that is not an absolute path of that platform is ignored.
    /// </summary>
    internal static string Resolve(
        string? dataDirectoryOption,
        DesktopPlatform platform,
        Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> knownFolder,
        string currentDirectory)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(knownFolder);
        if (!string.IsNullOrEmpty(dataDirectoryOption))
        {
            return Path.GetFullPath(dataDirectoryOption, currentDirectory);
        }

        switch (platform)
        {
            case DesktopPlatform.Windows:
            {
                // The roaming application data folder, which follows the player between machines.
                var appData = Rooted(environment("APPDATA"), platform) ?? Rooted(knownFolder(Environment.SpecialFolder.ApplicationData), platform);
                if (appData is not null)
                {
                    return Join(platform, appData, TitleCaseDirectoryName);
                }

                var profile = Home(platform, environment("USERPROFILE"), knownFolder);
                return Join(platform, profile, "AppData", "Roaming", TitleCaseDirectoryName);
            }

            case DesktopPlatform.MacOS:
                return Join(platform, Home(platform, environment("HOME"), knownFolder), "Library", "Application Support", TitleCaseDirectoryName);

            default:
            {
                // Relative values of these variables are invalid by the base-directory convention and are ignored.
                var dataHome = Rooted(environment("XDG_DATA_HOME"), platform);
                return dataHome is not null
                    ? Join(platform, dataHome, DirectoryName)
                    : Join(platform, Home(platform, environment("HOME"), knownFolder), ".local", "share", DirectoryName);
            }
        }
    }

    private static string Home(DesktopPlatform platform, string? fromEnvironment, Func<Environment.SpecialFolder, string> knownFolder)
        => Rooted(fromEnvironment, platform) ?? knownFolder(Environment.SpecialFolder.UserProfile);

    /// <summary>The path when it is an absolute path of the platform, else null.</summary>
    private static string? Rooted(string? path, DesktopPlatform platform)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        if (platform != DesktopPlatform.Windows)
        {
            return path[0] == '/' ? path : null;
        }

        var driveRooted = path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/';
        var shareRooted = path.StartsWith(@"\\", StringComparison.Ordinal);
        return driveRooted || shareRooted ? path : null;
    }

    private static string Join(DesktopPlatform platform, string root, params string[] parts)
    {
        var separator = platform == DesktopPlatform.Windows ? '\\' : '/';
        var joined = root.TrimEnd('/', separator);
        foreach (var part in parts)
        {
            joined += separator + part;
        }

        return joined;
    }
}
