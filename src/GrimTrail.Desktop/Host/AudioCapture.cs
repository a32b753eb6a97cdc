using GrimTrail.Engine.Audio;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// <c>--audio-out FILE.wav</c>: keeps the mixer's output in a WAV file. With a sound device it writes what
/// the device was given; without one (headless, or no device) it renders the mix itself as the game's
/// time passes, so the file holds what the speakers would have played.
/// </summary>
internal sealed class AudioCapture : IDisposable
{
    private readonly WavFileWriter writer;
    private readonly float[] buffer = new float[2048];
    private double owed;

    private AudioCapture(WavFileWriter writer, VoiceMixer mixer)
    {
        this.writer = writer;
        Mixer = mixer;
    }

    public VoiceMixer Mixer { get; }

    public string Path { get; private init; } = "";

    /// <summary>Opens the file (its folder is made); an unwritable path throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.</summary>
    public static AudioCapture Open(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } directory)
        {
            Directory.CreateDirectory(directory);
        }

        var mixer = new VoiceMixer();
        return new AudioCapture(new WavFileWriter(full, mixer.SampleRate), mixer) { Path = path };
    }

    /// <summary>Renders and keeps <paramref name="seconds"/> of the mix (the game ran that long with no device to ask for it).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }

        owed += seconds * Mixer.SampleRate;
        var count = (long)owed;
        owed -= count;
        while (count > 0)
        {
            var span = buffer.AsSpan(0, (int)Math.Min(count, buffer.Length));
            Mixer.Render(span);
            writer.Write(span);
            count -= span.Length;
        }
    }

    /// <summary>Keeps samples the device was given.</summary>
    public void Write(ReadOnlySpan<float> rendered) => writer.Write(rendered);

    public void Dispose() => writer.Dispose();
}
