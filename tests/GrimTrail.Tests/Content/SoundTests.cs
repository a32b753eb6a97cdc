/*
 * Checks the samples that SoundLibrary produces, without playing them. One test walks the whole
 * library for rate, range, loudness and repeatability; the other two take clips by name and look
 * at their edges, where a jump would be heard as a click. One-shots must begin and end near zero,
 * while loops must join their own start smoothly.
 */
using GrimTrail.Content.Sound;
using GrimTrail.Engine.Audio;

namespace GrimTrail.Tests.Content;

public sealed class SoundTests
{
    /// <summary>
    /// Shared by the tests, which just read from it.
    /// </summary>
    private static readonly SoundLibrary Sounds = new();

    public static TheoryData<string> OneShots => ["beep", "beep-final", "ui-click", "firework-pop", "firework-crackle", "level-complete"];

    public static TheoryData<string> Loops => ["engine-hum", "music-bed"];

    [Fact]
    public void Every_clip_is_audible_within_range_and_the_same_for_the_same_seed()
    {
        // A second library built from scratch: equal samples show that the sounds do not depend on
        // anything that changes between constructions.
        var again = new SoundLibrary();
        foreach (var clip in Sounds.All())
        {
            Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            // Looks at the loudest absolute sample, so a clip swinging mostly negative counts as
            // audible too.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{clip.Name} is (nearly) silent");
            Assert.Equal(clip.Samples, again.All().Single(c => c.Name == clip.Name).Samples);
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_starts_and_ends_in_silence(string name)
    {
        var samples = Clip(name).Samples;
        Assert.InRange(samples[0], -0.02f, 0.02f);
        Assert.InRange(samples[^1], -0.02f, 0.02f);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_on_from_its_last_sample_into_its_first_without_a_click(string name)
    {
        var samples = Clip(name).Samples;
        // The biggest jump between neighbours inside the clip serves as the yardstick, so a loud
        // or high clip is allowed a larger wrap than a soft one.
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
        // A small wrap step can still reverse direction. With a largest step of 0.1, a slope going
        // from 0.04 to -0.04 changes by 0.08 and fails the limit of 0.05.
        Assert.True(MathF.Abs(slopeAcross - slopeBefore) <= largestStep * 0.5f, "the wave bends at the loop point");
    }

    private static AudioClip Clip(string name) => Sounds.All().Single(c => c.Name == name);
}
