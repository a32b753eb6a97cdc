/*
 * Renders `VoiceMixer` straight into arrays, with no sound device, and judges the samples that
 * come out. `Sine` makes clips whose waveform is known exactly, and `Render` pulls a stretch of
 * time from the mixer in small buffers. The mixer keeps its state between renders, so consecutive
 * calls give one continuous stream and a test can play, stop or inspect voices at a chosen moment.
 * Most limits used here follow from the tone's amplitude and its steepest slope. The last test
 * covers `WavFileWriter`, which uses the same 16-bit rounding.
 */
using GrimTrail.Engine.Audio;

namespace GrimTrail.Engine.Tests.Audio;

public sealed class VoiceMixerTests
{
    /// <summary>
    /// Clips and mixer share this rate, so pitch 1 steps exactly one sample at a time. A 441 Hz
    /// cycle is then 50 samples long.
    /// </summary>
    private const int Rate = 22050;

    /// <summary>A loop of whole cycles of a sine: 1 s of 441 Hz at <paramref name="level"/>.</summary>
    private static AudioClip Sine(float level = 0.5f, string name = "sine", int polyphony = 6)
    {
        // One second holds 441 full cycles, so the last sample leads into the first and a loop has
        // no seam of its own.
        var samples = new float[Rate];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = level * MathF.Sin(MathF.Tau * 441 * i / Rate);
        }

