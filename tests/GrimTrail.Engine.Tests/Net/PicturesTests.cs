/*
 * Checks which bytes Pictures.Decode passes on to an IPictureDecoder and which textures it lets
 * back out. Header builds the opening bytes of a PNG with a chosen size, and FakeDecoder counts
 * its calls and answers with a texture of that size or, once Side is set, of another. The call
 * count tells a file refused beforehand from a picture refused afterwards, since both come back as
 * null.
 */
using System.Buffers.Binary;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Net;

namespace GrimTrail.Engine.Tests.Net;

/// <summary>What reaches the host's picture decoder: PNG files no larger than the limit, and only pictures of the size their header gives come back.</summary>
public sealed class PicturesTests
{
    /// <summary>
    /// The limit is tried on its edge: MaxSide by 1 passes, while MaxSide + 1 fails as width and as
    /// height.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true, true)]
    [InlineData(Pictures.MaxSide, 1, true, true)]
    [InlineData(Pictures.MaxSide + 1, 1, false, false)]
    [InlineData(1, Pictures.MaxSide + 1, false, false)]
    [InlineData(0, 4, false, false)]
    [InlineData(-1, 4, false, false)]
    public void Only_a_png_within_the_size_limit_is_handed_to_the_decoder(int width, int height, bool handed, bool read)
    {
        var decoder = new FakeDecoder();
        var texture = Pictures.Decode(decoder, Header(width, height), "test");

        Assert.Equal(handed, decoder.Calls == 1);
        Assert.Equal(read, texture is not null);
    }

    [Fact]
    public void A_file_that_is_no_png_never_reaches_the_decoder_and_a_picture_of_another_size_is_refused()
    {
        var decoder = new FakeDecoder();
        Assert.Null(Pictures.Decode(decoder, "GIF89a and the rest of a picture"u8, "test"));
        // Twenty bytes end right after the width, so the signature is good but the height is
        // missing.
        Assert.Null(Pictures.Decode(decoder, Header(4, 4)[..20], "test"));
        Assert.Equal(0, decoder.Calls);

        decoder.Side = 8;
        Assert.Null(Pictures.Decode(decoder, Header(4, 4), "test"));

        // Without a decoder from the host, nothing is read.
        Assert.Null(Pictures.Decode(new GameRuntime(new GameLog()), Header(4, 4), "test"));
    }

    private static byte[] Header(int width, int height)
    {
        // Signature 8, chunk length and type 8, IHDR data 13, checksum 4: 33 bytes, the checksum
        // left at zero.
        var file = new byte[8 + 8 + 13 + 4];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(8), 13);
        "IHDR"u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(20), height);
        file[24] = 8;
        file[25] = 6;
        return file;
    }

    private sealed class FakeDecoder : IPictureDecoder
    {
        public int Calls { get; private set; }

        /// <summary>The side of the picture it gives; by default the size the header says.</summary>
        public int? Side { get; set; }

        public Texture? Decode(ReadOnlySpan<byte> file, string name)
        {
            Calls++;
            // Throws when the header gives no size, so a bad file that got this far would fail the
            // test.
            var size = Pictures.Size(file)!.Value;
            return new Texture(name, Side ?? size.Width, Side ?? size.Height);
        }
    }
}
