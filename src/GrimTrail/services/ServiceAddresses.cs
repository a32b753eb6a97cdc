namespace GrimTrail.Services;

/// <summary>What counts as an address the game may open, and as an application identifier.</summary>
public static class ServiceAddresses
{
    /// <summary>The scheme of the store's own page form.</summary>
    public const string StoreScheme = "market";

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWeb(string address)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>An address the game opens: http, https, or the store form <paramref name="storeForm"/> names.</summary>
    public static bool IsOpenable(string address, string storeForm)
    {
        ArgumentNullException.ThrowIfNull(storeForm);
        if (IsWeb(address))
        {
            return true;
        }

        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && uri.Scheme == StoreScheme
            && storeForm.StartsWith(StoreScheme + ":", StringComparison.Ordinal);
    }

    /// <summary>Dot-separated words of letters, digits and underscores, each starting with a letter, at least two: "com.example.game".</summary>
    public static bool IsApplicationId(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length is 0 or > 150)
        {
            return false;
        }

        var parts = text.Split('.');
        return parts.Length >= 2 && parts.All(part => part.Length > 0 && char.IsAsciiLetter(part[0]) && part.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }
}
