/*
 * Measures the clips of a SoundLibrary for what a listener would notice: silence, clicks, uneven
 * loudness and music too low for small speakers. The tests share one library and fetch clips from
 * it by name through Clip; a second library is built only to check that generation is repeatable.
 * Levels come from Loudest50Ms and spectra from SignalMeasures.Power.
 */
using GrimTrail.Content.Sound;
using GrimTrail.Engine.Audio;

namespace GrimTrail.Tests.Content;

public sealed class SoundTests
{
    /// <summary>
    /// Static because xUnit creates a new test class instance for each case, which would otherwise
    /// build the library again every time.
    /// </summary>
    private static readonly SoundLibrary Sounds = new();

    public static TheoryData<string> OneShots => ["beep", "beep-final", "ui-click", "firework-pop", "firework-crackle", "level-complete"];

    public static TheoryData<string> Loops => ["engine-load", "engine-coast", "music-menu", "music-run"];

    [Fact]
    public void Every_clip_is_audible_within_range_and_the_same_for_the_same_seed()
    {
        var again = new SoundLibrary();
        foreach (var clip in Sounds.All())
        {
            Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
            Assert.All(clip.ToSamples(), s => Assert.InRange(s, -1f, 1f));
            Assert.True(clip.ToSamples().Max(MathF.Abs) > 0.1f, $"{clip.Name} is (nearly) silent");
            // Compares sample by sample without tolerance, so any unseeded randomness in a clip
            // shows. Single also fails if two clips share a name.
            Assert.Equal(clip.ToSamples(), again.All().Single(c => c.Name == clip.Name).ToSamples());
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_and_ends_in_silence(string name)
    {
        var samples = Clip(name).ToSamples();
        // A clip that began or stopped further than 2% of full scale from zero would jump against
        // the silence around it, heard as a click.
        Assert.InRange(samples[0], -0.02f, 0.02f);
        Assert.InRange(samples[^1], -0.02f, 0.02f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_on_from_its_last_sample_into_its_first_without_a_click(string name)
    {
        var samples = Clip(name).ToSamples();
        // The largest step inside the clip is the yardstick for the loop point, so noisy loops are
        // allowed a bigger jump than smooth ones.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        // The wrap is an ordinary step, and the slope carries on through it too.
        var wrap = MathF.Abs(samples[0] - samples[^1]);
        Assert.True(wrap <= largestStep, $"wrap step {wrap} against a largest step {largestStep}");
        var slopeBefore = samples[^1] - samples[^2];
        var slopeAcross = samples[0] - samples[^1];
        // If a clip ends 0.10, 0.12 and starts at 0.14, both slopes are 0.02 and the difference is
        // 0. Starting at 0.10 turns the slope to -0.02, a difference of 0.04, which passes only if
        // the largest step is at least 0.08.
        Assert.True(MathF.Abs(slopeAcross - slopeBefore) <= largestStep * 0.5f, "the wave bends at the loop point");
    }

    [Fact]
    public void The_effects_are_levelled_by_loudness_within_6_dB_with_the_blasts_loudest()
    {
        // The loudest 50 ms of each effect, in dB: what a player hears, not the peaks.
        string[] effects = ["explosion", "gun-shot", "crate-break", "blood-squelch", "zombie-voice0", "zombie-voice1", "zombie-voice2", "zombie-voice3", "firework-pop", "level-complete", "beep", "beep-final", "ui-click", "menu-click"];
        var levels = effects.ToDictionary(name => name, name => Loudest50Ms(Clip(name).ToSamples()));

        Assert.Equal("explosion", levels.MaxBy(l => l.Value).Key);
        // The extra 0.05 dB leaves room for rounding at the limit; the message lists the levels so
        // that the outlier can be seen.
        Assert.True(levels.Values.Max() - levels.Values.Min() <= 6.05f, string.Join(", ", levels.Select(l => $"{l.Key} {l.Value:0.0}")));
        // Unlike the checks above, this one covers the loops and the music as well, and looks at
        // peaks, not loudness.
        Assert.All(Sounds.All(), clip => Assert.True(clip.ToSamples().Max(MathF.Abs) < 0.9f, $"{clip.Name} runs up to full scale"));
    }

    [Fact]
    public void The_music_of_the_menus_and_of_a_run_differ_last_over_a_minute_and_sit_in_the_mid_range()
    {
        var menu = Sounds.MenuMusic;
        var run = Sounds.RunMusic;
        Assert.True(menu.Length > 60 && run.Length > 60, $"{menu.Length} s and {run.Length} s");
        Assert.NotEqual(menu.ToSamples().AsSpan(0, 20000).ToArray(), run.ToSamples().AsSpan(0, 20000).ToArray());

        // Below 250 Hz a laptop's speakers carry little: most of the music's energy is above it.
        foreach (var music in new[] { menu, run })
        {
            var (low, total) = (0.0, 0.0);
            var samples = music.ToSamples();
            // Takes about thirty blocks spread evenly over the piece, enough to judge its balance
            // without transforming all of it.
            for (var at = 0; at + 2048 <= samples.Length; at += samples.Length / 30)
            {
                var power = SignalMeasures.Power(samples.AsSpan(at, 2048));
                for (var k = 1; k < power.Length; k++)
                {
                    total += power[k];
                    // Bin k stands for k * rate / 2048 hertz. At a rate of 44100, bin 11 (237 Hz)
                    // counts as low and bin 12 (258 Hz) does not.
                    low += k * music.SampleRate / 2048.0 < 250 ? power[k] : 0;
                }
            }

            Assert.True(low / total < 0.5, $"{music.Name}: {low / total:P0} of its energy under 250 Hz");
        }
    }

    /// <summary>
    /// Slides a 50 ms window on in 10 ms steps and returns the highest mean power in dB. At 44100
    /// samples a second that is 2205 samples moved by 441. The sum is divided by the full window
    /// even where the clip ends sooner, so a clip shorter than 50 ms rates quieter than its own
    /// average. A wholly silent clip gives minus infinity.
    /// </summary>
    private static float Loudest50Ms(float[] samples)
    {
        var window = SoundLibrary.SampleRate / 20;
        var loudest = 0.0;
        for (var start = 0; start < samples.Length; start += window / 5)
        {
            var sum = 0.0;
            for (var i = start; i < Math.Min(samples.Length, start + window); i++)
            {
                sum += samples[i] * samples[i];
            }

            loudest = Math.Max(loudest, sum / window);
        }

        return (float)(10 * Math.Log10(loudest));
    }

    private static AudioClip Clip(string name) => Sounds.All().Single(c => c.Name == name);
}
