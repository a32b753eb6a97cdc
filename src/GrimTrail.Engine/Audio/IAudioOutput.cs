namespace GrimTrail.Engine.Audio;

/// <summary>
/// Where voices play: a clip at a volume (0..1 and a little above for a boost) and a pitch (playback
/// speed). <see cref="VoiceMixer"/>, the game's own mixer, implements it and the host hands its output
/// to the sound device or a file; <see cref="SilentAudioOutput"/> stands in when nothing listens.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A real device plays the voices.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice and returns its handle (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Called once per drawn frame by the host, for an output with work of its own to do then.</summary>
    void Update();
}

/// <summary>No device: voices get handles and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int nextVoice;

    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++nextVoice;

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void Update()
    {
    }
}
