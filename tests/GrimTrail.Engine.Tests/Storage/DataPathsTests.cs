/*
 * Pins down where the game keeps its data for each desktop platform, as decided by
 * DataPaths.Resolve. That method takes the environment, the known folders and the current
 * directory as arguments, so the tests run the rules of all three platforms on any machine and
 * touch no real folder. Most cases go through the Resolve helper, which supplies a made-up
 * machine; the Windows fallback case calls DataPaths directly to take its known folders away.
 */
using GrimTrail.Engine.Storage;

namespace GrimTrail.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// A relative option is joined to the current directory, so "saves" becomes
    /// /games/current/saves. A relative or empty XDG_DATA_HOME counts as not set, and without HOME
    /// the known profile folder takes its place.
    /// </summary>
    [Theory]
    [InlineData("/games/profiles", "/xdg", "/home/player", "/games/profiles")]
    [InlineData("saves", "/xdg", "/home/player", "/games/current/saves")]
    [InlineData(null, "/xdg", "/home/player", "/xdg/grimtrail")]
    [InlineData(null, "/xdg/", "/home/player", "/xdg/grimtrail")]
    [InlineData(null, "", "/home/player", "/home/player/.local/share/grimtrail")]
    [InlineData(null, null, "/home/player", "/home/player/.local/share/grimtrail")]
    [InlineData(null, "relative/xdg", "/home/player", "/home/player/.local/share/grimtrail")]
    [InlineData(null, null, null, "/known/profile/.local/share/grimtrail")]
    public void On_linux_the_data_directory_is_the_option_else_xdg_data_home_else_home(string? option, string? dataHome, string? home, string expected)
    {
        // A null value and a missing key read the same through GetValueOrDefault, so the null rows
        // stand for unset variables.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };

        Assert.Equal(expected, Resolve(option, DesktopPlatform.Linux, environment));
    }

    /// <summary>
    /// Each platform's own folder, whatever the variables of the others say: a Linux variable on a Mac or
    /// a Windows machine changes nothing, and a Windows path is joined with backslashes on any machine.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Windows, "APPDATA", @"C:\Users\player\AppData\Roaming", @"C:\Users\player\AppData\Roaming\GrimTrail")]
    [InlineData(DesktopPlatform.Windows, "APPDATA", @"D:\Roaming\", @"D:\Roaming\GrimTrail")]
    [InlineData(DesktopPlatform.Windows, "APPDATA", @"\\server\profiles\player", @"\\server\profiles\player\GrimTrail")]
    [InlineData(DesktopPlatform.Windows, "APPDATA", @"Roaming", @"C:\Known\Roaming\GrimTrail")]
    [InlineData(DesktopPlatform.Windows, "APPDATA", "/home/player/.wine", @"C:\Known\Roaming\GrimTrail")]
    [InlineData(DesktopPlatform.Windows, "XDG_DATA_HOME", "/xdg", @"C:\Known\Roaming\GrimTrail")]
    [InlineData(DesktopPlatform.MacOS, "HOME", "/Users/player", "/Users/player/Library/Application Support/GrimTrail")]
    [InlineData(DesktopPlatform.MacOS, "XDG_DATA_HOME", "/xdg", "/known/profile/Library/Application Support/GrimTrail")]
    [InlineData(DesktopPlatform.MacOS, "HOME", "player", "/known/profile/Library/Application Support/GrimTrail")]
    public void On_windows_and_macos_the_data_directory_is_the_platforms_application_data_folder(DesktopPlatform platform, string variable, string value, string expected)
    {
        // Just one variable is set per row. A value that is no full Windows path, such as
        // "Roaming" or "/home/player/.wine", is passed over for the known folder.
        var environment = new Dictionary<string, string?> { [variable] = value };

        Assert.Equal(expected, Resolve(null, platform, environment));
    }

    [Fact]
    public void Without_an_application_data_folder_windows_falls_back_to_the_roaming_folder_under_the_profile()
    {
        var environment = new Dictionary<string, string?> { ["USERPROFILE"] = @"C:\Users\player" };

        // The helper is bypassed because its KnownFolder has a roaming folder. Here each known
        // folder is "" and APPDATA is missing, which leaves USERPROFILE as the source.
        var resolved = DataPaths.Resolve(null, DesktopPlatform.Windows, name => environment.GetValueOrDefault(name), _ => "", "/games/current");

        Assert.Equal(@"C:\Users\player\AppData\Roaming\GrimTrail", resolved);
    }

    [Theory]
    [InlineData(DesktopPlatform.Windows)]
    [InlineData(DesktopPlatform.MacOS)]
    public void The_option_wins_on_every_platform(DesktopPlatform platform)
    {
        // The platform's own variable is set as well, so the option has something to win against.
        var environment = new Dictionary<string, string?> { ["APPDATA"] = @"C:\Roaming", ["HOME"] = "/Users/player" };

        Assert.Equal("/games/profiles", Resolve("/games/profiles", platform, environment));
    }

    /// <summary>The known folders of a made-up machine: its profile and its roaming folder.</summary>
    private static string Resolve(string? option, DesktopPlatform platform, Dictionary<string, string?> environment)
        => DataPaths.Resolve(option, platform, name => environment.GetValueOrDefault(name), KnownFolder, "/games/current");

    /// <summary>
    /// These paths differ from the ones in the environments, so an expected path under C:\Known or
    /// /known/profile proves that the variable was not used.
    /// </summary>
    private static string KnownFolder(Environment.SpecialFolder folder)
        => folder switch
        {
            Environment.SpecialFolder.ApplicationData => @"C:\Known\Roaming",
            Environment.SpecialFolder.UserProfile => "/known/profile",
            _ => "",
        };
}
