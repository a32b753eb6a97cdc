namespace GrimTrail.Content.Sound;

/// <summary>The sounds of the main menu: a button's knock and the ring of a purchase.</summary>
internal static class MenuSynth
{
    /// <summary>A short hollow knock: a low body that drops in pitch under a bright tick, 80 ms.</summary>
    public static float[] Knock(int rate, int seed)
    {
        var samples = new float[(int)(rate * 0.08f)];
        var random = new GrimTrail.Content.Art.Noise(seed + 611);
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var hertz = 420 + (380 * MathF.Exp(-t * 90));
            phase += MathF.Tau * hertz / rate;
            var body = MathF.Sin(phase) * MathF.Exp(-t * 55);
            var tick = MathF.Sin(MathF.Tau * 2600 * t) * MathF.Exp(-t * 400) * 0.35f;
            var grit = ((random.Hash(i, 0) * 2) - 1) * MathF.Exp(-t * 500) * 0.2f;
            samples[i] = 0.6f * (body + tick + grit) * Fade(i, samples.Length, rate * 0.0008f, rate * 0.012f);
        }

        return samples;
    }

    /// <summary>Two bright rising notes with a metallic ring, for an upgrade bought: 0.5 s.</summary>
    public static float[] Purchase(int rate)
    {
        var samples = new float[(int)(rate * 0.5f)];
        ReadOnlySpan<float> notes = [987.8f, 1318.5f];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var sum = 0f;
            for (var n = 0; n < notes.Length; n++)
            {
                var start = n * 0.08f;
                if (t < start)
                {
                    continue;
                }

                var local = t - start;
                var decay = MathF.Exp(-local * 7);
                sum += (MathF.Sin(MathF.Tau * notes[n] * local) + (0.3f * MathF.Sin(MathF.Tau * notes[n] * 2.76f * local))) * decay * MathF.Min(1, local * rate / 40f);
            }

            samples[i] = 0.32f * sum * Fade(i, samples.Length, 1, rate * 0.05f);
        }

        return samples;
    }

    private static float Fade(int i, int length, float attack, float release)
    {
        var rise = attack <= 0 ? 1 : Math.Min(1, i / attack);
        var fall = release <= 0 ? 1 : Math.Min(1, (length - 1 - i) / release);
        return Math.Max(0, Math.Min(rise, fall));
    }
}
