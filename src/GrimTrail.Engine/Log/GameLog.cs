namespace GrimTrail.Engine.Log;

public enum LogLevel
{
    /// <summary>Detail for whoever reads the log file: bare values and traces no player needs to see.</summary>
    Debug = -1,
    Information,
    Warning,
    Error,
}

/// <summary>A place log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The diagnostic log: plain lines at four levels, to every sink added. The console shows information
/// and above; debug lines go to the log file only.
/// </summary>
public sealed class GameLog
{
    private readonly List<ILogSink> sinks = [];
    private readonly Lock gate = new();

    public GameLog(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            for (var i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i].Write(level, message);
                }
                catch (IOException)
                {
                    // A full disk or a closed stream must not take the game down with it.
                }
            }
        }
    }
}

/// <summary>Keeps lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }
}
