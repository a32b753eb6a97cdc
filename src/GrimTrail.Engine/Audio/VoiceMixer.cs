namespace GrimTrail.Engine.Audio;

/// <summary>
/// The game's own mixer: sums every playing voice, sample by sample, into one mono stream that the
/// host hands to the sound device (or to a file). Loops wrap inside the sum, so they never gap; a voice
/// that starts off zero fades in and a stopped one fades out, so neither clicks; voices of one kind
/// (<see cref="AudioClip.Kind"/>) past the clip's <see cref="AudioClip.Polyphony"/> fade out oldest
/// first; and a look-ahead limiter keeps the sum at or below <see cref="Ceiling"/> (-0.3 dBFS).
/// Everything is allocated up front: rendering and starting voices allocate nothing.
/// Not thread-safe: the host renders on the thread that plays the game.
/// </summary>
public sealed class VoiceMixer : IAudioOutput
{
    /// <summary>The loudest sample the mixer gives: -0.3 dBFS.</summary>
    public const float Ceiling = 0.96605088f;

    /// <summary>Where the limiter starts pulling the level down: -1 dBFS, so the ceiling is a safety net.</summary>
    public const float Threshold = 0.8912509f;

    public const int DefaultSampleRate = 44100;

    private const int ChunkSize = 512;

    /// <summary>What one step of a stored sample is worth.</summary>
    private const float Scale = 1 / AudioClip.FullScale;

    private readonly Voice[] voices;
    private readonly float[] mix = new float[ChunkSize];
    private readonly float[] delay;
    private readonly float attack;
    private readonly float release;
    private readonly float fadeStep;
    private readonly float shortFadeStep;
    private int delayAt;
    private float holdGain = 1;
    private int holdLeft;
    private float envelope = 1;
    private int nextHandle;
    private long started;

