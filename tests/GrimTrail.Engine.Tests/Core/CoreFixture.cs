/*
 * Gives the engine tests a runtime they can step by hand and components that log their calls. The
 * fixture opens its screen in the constructor, so objects can be added at once, and Frames then
 * advances time in equal steps. Recorders write to whichever list they are handed, which lets
 * several objects share one sequence of events.
 */
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;

namespace GrimTrail.Engine.Tests.Core;

/// <summary>A runtime with one open screen built by the test, failures surfacing as exceptions.</summary>
internal sealed class CoreFixture
{
    public CoreFixture(Action<Screen>? build = null, string name = "Test")
    {
        // With catching off, an exception in a component fails the test instead of ending up in
        // the log.
        Runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        Runtime.Screens.Add(0, name, build ?? (_ => { }));
        Runtime.Screens.Open(name);
    }

    public GameRuntime Runtime { get; }

    /// <summary>
    /// Reads the current screen on every call, so after a swap it returns the new one.
    /// </summary>
    public Screen Screen => Runtime.CurrentScreen!;

    public List<string> Events { get; } = [];

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Sixty frames make one second of game time at a time scale of 1.
            Runtime.RunFrame(1f / 60f);
        }
    }

    public T Add<T>(string objectName, Action<T>? setup = null)
        where T : Component, new()
    {
        var component = new T();
        // Setup runs before the component is attached, because attaching to an active object
        // already calls Create and Enable, which need the test's event list.
        setup?.Invoke(component);
        return Screen.CreateObject(objectName).AddComponent(component);
    }
}

/// <summary>Writes every call it gets into a shared list, as "name:Call".</summary>
internal class Recorder : Component
{
    public List<string> Events { get; set; } = [];

    /// <summary>
    /// Turned off, it leaves only the lifecycle calls, so a test can compare whole lists without
    /// per-frame entries.
    /// </summary>
    public bool RecordFrames { get; set; } = true;

    protected internal override void OnCreate() => Record("Create");

    protected internal override void OnEnable() => Record("Enable");

    protected internal override void OnDisable() => Record("Disable");

    protected internal override void OnStart() => Record("Start");

    protected internal override void OnUpdate()
    {
        if (RecordFrames)
        {
            Record("Update");
        }
    }

    protected internal override void OnFixedUpdate()
    {
        if (RecordFrames)
        {
            Record("Fixed");
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (RecordFrames)
        {
            Record("Late");
        }
    }

    protected internal override void OnDestroy() => Record("Destroy");

    protected void Record(string call) => Events.Add($"{Name}:{call}");
}

[ExecutionOrder(-100)]
internal sealed class EarlyRecorder : Recorder
{
}
