/*
 * Turns sample buffers into figures that sound tests can compare. Power is the base, a windowed
 * FFT of one block, and Centroid calls it block after block to find the average frequency;
 * Decibels works on the samples themselves, and ReadWav fetches samples from disk. Nothing is kept
 * between calls, and unsuitable input to Power or ReadWav fails the calling test through Assert.
 */
using System.Numerics;

namespace GrimTrail.Tests.Content;

/// <summary>Measures of sound for the tests: power spectra (Hann window, radix-2 FFT), levels and 16-bit WAV files.</summary>
internal static class SignalMeasures
{
    /// <summary>The power of each frequency bin 0..n/2 of a Hann-windowed stretch whose length is a power of two.</summary>
    public static double[] Power(ReadOnlySpan<float> samples)
    {
        var n = samples.Length;
        // A power of two shares no bit with the number below it: 8 & 7 is 0, but 6 & 5 is 4.
        Assert.True(n > 1 && (n & (n - 1)) == 0, "the FFT needs a power of two");
        var data = new Complex[n];
        for (var i = 0; i < n; i++)
        {
            // The window rises from 0 at the first sample to 1 in the middle, which limits leakage
            // from cut-off waves. Nothing is scaled back afterwards, so compare powers only
            // between blocks of equal length.
            data[i] = samples[i] * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / n)));
        }

        // Puts the samples in bit-reversed order, with j counting from the top bit down: for n = 8
        // it takes 4, 2, 6, 1, 5, 3, 7. Swapping only when i < j keeps a pair from being swapped
        // back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (data[i], data[j]) = (data[j], data[i]);
            }
        }

        for (var length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (var start = 0; start < n; start += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var even = data[start + k];
                    var odd = data[start + k + (length / 2)] * w;
                    data[start + k] = even + odd;
                    data[start + k + (length / 2)] = even - odd;
                    w *= step;
                }
            }
        }

        // For real input the upper half mirrors the lower, so n/2 + 1 bins suffice: 1025 for 2048
        // samples.
        var power = new double[(n / 2) + 1];
        for (var k = 0; k < power.Length; k++)
        {
            power[k] = data[k].Magnitude * data[k].Magnitude;
        }

        return power;
    }

    /// <summary>The spectral centroid in hertz over 2048-sample stretches of <paramref name="samples"/>.</summary>
    public static double Centroid(ReadOnlySpan<float> samples, int rate)
    {
        double weighted = 0, total = 0;
        for (var at = 0; at + 2048 <= samples.Length; at += 2048)
        {
            var power = Power(samples.Slice(at, 2048));
            // Bin 0 is the constant offset, not a tone, and is left out. Samples after the last
            // full block are ignored, and fewer than 2048 give 0.
            for (var k = 1; k < power.Length; k++)
            {
                weighted += power[k] * k * rate / 2048.0;
                total += power[k];
            }
        }

        return total > 0 ? weighted / total : 0;
    }

    public static double Decibels(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        // Mean power relative to a constant 1.0: a steady 0.1 gives -20 dB. The floor of 1e-12
        // makes silence or an empty span -120 instead of minus infinity.
        return 10 * Math.Log10(Math.Max(1e-12, sum / Math.Max(1, samples.Length)));
    }

    /// <summary>The samples of a 16-bit mono WAV file as the game writes it, and its rate.</summary>
    public static (float[] Samples, int Rate) ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        var count = BitConverter.ToInt32(bytes, 40) / 2;
        // The fixed offsets hold only for a plain 44-byte header with nothing after the samples,
        // which this length check enforces.
        Assert.Equal(bytes.Length, 44 + (count * 2));
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, 44 + (i * 2)) / 32767f;
        }

        return (samples, BitConverter.ToInt32(bytes, 24));
    }
}