    public VoiceMixer(int sampleRate = DefaultSampleRate, int maxVoices = 48)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxVoices);
        SampleRate = sampleRate;
        voices = new Voice[maxVoices];
        delay = new float[Math.Max(1, sampleRate * 3 / 2000)];

        // The gain reaches 99 % of a cut within the look-ahead and comes back over about 150 ms.
        attack = 1 - MathF.Pow(0.01f, 1f / delay.Length);
        release = 1 - MathF.Exp(-1f / (0.15f * sampleRate));
        fadeStep = 1f / (0.03f * sampleRate);
        shortFadeStep = 1f / (0.004f * sampleRate);
    }

    public int SampleRate { get; }

    public bool IsAudible => true;

    /// <summary>The gain every voice plays at before the limiter, 0..1 (a little headroom keeps the limiter resting).</summary>
    public float MasterGain { get; set; } = 0.7f;

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int ActiveVoices
    {
        get
        {
            var count = 0;
            foreach (ref readonly var voice in voices.AsSpan())
            {
                count += voice.Handle != 0 ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>The limiter's gain right now, 1 when it is not pulling the level down.</summary>
    public float LimiterGain => envelope;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        FadeOldestOfKind(clip);
        var slot = FreeSlot();
        var handle = ++nextHandle;
        if (handle <= 0)
        {
            nextHandle = handle = 1;
        }

        var pcm = clip.Pcm;
        var first = pcm.Length > 0 ? MathF.Abs(pcm[0] / AudioClip.FullScale) : 0;
        ref var voice = ref voices[slot];
        voice = new Voice
        {
            Handle = handle,
            Clip = clip,
            Samples = pcm,
            Loop = loop && pcm.Length > 1,
            Step = Step(clip, pitch),
            Volume = Safe(volume),
            Gain = Safe(volume) * MasterGain,
            Fade = first > 0.01f ? 0 : 1,
            FadeTarget = 1,
            FadeRate = shortFadeStep,
            Order = ++started,
        };
        return handle;
    }

    public void Stop(int voice)
    {
        var slot = Find(voice);
        if (slot >= 0)
        {
            // A short fade rather than a cut: a loop stopped mid-wave would click.
            voices[slot].FadeTarget = 0;
            voices[slot].FadeRate = shortFadeStep;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        var slot = Find(voice);
        if (slot >= 0)
        {
            voices[slot].Volume = Safe(volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        var slot = Find(voice);
        if (slot >= 0)
        {
            voices[slot].Step = Step(voices[slot].Clip!, pitch);
        }
    }

    /// <summary>Nothing to do per frame: the host renders as the device (or the file) asks.</summary>
    public void Update()
    {
    }

    /// <summary>Whether a voice still sounds (a one-shot until its last sample, a stopped voice until its fade ends).</summary>
    public bool IsSounding(int voice) => Find(voice) >= 0;

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix, each within ±<see cref="Ceiling"/>.</summary>
    public void Render(Span<float> output)
    {
        while (output.Length > 0)
        {
            var length = Math.Min(output.Length, ChunkSize);
            var chunk = mix.AsSpan(0, length);
            chunk.Clear();
            for (var v = 0; v < voices.Length; v++)
            {
                if (voices[v].Handle != 0)
                {
                    Add(ref voices[v], chunk);
                }
            }

            Limit(chunk, output[..length]);
            output = output[length..];
        }
    }

    private void Add(ref Voice voice, Span<float> chunk)
    {
        var samples = voice.Samples!;
        var count = samples.Length;
        var position = voice.Position;
        var step = voice.Step;
        var gain = voice.Gain;
        var volume = voice.Volume * MasterGain;
        var gainStep = fadeStep * 0.5f;
        var fade = voice.Fade;
        for (var i = 0; i < chunk.Length; i++)
        {
            var index = (int)position;
            if (index >= count)
            {
                if (!voice.Loop)
                {
                    voice.Handle = 0;
                    voice.Clip = null;
                    voice.Samples = null;
                    return;
                }

                position -= count * Math.Floor(position / count);
                index = (int)position;
            }

            var here = samples[index] * Scale;
            var next = (index + 1 < count ? samples[index + 1] : voice.Loop ? samples[0] : 0) * Scale;
            var fraction = (float)(position - index);
            var sample = here + ((next - here) * fraction);

            // The volume glides to a new value instead of stepping (a step is a click).
            gain += Math.Clamp((volume - gain), -gainStep, gainStep);
            fade += Math.Clamp(voice.FadeTarget - fade, -voice.FadeRate, voice.FadeRate);
            chunk[i] += sample * gain * fade;
            position += step;
            if (fade <= 0 && voice.FadeTarget <= 0)
            {
                voice.Handle = 0;
                voice.Clip = null;
                voice.Samples = null;
                return;
            }
        }

        voice.Position = position;
        voice.Gain = gain;
        voice.Fade = fade;
    }

    /// <summary>
    /// The master limiter: the output runs a millisecond and a half behind the mix, so the gain is already
    /// down when a peak comes out; what the smoothing still lets through is held at the ceiling.
    /// </summary>
    private void Limit(ReadOnlySpan<float> input, Span<float> output)
    {
        for (var i = 0; i < input.Length; i++)
        {
            var x = float.IsFinite(input[i]) ? input[i] : 0;
            var magnitude = MathF.Abs(x);
            var needed = magnitude > Threshold ? Threshold / magnitude : 1;
            if (needed <= holdGain)
            {
                holdGain = needed;
                holdLeft = delay.Length;
            }
            else if (holdLeft > 0)
            {
                holdLeft--;
            }
            else
            {
                holdGain = needed;
            }

            envelope += (holdGain - envelope) * (holdGain < envelope ? attack : release);
            var delayed = delay[delayAt];
            delay[delayAt] = x;
            delayAt = delayAt + 1 == delay.Length ? 0 : delayAt + 1;
            output[i] = Math.Clamp(delayed * envelope, -Ceiling, Ceiling);
        }
    }

    /// <summary>Past the clip's polyphony, the oldest voice of its kind fades out to make room.</summary>
    private void FadeOldestOfKind(AudioClip clip)
    {
        var sounding = 0;
        var oldest = -1;
        for (var v = 0; v < voices.Length; v++)
        {
            ref readonly var voice = ref voices[v];
            if (voice.Handle == 0 || voice.FadeTarget <= 0 || !string.Equals(voice.Clip!.Kind, clip.Kind, StringComparison.Ordinal))
            {
                continue;
            }

            sounding++;
            if (oldest < 0 || voice.Order < voices[oldest].Order)
            {
                oldest = v;
            }
        }

        if (sounding >= clip.Polyphony && oldest >= 0)
        {
            voices[oldest].FadeTarget = 0;
            voices[oldest].FadeRate = fadeStep;
        }
    }

    /// <summary>A free slot; with none, the quietest fading voice, else the oldest one-shot, else the oldest voice, is cut.</summary>
    private int FreeSlot()
    {
        var fading = -1;
        var oneShot = -1;
        var any = 0;
        for (var v = 0; v < voices.Length; v++)
        {
            ref readonly var voice = ref voices[v];
            if (voice.Handle == 0)
            {
                return v;
            }

            if (voice.FadeTarget <= 0 && (fading < 0 || voice.Fade < voices[fading].Fade))
            {
                fading = v;
            }

            if (!voice.Loop && (oneShot < 0 || voice.Order < voices[oneShot].Order))
            {
                oneShot = v;
            }

            if (voice.Order < voices[any].Order)
            {
                any = v;
            }
        }

        return fading >= 0 ? fading : oneShot >= 0 ? oneShot : any;
    }

    private int Find(int handle)
    {
        if (handle == 0)
        {
            return -1;
        }

        for (var v = 0; v < voices.Length; v++)
        {
            if (voices[v].Handle == handle)
            {
                return v;
            }
        }

        return -1;
    }

    private double Step(AudioClip clip, float pitch)
        => (float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 8f) : 1f) * clip.SampleRate / (double)SampleRate;

    private static float Safe(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0, 4) : 0;

    private struct Voice
    {
        public int Handle;
        public AudioClip? Clip;
        public short[]? Samples;
        public bool Loop;
        public double Position;
        public double Step;
        public float Volume;
        public float Gain;
        public float Fade;
        public float FadeTarget;
        public float FadeRate;
        public long Order;
    }
}
