/*
 * Tests the generated hazard sounds by measuring their samples: silence at both ends, loudness,
 * pitch, the loop point and the differences between takes. All tests read one static SoundLibrary,
 * and a clip is found by its name.
 */
using GrimTrail.Content.Sound;
using GrimTrail.Engine.Audio;

namespace GrimTrail.Tests.Content;

public sealed class HazardSoundTests
{
    private static readonly SoundLibrary Sounds = new();

    public static TheoryData<string> OneShots => ["zombie-voice0", "zombie-voice1", "zombie-voice2", "zombie-voice3", "gun-shot", "gun-shot#2", "explosion", "explosion#3", "crate-break", "crate-break#2", "blood-squelch"];

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_hazard_one_shot_starts_in_silence_and_fades_out_instead_of_being_cut(string name)
    {
        var samples = Clip(name).ToSamples();
        Assert.Equal(0f, samples[0], 3);
        Assert.Equal(0f, samples[^1], 3);

        // The last 10 ms are a fade, and somewhere before it the clip is really heard.
        var tail = SoundLibrary.SampleRate / 100;
        var tailPeak = samples[^tail..].Max(MathF.Abs);
        Assert.True(tailPeak < 0.1f, $"{name} is still at {tailPeak:0.00} in its last 10 ms");
        Assert.True(samples.Max(MathF.Abs) > 0.3f, $"{name} is too quiet");
    }

    [Fact]
    public void The_zombie_voices_are_four_different_groans_and_the_fire_loops_without_a_click()
    {
        var voices = Sounds.ZombieVoices();
        Assert.Equal(SoundLibrary.ZombieVoiceCount, voices.Length);
        // Different lengths are enough to prove the groans are not copies of one another.
        Assert.Equal(voices.Length, voices.Select(v => v.ToSamples().Length).Distinct().Count());
        // Voice numbers wrap round: with four voices, 7 gives 7 mod 4 = 3.
        Assert.Same(voices[3], Sounds.ZombieVoice(7));

        // A groan is a voice, not a hiss: most of its energy sits below 1.5 kHz (a zero-crossing rate well below white noise).
        foreach (var voice in voices)
        {
            var s = voice.ToSamples();
            var crossings = 0;
            for (var i = 1; i < s.Length; i++)
            {
                crossings += (s[i - 1] < 0) != (s[i] < 0) ? 1 : 0;
            }

            // A wave crosses zero twice per cycle, hence the half: 200 crossings in 0.5 s make 200
            // Hz.
            var hertz = crossings / 2f / voice.Length;
            Assert.InRange(hertz, 80, 1500);
        }

        var fire = Sounds.FlameLoop.ToSamples();
        var largestStep = 0f;
        for (var i = 1; i < fire.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(fire[i] - fire[i - 1]));
        }

        // When looping, the last sample is followed by the first. That jump may be at most half
        // the largest step inside the clip, so it does not stand out.
        Assert.True(MathF.Abs(fire[0] - fire[^1]) <= largestStep * 0.5f, "the fire clicks at its loop point");
    }

    [Fact]
    public void The_takes_of_a_sound_differ_and_count_as_one_kind()
    {
        foreach (var takes in new[] { Sounds.GunShots, Sounds.Explosions, Sounds.CrateBreaks })
        {
            Assert.Equal(SoundLibrary.TakeCount, takes.Count);
            Assert.Single(takes.Select(t => t.Kind).Distinct());
            // Takes share a Kind but need names of their own, such as "gun-shot" and "gun-shot#2".
            Assert.Equal(takes.Count, takes.Select(t => t.Name).Distinct().Count());
            Assert.NotEqual(takes[0].ToSamples(), takes[1].ToSamples());
        }

        Assert.Single(Sounds.ZombieVoices().Select(v => v.Kind).Distinct());
    }

    /// <summary>
    /// Single throws if a name is unknown or used twice, so a misspelt case fails at once.
    /// </summary>
    private static AudioClip Clip(string name) => Sounds.All().Single(c => c.Name == name);
}
