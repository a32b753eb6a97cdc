using GrimTrail.Content.Art;

namespace GrimTrail.Content.Sound;

/// <summary>
/// The car's engine as two loops the car cross-fades by load: under load the firing pulses ring through
/// the exhaust's resonances up into the 1-4 kHz band with intake rasp; coasting, the same engine burbles
/// low and soft. Both fire 63 times a second (350 samples at 22 050 Hz) with a pattern of eight uneven
/// strokes, so one second holds whole cycles and loops without a seam.
/// </summary>
internal static class EngineSynth
{
    public const int FiringHertz = 63;

    public static float[] Loop(int rate, int seed, bool load)
    {
        var period = rate / FiringHertz;
        var length = period * FiringHertz;
        var random = new Noise(seed + (load ? 421 : 431));

        // Two passes of the same periodic drive: the filters settle in the first, the second is the loop.
        var exhaust = new HazardSynth.Resonator();
        var bark = new HazardSynth.Resonator();
        var rasp = new HazardSynth.Resonator();
        var body = 0f;
        var bodyLow = 0f;
        var samples = new float[length];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < length; i++)
            {
                var cycle = i / period;
                var within = (float)(i % period) / rate;

                // Eight strokes of uneven strength (a cross-plane eight's lope), each a knock with a noisy tail.
                var stroke = 0.65f + (0.35f * random.Hash(cycle % 8, 1)) + (0.08f * random.Hash(cycle, 2));
                var white = (random.Hash(i, 3) * 2) - 1;
                var knock = MathF.Exp(-within * (load ? 900 : 500)) * stroke;
                var hiss = white * MathF.Exp(-within * (load ? 260 : 700)) * stroke;
                var drive = (knock * 1.4f) + (hiss * (load ? 0.9f : 0.25f));

                body += (drive - body) * (load ? 0.25f : 0.08f);
                bodyLow += (body - bodyLow) * 0.3f;
                var low = (body * 1.6f) + (bodyLow * 1.2f);
                float value;
                if (load)
                {
                    var mid = exhaust.Band(drive, 720, 3, rate) * 1.6f;
                    var high = bark.Band(drive, 1650, 4, rate) * 2.2f;
                    var top = rasp.Band(hiss, 3000, 3, rate) * 1.8f;
                    value = (low * 0.25f) + mid + high + top;
                }
                else
                {
                    var mid = exhaust.Band(drive, 420, 4, rate) * 2f;
                    var burble = bark.Band(hiss, 1100, 5, rate) * 0.6f * (random.Hash(cycle % 8, 5) > 0.7f ? 1 : 0.2f);

                    // A little of the knock's ring stays up where small speakers still carry the idle.
                    var ring = rasp.Band(drive, 1000, 2, rate) * 1.8f;
                    value = (low * 0.3f) + mid + burble + ring;
                }

                if (pass == 1)
                {
                    samples[i] = value;
                }
            }
        }

        var peak = 0f;
        var mean = 0f;
        foreach (var s in samples)
        {
            mean += s;
        }

        mean /= samples.Length;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
            peak = MathF.Max(peak, MathF.Abs(samples[i]));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] / peak * 1.3f) * 0.8f;
        }

        return samples;
    }
}
