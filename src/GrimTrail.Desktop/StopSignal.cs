using System.Runtime.InteropServices;

namespace GrimTrail.Desktop;

/// <summary>
/// SIGTERM and SIGINT (a system shutdown, a terminal's Ctrl+C), listened to from the first moment of a
/// game: they end it as its own quit would, at the next step of the start-up or the next frame. A game
/// still busy <see cref="GraceMilliseconds"/> after the signal (building a screen, a frame that takes
/// long) is closed from the signal's side by <see cref="Overdue"/>, so it always ends within two seconds.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    public const int GraceMilliseconds = 1200;

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Lock gate = new();
    private Timer? watchdog;
    private bool disposed;
    private volatile bool requested;

    private StopSignal()
    {
    }

    /// <summary>A stop was asked for: by a signal, a lost display or the game's own quit of an unsaved game.</summary>
    public bool Requested
    {
        get => requested;
        set => requested = value;
    }

    /// <summary>What ends the game when the grace after a signal has run out; null once the game has closed.</summary>
    public Action? Overdue { get; set; }

    public static StopSignal Listen()
    {
        var stop = new StopSignal();
        if (!OperatingSystem.IsWindows())
        {
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            {
                stop.registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    stop.Signalled();
                }));
            }
        }

        return stop;
    }

    /// <summary>Closes what the start-up opened so far, newest first, and ends the process: a signal that came before the game could run.</summary>
    public static void Close(Stack<IDisposable> opened)
    {
        ArgumentNullException.ThrowIfNull(opened);
        lock (opened)
        {
            while (opened.TryPop(out var resource))
            {
                resource.Dispose();
            }
        }
    }

    /// <summary>Ends the start-up at one of its steps when a stop was asked for.</summary>
    public void ThrowIfRequested()
    {
        if (requested)
        {
            throw new SessionException(ExitCodes.Success, "stopped by a signal while starting");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            foreach (var registration in registrations)
            {
                registration.Dispose();
            }

            watchdog?.Dispose();
        }
    }

    private void Signalled()
    {
        requested = true;
        lock (gate)
        {
            if (!disposed && watchdog is null)
            {
                watchdog = new Timer(_ => Overdue?.Invoke(), null, GraceMilliseconds, Timeout.Infinite);
            }
        }
    }
}
