using GrimTrail.Content.Art;

namespace GrimTrail.Content.Sound;

/// <summary>
/// The sounds of a run's hazards: zombie groans (a rough voice and breath through vowel formants, the
/// pitch sliding), the gun, blasts, crates breaking, fire and blood. One-shots are normalised and faded
/// at both ends; the fire loop is cross-faded into itself.
/// </summary>
internal static class HazardSynth
{
    public const int VoiceCount = 4;

    /// <summary>Vowel formants (F1, F2, F3 in hertz) a groan moves through.</summary>
    private static readonly (float F1, float F2, float F3)[] Vowels =
    [
        (400, 800, 2400), // "oo"
        (620, 1050, 2500), // "uh"
        (760, 1220, 2600), // "ah"
        (480, 900, 2450), // "oh"
    ];

    /// <summary>One zombie voice: each of the four has its own length, pitch path and vowels.</summary>
    public static float[] Groan(int rate, int seed, int voice)
    {
        voice = Math.Clamp(voice, 0, VoiceCount - 1);
        var random = new Noise(seed + 901 + (voice * 37));
        // Each voice has its own throat too: the formants scaled (a bigger throat is lower), a gurgle (the
        // level shaken at 11 Hz) and a vibrato, so no two sound alike.
        (float Seconds, float PitchFrom, float PitchPeak, float PitchTo, int VowelFrom, int VowelTo, float Rasp, float Throat, float Gurgle, float Vibrato)[] shapes =
        [
            (1.5f, 95, 120, 70, 0, 2, 0.4f, 1f, 0, 0.03f),         // a long rising-then-sinking moan
            (0.8f, 170, 215, 120, 2, 1, 0.75f, 1.18f, 0, 0.02f),   // a short, hoarse snarl
            (1.9f, 58, 64, 45, 3, 1, 0.3f, 0.8f, 0.6f, 0.02f),     // a deep groan gurgling in the throat
            (1.3f, 150, 260, 110, 1, 0, 0.35f, 1.1f, 0.1f, 0.09f), // a hungry wail that wavers and breaks
        ];
        var shape = shapes[voice];
        var samples = new float[(int)(rate * shape.Seconds)];
        var f1 = new Resonator();
        var f2 = new Resonator();
        var f3 = new Resonator();
        var phase = 0.0;
        var breath = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / samples.Length;

            // The pitch rises to its peak a third of the way in, then sinks, with a slow wobble and jitter.
            var pitch = t < 0.33f ? Lerp(shape.PitchFrom, shape.PitchPeak, t / 0.33f) : Lerp(shape.PitchPeak, shape.PitchTo, (t - 0.33f) / 0.67f);
            pitch *= 1 + (shape.Vibrato * MathF.Sin(MathF.Tau * 5.5f * t * shape.Seconds)) + ((random.Hash(i / 200, 3) - 0.5f) * 0.04f);
            phase += pitch / rate;
            phase -= Math.Floor(phase);

            // A buzzy glottal pulse (a falling ramp, softened) and rasping breath.
            var pulse = (float)(1 - (2 * phase));
            pulse = pulse * pulse * pulse;
            var white = (random.Hash(i, 1) * 2) - 1;
            breath += (white - breath) * 0.5f;
            var roughness = 1 + (shape.Rasp * MathF.Sin(MathF.Tau * 31 * t * shape.Seconds) * (random.Hash(i / 400, 5) > 0.4f ? 1 : 0.3f));
            var source = ((pulse * (1 - shape.Rasp)) + (breath * shape.Rasp * 1.6f)) * roughness;

            var from = Vowels[shape.VowelFrom];
            var to = Vowels[shape.VowelTo];
            var glide = Smooth(t);
            var voiced = (f1.Band(source, Lerp(from.F1, to.F1, glide) * shape.Throat, 6, rate) * 1.0f)
                + (f2.Band(source, Lerp(from.F2, to.F2, glide) * shape.Throat, 8, rate) * 0.6f)
                + (f3.Band(source, Lerp(from.F3, to.F3, glide) * shape.Throat, 10, rate) * 0.25f);
            var gurgle = 1 - (shape.Gurgle * (0.5f + (0.5f * MathF.Sin(MathF.Tau * 11 * t * shape.Seconds))));
            samples[i] = voiced * Swell(t) * gurgle;
        }

