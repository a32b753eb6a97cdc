/*
 * Turns the bytes of a PNG into a Texture in one forward pass, and answers null when a check on
 * the data fails. Decode walks the chunks, gathering the header fields, palette, transparency and
 * compressed data, and does not inflate until the end chunk is reached. The inflated rows then go
 * through Unfilter, which must finish before pixels are read because the stored bytes are
 * differences from neighbouring bytes. Channels ties each supported colour type to its bytes per
 * pixel, which sets both the row size and the filter distance.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Engine.Net;

/// <summary>
/// Reads a downloaded PNG picture into a texture: 8-bit grey, grey with alpha, RGB, RGBA and palette
/// pictures (with a transparency chunk), not interlaced. Anything else, or a damaged file, is refused
/// with null: a picture from the network is never trusted to be well formed.
/// </summary>
public static class PngDecoder
{
    /// <summary>The largest side a picture may have; a bigger one is refused before anything is inflated.</summary>
    public const int MaxSide = 2048;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static Texture? Decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            return null;
        }

        int width = 0, height = 0, colourType = -1;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        var ended = false;
        while (!ended)
        {
            // A chunk takes at least 12 bytes: 4 of length, 4 of type and 4 of checksum around its
            // data. Running out of bytes before IEND therefore ends in null.
            if (at + 12 > file.Length)
            {
                return null;
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            // The sum is done in long (12L) because a length near int.MaxValue would overflow an
            // int and pass the test.
            if (length < 0 || at + 12L + length > file.Length)
            {
                return null;
            }

            var type = file.Slice(at + 4, 4);
            var data = file.Slice(at + 8, length);
            // Moving on before the type is looked at means that an unrecognised chunk is skipped
            // and the loop still advances.
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13)
                {
                    return null;
                }

                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                colourType = data[9];
                var interlaced = data[12];
                if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || depth != 8 || interlaced != 0 || Channels(colourType) == 0 || data[10] != 0 || data[11] != 0)
                {
                    return null;
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                transparency = data.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The compressed stream may be split over several IDAT chunks at any byte, so the
                // pieces are joined before inflating.
                compressed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }
        }

        // Width is still 0 when no IHDR was seen, since an accepted header has a width of at least
        // 1.
        if (width == 0 || (colourType == 3 && palette is null))
        {
            return null;
        }

        var channels = Channels(colourType);
        var stride = width * channels;
        // Each row carries one leading filter byte: an RGB picture 2 wide has a stride of 6 and
        // takes 7 bytes a row. MaxSide caps this at (2048 * 4 + 1) * 2048 = 16,779,264 bytes, well
        // inside an int.
        var raw = new byte[(stride + 1) * height];
        try
        {
            // Writing left the position at the end, so it is rewound for the inflater to read from
            // the start.
            compressed.Position = 0;
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            inflate.ReadExactly(raw);
        }
        catch (Exception failure) when (failure is InvalidDataException or EndOfStreamException)
        {
            return null;
        }

        if (!Unfilter(raw, stride, height, channels))
        {
            return null;
        }

        var texture = new Texture(name, width, height);
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan((y * (stride + 1)) + 1, stride);
            for (var x = 0; x < width; x++)
            {
                var pixel = row.Slice(x * channels, channels);
                texture.Pixels[(y * width) + x] = colourType switch
                {
                    0 => new Color(pixel[0], pixel[0], pixel[0]),
                    2 => new Color(pixel[0], pixel[1], pixel[2]),
                    3 => FromPalette(palette!, transparency, pixel[0]),
                    4 => new Color(pixel[0], pixel[0], pixel[0], pixel[1]),
                    _ => new Color(pixel[0], pixel[1], pixel[2], pixel[3]),
                };
            }
        }

        return texture;
    }

    /// <summary>
    /// Zero marks an unsupported colour type, which the header check in Decode relies on to refuse
    /// it.
    /// </summary>
    private static int Channels(int colourType) => colourType switch
    {
        0 => 1,
        2 => 3,
        3 => 1,
        4 => 2,
        6 => 4,
        _ => 0,
    };

    private static Color FromPalette(byte[] palette, byte[]? transparency, int index)
    {
        // An index past the palette's end gives a fully transparent pixel instead of failing the
        // picture.
        if ((index * 3) + 2 >= palette.Length)
        {
            return new Color(0, 0, 0, 0);
        }

        // The transparency chunk may hold fewer entries than the palette; colours beyond it are
        // opaque.
        var alpha = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
        return new Color(palette[index * 3], palette[(index * 3) + 1], palette[(index * 3) + 2], alpha);
    }

    /// <summary>Undoes each row's filter in place; false for an unknown filter.</summary>
    private static bool Unfilter(byte[] raw, int stride, int height, int bytesPerPixel)
    {
        // Rows go top to bottom and bytes left to right, because each byte is rebuilt from
        // neighbours that must already be restored.
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            var row = raw.AsSpan(start + 1, stride);
            // The row above starts at start - stride, just past its own filter byte. The first row
            // has none, so its upper neighbours count as 0.
            var previous = y == 0 ? Span<byte>.Empty : raw.AsSpan(start - stride, stride);
            for (var i = 0; i < stride; i++)
            {
                int left = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                int up = previous.IsEmpty ? 0 : previous[i];
                int upLeft = !previous.IsEmpty && i >= bytesPerPixel ? previous[i - bytesPerPixel] : 0;
                // The cast keeps the low eight bits, as the filters require: 200 + 100 gives 44.
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + left),
                    2 => (byte)(row[i] + up),
                    3 => (byte)(row[i] + ((left + up) >> 1)),
                    4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                    _ => row[i],
                };
            }

            if (filter > 4)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upLeft, with ties going to left, then up. For 10,
    /// 20 and 15 the estimate is 15, so upLeft wins.
    /// </summary>
    private static int Paeth(int left, int up, int upLeft)
    {
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }
}
