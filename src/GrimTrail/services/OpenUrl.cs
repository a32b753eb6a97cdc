using GrimTrail.Engine;
using GrimTrail.Engine.Net;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Services;

/// <summary>
/// The one way out of the game to an address: only http, https and the store's own page form are
/// handed to the opener; anything else (file:, javascript:, an address with no scheme) is refused and
/// logged. Store pages fall back on the store's web page where the system has no store to open them.
/// </summary>
public static class Links
{
    public const string RefusedPrefix = "Refused to open ";

    /// <summary>Opens <paramref name="address"/> unchanged when it may be opened; a refused address comes back failed.</summary>
    public static UrlOpening Open(GameRuntime runtime, string address)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Open(runtime, address ?? string.Empty, string.Empty);
    }

    /// <summary>Opens the store page of <paramref name="applicationId"/>; a text that is no application id is refused (and comes back failed).</summary>
    public static UrlOpening OpenStorePage(GameRuntime runtime, string applicationId)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var config = ServiceConfig.Of(runtime);
        if (!ServiceAddresses.IsApplicationId(applicationId ?? string.Empty))
        {
            runtime.Log.Warning(RefusedPrefix + "the store page of \"" + applicationId + "\": not an application id");
            return UrlOpening.Done(applicationId ?? string.Empty, opened: false);
        }

        return Open(runtime, config.StorePage(applicationId!), config.StoreWebPage(applicationId!));
    }

    private static UrlOpening Open(GameRuntime runtime, string address, string fallback)
    {
        var config = ServiceConfig.Of(runtime);
        if (!ServiceAddresses.IsOpenable(address, config.StorePageForm))
        {
            runtime.Log.Warning(RefusedPrefix + address);
            return UrlOpening.Done(address, opened: false);
        }

        return UrlOpener.Of(runtime).Open(address, ServiceAddresses.IsWeb(fallback) ? fallback : string.Empty);
    }
}

/// <summary>A button action that opens its own address unchanged (screen data gives each button its address).</summary>
public sealed class OpenUrl : Component
{
    /// <summary>Where the button says that its address could not be opened, if it has such a line.</summary>
    public LinkNotice? notice;

    public void OpenWebUrl(string _str)
    {
        var opening = Links.Open(Runtime, _str);
        notice?.Watch(opening);
    }
}

/// <summary>
/// One line beside a button that opens an address: hidden while nothing went wrong, and saying so in one
/// line when the system could not open the address (a phone store's link on a desktop without a store,
/// no browser). What the line sits on stays open and closable: a failed link is never a dead end.
/// </summary>
public sealed class LinkNotice : Component
{
    public const string PageFailed = "This page cannot be opened on this computer.";
    public const string StoreFailed = "The store page cannot be opened on this computer.";

    /// <summary>The short form, for a line beside a small button.</summary>
    public const string NoStore = "No store opens on this computer.";

    /// <summary>The line; hidden until an opening fails.</summary>
    public UiText? txt;

    /// <summary>What the line says when the address could not be opened.</summary>
    public string failed_text = PageFailed;

    /// <summary>Called once the address has opened (a popup closes itself, say).</summary>
    public Action? opened;

    private UrlOpening? _opening;

    /// <summary>Whether the line says that the last address could not be opened.</summary>
    public bool IsShowingFailure => txt is { } line && line.GameObject.ActiveSelf;

    /// <summary>Follows <paramref name="opening"/>: the line hides now and shows if it fails.</summary>
    public void Watch(UrlOpening opening)
    {
        ArgumentNullException.ThrowIfNull(opening);
        _opening = opening;
        txt?.GameObject.SetActive(false);
        Settle();
    }

    protected override void OnStart() => Settle();

    protected override void OnUpdate() => Settle();

    private void Settle()
    {
        if (_opening is not { IsDone: true } done)
        {
            return;
        }

        _opening = null;
        if (done.Succeeded)
        {
            opened?.Invoke();
            return;
        }

        if (txt is { } line)
        {
            line.Text = failed_text;
            line.GameObject.SetActive(true);
        }
    }
}
