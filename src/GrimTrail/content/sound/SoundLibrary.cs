using System.Collections.Concurrent;
using GrimTrail.Content.Art;
using GrimTrail.Engine;
using GrimTrail.Engine.Audio;

namespace GrimTrail.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised the first time it is asked for and kept: one library per
/// runtime (in its services). All clips are mono at 22 050 Hz; the loops (engine hum, music bed, fire) are
/// whole numbers of every wave they hold, so they repeat without a click, and the one-shots start and
/// end in silence. The runtimes of one process that make sounds with the same seed share the clips
/// (<see cref="Shared"/>); a clip is never changed once made, so any number of threads may read it at once.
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

    /// <summary>A one-second loop of a big engine at idle (55 Hz); the car raises the source's pitch with speed.</summary>
    public AudioClip EngineHum => Get("engine-hum", () => Synth.EngineHum(SampleRate, Seed));

    /// <summary>A short count-down beep.</summary>
    public AudioClip Beep => Get("beep", () => Synth.Beep(SampleRate, 880, 0.14f));

    /// <summary>The last, longer and higher beep of a count-down.</summary>
    public AudioClip FinalBeep => Get("beep-final", () => Synth.Beep(SampleRate, 1318.5f, 0.45f));

    public AudioClip UiClick => Get("ui-click", () => Synth.Click(SampleRate, Seed));

    /// <summary>The knock of a main-menu button.</summary>
    public AudioClip MenuClick => Get("menu-click", () => MenuSynth.Knock(SampleRate, Seed));

    /// <summary>Two bright notes for an upgrade bought in the garage.</summary>
    public AudioClip Purchase => Get("menu-purchase", () => MenuSynth.Purchase(SampleRate));

    /// <summary>The bang of a firework shell bursting.</summary>
    public AudioClip FireworkPop => Get("firework-pop", () => Synth.Pop(SampleRate, Seed));

    /// <summary>The crackle that follows the burst.</summary>
    public AudioClip FireworkCrackle => Get("firework-crackle", () => Synth.Crackle(SampleRate, Seed));

    /// <summary>A rising bright chord for a completed level.</summary>
    public AudioClip LevelComplete => Get("level-complete", () => Synth.Sting(SampleRate));

    /// <summary>A sixteen-second loop of dusk: a slow drone and a sparse plucked tune (play it in the "music" group).</summary>
    public AudioClip MusicBed => Get("music-bed", () => Synth.MusicBed(SampleRate, Seed));

    /// <summary>How many zombie voices there are.</summary>
    public const int ZombieVoiceCount = HazardSynth.VoiceCount;

    /// <summary>A zombie's groan, one of <see cref="ZombieVoiceCount"/> (clamped): a moan, a snarl, a deep groan and a wail.</summary>
    public AudioClip ZombieVoice(int index)
    {
        var clamped = Math.Clamp(index, 0, ZombieVoiceCount - 1);
        return Get($"zombie-voice{clamped}", () => HazardSynth.Groan(SampleRate, Seed, clamped));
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

    /// <summary>One round of the roof gun.</summary>
    public AudioClip GunShot => Get("gun-shot", () => HazardSynth.GunShot(SampleRate, Seed));

    /// <summary>A TNT blast: a low boom and a crackle of falling debris.</summary>
    public AudioClip Explosion => Get("explosion", () => HazardSynth.Explosion(SampleRate, Seed));

    /// <summary>A crate's boards cracking apart.</summary>
    public AudioClip CrateBreak => Get("crate-break", () => HazardSynth.CrateBreak(SampleRate, Seed));

    /// <summary>A two-second loop of fire for a burning object (play it looped).</summary>
    public AudioClip FlameLoop => Get("flame-loop", () => HazardSynth.FlameLoop(SampleRate, Seed));

    /// <summary>A wet splat for blood.</summary>
    public AudioClip BloodSquelch => Get("blood-squelch", () => HazardSynth.BloodSquelch(SampleRate, Seed));

    /// <summary>The sounds of a run's hazards: the zombie voices, the gun, blasts, crates, fire and blood.</summary>
    public IReadOnlyList<AudioClip> Hazards() => [.. ZombieVoices(), GunShot, Explosion, CrateBreak, FlameLoop, BloodSquelch];

    public IReadOnlyList<AudioClip> All() => [EngineHum, Beep, FinalBeep, UiClick, MenuClick, Purchase, FireworkPop, FireworkCrackle, LevelComplete, MusicBed, .. Hazards()];

    private AudioClip Get(string name, Func<float[]> make)
    {
        // Made once even when a worker thread is making the clips ahead.
        if (!clips.TryGetValue(name, out var clip))
        {
            clip = clips.GetOrAdd(name, _ => new Lazy<AudioClip>(() => new AudioClip(name, make(), SampleRate), LazyThreadSafetyMode.ExecutionAndPublication));
        }

        return clip.Value;
    }
}
