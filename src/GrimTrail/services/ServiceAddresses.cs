namespace GrimTrail.Services;

/// <summary>What counts as an address the game may open, and as an application identifier.</summary>
public static class ServiceAddresses
{
    /// <summary>The scheme of the store's own page form.</summary>
    public const string StoreScheme = "market";

    /// <summary>An absolute http or https address, written as it is meant: no control character and no blank around it.</summary>
    public static bool IsWeb(string address)
        => IsWritten(address) && Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>A store product id: letters, digits, '.', '_' and '-' only, so it can stand in a line of the sandbox store's file.</summary>
    public static bool IsProductId(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length is > 0 and <= 150 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
    }

    /// <summary>An address the game opens: http, https, or the store form <paramref name="storeForm"/> names.</summary>
    public static bool IsOpenable(string address, string storeForm)
    {
        ArgumentNullException.ThrowIfNull(storeForm);
        if (IsWeb(address))
        {
            return true;
        }

        return IsWritten(address)
            && Uri.TryCreate(address, UriKind.Absolute, out var uri)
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

    /// <summary>
    /// Whether an address is one line of text with nothing around it. The parser would quietly drop a
    /// raw newline, a NUL or blanks at either end, so the check passes what the opener and the log would
    /// then get whole.
    /// </summary>
    private static bool IsWritten(string address)
        => address.Length > 0 && !address.Any(char.IsControl) && !char.IsWhiteSpace(address[0]) && !char.IsWhiteSpace(address[^1]);
}
