using System.Globalization;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Engine.Log;

/// <summary>
/// Writes log lines with a UTC time to <c>grimtrail.log</c> in the data directory, one flush per line.
/// The previous run's log is kept as <c>grimtrail.log.1</c>. A log file that cannot be opened or
/// written is reported once on standard error and then left alone: the game never stops for its log.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "grimtrail.log";
    public const string PreviousFileName = "grimtrail.log.1";

    private readonly TextWriter errorOutput;
    private readonly TimeProvider time;
    private StreamWriter? writer;

    public FileLogSink(string dataDirectory, TextWriter? errorOutput = null, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        this.errorOutput = errorOutput ?? Console.Error;
        this.time = time ?? TimeProvider.System;
        FilePath = Path.Combine(dataDirectory, FileName);
        try
        {
            DataPaths.Ensure(dataDirectory);
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, Path.Combine(dataDirectory, PreviousFileName), overwrite: true);
            }

            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            ReportFailure("opened", exception);
        }
    }

    public string FilePath { get; }

    /// <summary>False when the file could not be opened or a write failed; lines then go nowhere.</summary>
    public bool IsOpen => writer is not null;

    public void Write(LogLevel level, string message)
    {
        if (writer is null)
        {
            return;
        }

        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        try
        {
            writer.WriteLine($"{stamp} {StandardErrorSink.Format(level, message)}");
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException)
        {
            ReportFailure("written", exception);
            Close();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var closing = writer;
        writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the failure was either reported already or is beyond help now.
        }
    }

    private void ReportFailure(string what, Exception exception)
        => errorOutput.WriteLine(StandardErrorSink.Format(LogLevel.Error, $"The log file {FilePath} could not be {what}: {exception.Message}"));
}
