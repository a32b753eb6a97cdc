using System.Globalization;
using GrimTrail.Engine;
using GrimTrail.Engine.Services;

namespace GrimTrail.Services;

/// <summary>
/// The social app-event service of the desktop game: events go to the host's event sink as source
/// "social", and the game counts as hidden while its window is minimised or out of focus.
/// </summary>
public sealed class LocalSocialService(GameRuntime runtime) : ISocialService
{
    public const string Source = "social";

    private Action<bool>? hideHandler;

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideGame);
        if (hideHandler is not null)
        {
            runtime.ShownChanged -= hideHandler;
        }

        hideHandler = onHideGame;
        runtime.ShownChanged += onHideGame;
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp()
    {
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        var texts = new List<KeyValuePair<string, string>>(parameters.Count + 1);
        foreach (var (key, value) in parameters)
        {
            texts.Add(new(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
        }

        if (valueToSum is { } sum)
        {
            texts.Add(new("value", sum.ToString(CultureInfo.InvariantCulture)));
        }

        EventSink.Of(runtime).Record(new GameEvent(LocalEvents.Now(runtime), Source, name, texts));
    }
}

/// <summary>The analytics service of the desktop game: progression events go to the host's event sink as source "analytics".</summary>
public sealed class LocalAnalyticsService(GameRuntime runtime) : IAnalyticsService
{
    public const string Source = "analytics";

    public const string StatusParameter = "status";

    public void Initialize()
    {
    }

    public void NewProgressionEvent(string status, string progression)
    {
        ArgumentNullException.ThrowIfNull(status);
        ArgumentNullException.ThrowIfNull(progression);
        EventSink.Of(runtime).Record(new GameEvent(LocalEvents.Now(runtime), Source, progression, [new(StatusParameter, status)]));
    }
}

/// <summary>What the local reporters share.</summary>
public static class LocalEvents
{
    /// <summary>The game's wall clock in UTC (a headless run's clock follows its frames).</summary>
    public static DateTimeOffset Now(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var now = runtime.Time.Now;
        return now.Kind == DateTimeKind.Utc ? new DateTimeOffset(now) : new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Local)).ToUniversalTime();
    }

    /// <summary>
    /// Gives a runtime the local event services where the host brought none of its own, and the event
    /// log in the data directory where it has one and no sink of its own.
    /// </summary>
    public static void Provide(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<IEventSink>() is null && runtime.Services.Get<Engine.Storage.DataDirectory>() is { } data)
        {
            var events = new EventLog(data.Path, runtime.Log);
            if (Engine.Storage.FaultHook.IsArmed(EventLog.FullDiskFault))
            {
                events.WriteFault = static () => new IOException("No space left on device (the events-full fault is armed)");
            }

            runtime.Services.Set<IEventSink>(events);
        }

        if (runtime.Services.Get<ISocialService>() is null)
        {
            runtime.Services.Set<ISocialService>(new LocalSocialService(runtime));
        }

        if (runtime.Services.Get<IAnalyticsService>() is null)
        {
            runtime.Services.Set<IAnalyticsService>(new LocalAnalyticsService(runtime));
        }
    }
}
