using System.Globalization;
using GrimTrail.Engine;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;

namespace GrimTrail.Services;

/// <summary>
/// Sends a progression event for every completed level. Reached through <see cref="instance"/>, which
/// stays null until one is created; callers skip their report then.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string Complete = "complete";

    public static AnalyticsManager? instance
    {
        get => instanceSlot.Value;
        set => instanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<AnalyticsManager> instanceSlot = new();

    public void OnLevelComplete(int _level)
    {
        var progression = "Level: " + _level.ToString(CultureInfo.InvariantCulture);
        Runtime.Services.Get<IAnalyticsService>()?.NewProgressionEvent(Complete, progression);
        Runtime.Log.Debug(progression);
    }

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => Runtime.Services.Get<IAnalyticsService>()?.Initialize();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
