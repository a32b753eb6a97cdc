using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Animation;

/// <summary>
/// Actions keyed at times, in scaled seconds from the moment the object became active. Every activation
/// plays the keys from the start; deactivation abandons the play. Keys at the same time run in the order
/// they were added. A paused game (time scale 0) holds the play where it is.
/// </summary>
public sealed class Timeline : Component
{
    private readonly List<Key> keys = [];
    private float startedAt;
    private int next;
    private int play;
    private bool playing;

    /// <summary>Number of keys.</summary>
    public int Count => keys.Count;

    /// <summary>Time of the last key, in seconds.</summary>
    public float Length => keys.Count == 0 ? 0 : keys[^1].Time;

    /// <summary>True from an activation until the last key has run or the object is deactivated.</summary>
    public bool IsPlaying => playing;

    /// <summary>Scaled seconds since the play began; 0 when not playing.</summary>
    public float Elapsed => playing ? Time.Time - startedAt : 0;

    /// <summary>Adds a key; a key added behind the play's position waits for the next play.</summary>
    public Timeline At(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        if (float.IsNaN(seconds) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A key needs a finite time.");
        }

        var index = keys.Count;
        while (index > 0 && keys[index - 1].Time > seconds)
        {
            index--;
        }

        keys.Insert(index, new Key(seconds, action));
        if (index < next)
        {
            next++;
        }

        return this;
    }

    public void Clear()
    {
        keys.Clear();
        next = 0;
    }

    /// <summary>Plays from the start now (only while the object is active).</summary>
    public void Restart()
    {
        play++;
        next = 0;
        startedAt = Time.Time;
        playing = IsActiveAndEnabled;
    }

    protected internal override void OnEnable() => Restart();

    protected internal override void OnDisable()
    {
        playing = false;
        play++;
    }

    protected internal override void OnUpdate()
    {
        if (!playing)
        {
            return;
        }

        var elapsed = Time.Time - startedAt;
        var current = play;
        while (next < keys.Count && keys[next].Time <= elapsed + 1e-5f)
        {
            var key = keys[next];
            next++;
            key.Action();
            if (current != play || !playing)
            {
                // The action restarted the play or switched the object off.
                return;
            }
        }

        if (next >= keys.Count)
        {
            playing = false;
        }
    }

    private readonly record struct Key(float Time, Action Action);
}
