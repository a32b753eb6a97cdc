/*
 * Builds small PNG files by hand and decodes them through Pictures.Decode with the Raylib decoder.
 * Encode writes the pixels of Expected in a chosen colour type, using a different row filter for
 * each of the five rows; Reduce gives what that colour type can still hold, and the test compares
 * every pixel with it. The refusal test starts from the same encoder and breaks the file in one
 * way per case. Paeth, Chunk and Crc32 supply the parts of the PNG format that Encode needs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Net;

namespace GrimTrail.Tests.Host;

/// <summary>Downloaded pictures read by the window library's own loader, which needs no window; the engine's size limit in front of it.</summary>
public sealed class PictureDecoderTests
{
    private static readonly RaylibPictureDecoder Decoder = new();

    /// <summary>A 5x5 picture whose every pixel differs, so a wrong filter or channel shows.</summary>
    private static Color Expected(int x, int y) => new((byte)(x * 50), (byte)(y * 40), (byte)((x * 13) + (y * 31)), (byte)(255 - (x * y * 9)));

    [Theory]
    [InlineData(6, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Every_row_filter_and_colour_type_reads_back_the_pixels_written(int colourType, bool transparency)
    {
        var file = Encode(colourType, transparency);

        var texture = Pictures.Decode(Decoder, file, "test");

        Assert.NotNull(texture);
        for (var y = 0; y < 5; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                Assert.Equal(Reduce(Expected(x, y), colourType, transparency), texture.GetPixel(x, y));
            }
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("no signature")]
    [InlineData("damaged data")]
    [InlineData("data cut short")]
    [InlineData("too large")]
    [InlineData("another format")]
    public void A_damaged_or_unsupported_file_is_refused(string fault)
    {
        // Cutting at 60 lands inside the pixel data, which starts at byte 41: signature 8, header
        // chunk 25, length and type 8. Depth 16 announces 5 * (1 + 40) = 205 bytes of rows while
        // 105 are written. The oversized case changes the declared sides alone.
        var file = fault switch
        {
            "truncated" => Encode(6, false)[..60],
            "no signature" => [.. "<html>"u8.ToArray(), .. Encode(6, false)],
            "damaged data" => Damage(Encode(6, false)),
            "data cut short" => Encode(6, false, depth: 16),
            "too large" => Encode(6, false, side: Pictures.MaxSide + 1),

            // A bitmap the loader would read as well: only a PNG is handed to it.
            _ => [.. "BM"u8.ToArray(), .. new byte[64]],
        };

        // Refusal means a null result; an exception from the decoder would fail the test.
        Assert.Null(Pictures.Decode(Decoder, file, "test"));
    }

    private static byte[] Damage(byte[] file)
    {
        var copy = file.ToArray();
        // Skips the four letters of the type and the two-byte zlib header, so the flipped bytes
        // belong to the compressed stream itself.
        var data = copy.AsSpan().IndexOf("IDAT"u8) + 6;
        copy[data] ^= 0xFF;
        copy[data + 1] ^= 0xFF;
        return copy;
    }

    /// <summary>
    /// Grey types keep red alone, as Encode writes only that channel for them. Types without alpha,
    /// and a palette without a transparency chunk, come back opaque.
    /// </summary>
    private static Color Reduce(Color c, int colourType, bool transparency) => colourType switch
    {
        0 => new Color(c.R, c.R, c.R),
        2 => c with { A = 255 },
        3 => transparency ? c : c with { A = 255 },
        4 => new Color(c.R, c.R, c.R, c.A),
        _ => c,
    };

    /// <summary>Writes the picture with row y filtered by filter y (0..4), the palette holding one entry per pixel.</summary>
    private static byte[] Encode(int colourType, bool transparency, int depth = 8, int side = 5)
    {
        // Bytes per pixel at 8 bits a channel, which is also how far back the filters look for the
        // left neighbour. Type 6 has 4, giving a stride of 20.
        var channels = colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        var stride = 5 * channels;
        var rows = new byte[5][];
        var palette = new List<byte>();
        var alphas = new List<byte>();
        for (var y = 0; y < 5; y++)
        {
            rows[y] = new byte[stride];
            for (var x = 0; x < 5; x++)
            {
                var c = Expected(x, y);
                byte[] pixel = colourType switch
                {
                    0 => [c.R],
                    2 => [c.R, c.G, c.B],
                    3 => [(byte)((y * 5) + x)],
                    4 => [c.R, c.A],
                    _ => [c.R, c.G, c.B, c.A],
                };
                pixel.CopyTo(rows[y], x * channels);
                // Entries are added in the order pixels are visited, so pixel (2, 1) has index 1 *
                // 5 + 2 = 7 and finds its own colour there. The lists are filled for all types but
                // written for type 3.
                palette.AddRange([c.R, c.G, c.B]);
                alphas.Add(c.A);
            }
        }

        using var raw = new MemoryStream();
        for (var y = 0; y < 5; y++)
        {
            var filter = y % 5;
            raw.WriteByte((byte)filter);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from the unfiltered rows, because a decoder predicts from bytes
                // it has already restored. Those outside the picture count as 0.
                int left = i >= channels ? rows[y][i - channels] : 0;
                int up = y > 0 ? rows[y - 1][i] : 0;
                int upLeft = y > 0 && i >= channels ? rows[y - 1][i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    _ => Paeth(left, up, upLeft),
                };
                // The cast wraps modulo 256, as PNG filters require: byte 10 with predictor 50 is
                // stored as 216, and 216 + 50 wraps back to 10.
                raw.WriteByte((byte)(rows[y][i] - predictor));
            }
        }

        using var compressed = new MemoryStream();
        // The zlib stream must be closed before compressed is read, since closing writes its final
        // block and checksum. leaveOpen keeps the memory stream usable afterwards.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw.ToArray());
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        Chunk(file, "IHDR", header);
        // PNG requires the palette before the pixel data, and the transparency chunk between the
        // two.
        if (colourType == 3)
        {
            Chunk(file, "PLTE", [.. palette]);
            if (transparency)
            {
                Chunk(file, "tRNS", [.. alphas]);
            }
        }

        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c, with ties going to a, then b. For a 10, b
    /// 20, c 15 the estimate is 15, the distances are 5, 5 and 0, and c wins. Another tie order
    /// would filter bytes differently from what decoders undo.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>A chunk with its CRC.</summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        // The CRC covers type and data but not the length, so the two are joined before it is
        // computed.
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        file.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        file.Write(crc);
    }

    /// <summary>
    /// The standard CRC-32 worked out bit by bit without a table: it starts from all ones, shifts
    /// right and is inverted at the end. A wrong value could make a decoder reject the chunk.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
