using GrimTrail.Engine;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;

namespace GrimTrail.World;

/// <summary>Holds the zombie voices of a run screen; zombies reach it through <see cref="instance"/>.</summary>
public sealed class SoundManager : Component
{
    /// <summary>The sound manager of the current run screen (the last one created).</summary>
    public static SoundManager? instance
    {
        get => instanceSlot.Value;
        set => instanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<SoundManager> instanceSlot = new();

    /// <summary>The zombie voices; a dying zombie plays one of them at random.</summary>
    public AudioClip[] audio_voice = [];

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
