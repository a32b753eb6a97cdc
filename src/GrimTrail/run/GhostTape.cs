using System.IO.Compression;

namespace GrimTrail.Run;

/// <summary>
/// A run's recorded pose, as a record keeps it: the car, the sample interval, and per sample the body's
/// position and rotation and each wheel's (its place in the body's frame, where only the springs move it)
/// and spin. Positions are kept to 2 cm (a pixel at the run's zoom), the body's rotation to half a
/// degree and a wheel's spin to 2 degrees, each channel as the change of its change from sample to
/// sample (small numbers for smooth motion), in variable-length integers, a channel after another,
/// the whole deflated: about 70 bytes a second.
/// </summary>
public static class GhostTape
{
    /// <summary>Body x, y, rotation, then x, y, rotation of the front and the back wheel.</summary>
    public const int Channels = 9;

    /// <summary>Seconds between two samples: 25 a second, one every other physics step.</summary>
    public const float Interval = 0.04f;

    private const byte FormatVersion = 1;
    private const float PositionUnits = 50f;
    private const float RotationUnits = 2f;
    private const float WheelRotationUnits = 0.5f;
    private const float OffsetUnits = 50f;

    /// <summary>How many units of a channel one world unit (or degree) is.</summary>
    public static float Units(int channel) => channel switch
    {
        2 => RotationUnits,
        5 or 8 => WheelRotationUnits,
        3 or 4 or 6 or 7 => OffsetUnits,
        _ => PositionUnits,
    };

    /// <summary>Packs the samples of <paramref name="encoder"/> into a record's ghost: each channel's numbers in a run of their own.</summary>
    public static byte[] Pack(int car, GhostEncoder encoder)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var count = encoder.Count;
            Span<byte> header = [FormatVersion, (byte)car, (byte)Channels, (byte)count, (byte)(count >> 8), (byte)(count >> 16), (byte)(count >> 24)];
            deflate.Write(header);
            for (var c = 0; c < Channels; c++)
            {
                deflate.Write(encoder.Channel(c));
            }
        }

        return output.ToArray();
    }

    /// <summary>Unpacks a ghost; throws <see cref="InvalidDataException"/> for one that is damaged or of another format.</summary>
    public static GhostPath Unpack(byte[] packed)
    {
        ArgumentNullException.ThrowIfNull(packed);
        byte[] raw;
        try
        {
            using var input = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            input.CopyTo(output);
            raw = output.ToArray();
        }
        catch (IOException damaged)
        {
            throw new InvalidDataException("the ghost does not inflate: " + damaged.Message, damaged);
        }

        if (raw.Length < 7 || raw[0] != FormatVersion || raw[2] != Channels)
        {
            throw new InvalidDataException("the ghost is of another format");
        }

        var count = raw[3] | (raw[4] << 8) | (raw[5] << 16) | (raw[6] << 24);
        if (count < 0 || count > (raw.Length - 7) / Channels)
        {
            throw new InvalidDataException("the ghost's sample count does not fit its data");
        }

        var samples = new float[count * Channels];
        var at = 7;
        for (var c = 0; c < Channels; c++)
        {
            long value = 0;
            long change = 0;
            for (var i = 0; i < count; i++)
            {
                change += ReadVarint(raw, ref at);
                value += change;
                samples[(i * Channels) + c] = value / Units(c);
            }
        }

        // The wheels are kept in the body's frame: turned with the body and placed from it.
        for (var i = 0; i < count; i++)
        {
            var sample = i * Channels;
            var (sin, cos) = MathF.SinCos(samples[sample + 2] * (MathF.PI / 180f));
            for (var wheel = sample + 3; wheel <= sample + 6; wheel += 3)
            {
                var x = samples[wheel];
                var y = samples[wheel + 1];
                samples[wheel] = samples[sample] + (x * cos) - (y * sin);
                samples[wheel + 1] = samples[sample + 1] + (x * sin) + (y * cos);
            }
        }

        return new GhostPath(raw[1], samples, count);
    }

    private static long ReadVarint(byte[] raw, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= raw.Length)
            {
                throw new InvalidDataException("the ghost ends inside a sample");
            }

            var b = raw[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return (long)(value >> 1) ^ -(long)(value & 1);
            }
        }

        throw new InvalidDataException("the ghost holds a number too long");
    }
}

/// <summary>A ghost's samples: <see cref="GhostTape.Channels"/> numbers each, <see cref="GhostTape.Interval"/> seconds apart.</summary>
public sealed class GhostPath(int car, float[] samples, int count)
{
    public int Car { get; } = car;

