using System.Diagnostics;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Time;

namespace GrimTrail.Engine;

/// <summary>
/// The platform a game runs on: clocks, input, the screen list, the persistent objects and the
/// order of one frame. The host calls <see cref="RunFrame"/> once per frame, headless or windowed.
/// </summary>
/// <remarks>
/// Several runtimes can live in one process (tests, tools playing many games at once). Each keeps its
/// own <see cref="RuntimeSlot{T}"/> values, and the runtime that code runs in is <see cref="Current"/>:
/// the one made last on the calling thread's flow of work, or whichever runtime's frame, screen
/// opening or component call is under way.
/// </remarks>
public sealed class GameRuntime
{
    private static readonly AsyncLocal<GameRuntime?> CurrentRuntime = new();
    private static int slotCount;

    private readonly List<PendingDestroy> pendingDestroys = [];
    private object?[] slots = [];
    private long sequence;

    public GameRuntime(GameLog? log = null, int? seed = null)
    {
        Log = log ?? new GameLog();
        Seed = seed;
        Random = new GameRandom(seed);
        Components = new ComponentRegistry(this);
        Routines = new RoutineRunner(this);
        Screens = new ScreenList(this);
        PersistentScreen = new Screen(this, -1, "Persistent");
        PersistentScreen.GoLive();
        MakeCurrent();
    }

    /// <summary>
    /// The runtime the calling code runs in, or null where none was made or entered. Work started from
    /// inside a runtime (a task, a worker thread's job) carries it along.
    /// </summary>
    public static GameRuntime? Current => CurrentRuntime.Value;

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public GameRandom Random { get; }

    /// <summary>The seed of <see cref="Random"/>, null when it was drawn fresh.</summary>
    public int? Seed { get; }

    public GameLog Log { get; }

    public ScreenList Screens { get; }

    /// <summary>Holds the objects kept across screen loads.</summary>
    public Screen PersistentScreen { get; }

    public Screen? CurrentScreen => Screens.Current;

    /// <summary>
    /// A failing component call is logged and the frame goes on (the game never stops for one).
    /// Tests turn this off to see the failure.
    /// </summary>
    public bool CatchComponentErrors { get; set; } = true;

    /// <summary>Where the frames' wall time went, by phase; the host adds its drawing.</summary>
    public PhaseTimes Phases { get; } = new();

    /// <summary>Named services and stores the host provides (preferences, outside services).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>
    /// Whether the game's window is on show: not minimised and holding the focus. Always true without a
    /// window; the window host reports changes through <see cref="SetShown"/>.
    /// </summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Raised on the main thread when the window is hidden (false) or shown again (true).</summary>
    public event Action<bool>? ShownChanged;

    internal ComponentRegistry Components { get; }

