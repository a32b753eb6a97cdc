using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;

namespace GrimTrail.World;

/// <summary>Holds the zombie voices of a run screen; zombies reach it through <see cref="instance"/>.</summary>
public sealed class SoundManager : Component
{
    /// <summary>The sound manager of the current run screen (the last one created).</summary>
    public static SoundManager? instance;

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
