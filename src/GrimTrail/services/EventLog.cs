using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Services;

namespace GrimTrail.Services;

/// <summary>
/// The local event log: every reported event as one JSON line appended to events.log in the data
/// directory. A line is written with a single append, so a crash can at worst leave the last line
/// unfinished; the next write starts on a fresh line and the reader skips what it cannot read. Past
/// <see cref="MaxBytes"/> the file is rolled over to events.1.log (the one before it is dropped), so the
/// log never holds more than about twice that. Events that cannot be written (a full disk) wait in memory,
/// at most <see cref="MaxBacklog"/> of them (the oldest dropped first), and are written in order at the
/// next event, at <see cref="Flush"/> and once the log can be written again.
/// </summary>
public sealed class EventLog : IEventSink
{
    public const string FileName = "events.log";
    public const string OldFileName = "events.1.log";

    /// <summary>Size at which the log rolls over.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>The fault point (<c>GRIMTRAIL_FAULT</c>) under which the game's event log finds its disk full for good.</summary>
    public const string FullDiskFault = "events-full";

    /// <summary>The most events kept in memory while the log cannot be written.</summary>
    public const int DefaultMaxBacklog = 4096;

    private readonly GameLog? log;
    private readonly Queue<byte[]> backlog = new();
    private readonly Lock gate = new();
    private bool failed;
    private int droppedUnreported;

    public EventLog(string directory, GameLog? log = null, long maxBytes = DefaultMaxBytes, int maxBacklog = DefaultMaxBacklog)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBacklog);
        Directory = directory;
        MaxBytes = maxBytes;
        MaxBacklog = maxBacklog;
        this.log = log;
    }

    public string Directory { get; }

    public long MaxBytes { get; }

    public int MaxBacklog { get; }

    public string Path => System.IO.Path.Combine(Directory, FileName);

    /// <summary>
    /// A fault for tests to stand in for the disk: while it gives an exception, every write fails with it
    /// before touching the file, as on a full disk.
    /// </summary>
    public Func<IOException?>? WriteFault { get; set; }

    /// <summary>Events kept in memory, not written yet.</summary>
    public int Unwritten
    {
        get
        {
            lock (gate)
            {
                return backlog.Count;
            }
        }
    }

    /// <summary>Events dropped, oldest first, because more were waiting than the backlog holds.</summary>
    public int Dropped { get; private set; }

    /// <summary>Appends one event, after any still waiting. A log that cannot be written is reported once and never stops the game.</summary>
    public void Record(GameEvent played)
    {
        ArgumentNullException.ThrowIfNull(played);
        var line = Encode(played);
        lock (gate)
        {
            if (backlog.Count >= MaxBacklog)
            {
                backlog.Dequeue();
                Dropped++;
                droppedUnreported++;
            }

            backlog.Enqueue(line);
            WriteBacklog();
        }
    }

    /// <summary>Writes the events still waiting; true when none is left.</summary>
    public bool Flush()
    {
        lock (gate)
        {
            WriteBacklog();
            return backlog.Count == 0;
        }
    }

    private void WriteBacklog()
    {
        if (backlog.Count == 0)
        {
            return;
        }

        var waited = failed ? backlog.Count - 1 : 0;
        try
        {
            while (backlog.TryPeek(out var line))
            {
                Append(line);
                backlog.Dequeue();
            }
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (!failed)
            {
                log?.Warning($"The event log could not be written: {failure.Message}; events are kept in memory until it can");
            }

            failed = true;
            return;
        }

        if (failed)
        {
            log?.Info($"The event log is written again: {waited.ToString(CultureInfo.InvariantCulture)} events kept while it could not be were written");
        }

        failed = false;
        ReportDropped();
    }

    /// <summary>Once the log is written again: how many events were dropped while it could not be.</summary>
    private void ReportDropped()
    {
        if (droppedUnreported > 0)
        {
            log?.Warning($"The event log could not be written for a while: {droppedUnreported.ToString(CultureInfo.InvariantCulture)} older events were dropped, more than {MaxBacklog.ToString(CultureInfo.InvariantCulture)} were waiting");
            droppedUnreported = 0;
        }
    }

    private void Append(byte[] line)
    {
        if (WriteFault?.Invoke() is { } fault)
        {
            throw fault;
        }

        System.IO.Directory.CreateDirectory(Directory);
        var path = Path;
        var length = File.Exists(path) ? new FileInfo(path).Length : 0;
        if (length > 0 && length + line.Length > MaxBytes)
        {
            File.Move(path, System.IO.Path.Combine(Directory, OldFileName), overwrite: true);
        }

        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        var start = stream.Seek(0, SeekOrigin.End);
        var torn = false;
        if (start > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            torn = stream.ReadByte() != '\n';
        }

        var bytes = torn ? [(byte)'\n', .. line] : line;
        stream.Write(bytes);
        stream.Flush();
    }

    /// <summary>The events of the log in <paramref name="directory"/>, oldest first; unreadable lines are counted in <paramref name="skipped"/>.</summary>
    public static IReadOnlyList<GameEvent> Read(string directory, out int skipped)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var events = new List<GameEvent>();
        skipped = 0;
        foreach (var name in new[] { OldFileName, FileName })
        {
            var path = System.IO.Path.Combine(directory, name);
            if (!File.Exists(path))
            {
                continue;
            }

            foreach (var line in File.ReadLines(path, Encoding.UTF8))
            {
                if (line.Length == 0)
                {
                    continue;
                }

                if (Decode(line) is { } played)
                {
                    events.Add(played);
                }
                else
                {
                    skipped++;
                }
            }
        }

        return events;
    }

    /// <summary>
    /// An event as the <c>events</c> command prints it: time, source, name and parameters separated by
    /// tabs, the parameters as a JSON object of texts.
    /// </summary>
    public static string Format(GameEvent played)
    {
        ArgumentNullException.ThrowIfNull(played);
        var buffer = new ArrayBufferWriter<byte>();

        // Printed for people, not a web page: quotes and control characters escaped, other letters as they are.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            WriteParameters(writer, played.Parameters);
        }

        return string.Join(
            '\t',
            played.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            Plain(played.Source),
            Plain(played.Name),
            Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    private static byte[] Encode(GameEvent played)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", played.Time.ToUniversalTime());
            writer.WriteString("source", played.Source);
            writer.WriteString("name", played.Name);
            writer.WritePropertyName("parameters");
            WriteParameters(writer, played.Parameters);
            writer.WriteEndObject();
        }

        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    private static void WriteParameters(Utf8JsonWriter writer, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in parameters)
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
    }

    private static GameEvent? Decode(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 4 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String || !time.TryGetDateTimeOffset(out var when)
                || !root.TryGetProperty("source", out var source) || source.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("parameters", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var list = new List<KeyValuePair<string, string>>();
            foreach (var parameter in parameters.EnumerateObject())
            {
                if (parameter.Value.ValueKind != JsonValueKind.String)
                {
                    return null;
                }

                list.Add(new(parameter.Name, parameter.Value.GetString()!));
            }

            return new GameEvent(when, source.GetString()!, name.GetString()!, list);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A text on one line with no tabs, so the printed fields stay apart.</summary>
    private static string Plain(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? ' ' : source[i];
            }
        });
    }
}
