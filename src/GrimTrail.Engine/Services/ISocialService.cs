namespace GrimTrail.Engine.Services;

/// <summary>
/// A social network's app-event service. Its handlers are called on the main thread: once initialising
/// finishes, and whenever the service's own interface (or the system) starts or stops hiding the game.
/// </summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    /// <summary>Initialises the service; <paramref name="onHideGame"/> gets true when the game is shown again.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    /// <summary>Tells the service the app is in use.</summary>
    void ActivateApp();

    /// <summary>Logs a named app event with its parameters; <paramref name="valueToSum"/> may be left out.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>An analytics service that takes progression events.</summary>
public interface IAnalyticsService
{
    void Initialize();

    /// <summary>Sends one progression event, such as status "complete" for "Level: 3".</summary>
    void NewProgressionEvent(string status, string progression);
}
