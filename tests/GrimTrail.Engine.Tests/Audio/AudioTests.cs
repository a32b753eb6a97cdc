/*
 * Checks decibel conversion, the mixer's named volumes and the life of playing voices. The voice
 * test replaces the audio system's output with a recorder, which must be set before a source
 * plays, and reads back the volumes and stops that reach it.
 */
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Tests.Core;

namespace GrimTrail.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Gain follows 10^(dB/20): -20 gives 0.1 and -6.0206 gives 0.5. Input above 20 is held at 20,
    /// so 60 also gives 10, and NaN becomes silence instead of spreading.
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
        Assert.True(mixer.SetFloat(AudioMixer.SfxVolume, -300));
        Assert.False(mixer.SetFloat("volMaster", 0));
        Assert.False(mixer.TryGetFloat("volMaster", out _));
        Assert.True(mixer.TryGetFloat(AudioMixer.SfxVolume, out var sfx));
        // The -300 was accepted but stored as -80, the lowest level.
        Assert.Equal(-80, sfx);
        // The comparison has no tolerance: -80 must give exactly 0, where the plain formula would
        // give 0.0001.
        Assert.Equal(0, mixer.GainOf(AudioMixer.MusicGroup));
    }

    [Fact]
    public void Voices_play_at_volume_times_group_gain_follow_the_mixer_and_end_with_their_clip()
    {
        var fixture = new CoreFixture();
        var output = new RecordingOutput();
        var audio = AudioSystem.Of(fixture.Runtime);
        audio.Output = output;
        var beep = new AudioClip("beep", new float[44100 / 2]);
        var music = fixture.Add<AudioSource>("Music", s =>
        {
            s.Clip = beep;
            s.Loop = true;
            s.Group = AudioMixer.MusicGroup;
            s.Volume = 0.5f;
            // No frame runs before the started volumes are checked, so this source has to start
            // playing while it is being added.
            s.PlayOnStart = true;
        });
        var sfx = fixture.Add<AudioSource>("Gun", s => s.Clip = beep);

        audio.Mixer.SetFloat(AudioMixer.SfxVolume, -20);
        sfx.Play();
        sfx.PlayOneShot(beep, 0.5f);
        // Source volume times group gain: 0.5 × 1 for the music, 1 × 0.1 for the sound effect at
        // -20 dB, and 0.5 × 0.1 for the one-shot.
        Assert.Equal([0.5f, 0.1f, 0.05f], output.Started.Select(v => MathF.Round(v, 3)));
        Assert.True(sfx.IsPlaying);

        audio.Mixer.SetFloat(AudioMixer.MusicVolume, -80);
        // Voice 1 is the music, started first. Its volume changes without a frame in between.
        Assert.Equal(0, output.Volumes[1]);

        // One second outlasts the clip, so the plain voice ends while the looping one goes on.
        fixture.Frames(60);
        Assert.False(sfx.IsPlaying);
        Assert.True(music.IsPlaying);

        music.GameObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Contains(1, output.Stopped);
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<float> Started { get; } = [];

        public Dictionary<int, float> Volumes { get; } = [];

        public List<int> Stopped { get; } = [];

        public bool IsAudible => true;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Started.Add(volume);
            // The count after adding serves as the voice number, so numbering starts at 1 and
            // Volumes is keyed by it.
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
