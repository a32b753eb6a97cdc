/*
 * Streams float samples to disk as 16-bit integers behind a fixed-size header. The constructor
 * writes that header with a data length of zero, each write appends converted samples and counts
 * them, and disposal turns the count into the final lengths. Until then the header describes an
 * empty file.
 */
using System.Buffers.Binary;

namespace GrimTrail.Engine.Audio;

/// <summary>
/// Writes mono samples to a 16-bit PCM WAV file as they come; the header's lengths are filled in when
/// the writer is disposed. Writing reuses one buffer, so it allocates nothing per call.
/// </summary>
public sealed class WavFileWriter : IDisposable
{
    private const int HeaderSize = 44;
    private readonly FileStream file;
    private readonly byte[] buffer = new byte[8192];
    private long samples;

    public WavFileWriter(string path, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        // Reserves the first 44 bytes, so samples start right after them and the final header can
        // overwrite this one without moving data.
        file.Write(Header(sampleRate, 0));
    }

    public int SampleRate { get; }

    public long SamplesWritten => samples;

    public void Write(ReadOnlySpan<float> mono)
    {
        while (mono.Length > 0)
        {
            // Two bytes per sample, so the buffer holds 4096: a call with 10000 samples goes out
            // as 4096, 4096 and 1808.
            var count = Math.Min(mono.Length, buffer.Length / 2);
            for (var i = 0; i < count; i++)
            {
                // NaN and infinities become silence; clamping keeps the product within ±32767, so
                // the cast to short cannot overflow.
                var value = float.IsFinite(mono[i]) ? Math.Clamp(mono[i], -1, 1) : 0;
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), (short)MathF.Round(value * short.MaxValue));
            }

            file.Write(buffer, 0, count * 2);
            samples += count;
            mono = mono[count..];
        }
    }

    public void Dispose()
    {
        // The cap leaves room for the 36 that the header adds, which would otherwise overflow an
        // int.
        var data = (int)Math.Min(int.MaxValue - HeaderSize, samples * 2);
        file.Position = 0;
        file.Write(Header(SampleRate, data));
        file.Dispose();
    }

    /// <summary>The 44-byte header of a 16-bit mono file holding <paramref name="dataBytes"/> bytes of samples.</summary>
    public static byte[] Header(int sampleRate, int dataBytes)
    {
        var bytes = new byte[HeaderSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF length leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 44100 mono samples of two bytes give 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        return bytes;
    }
}
