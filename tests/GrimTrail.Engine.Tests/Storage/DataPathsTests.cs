/*
 * Checks the order in which the data directory is chosen: the option wins, with a relative one
 * placed under the given current directory, then an absolute XDG_DATA_HOME, then the home
 * directory.
 */
using GrimTrail.Engine.Storage;

namespace GrimTrail.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    [Theory]
    [InlineData("/games/profiles", "/xdg", "/home/player", "/games/profiles")]
    [InlineData("saves", "/xdg", "/home/player", "/games/current/saves")]
    [InlineData(null, "/xdg", "/home/player", "/xdg/grimtrail")]
    [InlineData(null, "", "/home/player", "/home/player/.local/share/grimtrail")]
    [InlineData(null, null, "/home/player", "/home/player/.local/share/grimtrail")]
    [InlineData(null, "relative/xdg", "/home/player", "/home/player/.local/share/grimtrail")]
    public void The_data_directory_is_the_option_else_xdg_data_home_else_home(string? option, string? dataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };

        // Variables are handed in through a delegate, so the cases do not depend on the machine's
        // own environment.
        var resolved = DataPaths.Resolve(option, name => environment.GetValueOrDefault(name), "/games/current");

        Assert.Equal(expected, resolved);
    }
}
