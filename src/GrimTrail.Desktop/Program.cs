/*
 * Turns the command line into one exit code: Main hands the console's writers to Run, which parses
 * the arguments and passes the parsed command to the class that handles its kind. A command line
 * that does not parse ends here, before any command starts. Only help, the version and the icon
 * files are dealt with in this class. Output and errors go through the writers Run is given, so a
 * caller in the same process can collect them.
 */
using System.Reflection;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine.Screens;

namespace GrimTrail.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// The game's version, set once as <c>Version</c> in Directory.Build.props: what <c>--version</c>
    /// prints and the packages are named by.
    /// </summary>
    internal static string Version
    {
        get
        {
            // Build metadata after a '+' is cut off, so "1.4.0+3fa9c1" gives "1.4.0"; an assembly
            // without the attribute counts as "0.0.0".
            var informational = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var metadata = informational.IndexOf('+', StringComparison.Ordinal);
            return metadata < 0 ? informational : informational[..metadata];
        }
    }

    /// <summary>
    /// Parses the command line and runs it; returns the exit code. <paramref name="extraScreens"/> lists
    /// more screens beside the game's (tests run their own small screens through it).
    /// </summary>
    internal static int Run(IReadOnlyList<string> arguments, TextWriter output, TextWriter error, Action<ScreenList>? extraScreens = null)
    {
        CommandLine command;
        try
        {
            command = CommandLine.Parse(arguments);
        }
        catch (CommandLineException exception)
        {
            error.WriteLine($"grimtrail: {exception.Message} (see grimtrail --help)");
            return ExitCodes.Usage;
        }

        switch (command.Command)
        {
            case CommandKind.Help:
                output.Write(command.HelpText);
                return ExitCodes.Success;
            case CommandKind.Version:
                output.WriteLine(Version);
                return ExitCodes.Success;
            case CommandKind.Icon:
                return WriteIcons(command.OutputDirectory!, output, error);
            case CommandKind.Headless:
                // The extra screens reach only the headless and window commands; a replay runs
                // without them.
                return HeadlessCommand.Run(command, error, extraScreens);
            case CommandKind.Career:
                return CareerCommand.Run(command, output, error);
            case CommandKind.Events:
                return EventsCommand.Run(command, output, error);
            case CommandKind.Achievements or CommandKind.Leaderboard:
                return GamesCommand.Run(command, output, error);
            case CommandKind.Balance:
                return BalanceCommand.Run(command.Balance!, output, error);
            case CommandKind.Records:
                return RecordsCommand.Run(command, output, error);
            case CommandKind.Replay:
                return ReplayCommand.Run(command, output, error);
            case CommandKind.Window:
                return WindowCommand.Run(command, error, extraScreens);
            // What remains are the preference kinds. A new kind needs its own case above, because
            // PreferencesCommand takes a kind it does not name as the order to delete all
            // preferences.
            default:
                return PreferencesCommand.Run(command, output, error);
        }
    }

    private static int WriteIcons(string directory, TextWriter output, TextWriter error)
    {
        try
        {
            // The walk over the files stays inside the try, so a failure while the sequence is
            // being enumerated is reported too.
            foreach (var file in IconFiles.WriteAll(directory))
            {
                output.WriteLine(file);
            }

            return ExitCodes.Success;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"grimtrail: the icon files could not be written to {directory}: {failure.Message}");
            return ExitCodes.ReportUnwritable;
        }
    }
}
