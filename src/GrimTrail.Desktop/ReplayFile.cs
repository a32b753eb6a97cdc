using System.Globalization;
using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using GrimTrail.Content;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Desktop;

/// <summary>A replay that cannot be played: another version of the game, or a damaged or truncated file.</summary>
internal sealed class ReplayException(string message) : Exception(message);

/// <summary>
/// What a replay starts from: the version of the game that recorded it, the seed, the first screen,
/// the game clock's start and every profile key and record (ghosts and all) as the game opened them.
/// </summary>
internal sealed record ReplaySource(ReplayStart Start, int Frames, byte[] FrameBytes);

/// <summary>What a replay starts from (see <see cref="ReplayFile"/>).</summary>
internal sealed record ReplayStart(string Version, int Seed, string Screen, DateTime ClockStart, IReadOnlyList<PreferenceEntry> Profile, IReadOnlyList<RunRecordEntry> Records)
{
    /// <summary>The profile the replay plays on: the recorded keys and records, in memory only.</summary>
    public MemoryPreferences NewProfile()
    {
        var profile = new MemoryPreferences(Profile);
        foreach (var record in Records)
        {
            profile.SetRecord(record);
        }

        return profile;
    }
}

/// <summary>
/// A replay file: "GTREPLAY", the game's version, then the recording deflated, with its length and its
/// SHA-256, so that a file cut short or changed is refused as a whole before anything plays. The
/// recording is the start (<see cref="ReplayStart"/>) and every frame as <see cref="ReplayRecorder"/>
/// wrote it.
/// </summary>
internal static class ReplayFile
{
    private static readonly byte[] Magic = "GTREPLAY"u8.ToArray();

    /// <summary>The most a replay file may hold; a larger one is refused unread.</summary>
    public const long MaximumBytes = 256L * 1024 * 1024;

    private static readonly Lazy<string> CurrentVersion = new(ComputeVersion);

    /// <summary>
    /// The game's version as a replay names it: the game's informational version and a hash of its data
    /// files, so a replay is never played by a game whose tuning differs.
    /// </summary>
    public static string Version => CurrentVersion.Value;

    public static void Write(string path, ReplayStart start, int frames, ReadOnlySpan<byte> frameBytes)
    {
        using var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var writer = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(start.Seed);
            writer.Write(start.Screen);
            writer.Write(start.ClockStart.Ticks);
            writer.Write((int)start.ClockStart.Kind);
            writer.Write(start.Profile.Count);
            foreach (var entry in start.Profile)
            {
                writer.Write(entry.Key);
                writer.Write((byte)entry.Type);
                writer.Write(entry.IntValue);
                writer.Write(BitConverter.SingleToInt32Bits(entry.FloatValue));
            }

            writer.Write(start.Records.Count);
            foreach (var record in start.Records)
            {
                writer.Write(record.Key);
                writer.Write(record.Figure);
                writer.Write(record.Score);
                writer.Write(record.Car);
                writer.Write(record.Date.UtcTicks);
                writer.Write(record.Ghost?.Length ?? -1);
                writer.Write(record.Ghost ?? []);
            }

            writer.Write(frames);
            writer.Write(frameBytes.Length);
            writer.Write(frameBytes);
        }

