using System.Runtime.InteropServices;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Log;
using Raylib_cs;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// The sound device: one audio stream of the window library, fed from the game's own mixer. Each drawn
/// frame <see cref="Pump"/> refills the stream's buffers the device has played, so the device plays
/// exactly the mix, loops and all, with no voice of its own.
/// </summary>
internal sealed class RaylibAudioOutput : IDisposable
{
    /// <summary>Frames in each of the stream's two buffers: 46 ms at 44.1 kHz, longer than a slow frame.</summary>
    private const int BufferFrames = 2048;

    private readonly VoiceMixer mixer;
    private readonly float[] buffer = new float[BufferFrames];
    private AudioStream stream;

    private RaylibAudioOutput(VoiceMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    /// <summary>Opens the sound device and a stream for the mixer; none (or not ready) logs one line and gives null.</summary>
    public static RaylibAudioOutput? TryOpen(GameLog log, VoiceMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(mixer);
        try
        {
            // A missing device is told in the one line below, not in the sound libraries' own screenful.
            QuietSoundLibraries.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
                if (Raylib.IsAudioStreamValid(stream))
                {
                    Raylib.PlayAudioStream(stream);
                    return new RaylibAudioOutput(mixer, stream);
                }

                Raylib.CloseAudioDevice();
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

    /// <summary>Refills what the device has played with the next stretch of the mix, handing each to <paramref name="capture"/> too.</summary>
    public unsafe void Pump(AudioCapture? capture)
    {
        // Two buffers at most: after a long stall the device is simply a little behind, never flooded.
        for (var filled = 0; filled < 2 && Raylib.IsAudioStreamProcessed(stream); filled++)
        {
            mixer.Render(buffer);
            fixed (float* samples = buffer)
            {
                Raylib.UpdateAudioStream(stream, samples, buffer.Length);
            }

            capture?.Write(buffer);
        }
    }

    public void Dispose()
    {
        if (stream.Buffer != IntPtr.Zero)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            stream = default;
        }

        Raylib.CloseAudioDevice();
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
