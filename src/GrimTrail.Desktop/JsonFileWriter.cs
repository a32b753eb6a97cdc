using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace GrimTrail.Desktop;

/// <summary>Writes JSON files so that a reader never sees half of one.</summary>
internal static class JsonFileWriter
{
    /// <summary>Writes <paramref name="value"/> to a temporary file beside <paramref name="path"/>, flushed to disk, then renames it over the path.</summary>
    public static void WriteAtomically<T>(string path, T value, JsonTypeInfo<T> type) => WriteAtomically(path, stream =>
    {
        JsonSerializer.Serialize(stream, value, type);
        stream.WriteByte((byte)'\n');
    });

    /// <summary>Writes bytes the same way: a temporary file beside <paramref name="path"/>, flushed, renamed over it.</summary>
    public static void WriteBytesAtomically(string path, byte[] bytes) => WriteAtomically(path, stream => stream.Write(bytes));

    private static void WriteAtomically(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        var temporary = Path.Combine(directory, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
