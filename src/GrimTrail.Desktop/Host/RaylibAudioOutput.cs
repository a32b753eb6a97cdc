/*
 * Turns engine clips into playing voices that callers steer by number. TryOpen is the way in and
 * hands out an instance once the device is ready. Play loads a clip on first use through ToWav,
 * asks the clip's ClipSounds for a free sound, and records it in voices under a new handle, which
 * Stop, SetVolume and SetPitch look up. Update has to run regularly, because it restarts loops and
 * forgets voices that have ended. Dispose comes last and closes the device.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Log;
using Raylib_cs;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Plays engine clips on the window library's sound device. Each clip becomes a sound once; voices of
/// the same clip that overlap use aliases of it. Loops restart when they run out.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int MaxVoicesPerClip = 8;
    /// <summary>
    /// Keyed by identity, so two clips with equal content get separate sounds. Entries stay until
    /// Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Handle to voice. An entry also reserves its sound: ClipSounds.Take does not treat a sound
    /// listed here as free.
    /// </summary>
    private readonly Dictionary<int, Voice> voices = [];
    /// <summary>
    /// Scratch list for Update, empty between calls.
    /// </summary>
    private readonly List<int> finished = [];
    private int nextVoice;

    private RaylibAudioOutput()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the sound device; none (or not ready) logs one line and gives null.</summary>
    public static RaylibAudioOutput? TryOpen(GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // A missing device is told in the one line below, not in the sound libraries' own screenful.
            QuietSoundLibraries.Apply();
            // Errors only while the device opens, then warnings again, so that the library's own
            // messages about a missing device do not add to the log line.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioOutput();
            }
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Warning($"No sound device ({error.Message}): the game runs silent");
            return null;
        }

        log.Warning("No sound device: the game runs silent");
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.TryGetValue(clip, out var sounds))
        {
            // The first play of a clip pays for the conversion and upload; later plays reuse the
            // result.
            sounds = Load(clip);
            clips[clip] = sounds;
        }

        var sound = sounds.Take(voices);
        // A reused sound still has the volume and pitch of its previous voice, so both are set
        // before each start.
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0, 4));
        Raylib.SetSoundPitch(sound, MathF.Max(0.01f, pitch));
        Raylib.PlaySound(sound);
        // Counted up before use, so the first handle is 1. A handle whose voice has ended or been
        // stolen finds nothing, and stopping or changing it does nothing.
        var handle = ++nextVoice;
        voices[handle] = new Voice(sound, loop);
        return handle;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var playing))
        {
            Raylib.StopSound(playing.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            Raylib.SetSoundVolume(playing.Sound, Math.Clamp(volume, 0, 4));
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var playing))
        {
            Raylib.SetSoundPitch(playing.Sound, MathF.Max(0.01f, pitch));
        }
    }

    /// <summary>
    /// A sound that has run out is either started again or dropped. A loop therefore resumes at the
    /// first Update after its end, and the gap depends on how often this is called.
    /// </summary>
    public void Update()
    {
        foreach (var (handle, voice) in voices)
        {
            if (Raylib.IsSoundPlaying(voice.Sound))
            {
                continue;
            }

            if (voice.Loop)
            {
                Raylib.PlaySound(voice.Sound);
            }
            else
            {
                // Collected first and removed after the loop, so the dictionary is not changed
                // while it is being walked.
                finished.Add(handle);
            }
        }

        foreach (var handle in finished)
        {
            voices.Remove(handle);
        }

        finished.Clear();
    }

    public void Dispose()
    {
        // Sounds are freed while the device is still open; closing it comes last.
        foreach (var sounds in clips.Values)
        {
            sounds.Unload();
        }

        clips.Clear();
        voices.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>The clip as a 16-bit mono WAV file in memory, which the library reads as it reads a file.</summary>
    internal static byte[] ToWav(AudioClip clip)
    {
        var samples = clip.Samples;
        // Two bytes per sample after a 44-byte header: 3 samples give 6 data bytes and a 50-byte
        // array, and the RIFF size field holds 42, the length without its first 8 bytes.
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: one channel of two bytes, so twice the sample rate.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN would pass through the clamp and has no defined 16-bit value, so it becomes
            // silence. Out-of-range samples are cut to full scale: 1.5 is written as 32767 and -1
            // as -32767.
            var value = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1, 1);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)MathF.Round(value * short.MaxValue));
        }

        return bytes;
    }

    private static ClipSounds Load(AudioClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", ToWav(clip));
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples by now, so the wave can go.
        Raylib.UnloadWave(wave);
        return new ClipSounds(sound);
    }

    private readonly record struct Voice(Sound Sound, bool Loop);

    /// <summary>
    /// The sounds of one clip: the main one, which owns the samples, and up to seven aliases that
    /// share them but play independently.
    /// </summary>
    private sealed class ClipSounds(Sound main)
    {
        private readonly List<Sound> aliases = [];
        /// <summary>
        /// Which sound to steal next: 0 is the main one, n is aliases[n - 1].
        /// </summary>
        private int nextSteal;

        public Sound Take(Dictionary<int, Voice> playing)
        {
            if (!InUse(main, playing))
            {
                return main;
            }

            foreach (var alias in aliases)
            {
                if (!InUse(alias, playing))
                {
                    return alias;
                }
            }

            // The main sound counts as one of the eight voices, hence one less for the aliases.
            if (aliases.Count < MaxVoicesPerClip - 1)
            {
                var alias = Raylib.LoadSoundAlias(main);
                aliases.Add(alias);
                return alias;
            }

            // Every voice of this clip is busy: the oldest-started one is cut short.
            var stolen = nextSteal == 0 ? main : aliases[nextSteal - 1];
            // Steals go round in turn: with seven aliases the index runs 0 to 7 and then starts
            // again at 0.
            nextSteal = (nextSteal + 1) % (aliases.Count + 1);
            foreach (var (handle, voice) in playing)
            {
                if (SameSound(voice.Sound, stolen))
                {
                    // The old handle must go, or its owner could stop or change the new voice on
                    // this sound. Leaving the loop at once means the walk does not continue over a
                    // changed dictionary.
                    playing.Remove(handle);
                    break;
                }
            }

            return stolen;
        }

        public void Unload()
        {
            // Aliases go before the main sound, since they point at its samples.
            foreach (var alias in aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(main);
        }

        private static bool InUse(Sound sound, Dictionary<int, Voice> playing)
        {
            // The voice list is asked as well as the device: a loop that has run out is silent
            // until the next Update but still owns its sound.
            foreach (var voice in playing.Values)
            {
                if (SameSound(voice.Sound, sound))
                {
                    return true;
                }
            }

            return Raylib.IsSoundPlaying(sound);
        }

        /// <summary>
        /// An alias shares samples with the main sound but has a stream buffer of its own, so the
        /// buffer pointer tells them apart.
        /// </summary>
        private static bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;
    }
}

/// <summary>
/// Keeps the Linux sound library (ALSA) from writing its errors to the terminal while the device is
/// looked for; where there is no such library, nothing is done.
/// </summary>
internal static class QuietSoundLibraries
{
    /// <summary>
    /// Kept in a static field because native code holds only a bare pointer to it; without this
    /// reference the garbage collector could free the callback. Being set also marks the work as
    /// done.
    /// </summary>
    private static ErrorHandler? handler;

    /// <summary>
    /// Both delegates cross into C code, so their calling convention has to match it.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(IntPtr handler);

    public static void Apply()
    {
        if (handler is not null || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            handler = static (_, _, _, _, _) => { };
            Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(export)(Marshal.GetFunctionPointerForDelegate(handler));
        }
    }
}
