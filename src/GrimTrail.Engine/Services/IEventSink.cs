namespace GrimTrail.Engine.Services;

/// <summary>
/// One reported play event: when it happened (UTC), which reporter sent it ("social", "analytics"), its
/// name and its parameters as text, in the order they were given.
/// </summary>
public sealed record GameEvent(DateTimeOffset Time, string Source, string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters);

/// <summary>
/// Where reported events end up: the host provides one (a local log file on the desktop; an outside
/// analytics client could take its place). Called on the main thread; a sink never throws.
/// </summary>
public interface IEventSink
{
    void Record(GameEvent played);
}

/// <summary>The sink when the host provides none: events go nowhere.</summary>
public sealed class NoEventSink : IEventSink
{
    public static NoEventSink Instance { get; } = new();

    public void Record(GameEvent played)
    {
    }
}

/// <summary>Finds the event sink the host provided, or none.</summary>
public static class EventSink
{
    public static IEventSink Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<IEventSink>() ?? NoEventSink.Instance;
    }
}
