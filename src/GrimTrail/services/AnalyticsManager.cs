using System.Globalization;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Services;

/// <summary>
/// Sends a progression event for every completed level. Reached through <see cref="instance"/>, which
/// stays null until one is created; callers skip their report then.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public static AnalyticsManager? instance;

    public void OnLevelComplete(int _level) => Runtime.Log.Info("Level: " + _level.ToString(CultureInfo.InvariantCulture));

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