    public int Count { get; } = count;

    /// <summary>Seconds from the first sample to the last.</summary>
    public float Duration => Math.Max(0, Count - 1) * GhostTape.Interval;

    /// <summary>One channel at <paramref name="seconds"/> from the start, between the two samples around it; held at the last one past the end.</summary>
    public float At(int channel, float seconds)
    {
        if (Count == 0)
        {
            return 0;
        }

        var position = Math.Clamp(seconds / GhostTape.Interval, 0, Count - 1);
        var index = Math.Min((int)position, Count - 1);
        var next = Math.Min(index + 1, Count - 1);
        var t = position - index;
        var from = samples[(index * GhostTape.Channels) + channel];
        var to = samples[(next * GhostTape.Channels) + channel];
        return from + ((to - from) * t);
    }
}

/// <summary>
/// Encodes samples as they come into buffers made once, one per channel: no allocation per sample.
/// Once a buffer is nearly full it keeps no more (a ghost of a very long run stops there).
/// </summary>
public sealed class GhostEncoder
{
    // The most one number can take.
    private const int MostPerNumber = 10;

    private readonly byte[][] buffers = new byte[GhostTape.Channels][];
    private readonly int[] lengths = new int[GhostTape.Channels];
    private readonly long[] previous = new long[GhostTape.Channels];
    private readonly long[] change = new long[GhostTape.Channels];
    private readonly float[] lastRotation = new float[3];
    private readonly float[] unwrapped = new float[3];

    /// <summary>Keeps up to <paramref name="capacity"/> bytes in all.</summary>
    public GhostEncoder(int capacity)
    {
        for (var c = 0; c < buffers.Length; c++)
        {
            buffers[c] = new byte[Math.Max(MostPerNumber, capacity / GhostTape.Channels)];
        }
    }

    public int Count { get; private set; }

    public bool IsFull
    {
        get
        {
            for (var c = 0; c < buffers.Length; c++)
            {
                if (lengths[c] + MostPerNumber > buffers[c].Length)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>One channel's numbers so far.</summary>
    public ReadOnlySpan<byte> Channel(int channel) => buffers[channel].AsSpan(0, lengths[channel]);

    public void Clear()
    {
        Array.Clear(lengths);
        Count = 0;
        Array.Clear(previous);
        Array.Clear(change);
    }

    /// <summary>Adds one sample: the body's and the two wheels' positions and rotations (degrees; turns past a full one are followed, not wrapped).</summary>
    public bool Add(float bodyX, float bodyY, float bodyRotation, float frontX, float frontY, float frontRotation, float backX, float backY, float backRotation)
    {
        if (IsFull)
        {
            return false;
        }

        Put(0, bodyX);
        Put(1, bodyY);
        Put(2, Unwrap(0, bodyRotation));

        // The wheels in the body's own frame: there only the springs move them.
        var turn = -bodyRotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(turn);
        Put(3, ((frontX - bodyX) * cos) - ((frontY - bodyY) * sin));
        Put(4, ((frontX - bodyX) * sin) + ((frontY - bodyY) * cos));
        Put(5, Unwrap(1, frontRotation));
        Put(6, ((backX - bodyX) * cos) - ((backY - bodyY) * sin));
        Put(7, ((backX - bodyX) * sin) + ((backY - bodyY) * cos));
        Put(8, Unwrap(2, backRotation));
        Count++;
        return true;
    }

    private float Unwrap(int part, float degrees)
    {
        if (Count == 0)
        {
            unwrapped[part] = degrees;
        }
        else
        {
            var step = degrees - lastRotation[part];
            step -= 360f * MathF.Round(step / 360f);
            unwrapped[part] += step;
        }

        lastRotation[part] = degrees;
        return unwrapped[part];
    }

    private void Put(int channel, float value)
    {
        var scaled = value * GhostTape.Units(channel);
        var quantised = float.IsFinite(scaled) ? (long)MathF.Round(Math.Clamp(scaled, -1e12f, 1e12f)) : previous[channel];
        var newChange = quantised - previous[channel];
        var difference = newChange - change[channel];
        change[channel] = newChange;
        previous[channel] = quantised;
        var zigzag = (ulong)((difference << 1) ^ (difference >> 63));
        var buffer = buffers[channel];
        ref var length = ref lengths[channel];
        while (zigzag >= 0x80)
        {
            buffer[length++] = (byte)(zigzag | 0x80);
            zigzag >>= 7;
        }

        buffer[length++] = (byte)zigzag;
    }
}
