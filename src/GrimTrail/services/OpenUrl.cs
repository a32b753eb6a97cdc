using GrimTrail.Engine;
using GrimTrail.Engine.Net;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Services;

/// <summary>
/// The one way out of the game to an address: only http, https and the store's own page form are
/// handed to the opener; anything else (file:, javascript:, an address with no scheme) is refused and
/// logged. Store pages fall back on the store's web page where the system has no store to open them.
/// </summary>
public static class Links
{
    public const string RefusedPrefix = "Refused to open ";

    /// <summary>Opens <paramref name="address"/> unchanged when it may be opened; false when it is refused.</summary>
    public static bool Open(GameRuntime runtime, string address)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Open(runtime, address ?? string.Empty, string.Empty);
    }

    /// <summary>Opens the store page of <paramref name="applicationId"/>; a text that is no application id is refused.</summary>
    public static bool OpenStorePage(GameRuntime runtime, string applicationId)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var config = ServiceConfig.Of(runtime);
        if (!ServiceAddresses.IsApplicationId(applicationId ?? string.Empty))
        {
            runtime.Log.Warning(RefusedPrefix + "the store page of \"" + applicationId + "\": not an application id");
            return false;
        }

        return Open(runtime, config.StorePage(applicationId!), config.StoreWebPage(applicationId!));
    }

    private static bool Open(GameRuntime runtime, string address, string fallback)
    {
        var config = ServiceConfig.Of(runtime);
        if (!ServiceAddresses.IsOpenable(address, config.StorePageForm))
        {
            runtime.Log.Warning(RefusedPrefix + address);
            return false;
        }

        UrlOpener.Of(runtime).Open(address, ServiceAddresses.IsWeb(fallback) ? fallback : string.Empty);
        return true;
    }
}

/// <summary>A button action that opens its own address unchanged (screen data gives each button its address).</summary>
public sealed class OpenUrl : Component
{
    public void OpenWebUrl(string _str) => Links.Open(Runtime, _str);
}
