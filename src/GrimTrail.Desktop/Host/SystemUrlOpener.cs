using System.ComponentModel;
using System.Diagnostics;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Net;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Opens an address with the desktop's own opener: xdg-open on Linux and the BSDs, open on macOS,
/// the shell's open verb on Windows. The address goes as one argument, never through a shell, so no
/// character in it can run anything. Where the opener fails (no handler for the store's link form),
/// the fallback address is tried. The opener is waited for off the main thread; the opening handed back
/// fails when neither address opened.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    private readonly GameLog log;
    private readonly Func<string, bool> launch;

    public SystemUrlOpener(GameLog log)
    {
        this.log = log;
        launch = TryOpen;
    }

    /// <summary>With another way to launch an address (true when it was handled): for tests of the fallback.</summary>
    internal SystemUrlOpener(GameLog log, Func<string, bool> launch)
    {
        this.log = log;
        this.launch = launch;
    }

    /// <summary>The last hand-over to the system, for tests to wait on.</summary>
    internal Task Pending { get; private set; } = Task.CompletedTask;

    /// <summary>How long an opener may take to say whether it handled the address.</summary>
    private static readonly TimeSpan OpenerTimeLimit = TimeSpan.FromSeconds(20);

    public UrlOpening Open(string address, string fallback)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!IsSafe(address))
        {
            log.Warning("Refused to open " + address);
            return UrlOpening.Done(address, opened: false);
        }

        log.Info(LoggingUrlOpener.Prefix + address);
        var opening = new UrlOpening(address);
        Pending = Task.Run(() =>
        {
            try
            {
                if (launch(address))
                {
                    opening.Finish(opened: true);
                    return;
                }

                if (string.IsNullOrEmpty(fallback) || !IsSafe(fallback))
                {
                    opening.Finish(opened: false);
                    return;
                }

                log.Info($"Nothing opens {address}; opening {fallback}");
                opening.Finish(launch(fallback));
            }
            finally
            {
                // Whatever went wrong on the way, the game hears back.
                opening.Finish(opened: false);
            }
        });
        return opening;
    }

    /// <summary>Web addresses and the store's form only; the game checked this already, the host checks again.</summary>
    private static bool IsSafe(string address)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == "market")
            && !address.StartsWith('-');

    private bool TryOpen(string address)
    {
        var start = Start(address);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                // The shell handed the address to a program that was already running.
                return true;
            }

            if (OperatingSystem.IsWindows())
            {
                return true;
            }

            // What the opener prints is not ours to show; it is read so that it can never fill its pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(OpenerTimeLimit))
            {
                return true;
            }

            if (process.ExitCode == 0)
            {
                return true;
            }

            log.Warning($"The system opener could not open {address} (exit code {process.ExitCode})");
            return false;
        }
        catch (Exception failure) when (failure is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"The system opener could not open {address}: {failure.Message}");
            return false;
        }
    }

    private static ProcessStartInfo Start(string address)
    {
        if (OperatingSystem.IsWindows())
        {
            // Shell execution asks Windows which program handles the address's scheme.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(address);
        return start;
    }
}
