namespace GrimTrail.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses the command line and runs it; returns the exit code.</summary>
    internal static int Run(IReadOnlyList<string> arguments, TextWriter output, TextWriter error)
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
                output.WriteLine(CommandLine.Usage);
                return ExitCodes.Success;
            case CommandKind.Headless:
                return HeadlessCommand.Run(command, error);
            case CommandKind.Window:
                output.WriteLine("grimtrail: the game window is not built yet; try --headless --frames N or prefs list");
                return ExitCodes.Success;
            default:
                return PreferencesCommand.Run(command, output, error);
        }
    }
}
