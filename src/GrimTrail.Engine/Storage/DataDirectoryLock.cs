using System.Globalization;
using System.Text;

namespace GrimTrail.Engine.Storage;

/// <summary>Another process holds the data directory.</summary>
public sealed class DataDirectoryInUseException : IOException
{
    public DataDirectoryInUseException()
    {
    }

    public DataDirectoryInUseException(string message)
        : base(message)
    {
    }

    public DataDirectoryInUseException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public DataDirectoryInUseException(string message, int? holder)
        : base(message) => Holder = holder;

    /// <summary>The process id the holder wrote into the lock file, when it could be read.</summary>
    public int? Holder { get; }
}

/// <summary>
/// One writer per data directory: an operating-system lock on <c>profile.lock</c>, which the system
/// releases when the process ends however it ends. The file holds the holder's process id. Within one
/// process the lock is shared: taking it again for the same directory just counts.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "profile.lock";

    private static readonly Dictionary<string, Held> HeldByThisProcess = new(StringComparer.Ordinal);

    private readonly string path;
    private bool released;

    private DataDirectoryLock(string path) => this.path = path;

    /// <summary>
    /// Takes the lock of <paramref name="dataDirectory"/>, creating the directory when missing. Throws
    /// <see cref="DataDirectoryInUseException"/> when another process holds it, and an
    /// <see cref="IOException"/> when the lock file cannot be made.
    /// </summary>
    public static DataDirectoryLock Acquire(string dataDirectory) => Acquire(dataDirectory, TimeSpan.Zero);

    /// <summary>
    /// As <see cref="Acquire(string)"/>, trying again for up to <paramref name="wait"/> while another process
    /// holds the lock (a command that only looks holds it for a moment).
    /// </summary>
    public static DataDirectoryLock Acquire(string dataDirectory, TimeSpan wait)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return TryAcquire(dataDirectory);
            }
            catch (DataDirectoryInUseException) when (waited.Elapsed < wait)
            {
                Thread.Sleep(50);
            }
        }
    }

    private static DataDirectoryLock TryAcquire(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.GetFullPath(Path.Combine(dataDirectory, FileName));
        lock (HeldByThisProcess)
        {
            if (HeldByThisProcess.TryGetValue(path, out var held))
            {
                held.Count++;
                return new DataDirectoryLock(path);
            }

            FileStream stream;
            try
            {
                DataPaths.Ensure(dataDirectory);
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"The data directory {dataDirectory} cannot be used: {exception.Message}", exception);
            }

            try
            {
                LockFirstByte(stream);
            }
            catch (IOException)
            {
                var holder = ReadHolder(stream);
                stream.Dispose();
                var who = holder is { } pid ? $"process {pid.ToString(CultureInfo.InvariantCulture)}" : "another process";
                throw new DataDirectoryInUseException($"the data directory {dataDirectory} is in use by another grimtrail ({who})", holder);
            }

            try
            {
                var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException)
            {
                // The pid is for the message of a second process only; the lock holds without it.
            }

            HeldByThisProcess[path] = new Held(stream);
            return new DataDirectoryLock(path);
        }
    }

    /// <summary>The process id in the lock file of <paramref name="dataDirectory"/> if another process holds it; null when it is free.</summary>
    public static int? HolderOf(string dataDirectory)
    {
        try
        {
            using var probe = TryAcquire(dataDirectory);
            return null;
        }
        catch (DataDirectoryInUseException inUse)
        {
            return inUse.Holder ?? -1;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        lock (HeldByThisProcess)
        {
            if (released)
            {
                return;
            }

            released = true;
            if (HeldByThisProcess.TryGetValue(path, out var held) && --held.Count == 0)
            {
                HeldByThisProcess.Remove(path);
                held.Stream.Dispose();
            }
        }
    }

    private static void LockFirstByte(FileStream stream)
    {
        if (OperatingSystem.IsMacOS())
        {
            // The runtime has no byte-range locks there; the directory goes unlocked.
            return;
        }

        stream.Lock(0, 1);
    }

    private static int? ReadHolder(FileStream stream)
    {
        try
        {
            stream.Position = 0;
            var buffer = new byte[32];
            var read = stream.Read(buffer);
            var text = Encoding.ASCII.GetString(buffer, 0, read).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private sealed class Held(FileStream stream)
    {
        public FileStream Stream { get; } = stream;

        public int Count { get; set; } = 1;
    }
}
