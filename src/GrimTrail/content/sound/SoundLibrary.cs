using System.Collections.Concurrent;
using GrimTrail.Content.Art;
using GrimTrail.Engine;
using GrimTrail.Engine.Audio;

namespace GrimTrail.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised the first time it is asked for and kept: one library per
/// runtime (in its services). All clips are mono at 22 050 Hz; the loops (engine, music, fire) run on
/// from their last sample into their first, so they repeat without a click, and the one-shots start and
/// end in silence. One-shots are levelled by loudness, blasts loudest, every other effect within 6 dB
/// of them; the sounds that repeat fast come in takes. The runtimes of one process that make sounds
/// with the same seed share the clips (<see cref="Shared"/>); a clip is never changed once made, so any
/// number of threads may read it at once.
/// </summary>
public sealed class SoundLibrary
{
    public const int SampleRate = 22050;

    /// <summary>The clips made for each seed, shared by the libraries of <see cref="Shared"/>.</summary>
    private static readonly ConcurrentDictionary<int, ConcurrentDictionary<string, Lazy<AudioClip>>> SharedByProcess = new();

    private readonly ConcurrentDictionary<string, Lazy<AudioClip>> clips;

    /// <summary>A library of its own, which makes every clip itself.</summary>
    public SoundLibrary(int seed = ArtLibrary.DefaultSeed)
        : this(seed, new ConcurrentDictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal))
    {
    }

    private SoundLibrary(int seed, ConcurrentDictionary<string, Lazy<AudioClip>> clips)
    {
        Seed = seed;
        this.clips = clips;
    }

    public int Seed { get; }

    /// <summary>The runtime's library, made on first use, over the process's shared clips.</summary>
    public static SoundLibrary Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var library = runtime.Services.Get<SoundLibrary>();
        if (library is null)
        {
            library = Shared();
            runtime.Services.Set(library);
        }

        return library;
    }

    /// <summary>A library whose clips are those of every other library made here with the same seed.</summary>
    public static SoundLibrary Shared(int seed = ArtLibrary.DefaultSeed)
        => new(seed, SharedByProcess.GetOrAdd(seed, _ => new ConcurrentDictionary<string, Lazy<AudioClip>>(StringComparer.Ordinal)));

    /// <summary>Takes synthesised of each sound that repeats quickly (the gun, crates, blasts).</summary>
    public const int TakeCount = 3;

    /// <summary>The engine under load: a one-second loop firing at 63 Hz, ringing up into the 1-4 kHz band; the car sets its pitch and level.</summary>
    public AudioClip EngineLoad => Get("engine-load", () => Level(EngineSynth.Loop(SampleRate, Seed, load: true), -14), polyphony: 10);

    /// <summary>The engine coasting: the same firing, soft and low.</summary>
    public AudioClip EngineCoast => Get("engine-coast", () => Level(EngineSynth.Loop(SampleRate, Seed, load: false), -16), polyphony: 10);

    /// <summary>A short count-down beep.</summary>
    public AudioClip Beep => Get("beep", () => Level(Synth.Beep(SampleRate, 880, 0.14f), -17));

    /// <summary>The last, longer and higher beep of a count-down: the race start's "GO!".</summary>
    public AudioClip FinalBeep => Get("beep-final", () => Level(Synth.Beep(SampleRate, 1318.5f, 0.45f), -15));

    /// <summary>The tick of a button pressed in a run's panels.</summary>
    public AudioClip UiClick => Get("ui-click", () => Level(Synth.Click(SampleRate, Seed), -17));

    /// <summary>The knock of a main-menu button.</summary>
    public AudioClip MenuClick => Get("menu-click", () => Level(MenuSynth.Knock(SampleRate, Seed), -16));

    /// <summary>Two bright notes for an upgrade bought in the garage.</summary>
    public AudioClip Purchase => Get("menu-purchase", () => Level(MenuSynth.Purchase(SampleRate), -15));

    /// <summary>The bang of a firework shell bursting.</summary>
    public AudioClip FireworkPop => Get("firework-pop", () => Level(Synth.Pop(SampleRate, Seed), -13));

    /// <summary>The crackle that follows the burst.</summary>
    public AudioClip FireworkCrackle => Get("firework-crackle", () => Level(Synth.Crackle(SampleRate, Seed), -17));

    /// <summary>A rising bright chord for a completed level.</summary>
    public AudioClip LevelComplete => Get("level-complete", () => Level(Synth.Sting(SampleRate), -13));

    /// <summary>The main menu's music: slow plucked keys and a tune over a bass, 69 s before it repeats (play it in the "music" group).</summary>
    public AudioClip MenuMusic => Get("music-menu", () => MusicSynth.Bed(SampleRate, Seed, 84, 12, run: false), polyphony: 2);

    /// <summary>A run's music: the same key at a driving pace with a beat, 69 s before it repeats (play it in the "music" group).</summary>
    public AudioClip RunMusic => Get("music-run", () => MusicSynth.Bed(SampleRate, Seed, 112, 16, run: true), polyphony: 2);

    /// <summary>How many zombie voices there are.</summary>
    public const int ZombieVoiceCount = HazardSynth.VoiceCount;

    /// <summary>A zombie's groan, one of <see cref="ZombieVoiceCount"/> (clamped): a moan, a snarl, a deep groan and a wail.</summary>
    public AudioClip ZombieVoice(int index)
    {
        var clamped = Math.Clamp(index, 0, ZombieVoiceCount - 1);
        return Get($"zombie-voice{clamped}", () => Level(HazardSynth.Groan(SampleRate, Seed, clamped), -16), polyphony: 4, kind: "zombie-voice");
    }

    /// <summary>Every zombie voice, in order (what the run's sound manager holds as its voice clips).</summary>
    public AudioClip[] ZombieVoices()
    {
        var voices = new AudioClip[ZombieVoiceCount];
        for (var i = 0; i < voices.Length; i++)
        {
            voices[i] = ZombieVoice(i);
        }

        return voices;
    }

    /// <summary>One round of the roof gun (the first take).</summary>
    public AudioClip GunShot => GunShots[0];

    /// <summary>The takes of a round of the gun; rounds overlap, six at most.</summary>
    public IReadOnlyList<AudioClip> GunShots => Takes("gun-shot", take => Level(HazardSynth.GunShot(SampleRate, Seed + (take * 1009)), -14), 6);

    /// <summary>A TNT blast: a low boom and a crackle of falling debris (the first take).</summary>
    public AudioClip Explosion => Explosions[0];

    /// <summary>The takes of a blast; three at most sound at once, the loudest sounds of the game.</summary>
    public IReadOnlyList<AudioClip> Explosions => Takes("explosion", take => Level(HazardSynth.Explosion(SampleRate, Seed + (take * 1009)), -11), 3);

    /// <summary>A crate's boards cracking apart (the first take).</summary>
    public AudioClip CrateBreak => CrateBreaks[0];

    /// <summary>The takes of a crate breaking.</summary>
    public IReadOnlyList<AudioClip> CrateBreaks => Takes("crate-break", take => Level(HazardSynth.CrateBreak(SampleRate, Seed + (take * 1009)), -13), 4);

    /// <summary>A two-second loop of fire for a burning object (play it looped); the four nearest burn audibly at once.</summary>
    public AudioClip FlameLoop => Get("flame-loop", () => HazardSynth.FlameLoop(SampleRate, Seed), polyphony: 4);

    /// <summary>A wet splat for blood.</summary>
    public AudioClip BloodSquelch => Get("blood-squelch", () => Level(HazardSynth.BloodSquelch(SampleRate, Seed), -16), polyphony: 3);

    /// <summary>The sounds of a run's hazards: the zombie voices, the gun, blasts, crates, fire and blood.</summary>
    public IReadOnlyList<AudioClip> Hazards() => [.. ZombieVoices(), .. GunShots, .. Explosions, .. CrateBreaks, FlameLoop, BloodSquelch];

    public IReadOnlyList<AudioClip> All() => [EngineLoad, EngineCoast, Beep, FinalBeep, UiClick, MenuClick, Purchase, FireworkPop, FireworkCrackle, LevelComplete, MenuMusic, RunMusic, .. Hazards()];

    /// <summary>
    /// Scales a one-shot so its loudest 50 ms sit at <paramref name="decibels"/> (RMS, dBFS): the sounds are
    /// levelled by how loud they are heard, not by their peaks. A peak the gain would push past -1 dBFS is
    /// rounded off instead of clipped.
    /// </summary>
    internal static float[] Level(float[] samples, float decibels)
    {
        var window = SampleRate / 20;
        var loudest = 0.0;
        for (var start = 0; start < samples.Length; start += window / 5)
        {
            var end = Math.Min(samples.Length, start + window);
            var sum = 0.0;
            for (var i = start; i < end; i++)
            {
                sum += samples[i] * samples[i];
            }

            loudest = Math.Max(loudest, sum / window);
        }

        var rms = Math.Sqrt(loudest);
        var gain = rms > 0 ? (float)(Math.Pow(10, decibels / 20) / rms) : 0;
        const float Knee = 0.6f;
        const float Top = 0.89f;
        for (var i = 0; i < samples.Length; i++)
        {
            var value = samples[i] * gain;
            var magnitude = MathF.Abs(value);
            if (magnitude > Knee)
            {
                // Above the knee the level bends smoothly towards -1 dBFS and never reaches it.
                magnitude = Knee + ((Top - Knee) * MathF.Tanh((magnitude - Knee) / (Top - Knee)));
                value = MathF.CopySign(magnitude, value);
            }

            samples[i] = value;
        }

        return samples;
    }

    private IReadOnlyList<AudioClip> Takes(string kind, Func<int, float[]> make, int polyphony)
    {
        var takes = new AudioClip[TakeCount];
        for (var take = 0; take < takes.Length; take++)
        {
            var which = take;
            takes[take] = Get(take == 0 ? kind : $"{kind}#{take + 1}", () => make(which), polyphony, kind);
        }

        return takes;
    }

    private AudioClip Get(string name, Func<float[]> make, int polyphony = 4, string? kind = null)
    {
        // Made once even when a worker thread is making the clips ahead.
        if (!clips.TryGetValue(name, out var clip))
        {
            clip = clips.GetOrAdd(name, _ => new Lazy<AudioClip>(() => new AudioClip(name, make(), SampleRate) { Kind = kind ?? name, Polyphony = polyphony }, LazyThreadSafetyMode.ExecutionAndPublication));
        }

        return clip.Value;
    }
}
