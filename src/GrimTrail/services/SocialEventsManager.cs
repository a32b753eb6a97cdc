using System.Globalization;
using GrimTrail.Engine;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;

namespace GrimTrail.Services;

/// <summary>
/// Reports play events with their level number to the social network's app events. Reached through
/// <see cref="Instance"/>, which stays null until one is created; callers skip their report then. While
/// the service says the game is hidden (its window minimised or out of focus), game time stands still.
/// </summary>
public sealed class SocialEventsManager : Component
{
    public const string LevelNumber = "Level Number";

    public static SocialEventsManager? Instance
    {
        get => InstanceSlot.Value;
        set => InstanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<SocialEventsManager> InstanceSlot = new();

    private bool _hidden;
    private float _scale_before_hide = 1;

    /// <summary>Level completed.</summary>
    public void LevelEnded(int lvl) => LogEvent("Level Passed", lvl);

    /// <summary>Out of fuel.</summary>
    public void LevelEnded2(int lvl) => LogEvent("Out of fuel", lvl);

    /// <summary>Too slow.</summary>
    public void LevelEnded3(int lvl) => LogEvent("Very slow", lvl);

    public void RaceStart(int lvl) => LogEvent("RaceStart", lvl);

    public void FreeStart(int lvl) => LogEvent("FreeStart", lvl);

    public void InitCallback()
    {
        var service = Service;
        if (service is not null && service.IsInitialized)
        {
            service.ActivateApp();
        }
        else
        {
            Runtime.Log.Warning("Failed to initialize the social events service");
        }
    }

    /// <summary>
    /// Stops game time while the game is hidden and gives back the time scale it had once shown again,
    /// so a game paused before it was hidden stays paused.
    /// </summary>
    public void OnHideGame(bool isGameShown)
    {
        if (!isGameShown)
        {
            if (!_hidden)
            {
                _scale_before_hide = Time.TimeScale;
                _hidden = true;
            }

            Time.TimeScale = 0;
            return;
        }

        if (_hidden)
        {
            _hidden = false;
            Time.TimeScale = _scale_before_hide;
        }
    }

    private ISocialService? Service => Runtime.Services.Get<ISocialService>();

    // After the run's own per-frame call, which sets the time scale from its pause menu.
    protected override void OnLateUpdate()
    {
        if (_hidden)
        {
            Time.TimeScale = 0;
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        if (Service is not { } service)
        {
            return;
        }

        if (service.IsInitialized)
        {
            service.ActivateApp();
        }
        else
        {
            service.Init(InitCallback, OnHideGame);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void LogEvent(string name, int lvl)
    {
        var number = lvl.ToString(CultureInfo.InvariantCulture);
        Runtime.Log.Info("(SocialEvents) " + name + ": " + LevelNumber + " = " + number);
        Service?.LogAppEvent(name, null, new Dictionary<string, object> { [LevelNumber] = number });
    }
}