    internal RoutineRunner Routines { get; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds, in the platform's fixed order.</summary>
    public void RunFrame(float unscaledDelta)
    {
        MakeCurrent();
        var tape = Tape;
        if (tape is not null)
        {
            unscaledDelta = tape.BeginFrame(unscaledDelta, Input);
        }

        Input.BeginFrame();
        Time.BeginFrame(unscaledDelta);

        var phases = Phases;
        long now;
        while (Time.BeginFixedStep())
        {
            now = Stopwatch.GetTimestamp();
            Components.RunStarts();
            now = phases.Add(FramePhase.Start, now);
            Components.RunFixedUpdate();
            phases.Add(FramePhase.FixedUpdate, now);

            // The physics worlds count their library step and their own work themselves.
            StepPhysics(Time.FixedDeltaTime);
            Time.EndFixedStep();
        }

        now = Stopwatch.GetTimestamp();
        Components.RunStarts();
        now = phases.Add(FramePhase.Start, now);
        Components.RunUpdate();
        Routines.Run();
        now = phases.Add(FramePhase.Update, now);
        Components.RunLateUpdate();
        phases.Add(FramePhase.LateUpdate, now);

        ProcessDestroys();
        Screens.ProcessLoads();
        Components.Sweep();
        Routines.Sweep();
        tape?.EndFrame();
    }

    /// <summary>Records the frames, or plays a recording of them back (a replay); null for neither.</summary>
    public IFrameTape? Tape { get; set; }

    /// <summary>The host's report that the window was hidden or shown again; a report of no change does nothing.</summary>
    public void SetShown(bool shown)
    {
        MakeCurrent();
        if (shown == IsShown)
        {
            return;
        }

        IsShown = shown;
        ShownChanged?.Invoke(shown);
    }

    /// <summary>
    /// Makes this the <see cref="Current"/> runtime of the calling flow of work. The runtime does it
    /// itself wherever game code is entered from outside (a frame, opening a screen, creating,
    /// enabling or destroying a component); a host or a test that reads the game's per-runtime values
    /// between those calls, with another runtime made meanwhile, calls it first.
    /// </summary>
    public void MakeCurrent()
    {
        // Only a change costs anything: setting the same runtime again would still copy the context.
        if (!ReferenceEquals(CurrentRuntime.Value, this))
        {
            CurrentRuntime.Value = this;
        }
    }

    /// <summary>Moves a root object (and its tree) to the persistent screen, out of reach of screen loads.</summary>
    public void KeepAcrossLoads(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Screen == PersistentScreen)
        {
            return;
        }

        if (root.Parent is not null)
        {
            root.SetParent(null);
        }

        root.Screen.RootList.Remove(root);
        root.MoveToScreen(PersistentScreen);
        PersistentScreen.RootList.Add(root);
    }

    /// <summary>Destroys an object at the end of this frame, or once <paramref name="delaySeconds"/> of scaled time have passed.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        if (delaySeconds <= 0)
        {
            if (target.DestroyScheduled)
            {
                return;
            }

            target.DestroyScheduled = true;
        }

        pendingDestroys.Add(new PendingDestroy(target, null, Time.Time + MathF.Max(0, delaySeconds)));
    }

    public void Destroy(Component target, float delaySeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsDestroyed)
        {
            pendingDestroys.Add(new PendingDestroy(null, target, Time.Time + MathF.Max(0, delaySeconds)));
        }
    }

    /// <summary>Destroys an object and its tree at once: disable and destroy calls, then it leaves its screen.</summary>
    public void DestroyNow(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        MakeCurrent();
        TearDown(target);
        target.DetachFromParentForDestroy();
    }

    /// <summary>Removes one component at once (a body can leave while its object lives on).</summary>
    public void DestroyNow(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
        {
            return;
        }

        Components.Destroy(target);
        target.GameObject.ComponentList.Remove(target);
        target.GameObject.ComponentsChanged();
    }

    internal long NextSequence() => ++sequence;

    /// <summary>A new slot number, the same for every runtime: one per <see cref="RuntimeSlot{T}"/>.</summary>
    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal object? ReadSlot(int slot)
    {
        var held = slots;
        return (uint)slot < (uint)held.Length ? held[slot] : null;
    }

    internal void WriteSlot(int slot, object? value)
    {
        if (slot >= slots.Length)
        {
            if (value is null)
            {
                return;
            }

            Array.Resize(ref slots, Math.Max(slot + 1, Volatile.Read(ref slotCount)));
        }

        slots[slot] = value;
    }

    private void StepPhysics(float step)
    {
        Screens.Current?.Physics.Step(step);
        PersistentScreen.Physics.Step(step);
    }

    private void ProcessDestroys()
    {
        var now = Time.Time;
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            var pending = pendingDestroys[i];
            if (pending.Due > now + 1e-6f)
            {
                continue;
            }

            pendingDestroys.RemoveAt(i);
            i--;
            if (pending.Object is { } target)
            {
                DestroyNow(target);
            }
            else if (pending.Component is { } component)
            {
                DestroyNow(component);
            }
        }
    }

    private void TearDown(GameObject target)
    {
        var children = target.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            TearDown(children[i]);
        }

        var components = target.ComponentList;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            Components.Destroy(components[i]);
        }

        Routines.StopAll(target);
        target.MarkDestroyed();
    }

    private readonly record struct PendingDestroy(GameObject? Object, Component? Component, float Due);
}
