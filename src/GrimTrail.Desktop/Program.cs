using GrimTrail.Engine.Screens;

namespace GrimTrail.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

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
            case CommandKind.Headless:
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
            default:
                return PreferencesCommand.Run(command, output, error);
        }
    }
}
