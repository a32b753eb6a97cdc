/*
 * Encodes a texture as a PNG file and lays many sprites out on one texture that can be written the
 * same way. Write sends the signature and three chunks through Chunk, which adds a checksum from a
 * table built once. Compose places the sprites first, because the sheet's height is known only
 * then, and paints them afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Tests.Content;

/// <summary>Writes a texture as an RGBA PNG, for looking at generated art.</summary>
internal static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(Texture texture, string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        // Eight bits per channel and colour type 6, which is RGBA; the last three header bytes
        // stay zero for the standard compression and filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);

        using var raw = new MemoryStream();
        // The inner using has to end before raw is read, since disposing the compressor writes its
        // last bytes; leaveOpen keeps raw usable after that.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each row starts with a filter byte, left at 0 for no filter, so pixel x begins at 1
            // + 4x: pixel 2 starts at byte 9.
            var row = new byte[1 + (texture.Width * 4)];
            for (var y = 0; y < texture.Height; y++)
            {
                for (var x = 0; x < texture.Width; x++)
                {
                    var c = texture.GetPixel(x, y);
                    var i = 1 + (x * 4);
                    row[i] = c.R;
                    row[i + 1] = c.G;
                    row[i + 2] = c.B;
                    row[i + 3] = c.A;
                }

                zlib.Write(row);
            }
        }

        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        stream.Write(buffer);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The checksum covers the type and the data but not the length, as PNG requires.
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes.Concat(data))
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        BinaryPrimitives.WriteUInt32BigEndian(buffer, crc ^ 0xFFFFFFFFu);
        stream.Write(buffer);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // An entry is the remainder of one byte value after eight shifts, lowest bit first,
            // which lets Chunk take a whole byte per step.
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

/// <summary>Lays sprites out on one sheet over a dusk-grey checkerboard, so transparency shows.</summary>
internal static class ContactSheet
{
    public static Texture Compose(IReadOnlyList<(string Name, Sprite Sprite)> sprites, int width = 1800, int maxCell = 520)
    {
        var placements = new List<(Sprite Sprite, int X, int Y, int Scale)>();
        int x = 8, y = 8, rowHeight = 0;
        foreach (var (_, sprite) in sprites)
        {
            var w = (int)sprite.SourceRectangle.Width;
            var h = (int)sprite.SourceRectangle.Height;
            var scale = 1;
            // Shrinks by whole numbers only: a sprite 1200 wide with a limit of 520 goes from 600
            // to 400 and stops at scale 3.
            while (w / scale > maxCell || h / scale > maxCell)
            {
                scale++;
            }

            var cw = w / scale;
            var ch = h / scale;
            // A sprite that would cross the right margin starts a new row, placed below the
            // tallest sprite of the row just closed.
            if (x + cw > width - 8)
            {
                x = 8;
                y += rowHeight + 8;
                rowHeight = 0;
            }

            placements.Add((sprite, x, y, scale));
            x += cw + 8;
            rowHeight = Math.Max(rowHeight, ch);
        }

        var sheet = new Texture("contact-sheet", width, y + rowHeight + 8);
        for (var py = 0; py < sheet.Height; py++)
        {
            for (var px = 0; px < sheet.Width; px++)
            {
                sheet.SetPixel(px, py, ((px / 12) + (py / 12)) % 2 == 0 ? new Color(92, 84, 100) : new Color(120, 112, 128));
            }
        }

        foreach (var (sprite, ox, oy, scale) in placements)
        {
            var source = sprite.SourceRectangle;
            var texture = sprite.Texture;
            for (var py = 0; py < (int)source.Height / scale; py++)
            {
                for (var px = 0; px < (int)source.Width / scale; px++)
                {
                    // Takes one source pixel out of each scale by scale block, without averaging,
                    // starting from the sprite's own corner in its texture.
                    var c = texture.GetPixel((int)source.X + (px * scale), (int)source.Y + (py * scale));
                    var below = sheet.GetPixel(ox + px, oy + py);
                    sheet.SetPixel(ox + px, oy + py, GrimTrail.Content.Art.Painter.Over(below, c));
                }
            }
        }

        return sheet;
    }
}