        return Finish(samples, rate, 0.75f, 0.02f, 0.12f);
    }

    /// <summary>A heavy machine-gun round: a crack of noise, a punch of low thump and the bolt's clack.</summary>
    public static float[] GunShot(int rate, int seed)
    {
        var samples = new float[(int)(rate * 0.32f)];
        var random = new Noise(seed + 911);
        var low = 0f;
        var high = 0f;
        var bolt = new Resonator();
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var white = (random.Hash(i, 0) * 2) - 1;
            low += (white - low) * 0.3f;
            high = white - low;
            var crack = high * MathF.Exp(-t * 90) * 1.2f;
            var blast = low * MathF.Exp(-t * 22) * 1.6f;
            var thump = MathF.Sin(MathF.Tau * (150 - (100 * MathF.Min(t * 20, 1))) * t) * MathF.Exp(-t * 30) * 0.9f;
            var clack = t > 0.06f ? bolt.Band(white, 2600, 12, rate) * MathF.Exp(-(t - 0.06f) * 120) * 2.5f : bolt.Band(0, 2600, 12, rate);
            samples[i] = MathF.Tanh((crack + blast + thump + clack) * 1.3f);
        }

        return Finish(samples, rate, 0.85f, 0.0008f, 0.06f);
    }

    /// <summary>A blast: a low boom falling away, a long rumble, then debris crackling down.</summary>
    public static float[] Explosion(int rate, int seed)
    {
        var samples = new float[(int)(rate * 2.4f)];
        var random = new Noise(seed + 921);
        var rumble = 0f;
        var rumble2 = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var white = (random.Hash(i, 0) * 2) - 1;
            rumble += (white - rumble) * 0.05f;
            rumble2 += (rumble - rumble2) * 0.08f;
            var boom = MathF.Sin(MathF.Tau * ((60 * t) - (18 * t * t))) * MathF.Exp(-t * 3.2f) * 1.1f;
            var roar = rumble2 * 9 * MathF.Exp(-t * 1.6f);
            var bang = white * MathF.Exp(-t * 35) * 0.8f;
            samples[i] = boom + roar + bang;
        }

        // Bits falling: snaps that thin out over the tail.
        for (var n = 0; n < 90; n++)
        {
            var at = (int)(rate * (0.15f + (MathF.Pow(random.Hash(n, 1), 1.6f) * 1.9f)));
            var length = (int)(rate * (0.003f + (random.Hash(n, 2) * 0.008f)));
            var loudness = (0.15f + (0.35f * random.Hash(n, 3))) * (1 - ((float)at / samples.Length * 0.8f));
            for (var i = 0; i < length && at + i < samples.Length; i++)
            {
                samples[at + i] += ((random.Hash(n * 977, i) * 2) - 1) * loudness * MathF.Exp(-i / (length * 0.3f));
            }
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * 1.4f);
        }

        return Finish(samples, rate, 0.9f, 0.002f, 0.5f);
    }

    /// <summary>Boards giving way: a sharp crack, a hollow knock and splinters rattling.</summary>
    public static float[] CrateBreak(int rate, int seed)
    {
        var samples = new float[(int)(rate * 0.7f)];
        var random = new Noise(seed + 931);
        var body = new Resonator();
        var splinter = new Resonator();
        (float At, float Hz, float Gain)[] cracks = [(0, 900, 1), (0.035f, 1400, 0.7f), (0.08f, 650, 0.8f), (0.16f, 1800, 0.4f)];
        var bands = new Resonator[cracks.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var white = (random.Hash(i, 0) * 2) - 1;
            var sum = 0f;
            for (var c = 0; c < cracks.Length; c++)
            {
                var since = t - cracks[c].At;
                var drive = since >= 0 ? white * MathF.Exp(-since * 45) : 0;
                sum += bands[c].Band(drive, cracks[c].Hz, 4, rate) * cracks[c].Gain * 2.4f;
            }

            var knock = body.Band(i < rate * 0.004f ? white : 0, 190, 14, rate) * 6;

            // Splinters and bits of board landing: short taps, each ringing at a pitch of its own, thinning out.
            var tap = (int)(t * 45);
            var tapStart = tap / 45f;
            var since2 = t - tapStart;
            var tapping = t > 0.1f && random.Hash(tap, 7) > 0.45f ? MathF.Exp(-since2 * 160) * MathF.Exp(-(t - 0.1f) * 5) : 0;
            var rattle = splinter.Band(white * tapping, 500 + (random.Hash(tap, 8) * 1600), 9, rate) * 1.6f;
            samples[i] = MathF.Tanh(sum + knock + rattle);
        }

        return Finish(samples, rate, 0.85f, 0.001f, 0.12f);
    }

    /// <summary>A wet, sucking splat for blood: a slap, then a low resonance sliding down with bubbles.</summary>
    public static float[] BloodSquelch(int rate, int seed)
    {
        var samples = new float[(int)(rate * 0.45f)];
        var random = new Noise(seed + 941);
        var wet = new Resonator();
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var white = (random.Hash(i, 0) * 2) - 1;
            low += (white - low) * 0.2f;
            var slap = low * MathF.Exp(-t * 60) * 2;
            var bubble = 0.6f + (0.4f * MathF.Sin(MathF.Tau * 17 * t * (1 + t)));
            var slide = wet.Band(low, 900 * MathF.Exp(-t * 4.5f) + 180, 5, rate) * bubble * MathF.Exp(-t * 6) * 5;
            samples[i] = MathF.Tanh(slap + slide);
        }

        return Finish(samples, rate, 0.75f, 0.001f, 0.1f);
    }

    /// <summary>Two seconds of fire: a breathy roar with crackles, cross-faded into itself so it loops without a seam.</summary>
    public static float[] FlameLoop(int rate, int seed)
    {
        var length = rate * 2;
        var overlap = rate / 4;
        var raw = new float[length + overlap];
        var random = new Noise(seed + 951);
        var low = 0f;
        var lower = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (float)i / rate;
            var white = (random.Hash(i, 0) * 2) - 1;
            low += (white - low) * 0.12f;
            lower += (low - lower) * 0.1f;
            var gust = 0.7f + (0.3f * random.Fractal(t / 2.25f, 0.5f, 9, 3));
            raw[i] = ((low * 1.6f) + (lower * 3)) * gust;
        }

        for (var n = 0; n < 40; n++)
        {
            var at = (int)(random.Hash(n, 1) * (raw.Length - 200));
            var size = 20 + (int)(random.Hash(n, 2) * 120);
            var loudness = 0.2f + (random.Hash(n, 3) * 0.5f);
            for (var i = 0; i < size; i++)
            {
                raw[at + i] += ((random.Hash(n * 733, i) * 2) - 1) * loudness * MathF.Exp(-i / (size * 0.25f));
            }
        }

        // The last quarter second fades into the first: sample length - 1 runs on into raw[length], which
        // is what sample 0 now mostly holds.
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            samples[i] = raw[i];
        }

        for (var i = 0; i < overlap; i++)
        {
            var fade = (float)i / overlap;
            samples[i] = (raw[i] * MathF.Sqrt(fade)) + (raw[length + i] * MathF.Sqrt(1 - fade));
        }

        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        for (var i = 0; i < length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] / peak * 1.2f) * 0.55f;
        }

        return samples;
    }

    /// <summary>Scales a one-shot to a peak and fades its ends (attack and release in seconds) so it starts and ends at zero.</summary>
    private static float[] Finish(float[] samples, int rate, float peak, float attack, float release)
    {
        var loudest = 0f;
        foreach (var s in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(s));
        }

        var gain = loudest > 0 ? peak / loudest : 0;
        var rise = MathF.Max(1, attack * rate);
        var fall = MathF.Max(1, release * rate);
        for (var i = 0; i < samples.Length; i++)
        {
            var edge = MathF.Min(MathF.Min(1, i / rise), MathF.Min(1, (samples.Length - 1 - i) / fall));
            samples[i] = Math.Clamp(samples[i] * gain * edge * edge * (3 - (2 * edge)), -1, 1);
        }

        return samples;
    }

    /// <summary>The loudness of a groan over its length: a quick swell, a sag and a tail.</summary>
    private static float Swell(float t) => MathF.Min(1, t * 6) * (0.75f + (0.25f * MathF.Sin(MathF.PI * t))) * MathF.Min(1, (1 - t) * 3);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0, 1));

    private static float Smooth(float t) => t * t * (3 - (2 * t));

    /// <summary>A band-pass filter (constant peak gain) whose centre may move from sample to sample.</summary>
    internal struct Resonator
    {
        private float x1;
        private float x2;
        private float y1;
        private float y2;

        public float Band(float input, float hertz, float q, int rate)
        {
            var w = MathF.Tau * MathF.Min(hertz, rate * 0.45f) / rate;
            var alpha = MathF.Sin(w) / (2 * q);
            var a0 = 1 + alpha;
            var output = ((alpha * input) - (alpha * x2) + (2 * MathF.Cos(w) * y1) - ((1 - alpha) * y2)) / a0;
            x2 = x1;
            x1 = input;
            y2 = y1;
            y1 = output;
            return output;
        }
    }
}
