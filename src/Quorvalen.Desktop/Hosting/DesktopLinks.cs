using System.Text.RegularExpressions;

namespace Quorvalen.Desktop.Hosting;

/// <summary>
/// What a desktop can open of the links the game asks for: web pages as they are, and a store link
/// ("market://details?id=" and an app id), which a desktop has no handler for, as the store's web page of that app.
/// Anything else is refused, so no other kind of address ever reaches the desktop's handler.
/// </summary>
public static partial class DesktopLinks
{
    /// <summary>The store's web page of an app; the app id follows.</summary>
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    /// <summary>Longest app id taken.</summary>
    public const int MaxAppIdLength = 150;

    /// <summary>The address to open for <paramref name="url"/>, or null with <paramref name="why"/> it is refused.</summary>
    public static string? ForDesktop(string url, out string? why)
    {
        why = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            why = "not an absolute address";
            return null;
        }

        if (uri.Scheme is "http" or "https")
            return uri.AbsoluteUri;
        if (uri.Scheme != "market")
        {
            why = "only web pages and store links are opened";
            return null;
        }

        if (uri.Host != "details" || AppId(uri.Query) is not { } id)
        {
            why = "not a store link of an app";
            return null;
        }

        return StoreWebPage + id;
    }

    // The id parameter, taken only if it is an app id (dot-separated names of letters, digits and '_', each
    // starting with a letter), so that it needs no escaping in the page address.
    private static string? AppId(string query)
    {
        foreach (var part in query.TrimStart('?').Split('&'))
        {
            if (!part.StartsWith("id=", StringComparison.Ordinal))
                continue;
            var id = part[3..];
            return id.Length <= MaxAppIdLength && AppIdPattern().IsMatch(id) ? id : null;
        }

        return null;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$", RegexOptions.CultureInvariant)]
    private static partial Regex AppIdPattern();
}
