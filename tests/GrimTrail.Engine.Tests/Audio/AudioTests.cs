/*
 * Checks the decibel arithmetic of `AudioMixer` and the way `AudioSource` components turn into
 * voices on an `IAudioOutput`. The voice tests build a `CoreFixture`, put a `RecordingOutput` in
 * place of the runtime's sound device, then add sources, play them and step frames. The recorder
 * keeps what it is told in lists and gives out voice numbers counted from 1, and the assertions
 * read those lists back. The output has to be swapped in before a source is played, or its start
 * would not be recorded.
 */
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Tests.Core;

namespace GrimTrail.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1 and 1 dB gives 1.122. The result stops at 10 from
    /// +20 dB upwards, and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1.122f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(20f, 10f)]
    [InlineData(60f, 10f)]
    public void Decibels_become_gain_with_minus_80_as_silence(float decibels, float gain)
        => Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 3);

    [Fact]
    public void The_mixer_exposes_its_two_volumes_and_refuses_unknown_names()
    {
        var mixer = new AudioMixer();

        Assert.True(mixer.SetFloat(AudioMixer.MusicVolume, -80));
        // A value below the floor is accepted but held at -80, which the read further down shows.
        Assert.True(mixer.SetFloat(AudioMixer.SfxVolume, -300));
        Assert.False(mixer.SetFloat("volMaster", 0));
        Assert.False(mixer.TryGetFloat("volMaster", out _));
        Assert.True(mixer.TryGetFloat(AudioMixer.SfxVolume, out var sfx));
        Assert.Equal(-80, sfx);
        // The comparison is exact: the plain formula would give 0.0001 at -80 dB, so silence has
        // to be a case of its own.
        Assert.Equal(0, mixer.GainOf(AudioMixer.MusicGroup));
    }

    [Fact]
    public void Voices_play_at_volume_times_group_gain_follow_the_mixer_and_end_with_their_clip()
    {
        var fixture = new CoreFixture();
        var output = new RecordingOutput();
        var audio = AudioSystem.Of(fixture.Runtime);
        audio.Output = output;
        // 22050 samples: short enough to run out within the 60 frames stepped below.
        var beep = new AudioClip("beep", new float[44100 / 2]);
        var music = fixture.Add<AudioSource>("Music", s =>
        {
            s.Clip = beep;
            s.Loop = true;
            s.Group = AudioMixer.MusicGroup;
            s.Volume = 0.5f;
            s.PlayOnStart = true;
        });
        var sfx = fixture.Add<AudioSource>("Gun", s => s.Clip = beep);

        audio.Mixer.SetFloat(AudioMixer.SfxVolume, -20);
        sfx.Play();
        sfx.PlayOneShot(beep, 0.5f);
        // In order of starting: music 0.5 × 1, the gun 1 × 0.1 (its group at -20 dB), and the
        // one-shot 0.5 × 0.1 = 0.05. Rounding absorbs the float error of the products.
        Assert.Equal([0.5f, 0.1f, 0.05f], output.Started.Select(v => MathF.Round(v, 3)));
        Assert.True(sfx.IsPlaying);

        audio.Mixer.SetFloat(AudioMixer.MusicVolume, -80);
        // Voice 1 is the music, the first to start, so a mixer change must reach voices already
        // playing.
        Assert.Equal(0, output.Volumes[1]);

        fixture.Frames(60);
        // The recorder never reports that a voice has ended, so the engine has to work this out
        // itself. The looping music must outlive the same clip.
        Assert.False(sfx.IsPlaying);
        Assert.True(music.IsPlaying);

        music.GameObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Contains(1, output.Stopped);
    }

    [Fact]
    public void A_repeated_sound_draws_its_take_pitch_and_level_from_the_seed_overlaps_and_counts_by_kind()
    {
        // Builds a fresh runtime each call, so two calls can be compared draw for draw.
        List<(string Clip, float Volume, float Pitch)> Shots(out GameRuntime runtime, out List<int> stopped)
        {
            var fixture = new CoreFixture();
            var output = new RecordingOutput();
            AudioSystem.Of(fixture.Runtime).Output = output;
            var takes = new[] { "gun-shot", "gun-shot#2", "gun-shot#3" }.Select(n => new AudioClip(n, new float[4410], 22050) { Kind = "gun-shot" }).ToArray();
            var gun = fixture.Add<AudioSource>("Gun", s =>
            {
                s.Clip = takes[0];
                s.Takes = takes;
                s.Overlap = true;
                s.PitchVariation = 0.06f;
                s.VolumeVariation = 2;
                s.Volume = 0.5f;
            });
            // No frame is stepped between the shots, so they all overlap.
            for (var i = 0; i < 300; i++)
            {
                gun.Play();
            }

            runtime = fixture.Runtime;
            stopped = output.Stopped;
            return output.Plays;
        }

        var shots = Shots(out var runtime, out var stopped);
        Assert.Equal(shots, Shots(out _, out _));

        Assert.Equal(3, shots.Select(s => s.Clip).Distinct().Count());
        Assert.All(shots, s => Assert.InRange(s.Pitch, 0.94f, 1.06f));
        // `VolumeVariation` is in decibels either way; dividing by the source's volume of 0.5
        // leaves just the drawn part, with 0.001 dB for rounding.
        Assert.All(shots, s => Assert.InRange(AudioMixer.GainToDecibels(s.Volume / 0.5f), -2.001f, 2.001f));
        Assert.True(shots.Select(s => s.Pitch).Distinct().Count() > 250, "the pitch hardly varies");
        // The full spread of 4 dB is a ratio of about 1.58, so 1.4 asks for most of it to turn up
        // in 300 draws.
        Assert.True(shots.Max(s => s.Volume) / shots.Min(s => s.Volume) > 1.4f, "the level hardly varies");

        // Overlapping rounds cut none of those before them; the takes count as one sound.
        Assert.Empty(stopped);
        // Counted under `Kind`; counting by clip name would split the 300 over three entries.
        Assert.Equal(300, AudioSystem.Of(runtime).Plays["gun-shot"]);

        // The sound's draws are its own: the game's draws are those of its seed alone.
        Assert.Equal(new Time.GameRandom(1).Value, runtime.Random.Value);
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<float> Started { get; } = [];

        public List<(string Clip, float Volume, float Pitch)> Plays { get; } = [];

        public Dictionary<int, float> Volumes { get; } = [];

        public List<int> Stopped { get; } = [];

        public bool IsAudible => true;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Started.Add(volume);
            Plays.Add((clip.Name, volume, pitch));
            // `Started` has already grown, so its count is the number about to be returned, and a
            // later `SetVolume` overwrites this entry.
            Volumes[Started.Count] = volume;
            return Started.Count;
        }

        public void Stop(int voice) => Stopped.Add(voice);

        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;

        public void SetPitch(int voice, float pitch)
        {
        }

        public void Update()
        {
        }
    }
}
