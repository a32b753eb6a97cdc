namespace GrimTrail.Engine.Screens;

/// <summary>A load in the background: it reports done (and calls <see cref="Completed"/>) one frame before the swap.</summary>
public sealed class ScreenLoad
{
    internal ScreenLoad(ScreenEntry entry) => Entry = entry;

    public ScreenEntry Entry { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 when requested, 0.9 once built and waiting to swap, 1 once swapped in.</summary>
    public float Progress { get; internal set; }

    public bool IsSwapped { get; internal set; }

    public event Action<ScreenLoad>? Completed;

    internal Screen? Built { get; set; }

    internal void ReportDone()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
