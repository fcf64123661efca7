namespace Rollaway.Engine.Device;

/// <summary>Which addresses the game may hand to the system's URL opener.</summary>
internal static class UrlRules
{
    /// <summary>
    /// Accepts absolute http and https addresses with a host, and absolute file addresses; gives the
    /// address back in its escaped form so no character of it can be taken for something else.
    /// </summary>
    public static bool TryNormalise(string url, out string normalised)
    {
        normalised = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        string text = url.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)) return false;
        // A bare path such as "/tmp/page.html" also parses as a file address; only written-out schemes count
        if (!text.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return false;
        bool web = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
        if (web && uri.Host.Length == 0) return false;
        if (!web && !uri.IsFile) return false;
        normalised = uri.AbsoluteUri;
        // An argument that starts with a dash could be read as an option; an absolute address never does
        return !normalised.StartsWith('-');
    }
}
