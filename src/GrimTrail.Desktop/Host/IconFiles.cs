using System.Buffers.Binary;
using System.IO.Compression;
using GrimTrail.Content.Art;
using EngineTexture = GrimTrail.Engine.Drawing.Texture;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// The icon in the files each desktop reads: a PNG per size (Linux), an ICO (Windows) and an ICNS
/// (macOS), the last two holding PNG pictures as both formats allow.
/// </summary>
internal static class IconFiles
{
    public const string BaseName = "grimtrail";

    /// <summary>The sizes of the PNG set; the desktop entry's theme folders take these.</summary>
    public static readonly IReadOnlyList<int> PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes inside the ICO: the shell's small, normal, large and extra large icons.</summary>
    public static readonly IReadOnlyList<int> IcoSizes = [16, 32, 48, 256];

    /// <summary>The ICNS element types holding PNG data, by pixel size (a Retina element is twice its nominal size).</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> IcnsElements =
        [("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024)];

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Writes <c>grimtrail-N.png</c> for every PNG size, <c>grimtrail.ico</c> and <c>grimtrail.icns</c>
    /// into <paramref name="directory"/> (created when missing); returns the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string directory)
    {
        Directory.CreateDirectory(directory);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                png = EncodePng(IconArt.Draw(size));
                pngs[size] = png;
            }

            return png;
        }

        var written = new List<string>();
        foreach (var size in PngSizes)
        {
            written.Add(Write($"{BaseName}-{size}.png", Png(size)));
        }

        written.Add(Write(BaseName + ".ico", Ico([.. IcoSizes.Select(size => (size, Png(size)))])));
        written.Add(Write(BaseName + ".icns", Icns([.. IcnsElements.Select(element => (element.Type, Png(element.Size)))])));
        return written;

        string Write(string name, byte[] bytes)
        {
            var path = Path.Combine(directory, name);
            File.WriteAllBytes(path, bytes);
            return path;
        }
    }

    /// <summary>An 8-bit RGBA PNG of the texture, each row unfiltered, compressed once.</summary>
    public static byte[] EncodePng(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var rows = new byte[texture.Height * ((texture.Width * 4) + 1)];
        var at = 0;
        for (var y = 0; y < texture.Height; y++)
        {
            rows[at++] = 0;
            for (var x = 0; x < texture.Width; x++)
            {
                var colour = texture.GetPixel(x, y);
                rows[at++] = colour.R;
                rows[at++] = colour.G;
                rows[at++] = colour.B;
                rows[at++] = colour.A;
            }
        }

        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(rows);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8;
        header[9] = 6;
        using var file = new MemoryStream();
        file.Write(PngSignature);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>An ICO file: its directory, then each picture as PNG data. A width or height of 256 is written as 0.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        const int headerSize = 6;
        const int entrySize = 16;
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[headerSize];
        BinaryPrimitives.WriteUInt16LittleEndian(header, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)pictures.Count);
        file.Write(header);
        var offset = headerSize + (entrySize * pictures.Count);
        Span<byte> entry = stackalloc byte[entrySize];
        foreach (var (size, png) in pictures)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            entry.Clear();
            entry[0] = (byte)(size % 256);
            entry[1] = (byte)(size % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += png.Length;
        }

        foreach (var (_, png) in pictures)
        {
            file.Write(png);
        }

        return file.ToArray();
    }

    /// <summary>An ICNS file: "icns" and the whole length, then each element as its type, its length and its PNG data.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        using var file = new MemoryStream();
        var total = 8 + elements.Sum(element => 8 + element.Png.Length);
        WriteTag(file, "icns", total);
        foreach (var (type, png) in elements)
        {
            WriteTag(file, type, 8 + png.Length);
            file.Write(png);
        }

        return file.ToArray();
    }

    private static void WriteTag(Stream stream, string type, int length)
    {
        if (type.Length != 4 || type.Any(character => character > 0x7e))
        {
            throw new ArgumentException($"a tag is four plain characters, not '{type}'", nameof(type));
        }

        Span<byte> tag = stackalloc byte[8];
        for (var i = 0; i < 4; i++)
        {
            tag[i] = (byte)type[i];
        }

        BinaryPrimitives.WriteInt32BigEndian(tag[4..], length);
        stream.Write(tag);
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        stream.Write(head);
        stream.Write(data);
        var crc = new Crc32Accumulator();
        crc.Append(head[4..]);
        crc.Append(data);
        Span<byte> checksum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(checksum, crc.Value);
        stream.Write(checksum);
    }

    /// <summary>The CRC-32 of PNG chunks (the zlib polynomial), over the type and the data.</summary>
    private struct Crc32Accumulator
    {
        private static readonly uint[] Table = BuildTable();
        private uint state;

        public Crc32Accumulator() => state = 0xffffffffu;

        public readonly uint Value => state ^ 0xffffffffu;

        public void Append(ReadOnlySpan<byte> bytes)
        {
            foreach (var value in bytes)
            {
                state = Table[(state ^ value) & 0xff] ^ (state >> 8);
            }
        }

        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}
