namespace GrimTrail.Engine.Net;

/// <summary>
/// How one hand-over of an address to the system went: pending while the system's opener decides, then
/// opened or failed. The opener may finish it on any thread; the game reads it on the main thread, a
/// frame at a time, as it reads a web request.
/// </summary>
public sealed class UrlOpening
{
    private const int Pending = 0;
    private const int Opened = 1;
    private const int Failed = 2;

    private volatile int state;

    public UrlOpening(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        Address = address;
    }

    public string Address { get; }

    /// <summary>The system has said whether the address opened.</summary>
    public bool IsDone => state != Pending;

    /// <summary>Something on the system opened the address (or its fallback).</summary>
    public bool Succeeded => state == Opened;

    /// <summary>Nothing opened the address: refused, or no program on the system handles it.</summary>
    public bool HasFailed => state == Failed;

    /// <summary>An opening that is already over, one way or the other.</summary>
    public static UrlOpening Done(string address, bool opened)
    {
        var opening = new UrlOpening(address);
        opening.Finish(opened);
        return opening;
    }

    /// <summary>Records the outcome; only the first one counts.</summary>
    public void Finish(bool opened) => Interlocked.CompareExchange(ref state, opened ? Opened : Failed, Pending);
}
