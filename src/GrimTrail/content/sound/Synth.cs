/*
 * Each recipe allocates a buffer of its full length, works out every sample from its index and the
 * rate, and shapes both ends with Envelope before returning it. The methods share no state, so
 * they can be called in any order. Noise comes from a generator seeded with the caller's seed plus
 * an offset that differs per recipe, so a given seed repeats its sound. SoundLibrary then rescales
 * each result with Level, so the factors here set balance and saturation rather than final
 * loudness.
 */
using GrimTrail.Content.Art;

namespace GrimTrail.Content.Sound;

/// <summary>The sound recipes of the count-down, the buttons, the firework and the sting: sums of sines, filtered noise and envelopes.</summary>
internal static class Synth
{
    public static float[] Beep(int rate, float hertz, float seconds)
    {
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var tone = MathF.Sin(MathF.Tau * hertz * t) + (0.25f * MathF.Sin(MathF.Tau * hertz * 2 * t));
            samples[i] = 0.5f * tone * Envelope(i, samples.Length, rate * 0.005f, rate * 0.04f);
        }

        return samples;
    }

    public static float[] Click(int rate, int seed)
    {
        var samples = new float[(int)(rate * 0.05f)];
        var random = new Noise(seed + 402);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var tick = MathF.Sin(MathF.Tau * 1800 * t) * MathF.Exp(-t * 140);
            var hiss = ((random.Hash(i, 0) * 2) - 1) * MathF.Exp(-t * 300) * 0.4f;
            samples[i] = 0.7f * (tick + hiss) * Envelope(i, samples.Length, rate * 0.0005f, rate * 0.01f);
        }

        return samples;
    }

    public static float[] Pop(int rate, int seed)
    {
        var samples = new float[(int)(rate * 0.6f)];
        var random = new Noise(seed + 403);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var white = (random.Hash(i, 0) * 2) - 1;
            // A one-pole low-pass: each sample moves a quarter of the way towards the new noise
            // value, so the loop must run in order.
            low += (white - low) * 0.25f;
            var thump = MathF.Sin(MathF.Tau * (140 - (90 * MathF.Min(t * 8, 1))) * t) * MathF.Exp(-t * 14);
            var blast = low * MathF.Exp(-t * 9) * 1.4f;
            // Tanh holds the sum within ±1 by bending it, so loud moments saturate instead of
            // clipping.
            samples[i] = MathF.Tanh(0.8f * (thump + blast)) * 0.9f * Envelope(i, samples.Length, rate * 0.001f, rate * 0.08f);
        }

        return samples;
    }

    public static float[] Crackle(int rate, int seed)
    {
        var samples = new float[(int)(rate * 1.6f)];
        var random = new Noise(seed + 404);
        var count = 70;
        // Raising the draw to 1.4 crowds snaps towards the start: 0.5 becomes about 0.38.
        for (var n = 0; n < count; n++)
        {
            // Each snap: a tiny burst of noise, later ones quieter.
            var at = (int)(MathF.Pow(random.Hash(n, 1), 1.4f) * (samples.Length - (rate * 0.03f)));
            var length = (int)(rate * (0.004f + (random.Hash(n, 2) * 0.01f)));
            var loudness = (0.4f + (0.6f * random.Hash(n, 3))) * (1 - ((float)at / samples.Length * 0.7f));
            for (var i = 0; i < length && at + i < samples.Length; i++)
            {
                var white = (random.Hash(n * 1000, i) * 2) - 1;
                // Snaps may overlap and add up, hence the clamp in the next loop.
                samples[at + i] += white * loudness * MathF.Exp(-i / (length * 0.3f)) * 0.7f;
            }
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1, 1) * Envelope(i, samples.Length, 1, rate * 0.05f);
        }

        return samples;
    }

    public static float[] Sting(int rate)
    {
        var samples = new float[(int)(rate * 2.2f)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var n = 0; n < notes.Length; n++)
        {
            // Notes enter 0.11 s apart and each rings to the buffer's end, so all four finally
            // sound together.
            var start = (int)(n * 0.11f * rate);
            for (var i = start; i < samples.Length; i++)
            {
                var t = (float)(i - start) / rate;
                var bell = MathF.Sin(MathF.Tau * notes[n] * t) + (0.35f * MathF.Sin(MathF.Tau * notes[n] * 2.01f * t)) + (0.15f * MathF.Sin(MathF.Tau * notes[n] * 3 * t));
                samples[i] += 0.2f * bell * MathF.Exp(-t * 2.2f) * MathF.Min(1, t * 400);
            }
        }

        for (var i = 0; i < samples.Length; i++)
        {
            // Four bells could reach 0.2 * 1.5 * 4 = 1.2 at worst, so the sum is clamped before
            // the fade.
            samples[i] = Math.Clamp(samples[i], -1, 1) * Envelope(i, samples.Length, 1, rate * 0.3f);
        }

        return samples;
    }

    /// <summary>0 at both ends, 1 between: a linear attack and release, in samples.</summary>
    private static float Envelope(int i, int length, float attack, float release)
    {
        // Taking the smaller ramp lets attack and release overlap in a short buffer. With length
        // 100, attack 1 and release 10, sample 0 gives 0, sample 94 gives 0.5 and sample 99 gives
        // 0.
        var rise = attack <= 0 ? 1 : Math.Min(1, i / attack);
        var fall = release <= 0 ? 1 : Math.Min(1, (length - 1 - i) / release);
        return Math.Max(0, Math.Min(rise, fall));
    }
}
