namespace GrimTrail.Engine.Audio;

/// <summary>
/// The sound of a runtime: the mixer, the output the host plugged in, and the voices playing.
/// A voice's volume is its source's volume times its group's gain, kept current when the mixer changes.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Voice> voices = [];
    private readonly Dictionary<string, int> plays = new(StringComparer.Ordinal);
    private IAudioOutput output = new SilentAudioOutput();

    private AudioSystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        Mixer.Changed += _ => RefreshVolumes();

        // Sounds vary by draws of their own, so a seeded run repeats exactly and the game's own draws
        // are the same whether it is heard or not.
        Random = new Time.GameRandom(runtime.Seed is { } seed ? unchecked((seed * 31) + 7) : null);
    }

    public static AudioSystem Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var system = runtime.Services.Get<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem(runtime);
            runtime.Services.Set(system);
        }

        return system;
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Where voices play; silent until the host plugs in its device.</summary>
    public IAudioOutput Output
    {
        get => output;
        set => output = value ?? new SilentAudioOutput();
    }

    /// <summary>The draws that vary repeated sounds (pitch, level, take).</summary>
    public Time.GameRandom Random { get; }

    /// <summary>How many times each sound has been started, by <see cref="AudioClip.Kind"/> (the takes of one sound count together).</summary>
    public IReadOnlyDictionary<string, int> Plays => plays;

    /// <summary>Voices that have not ended (looping ones until stopped).</summary>
    public int PlayingCount
    {
        get
        {
            Sweep();
            return voices.Count;
        }
    }

    internal int Start(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        Sweep();
        ref var count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(plays, clip.Kind, out _);
        count++;
        var safePitch = MathF.Max(0.01f, pitch);
        var handle = output.Play(clip, volume * Mixer.GainOf(source.Group), safePitch, loop);
        var ends = loop ? double.PositiveInfinity : runtime.Time.UnscaledTime + (clip.Length / safePitch);
        voices.Add(new Voice(handle, source, volume, ends));
        return handle;
    }

    /// <summary>
    /// A handle no longer in the list, such as one already swept, is ignored and the output is not
    /// called.
    /// </summary>
    internal void Stop(int handle)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Handle == handle)
            {
                output.Stop(handle);
                voices.RemoveAt(i);
                return;
            }
        }
    }

    internal void StopAll(AudioSource source)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source == source)
            {
                output.Stop(voices[i].Handle);
                voices.RemoveAt(i);
            }
        }
    }

    internal bool IsPlaying(int handle)
    {
        Sweep();
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Handle == handle)
            {
                return true;
            }
        }

        return false;
    }

    internal void SetVolume(int handle, float volume)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Handle == handle)
            {
                // Stored as well as sent, so the next mixer change starts from this volume. At 0.5
                // with the group at -20 dB (gain 0.1) the output gets 0.05.
                voices[i] = voices[i] with { Volume = volume };
                output.SetVolume(handle, volume * Mixer.GainOf(voices[i].Source.Group));
            }
        }
    }

    internal void SetPitch(int handle, float pitch) => output.SetPitch(handle, MathF.Max(0.01f, pitch));

    private void RefreshVolumes()
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            output.SetVolume(voice.Handle, voice.Volume * Mixer.GainOf(voice.Source.Group));
        }
    }

    private void Sweep()
    {
        var now = runtime.Time.UnscaledTime;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Ends <= now)
            {
                voices.RemoveAt(i);
            }
        }
    }

    private readonly record struct Voice(int Handle, AudioSource Source, float Volume, double Ends);
}