        return new AudioClip(name, samples, Rate) { Polyphony = polyphony };
    }

    /// <summary>
    /// The default chunk of 367 does not divide the clip length, so buffer edges fall at shifting
    /// places in the wave. The last buffer is cut to what is left, and a fraction of a sample is
    /// dropped: 0.005 s gives 110 samples.
    /// </summary>
    private static float[] Render(VoiceMixer mixer, float seconds, int chunk = 367)
    {
        var output = new float[(int)(seconds * mixer.SampleRate)];
        for (var at = 0; at < output.Length; at += chunk)
        {
            mixer.Render(output.AsSpan(at, Math.Min(chunk, output.Length - at)));
        }

        return output;
    }

    [Fact]
    public void A_loop_plays_on_sample_by_sample_through_its_restarts_whatever_the_buffer_size()
    {
        var mixer = new VoiceMixer(Rate) { MasterGain = 1 };
        mixer.Play(Sine(), 1, 1, loop: true);

        // 3.5 s: three restarts, rendered in buffers that never line up with the loop's length.
        var output = Render(mixer, 3.5f);

        // The output is the sine itself, unbroken, a look-ahead (1.5 ms) late.
        const int lag = Rate * 3 / 2000;
        var worst = 0f;
        // The first 0.1 s is left out so that the voice's start is not judged. The lag comes to 33
        // samples in integer division.
        for (var i = Rate / 10; i < output.Length; i++)
        {
            var expected = 0.5f * MathF.Sin(MathF.Tau * 441 * (i - lag) / Rate);
            worst = MathF.Max(worst, MathF.Abs(output[i] - expected));
        }

        // The sine moves by up to 0.5 × 2π / 50 = 0.063 between samples, so a slip of even one
        // sample at a restart would break this limit many times over.
        Assert.True(worst < 1e-3f, $"the loop strays {worst} from the sine");
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(20, 1f)]
    [InlineData(48, 4f)]
    public void However_many_voices_sum_the_output_never_passes_the_ceiling(int voices, float volume)
    {
        // Both the mixer's voice count and the clip's polyphony are raised to 64, so that 48
        // voices can sound together.
        var mixer = new VoiceMixer(Rate, maxVoices: 64) { MasterGain = 1 };
        var clip = Sine(0.95f, polyphony: 64);
        for (var i = 0; i < voices; i++)
        {
            // Slightly different pitches make the voices drift in and out of phase, so the sum
            // keeps changing instead of being one scaled sine.
            mixer.Play(clip, volume, 1 + (i * 0.01f), loop: false);
        }

        var output = Render(mixer, 1);

        var peak = output.Max(MathF.Abs);
        Assert.True(peak <= VoiceMixer.Ceiling, $"peak {peak}");
        // The lower bound matters too: the output must stay loud, above about 0.71, and not be
        // squashed to keep it under the ceiling. A lone voice at 0.95 peaks near -0.45 dB.
        Assert.InRange(20 * MathF.Log10(peak), -3f, -0.3f);
    }

    [Fact]
    public void A_clip_keeps_its_samples_to_a_16_bit_step_held_to_full_scale()
    {
        float[] given = [0, 0.5f, -0.25f, 1, -1, 1.3f, -7, float.NaN, 1e-6f, 0.123456f];
        // Each value is round(x × 32767) / 32767 after holding it to ±1: 0.123456 × 32767 = 4045.3
        // becomes 4045. NaN becomes 0, and 1e-6 is less than half a step, so it becomes 0 too.
        float[] kept = [0, 16384 / 32767f, -8192 / 32767f, 1, -1, 1, -1, 0, 0, 4045 / 32767f];
        var clip = new AudioClip("steps", given);
        Assert.Equal(kept, clip.ToSamples());
        Assert.Equal(given.Length, clip.SampleCount);

        // Played at pitch 1, the mix is the stored samples, no more rounded than that.
        var mixer = new VoiceMixer(Rate) { MasterGain = 0.5f };
        // Each sample of the ramp differs from the next, by about 0.000018 after the master gain,
        // so a delay wrong by one sample fails at six decimals.
        var ramp = Enumerable.Range(0, Rate).Select(i => 0.8f * i / Rate).ToArray();
        mixer.Play(new AudioClip("ramp", ramp, Rate), 1, 1, loop: false);
        var output = Render(mixer, 0.5f);
        var delay = Rate * 3 / 2000;
        for (var i = 1000; i < 2000; i++)
        {
            Assert.Equal(0.5f * MathF.Round(ramp[i - delay] * 32767) / 32767, output[i], 6);
        }
    }

    [Fact]
    public void A_quiet_mix_passes_the_limiter_untouched_and_a_loud_one_comes_back_after_it()
    {
        var mixer = new VoiceMixer(Rate) { MasterGain = 1 };
        var quiet = mixer.Play(Sine(0.3f), 1, 1, loop: true);
        Render(mixer, 0.5f);
        // Exactly 1, not nearly: below the ceiling the limiter must not scale at all.
        Assert.Equal(1, mixer.LimiterGain);

        // Two voices of a loud clip (a clip holds no more than full scale) drive the sum well past it.
        var clip = Sine(0.95f, "loud");
        int[] loud = [mixer.Play(clip, 1, 1, loop: true), mixer.Play(clip, 1, 1, loop: true)];
        // The quiet tone began 11025 samples earlier, 220.5 cycles, so it runs opposite to the
        // loud pair. The sum peaks near 0.95 + 0.95 - 0.3 = 1.6, and bringing that down to 1 takes
        // a gain of 0.625.
        Render(mixer, 0.3f);
        Assert.InRange(mixer.LimiterGain, 0.5f, 0.99f);

        Array.ForEach(loud, mixer.Stop);
        // Long enough for the stopped voices to fade and for the gain to climb back.
        Render(mixer, 1.5f);
        Assert.True(mixer.LimiterGain > 0.99f, $"the limiter stays at {mixer.LimiterGain}");
        Assert.True(mixer.IsSounding(quiet));
        Assert.All(loud, voice => Assert.False(mixer.IsSounding(voice)));
    }

    [Fact]
    public void Past_a_kinds_polyphony_the_oldest_voice_fades_out_instead_of_being_cut()
    {
        var mixer = new VoiceMixer(Rate) { MasterGain = 1 };
        var takeA = Sine(0.2f, "groan");
        // Three differently named clips share one `Kind`, so the limit of 2 has to be counted by
        // kind. The gun sets no kind of its own and must not be touched by it.
        var first = mixer.Play(new AudioClip("groan", takeA.ToSamples(), Rate) { Kind = "zombie", Polyphony = 2 }, 1, 1, loop: false);
        var second = mixer.Play(new AudioClip("groan2", takeA.ToSamples(), Rate) { Kind = "zombie", Polyphony = 2 }, 1, 1, loop: false);
        var other = mixer.Play(Sine(0.2f, "gun", polyphony: 1), 1, 1, loop: false);
        Render(mixer, 0.1f);

        var third = mixer.Play(new AudioClip("groan3", takeA.ToSamples(), Rate) { Kind = "zombie", Polyphony = 2 }, 1, 1, loop: false);
        var output = Render(mixer, 0.005f);

        // 5 ms on the oldest still sounds, on its way out; 50 ms on it is gone, the rest play on.
        Assert.True(mixer.IsSounding(first));
        var afterwards = Render(mixer, 0.05f);
        Assert.False(mixer.IsSounding(first));
        Assert.True(mixer.IsSounding(second) && mixer.IsSounding(third) && mixer.IsSounding(other));

        // The fade has no step: no sample jumps more than the sines themselves move.
        float[] joined = [.. output, .. afterwards];
        var largest = 0f;
        for (var i = 1; i < joined.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(joined[i] - joined[i - 1]));
        }

        // Four voices at 0.2 move by at most 4 × 0.025 = 0.1 per sample, while a voice cut off at
        // its crest would add a step of 0.2.
        Assert.True(largest < 4 * 0.2f * MathF.Tau * 441 / Rate, $"a step of {largest}");
    }

    [Fact]
    public void A_loop_that_starts_mid_wave_fades_in_and_a_stopped_one_fades_out()
    {
        var samples = new float[Rate];
        // A constant level makes the fades the only thing that moves. Starting at once would jump
        // by 0.5; staying under 0.02 per sample needs at least 25 samples of fade.
        Array.Fill(samples, 0.5f);
        var mixer = new VoiceMixer(Rate) { MasterGain = 1 };
        var voice = mixer.Play(new AudioClip("hum", samples, Rate), 1, 1, loop: true);
        var start = Render(mixer, 0.2f);
        mixer.Stop(voice);
        var end = Render(mixer, 0.05f);

        float[] all = [.. start, .. end];
        var largest = 0f;
        for (var i = 1; i < all.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(all[i] - all[i - 1]));
        }

        Assert.True(largest < 0.02f, $"a step of {largest}");
        Assert.Equal(0.5f, start[^1], 3);
        Assert.Equal(0f, end[^1], 3);
        // The voice is released only once its fade is over, which the 50 ms after the stop allow
        // for.
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Bad_volumes_and_pitches_play_safely_and_an_unknown_voice_is_ignored()
    {
        var mixer = new VoiceMixer(Rate);
        var clip = Sine();
        // A voice is still handed out for NaN settings, and its number is used below to set an
        // infinite pitch while it plays.
        var nan = mixer.Play(clip, float.NaN, float.NaN, loop: true);
        mixer.Play(clip, float.PositiveInfinity, -3, loop: true);
        mixer.Play(new AudioClip("empty", [], Rate), 1, 1, loop: true);
        // No voice has this number, so these three calls must do nothing and must not throw.
        mixer.SetVolume(12345, 1);
        mixer.SetPitch(12345, 2);
        mixer.Stop(12345);
        mixer.SetPitch(nan, float.NegativeInfinity);

        var output = Render(mixer, 0.2f);

        Assert.All(output, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= VoiceMixer.Ceiling));
    }

    [Fact]
    public void Playing_stopping_and_rendering_allocate_nothing_once_running()
    {
        var mixer = new VoiceMixer(Rate, maxVoices: 16);
        var clips = new[] { Sine(0.5f, "a", polyphony: 3), Sine(0.5f, "b", polyphony: 3) };
        var buffer = new float[735];
        // Warm-up, so that one-time allocations fall before the count begins.
        for (var i = 0; i < 50; i++)
        {
            mixer.Play(clips[i % 2], 1, 1.1f, loop: false);
            mixer.Render(buffer);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2000; i++)
        {
            // A buffer is 1/30 s and a clip about a second, so plays pile up past the polyphony of
            // 3. The mix of loops, stops and changes runs those paths while allocations are
            // counted.
            var voice = mixer.Play(clips[i % 2], 0.8f, 1 + (i % 7 * 0.01f), loop: i % 5 == 0);
            mixer.SetVolume(voice, 0.5f);
            mixer.SetPitch(voice, 0.9f);
            if (i % 3 == 0)
            {
                mixer.Stop(voice);
            }

            mixer.Render(buffer);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_wav_writer_keeps_the_samples_and_fills_in_the_lengths()
    {
        var path = Path.Combine(Path.GetTempPath(), $"grimtrail-wav-{Guid.NewGuid():N}.wav");
        try
        {
            // The writer has to be disposed before the file is read, so that the lengths in the
            // header are complete.
            using (var writer = new WavFileWriter(path, 44100))
            {
                writer.Write([0f, 0.5f, -1f, 2f, float.NaN]);
                writer.Write(new float[10000]);
            }

            var bytes = File.ReadAllBytes(path);
            // A 44-byte header, then two bytes for each of the 5 + 10000 samples. In the header,
            // offset 4 holds the file length less 8, offset 24 the sample rate and offset 40 the
            // length of the data.
            Assert.Equal(44 + (10005 * 2), bytes.Length);
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal(10005 * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            // Full scale is ±32767, so -1 gives -32767 and not -32768; 2 is held to the top and
            // NaN is written as 0.
            Assert.Equal([0, 16384, -32767, 32767, 0], Enumerable.Range(0, 5).Select(i => (int)BitConverter.ToInt16(bytes, 44 + (i * 2))));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
