using GrimTrail.Desktop;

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

    public static CliResult RunExactly(params string[] arguments)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(arguments, output, error);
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
