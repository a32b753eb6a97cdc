// Packs a folder into a zip file, each entry with its Unix mode (so an executable stays one when a Mac
// or a Linux unzip unpacks it) and a fixed time (so the same files give the same archive).
// dotnet run build/zip.cs -- FOLDER ARCHIVE.zip
// A plain program, run as it is: a file-based program is otherwise set up for native compilation,
// and its restore would fetch the native compiler's packages for nothing.
#:property PublishAot=false
#:property PublishTrimmed=false
using System.IO.Compression;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: zip.cs FOLDER ARCHIVE.zip");
    return 2;
}

var folder = Path.GetFullPath(args[0]);
var archivePath = Path.GetFullPath(args[1]);
var stamp = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
File.Delete(archivePath);
using (var archive = ZipFile.Open(archivePath, ZipArchiveMode.Create))
{
    foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
    {
        var name = Path.GetRelativePath(folder, path).Replace('\\', '/');
        var isDirectory = Directory.Exists(path);
        var entry = archive.CreateEntry(isDirectory ? name + "/" : name, CompressionLevel.SmallestSize);
        entry.LastWriteTime = stamp;
        var mode = OperatingSystem.IsWindows() ? (isDirectory ? 0b111_101_101 : 0b110_100_100) : (int)File.GetUnixFileMode(path);
        // The high half of the external attributes holds the Unix type and mode bits.
        entry.ExternalAttributes = ((isDirectory ? 0x4000 : 0x8000) | mode) << 16;
        if (!isDirectory)
        {
            using var source = File.OpenRead(path);
            using var target = entry.Open();
            source.CopyTo(target);
        }
    }
}

Console.WriteLine(archivePath);
return 0;
