using System.Buffers.Binary;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Engine.Net;

/// <summary>
/// Turns the bytes of a PNG picture into a texture, or null for anything it cannot read. A picture from
/// the network is trusted in nothing, so this is the window library's own, well-tried image loader,
/// which the host provides; the engine keeps no decoder of its own.
/// </summary>
public interface IPictureDecoder
{
    Texture? Decode(ReadOnlySpan<byte> file, string name);
}

/// <summary>
/// Decodes a downloaded PNG with the host's <see cref="IPictureDecoder"/>, after refusing (without
/// inflating anything) a file that is no PNG or whose picture is larger than <see cref="MaxSide"/> a side.
/// </summary>
public static class Pictures
{
    /// <summary>The largest side a picture may have; a bigger one is refused before anything is inflated.</summary>
    public const int MaxSide = 2048;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture in <paramref name="file"/>, or null: no decoder, no PNG, too large, or damaged.</summary>
    public static Texture? Decode(GameRuntime runtime, ReadOnlySpan<byte> file, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<IPictureDecoder>() is { } decoder ? Decode(decoder, file, name) : null;
    }

    /// <summary>As <see cref="Decode(GameRuntime, ReadOnlySpan{byte}, string)"/>, with a decoder given.</summary>
    public static Texture? Decode(IPictureDecoder decoder, ReadOnlySpan<byte> file, string name)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        if (Size(file) is not { } size || size.Width is <= 0 or > MaxSide || size.Height is <= 0 or > MaxSide)
        {
            return null;
        }

        var texture = decoder.Decode(file, name);
        return texture is not null && texture.Width == size.Width && texture.Height == size.Height ? texture : null;
    }

    /// <summary>The size a PNG's header gives (its first chunk, which must be the header), or null for no PNG.</summary>
    public static (int Width, int Height)? Size(ReadOnlySpan<byte> file)
    {
        const int HeaderEnd = 8 + 8 + 13;
        if (file.Length < HeaderEnd || !file[..Signature.Length].SequenceEqual(Signature)
            || BinaryPrimitives.ReadInt32BigEndian(file[8..]) != 13 || !file.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }

        return (BinaryPrimitives.ReadInt32BigEndian(file[16..]), BinaryPrimitives.ReadInt32BigEndian(file[20..]));
    }
}
