using GrimTrail.Engine;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Progression;

/// <summary>Holds the story and free-ride level templates for every game screen; kept across screen loads.</summary>
public sealed class LevelsManager : Component
{
    /// <summary>The most recently created holder.</summary>
    public static LevelsManager? instance
    {
        get => instanceSlot.Value;
        set => instanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<LevelsManager> instanceSlot = new();

    /// <summary>Story levels by car index; free ride picks its level by the stored free-ride level.</summary>
    public Template[] levels = [];

    protected override void OnCreate()
    {
        instance = this;
        Runtime.KeepAcrossLoads(GameObject);
    }
}
