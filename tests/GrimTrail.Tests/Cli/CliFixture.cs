using GrimTrail.Desktop;
using GrimTrail.Engine.Screens;

namespace GrimTrail.Tests.Cli;

/// <summary>Runs the host's command line in-process against a temporary data directory.</summary>
internal sealed class CliFixture : IDisposable
{
    public CliFixture()
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "grimtrail-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
    }

    public string DataDirectory { get; }

    /// <summary>Runs with <c>--data-dir</c> first, so that no run can reach the real profile.</summary>
    public CliResult Run(params string[] arguments) => RunExactly(["--data-dir", DataDirectory, .. arguments]);

    /// <summary>Runs with more screens listed beside the game's.</summary>
    public CliResult RunWith(Action<ScreenList> extraScreens, params string[] arguments)
        => Execute(["--data-dir", DataDirectory, .. arguments], extraScreens);

    public static CliResult RunExactly(params string[] arguments) => Execute(arguments, null);

    /// <summary>Writes a file in the temporary directory and gives its path.</summary>
    public string WriteFile(string name, string text)
    {
        var path = Path.Combine(DataDirectory, name);
        File.WriteAllText(path, text);
        return path;
    }

    public string PathOf(string name) => Path.Combine(DataDirectory, name);

    private static CliResult Execute(string[] arguments, Action<ScreenList>? extraScreens)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(arguments, output, error, extraScreens);
        return new CliResult(code, output.ToString(), error.ToString());
    }

    public void Dispose()
    {
        if (Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
    }
}

internal sealed record CliResult(int ExitCode, string Output, string Error)
{
    public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
