using GrimTrail.Content.Art;

namespace GrimTrail.Content.Sound;

/// <summary>
/// The music: a handful of two-bar phrases in A minor (a chord pair, a bass line, plucked keys and a
/// tune, and in a run a beat), each synthesised once, then laid end to end in an order the seed draws
/// into a loop of more than a minute. Tails ring on into the next phrase, and the last phrase's ring
/// wraps round into the first, so the loop has no seam. Plucks are plucked strings (a delay line fed
/// with a burst of noise), cheap and full of mid-range overtones that small speakers carry.
/// </summary>
internal static class MusicSynth
{
    /// <summary>Chord roots (A2 = 110 Hz and up) and whether each is minor, for the phrases to draw from.</summary>
    private static readonly (float Root, bool Minor)[][] Progressions =
    [
        [(110f, true), (87.31f, false)],     // Am F
        [(130.81f, false), (98f, false)],    // C G
        [(146.83f, true), (164.81f, true)],  // Dm Em
        [(87.31f, false), (98f, false)],     // F G
        [(110f, true), (98f, false)],        // Am G
        [(87.31f, false), (82.41f, false)],  // F E
    ];

    /// <summary>A minor pentatonic, A4 up: the tune's notes.</summary>
    private static readonly float[] Tune = [440f, 523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f];

    /// <summary>A loop of <paramref name="phrases"/> two-bar phrases at <paramref name="bpm"/>; <paramref name="run"/> adds the beat and a busier bass.</summary>
    public static float[] Bed(int rate, int seed, float bpm, int phrases, bool run)
    {
        var beat = 60f / bpm;
        var phraseSeconds = beat * 8;
        var phraseLength = (int)(phraseSeconds * rate);
        var ring = rate * 2;
        var random = new Noise(seed + (run ? 471 : 461));

        // Each of the six chord pairs is one phrase, made once with its tail.
        var made = new float[Progressions.Length][];
        for (var p = 0; p < made.Length; p++)
        {
            made[p] = Phrase(rate, seed + (p * 131) + (run ? 7 : 0), Progressions[p], beat, phraseLength + ring, run);
        }

        // The order: never the same phrase twice running, starting and ending on the home chord pair.
        // The loop point falls 10 ms before the first downbeat, inside the last phrase's ring, not on a pluck.
        var loop = new float[phraseLength * phrases];
        var lead = rate / 100;
        var previous = -1;
        for (var n = 0; n < phrases; n++)
        {
            var pick = n == 0 ? 0 : n == phrases - 1 ? 3 : (int)(random.Hash(n, 1) * made.Length);
            if (pick == previous)
            {
                pick = (pick + 1) % made.Length;
            }

            previous = pick;
            var at = (n * phraseLength) + lead;
            var source = made[pick];
            for (var i = 0; i < source.Length; i++)
            {
                loop[(at + i) % loop.Length] += source[i];
            }
        }

        var peak = 0f;
        foreach (var s in loop)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        var gain = peak > 0 ? 1 / peak : 0;
        for (var i = 0; i < loop.Length; i++)
        {
            loop[i] = MathF.Tanh(loop[i] * gain * 1.1f) * 0.8f;
        }

        return loop;
    }

    private static float[] Phrase(int rate, int seed, (float Root, bool Minor)[] chords, float beat, int length, bool run)
    {
        var samples = new float[length];
        var random = new Noise(seed);
        var strings = new PluckedString(rate);
        for (var bar = 0; bar < 2; bar++)
        {
            var (root, minor) = chords[bar];
            var third = root * (minor ? 1.1892f : 1.2599f);
            var fifth = root * 1.4983f;
            var barStart = bar * 4 * beat;

            // Bass: the root an octave down, on each beat in a run, twice a bar in the menus.
            var bassNotes = run ? 8 : 2;
            for (var n = 0; n < bassNotes; n++)
            {
                var at = barStart + (n * 4 * beat / bassNotes);
                var hz = run && n % 4 == 3 ? fifth : root;
                Bass(samples, rate, at, (4 * beat / bassNotes) * 0.9f, hz, run ? 0.16f : 0.14f);
            }

            // Keys: the chord plucked up an arpeggio, an octave and two up (in the 200-900 Hz band).
            float[] chord = [root * 2, third * 2, fifth * 2, root * 4, fifth * 4, third * 4];
            var steps = run ? 8 : 6;
            for (var n = 0; n < steps; n++)
            {
                var at = barStart + (n * 4 * beat / steps);
                var hz = chord[(n + (int)(random.Hash(bar, n) * 2)) % chord.Length];
                strings.Pluck(samples, at, hz, run ? 0.8f : 0.9f, run ? 0.9f : 2f, 0.997f);
            }

            // A pad of the chord, soft, to hold the bar together.
            Pad(samples, rate, barStart, 4 * beat, [root * 2, third * 2, fifth * 2], 0.05f);

            // The tune: a few notes a bar, some rests, drawn from the pentatonic.
            for (var n = 0; n < 4; n++)
            {
                if (random.Hash(bar + 10, n) < 0.35f)
                {
                    continue;
                }

                var at = barStart + (n * beat) + (random.Hash(bar + 20, n) < 0.3f ? beat / 2 : 0);
                var hz = Tune[(int)(random.Hash(bar + 30, n) * Tune.Length)];
                strings.Pluck(samples, at, hz, 1f, 1.4f, 0.998f);
            }

            if (run)
            {
                for (var n = 0; n < 8; n++)
                {
                    var at = barStart + (n * beat / 2);
                    if (n % 4 == 0 || (n == 7 && random.Hash(bar, 40) < 0.5f))
                    {
                        Kick(samples, rate, at, 0.45f);
                    }

                    if (n % 4 == 2)
                    {
                        Snare(samples, rate, at, seed + n + bar, 0.45f);
                    }

                    Hat(samples, rate, at, seed + (n * 7) + bar, n % 2 == 0 ? 0.16f : 0.11f);
                }
            }
            else
            {
                // The menus: a soft shaker on the off-beats.
                for (var n = 0; n < 4; n++)
                {
                    Hat(samples, rate, barStart + (n * beat) + (beat / 2), seed + n + bar, 0.12f);
                }
            }
        }

        return samples;
    }

