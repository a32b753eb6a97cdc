using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Animation;

/// <summary>
/// Named animations started by triggers: each clip runs for its length in unscaled seconds and is
/// handed its progress, 0 at the start to 1 at the end, every frame it plays. Setting a trigger that
/// names no clip does nothing; setting it again restarts the clip. A clip ends at 1 even if the object
/// is switched off halfway, so nothing is left half-moved.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<Clip> clips = [];

    /// <summary>True while any clip is playing.</summary>
    public bool IsPlaying
    {
        get
        {
            for (var i = 0; i < clips.Count; i++)
            {
                if (clips[i].Playing)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The last trigger set, clip or not; empty before any.</summary>
    public string LastTrigger { get; private set; } = string.Empty;

    /// <summary>Adds a clip played by <paramref name="trigger"/> over <paramref name="seconds"/>.</summary>
    public Animator AddClip(string trigger, float seconds, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(apply);
        if (!(seconds > 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A clip needs a positive, finite length.");
        }

        clips.Add(new Clip(trigger, seconds, apply));
        return this;
    }

    /// <summary>Starts (or restarts) every clip of this trigger.</summary>
    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        LastTrigger = name;
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (clip.Trigger == name)
            {
                clip.Elapsed = 0;
                clip.Playing = true;
                clip.Apply(0);
            }
        }
    }

    protected internal override void OnUpdate() => Advance(Time.UnscaledDeltaTime);

    protected internal override void OnDisable()
    {
        for (var i = 0; i < clips.Count; i++)
        {
            if (clips[i].Playing)
            {
                clips[i].Playing = false;
                clips[i].Apply(1);
            }
        }
    }

    private void Advance(float delta)
    {
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (!clip.Playing)
            {
                continue;
            }

            clip.Elapsed += delta;
            var progress = Math.Min(1, clip.Elapsed / clip.Seconds);
            if (progress >= 1)
            {
                clip.Playing = false;
            }

            clip.Apply(progress);
        }
    }

    private sealed class Clip(string trigger, float seconds, Action<float> apply)
    {
        public string Trigger { get; } = trigger;

        public float Seconds { get; } = seconds;

        public Action<float> Apply { get; } = apply;

        public float Elapsed { get; set; }

        public bool Playing { get; set; }
    }
}