        var packed = body.ToArray();
        using var file = new MemoryStream();
        using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(start.Version);
            writer.Write(packed.Length);
            writer.Write(SHA256.HashData(packed));
            writer.Write(packed);
        }

        JsonFileWriter.WriteBytesAtomically(path, file.ToArray());
    }

    /// <summary>Reads a replay whole; throws <see cref="ReplayException"/> with one line of why when it cannot be played here.</summary>
    public static ReplaySource Read(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaximumBytes)
            {
                throw new ReplayException($"{path} is no replay: it is larger than {MaximumBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"{path} cannot be read: {failure.Message}");
        }

        using var file = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        string version;
        byte[] packed;
        try
        {
            if (!file.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            {
                throw new ReplayException($"{path} is no replay of this game");
            }

            version = file.ReadString();
            if (version != Version)
            {
                throw new ReplayException($"{path} was recorded by GrimTrail {version}, not by this one ({Version}); it is not replayed");
            }

            var length = file.ReadInt32();
            var hash = file.ReadBytes(32);
            packed = file.ReadBytes(Math.Max(0, length));
            if (length < 0 || packed.Length != length || hash.Length != 32 || file.BaseStream.Position != bytes.Length)
            {
                throw new ReplayException($"{path} is truncated or damaged: it does not hold the recording its header announces");
            }

            if (!SHA256.HashData(packed).AsSpan().SequenceEqual(hash))
            {
                throw new ReplayException($"{path} is damaged: its recording does not match its checksum");
            }
        }
        catch (Exception failure) when (failure is EndOfStreamException or IOException or FormatException)
        {
            throw new ReplayException($"{path} is truncated or damaged: {failure.Message}");
        }

        try
        {
            using var reader = new BinaryReader(new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress), Encoding.UTF8);
            var seed = reader.ReadInt32();
            var screen = reader.ReadString();
            var ticks = reader.ReadInt64();
            var kind = (DateTimeKind)reader.ReadInt32();
            var count = reader.ReadInt32();
            if (count < 0 || count > 100_000 || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || !Enum.IsDefined(kind))
            {
                throw new ReplayException($"{path} is damaged: its start does not read");
            }

            var profile = new List<PreferenceEntry>(count);
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                var type = (PreferenceType)reader.ReadByte();
                var whole = reader.ReadInt32();
                var real = BitConverter.Int32BitsToSingle(reader.ReadInt32());
                profile.Add(type == PreferenceType.Float ? PreferenceEntry.ForFloat(key, real) : PreferenceEntry.ForInt(key, whole));
            }

            var recordCount = reader.ReadInt32();
            if (recordCount < 0 || recordCount > 10_000)
            {
                throw new ReplayException($"{path} is damaged: its records do not read");
            }

            var records = new List<RunRecordEntry>(recordCount);
            for (var i = 0; i < recordCount; i++)
            {
                var key = reader.ReadString();
                var figure = reader.ReadDouble();
                var score = reader.ReadInt32();
                var car = reader.ReadInt32();
                var when = new DateTimeOffset(reader.ReadInt64(), TimeSpan.Zero);
                var ghostLength = reader.ReadInt32();
                var ghost = ghostLength < 0 ? null : reader.ReadBytes(ghostLength);
                if (ghost is not null && ghost.Length != ghostLength)
                {
                    throw new ReplayException($"{path} is truncated: it ends inside its records");
                }

                records.Add(new RunRecordEntry(key, figure, score, car, when, ghost));
            }

            var frames = reader.ReadInt32();
            var frameLength = reader.ReadInt32();
            if (frames < 0 || frameLength < 0)
            {
                throw new ReplayException($"{path} is damaged: its frames do not read");
            }

            var frameBytes = reader.ReadBytes(frameLength);
            if (frameBytes.Length != frameLength)
            {
                throw new ReplayException($"{path} is truncated: it ends inside its frames");
            }

            return new ReplaySource(new ReplayStart(version, seed, screen, new DateTime(ticks, kind), profile, records), frames, frameBytes);
        }
        catch (Exception failure) when (failure is EndOfStreamException or IOException or InvalidDataException or FormatException or ArgumentException)
        {
            throw new ReplayException($"{path} is damaged: {failure.Message}");
        }
    }

    private static string ComputeVersion()
    {
        var assembly = typeof(GameData).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0";
        return informational + " data " + DataHash(GameData.DefaultDirectory);
    }

    /// <summary>The first 12 hex digits of a SHA-256 over the data files' names and contents, in name order.</summary>
    private static string DataHash(string directory)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(directory))
        {
            var files = Directory.GetFiles(directory, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(directory, file).Replace('\\', '/')));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..12];
    }
}
