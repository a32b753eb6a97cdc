namespace GrimTrail.Engine.Net;

/// <summary>
/// Sends the player out of the game to an address: a web page or the store's page of an application.
/// Callers have already decided the address may be opened; an opener only opens, and says how it went.
/// </summary>
public interface IUrlOpener
{
    /// <summary>
    /// Opens <paramref name="address"/> unchanged. Where the system cannot open it, <paramref name="fallback"/>
    /// is opened instead when it is not empty (a store's web page for its own link form). The opening
    /// that comes back fails when neither opened, so that the game can tell the player.
    /// </summary>
    UrlOpening Open(string address, string fallback);
}

/// <summary>
/// The opener of headless runs and tests: opens nothing and writes "Opening " and the address to the
/// log, which is what scripts and tests read. The log is where the address goes, so the opening counts
/// as done.
/// </summary>
public sealed class LoggingUrlOpener(Log.GameLog log) : IUrlOpener
{
    public const string Prefix = "Opening ";

    public UrlOpening Open(string address, string fallback)
    {
        ArgumentNullException.ThrowIfNull(address);
        log.Info(Prefix + address);
        return UrlOpening.Done(address, opened: true);
    }
}

/// <summary>Finds the opener the host provided, or one that only logs.</summary>
public static class UrlOpener
{
    public static IUrlOpener Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var opener = runtime.Services.Get<IUrlOpener>();
        if (opener is null)
        {
            opener = new LoggingUrlOpener(runtime.Log);
            runtime.Services.Set(opener);
        }

        return opener;
    }
}
