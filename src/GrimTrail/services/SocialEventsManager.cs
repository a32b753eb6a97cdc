using System.Globalization;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Services;

/// <summary>
/// Reports play events with their level number to the social network's app events. Reached through
/// <see cref="Instance"/>, which stays null until one is created; callers skip their report then.
/// </summary>
public sealed class SocialEventsManager : Component
{
    public const string LevelNumber = "Level Number";

    public static SocialEventsManager? Instance;

    /// <summary>Level completed.</summary>
    public void LevelEnded(int lvl) => LogEvent("Level Passed", lvl);

    /// <summary>Out of fuel.</summary>
    public void LevelEnded2(int lvl) => LogEvent("Out of fuel", lvl);

    /// <summary>Too slow.</summary>
    public void LevelEnded3(int lvl) => LogEvent("Very slow", lvl);

    public void RaceStart(int lvl) => LogEvent("RaceStart", lvl);

    public void FreeStart(int lvl) => LogEvent("FreeStart", lvl);

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void LogEvent(string name, int lvl)
        => Runtime.Log.Info("(SocialEvents) " + name + ": " + LevelNumber + " = " + lvl.ToString(CultureInfo.InvariantCulture));
}
