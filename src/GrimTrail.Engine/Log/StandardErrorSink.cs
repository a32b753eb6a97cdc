namespace GrimTrail.Engine.Log;

/// <summary>
/// Writes log lines as <c>[info] message</c>, <c>[warn] message</c> or <c>[error] message</c> to standard
/// error; lines under <paramref name="minimumLevel"/> (debug lines, by default) are left to the log file.
/// </summary>
public sealed class StandardErrorSink(TextWriter? output = null, LogLevel minimumLevel = LogLevel.Information) : ILogSink
{
    private readonly TextWriter output = output ?? Console.Error;

    public void Write(LogLevel level, string message)
    {
        if (level >= minimumLevel)
        {
            output.WriteLine(Format(level, message));
        }
    }

    /// <summary>The line for one message, without a time: the form every sink shares.</summary>
    public static string Format(LogLevel level, string message) => $"[{Tag(level)}] {message}";

    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };
}