    /// <summary>A round bass: a few harmonics that fade as the note dies, so it is heard on small speakers too.</summary>
    private static void Bass(float[] into, int rate, float at, float seconds, float hz, float level)
    {
        var start = (int)(at * rate);
        var length = Math.Min((int)(seconds * rate), into.Length - start);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / rate;
            var phase = MathF.Tau * hz * t;
            var bright = MathF.Exp(-t * 6);
            var tone = MathF.Sin(phase) + (0.5f * MathF.Sin(2 * phase)) + (0.35f * bright * MathF.Sin(3 * phase)) + (0.25f * bright * MathF.Sin(4 * phase)) + (0.15f * bright * MathF.Sin(5 * phase));
            var envelope = MathF.Min(1, t * 200) * MathF.Min(1, (length - i) / (rate * 0.02f)) * (0.6f + (0.4f * MathF.Exp(-t * 3)));
            into[start + i] += tone * envelope * level;
        }
    }

    private static void Pad(float[] into, int rate, float at, float seconds, float[] notes, float level)
    {
        var start = (int)(at * rate);
        var length = Math.Min((int)(seconds * rate), into.Length - start);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / rate;
            var sum = 0f;
            foreach (var hz in notes)
            {
                sum += MathF.Sin(MathF.Tau * hz * t) + (0.3f * MathF.Sin(MathF.Tau * hz * 2.003f * t));
            }

            var envelope = MathF.Min(1, t * 3) * MathF.Min(1, (length - i) / (rate * 0.4f));
            into[start + i] += sum * envelope * level;
        }
    }

    private static void Kick(float[] into, int rate, float at, float level)
    {
        var start = (int)(at * rate);
        var length = Math.Min(rate / 4, into.Length - start);
        var phase = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / rate;
            phase += MathF.Tau * (48 + (90 * MathF.Exp(-t * 35))) / rate;
            var beater = t < 0.004f ? MathF.Sin(MathF.Tau * 2500 * t) * (1 - (t / 0.004f)) * 0.5f : 0;
            into[start + i] += ((MathF.Sin(phase) + (0.3f * MathF.Sin(phase * 2))) * MathF.Exp(-t * 14) * MathF.Min(1, i / 20f) * level) + (beater * level);
        }
    }

    private static void Snare(float[] into, int rate, float at, int seed, float level)
    {
        var start = (int)(at * rate);
        var length = Math.Min(rate / 5, into.Length - start);
        var random = new Noise(seed + 481);
        var band = new HazardSynth.Resonator();
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / rate;
            var white = (random.Hash(i, 0) * 2) - 1;
            var rattle = band.Band(white, 1900, 1.2f, rate) * 2.2f * MathF.Exp(-t * 22);
            var body = MathF.Sin(MathF.Tau * 190 * t) * MathF.Exp(-t * 30) * 0.6f;
            into[start + i] += (rattle + body) * MathF.Min(1, i / 10f) * level;
        }
    }

    private static void Hat(float[] into, int rate, float at, int seed, float level)
    {
        var start = (int)(at * rate);
        var length = Math.Min(rate / 20, into.Length - start);
        var random = new Noise(seed + 491);
        var previous = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / rate;
            var white = (random.Hash(i, 0) * 2) - 1;
            var high = white - previous;
            previous = white;
            into[start + i] += high * MathF.Exp(-t * 80) * MathF.Min(1, i / 8f) * level;
        }
    }

    /// <summary>A plucked string: a delay line a period long, filled with a noise burst and averaged as it circulates.</summary>
    private sealed class PluckedString(int rate)
    {
        private readonly float[] line = new float[(rate / 40) + 2];
        private uint noise = 0x2545F491u;

        public void Pluck(float[] into, float at, float hz, float level, float seconds, float sustain)
        {
            var period = Math.Clamp((int)MathF.Round(rate / hz), 2, line.Length);
            for (var i = 0; i < period; i++)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                line[i] = ((noise & 0xFFFF) / 32768f) - 1;
            }

            // A softer pick: the burst smoothed once, so the top end is warm rather than tinny.
            for (var i = 1; i < period; i++)
            {
                line[i] = (line[i] + line[i - 1]) * 0.5f;
            }

            var start = (int)(at * rate);
            var length = Math.Min((int)(seconds * rate), into.Length - start);
            var fade = rate * 0.05f;
            var index = 0;
            for (var i = 0; i < length; i++)
            {
                var next = index + 1 == period ? 0 : index + 1;
                var value = line[index];
                line[index] = (value + line[next]) * 0.5f * sustain;
                into[start + i] += value * level * MathF.Min(1, (length - i) / fade);
                index = next;
            }
        }
    }
}
