namespace GrimTrail.Engine.Screens;

/// <summary>One entry of the screen list: a build index, a name and the builder that fills a fresh screen.</summary>
public sealed record ScreenEntry(int BuildIndex, string Name, Action<Screen> Build);

/// <summary>
/// The screens a game can load, by build index or by name, and the loads in flight. A load at once
/// swaps at the end of the frame; a background load builds at the end of one frame, reports done,
/// and swaps at the end of the next.
/// </summary>
public sealed class ScreenList
{
    private readonly GameRuntime runtime;
    private readonly List<ScreenEntry> entries = [];
    private ScreenEntry? pendingNow;
    private ScreenLoad? pendingBackground;
    private readonly List<Func<bool>> holds = [];

    internal ScreenList(GameRuntime runtime) => this.runtime = runtime;

    public IReadOnlyList<ScreenEntry> Entries => entries;

    public Screen? Current { get; private set; }

    public int CurrentIndex => Current?.BuildIndex ?? -1;

    public string CurrentName => Current?.Name ?? string.Empty;

    /// <summary>Raised after a screen was swapped in and its objects got their creation calls.</summary>
    public event Action<Screen>? Loaded;

    public void Add(int buildIndex, string name, Action<Screen> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (entries.Exists(e => e.BuildIndex == buildIndex || e.Name == name))
        {
            throw new InvalidOperationException($"Screen {buildIndex} '{name}' is already listed.");
        }

        entries.Add(new ScreenEntry(buildIndex, name, build));
    }

    public ScreenEntry? Find(int buildIndex) => entries.Find(e => e.BuildIndex == buildIndex);

    public ScreenEntry? Find(string name) => entries.Find(e => e.Name == name);

    /// <summary>Finds a screen by name, or by build index when the text is a number.</summary>
    public ScreenEntry? FindByNameOrIndex(string nameOrIndex)
        => Find(nameOrIndex) ?? (int.TryParse(nameOrIndex, out var index) ? Find(index) : null);

    public void Load(int buildIndex) => Load(Find(buildIndex) ?? throw Unknown(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public void Load(string name) => Load(Find(name) ?? throw Unknown(name));

    public ScreenLoad LoadInBackground(int buildIndex)
        => LoadInBackground(Find(buildIndex) ?? throw Unknown(buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public ScreenLoad LoadInBackground(string name) => LoadInBackground(Find(name) ?? throw Unknown(name));

    /// <summary>Builds and swaps in a screen right now, outside a frame (start of the game, tests).</summary>
    public Screen Open(ScreenEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        runtime.MakeCurrent();
        var screen = Build(entry);
        Swap(screen);
        return screen;
    }

    public Screen Open(string nameOrIndex) => Open(FindByNameOrIndex(nameOrIndex) ?? throw Unknown(nameOrIndex));

    internal void Load(ScreenEntry entry)
    {
        pendingNow = entry;
        pendingBackground = null;
    }

    internal ScreenLoad LoadInBackground(ScreenEntry entry)
    {
        pendingNow = null;
        pendingBackground = new ScreenLoad(entry);
        return pendingBackground;
    }

    /// <summary>
    /// Holds every load asked for from now on until <paramref name="ready"/> answers true (asked once a
    /// frame): the frames go on with the old screen showing, so work done ahead on other threads never
    /// stops a frame. Opening a screen outside a frame is not held.
    /// </summary>
    public void HoldLoadsUntil(Func<bool> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        holds.Add(ready);
    }

    /// <summary>End of a frame: swap in a screen whose load finished.</summary>
    internal void ProcessLoads()
    {
        var building = pendingNow is not null || pendingBackground is { Built: null };
        if (building && Held())
        {
            return;
        }

        if (pendingNow is { } now)
        {
            pendingNow = null;
            Swap(Build(now));
            return;
        }

        if (pendingBackground is not { } load)
        {
            return;
        }

        if (load.Built is null)
        {
            load.Built = Build(load.Entry);
            load.Progress = 0.9f;
            load.ReportDone();
            return;
        }

        pendingBackground = null;
        Swap(load.Built);
        load.Progress = 1;
        load.IsSwapped = true;
    }

    private bool Held()
    {
        holds.RemoveAll(ready => ready());
        if (runtime.Tape is not { } tape)
        {
            return holds.Count > 0;
        }

        // A replay holds a load exactly as long as the recorded game did, waiting for the work here if need be.
        var held = tape.HoldsLoads(holds.Count > 0);
        if (!held)
        {
            while (holds.Count > 0)
            {
                holds.RemoveAll(ready => ready());
            }
        }

        return held;
    }

    private static KeyNotFoundException Unknown(string what) => new($"No screen '{what}' in the screen list.");

    private Screen Build(ScreenEntry entry)
    {
        var screen = new Screen(runtime, entry.BuildIndex, entry.Name);
        entry.Build(screen);
        return screen;
    }

    private void Swap(Screen next)
    {
        Current?.Unload();
        Current = next;
        runtime.Log.Info($"Screen {next.BuildIndex} '{next.Name}' loaded");
        next.GoLive();
        Loaded?.Invoke(next);
    }
}
