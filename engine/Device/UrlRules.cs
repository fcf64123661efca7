namespace Rollaway.Engine.Device;

/// <summary>Which addresses the game may hand to the system's URL opener.</summary>
internal static class UrlRules
{
    private static readonly string[] PageExtensions = { ".html", ".htm" };

    /// <summary>
    /// Accepts absolute http and https addresses with a host, and file addresses of the game's own pages: an .html
    /// file inside <paramref name="pagesFolder"/> (the content folder), never anywhere else on the disk and never
    /// when no folder is given. Gives the address back in its escaped form so no character of it can be taken for
    /// something else.
    /// </summary>
    public static bool TryNormalise(string url, string? pagesFolder, out string normalised)
    {
        normalised = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        string text = url.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri)) return false;
        // A bare path such as "/tmp/page.html" also parses as a file address; only written-out schemes count
        if (!text.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return false;
        bool web = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
        if (web && uri.Host.Length == 0) return false;
        if (!web && !IsOwnPage(uri, pagesFolder)) return false;
        normalised = uri.AbsoluteUri;
        // An argument that starts with a dash could be read as an option; an absolute address never does
        return !normalised.StartsWith('-');
    }

    /// <summary>What the opener says when it refuses an address.</summary>
    public const string Refusal = "only http and https addresses and the game's own pages are opened";

    private static bool IsOwnPage(Uri uri, string? pagesFolder)
    {
        if (!uri.IsFile || uri.IsUnc || uri.Host.Length > 0 || string.IsNullOrWhiteSpace(pagesFolder)) return false;
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0) return false;
        string root = WithSeparator(Resolved(Path.GetFullPath(pagesFolder)));
        string page = Path.GetFullPath(uri.LocalPath);
        if (!PageExtensions.Any(e => page.EndsWith(e, StringComparison.OrdinalIgnoreCase))) return false;
        // A link inside the folder must not lead out of it
        return page.StartsWith(root, StringComparison.Ordinal) && Resolved(page).StartsWith(root, StringComparison.Ordinal);
    }

    private static string Resolved(string path)
    {
        try
        {
            FileSystemInfo? target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target is null ? path : Path.GetFullPath(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    private static string WithSeparator(string folder) =>
        folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
}
