/*
 * Runs the icon command through CliFixture and parses the files it writes byte by byte. The PNG,
 * ICO and ICNS checks all end in ReadPng, which decodes an image with the Raylib decoder and
 * checks its size; the two containers are first walked entry by entry to find the images inside.
 * Separate tests cover the PNG encoder's pixel accuracy and the exit code for a folder that cannot
 * be created. Each test gets its own fixture, disposed with the class.
 */
using System.Buffers.Binary;
using System.Text;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine.Drawing;
using GrimTrail.Tests.Cli;

namespace GrimTrail.Tests.Host;

/// <summary>The icon files the packages carry, read back the way each desktop reads them.</summary>
public sealed class IconFilesTests : IDisposable
{
    private static readonly RaylibPictureDecoder Decoder = new();

    private readonly CliFixture cli = new();

    [Fact]
    public void The_icon_command_writes_a_png_per_size_an_ico_and_an_icns_that_read_back()
    {
        var folder = cli.PathOf("icons");

        var result = cli.Run("icon", "--out", folder);

        Assert.Equal((0, ""), (result.ExitCode, result.Error));
        string[] expected = [.. IconFiles.PngSizes.Select(size => $"grimtrail-{size}.png"), "grimtrail.ico", "grimtrail.icns"];
        // Directory listings come in no guaranteed order, so both sides are sorted. The printed
        // paths on the next line are compared in order: PNGs, then ICO, then ICNS.
        Assert.Equal(expected.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(expected.Select(name => Path.Combine(folder, name)), result.OutputLines);
        foreach (var size in IconFiles.PngSizes)
        {
            var picture = ReadPng(File.ReadAllBytes(Path.Combine(folder, $"grimtrail-{size}.png")), size);
            // A rounded tile: its corner clear, its middle solid.
            Assert.Equal(0, picture.GetPixel(0, 0).A);
            Assert.Equal(255, picture.GetPixel(size / 2, size / 2).A);
        }

        var ico = File.ReadAllBytes(Path.Combine(folder, "grimtrail.ico"));
        // The ICO header is three little-endian 16-bit values: a reserved zero, type 1 for icons,
        // and the number of images.
        Assert.Equal((0, 1, IconFiles.IcoSizes.Count), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        // The first image starts straight after the 6-byte header and the 16-byte entries; with
        // three images that is 6 + 48 = 54. From there end tracks where the next image must begin,
        // so gaps and overlaps fail.
        var end = 6 + (16 * IconFiles.IcoSizes.Count);
        for (var i = 0; i < IconFiles.IcoSizes.Count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            var size = IconFiles.IcoSizes[i];
            // Width and height have one byte each and 256 is stored as 0, which the remainder
            // reproduces: 256 gives 0, 48 stays 48.
            Assert.Equal((size % 256, size % 256), (entry[0], entry[1]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            ReadPng(ico.AsSpan(offset, length).ToArray(), size);
            end = offset + length;
        }

        // No bytes may follow the last image.
        Assert.Equal(ico.Length, end);

        var icns = File.ReadAllBytes(Path.Combine(folder, "grimtrail.icns"));
        // The ICNS header is the magic word and a big-endian length that counts the whole file,
        // header included.
        Assert.Equal(("icns", icns.Length), (Encoding.ASCII.GetString(icns, 0, 4), BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4))));
        var elements = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An element's length includes its own 8-byte header, so 9 means at least one byte of
            // data. The check also keeps the loop moving forward and inside the file.
            Assert.InRange(length, 9, icns.Length - at);
            var size = IconFiles.IcnsElements.Single(element => element.Type == type).Size;
            ReadPng(icns.AsSpan(at + 8, length - 8).ToArray(), size);
            elements.Add((type, size));
            at += length;
        }

        Assert.Equal(IconFiles.IcnsElements, elements);
    }

    [Fact]
    public void A_png_keeps_every_pixel_and_its_alpha()
    {
        var texture = new Texture("fixture", 5, 3);
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            // The factors keep all channels within a byte for indexes 0 to 14; alpha ends at 14 *
            // 18 = 252. Pixel 0 is (0, 255, 0, 0), so colour under zero alpha must survive too.
            texture.Pixels[i] = new Color((byte)(i * 17), (byte)(255 - (i * 13)), (byte)(i * 7), (byte)(i * 18));
        }

        var decoded = Decoder.Decode(IconFiles.EncodePng(texture), "fixture");

        Assert.NotNull(decoded);
        Assert.Equal((5, 3), (decoded.Width, decoded.Height));
        Assert.Equal(texture.Pixels, decoded.Pixels);
    }

    [Fact]
    public void An_unwritable_folder_exits_5_naming_it()
    {
        // A plain file stands where the parent folder should be, so creating the folder fails
        // whatever the user's permissions.
        var blocked = cli.WriteFile("not-a-folder", "");

        var result = cli.Run("icon", "--out", Path.Combine(blocked, "icons"));

        Assert.Equal(5, result.ExitCode);
        Assert.StartsWith($"grimtrail: the icon files could not be written to {Path.Combine(blocked, "icons")}", result.Error, StringComparison.Ordinal);
    }

    private static Texture ReadPng(byte[] file, int size)
    {
        var picture = Decoder.Decode(file, "icon");
        Assert.NotNull(picture);
        Assert.Equal((size, size), (picture.Width, picture.Height));
        return picture;
    }

    public void Dispose() => cli.Dispose();
}
