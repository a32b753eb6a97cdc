namespace GrimTrail.Engine.Audio;

/// <summary>
/// The sound device as the engine sees it: voices that play a clip at a volume (0..1 and above for
/// a boost) and a pitch (playback speed). The host implements it; <see cref="SilentAudioOutput"/>
/// stands in when no device exists.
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

    /// <summary>Called once per drawn frame by the host: restarts loops, frees voices that ended.</summary>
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
