namespace Rollaway.Game.Platform;

/// <summary>Where the "Rate us" buttons point: the game's own page.</summary>
/// <remarks>
/// By default it is the page shipped in the content folder, opened from disk. A build with a page for the game on a
/// website sets <see cref="AdSettings.StorePageAddress"/> to that page's http or https address. Either way the
/// rating link adds the package name as the page's "id" query value.
/// </remarks>
public static class StorePage
{
    /// <summary>The shipped page's path inside the content folder.</summary>
    public const string PagePath = "/rate-us.html";

    /// <summary>The shipped page as a file:// address inside <paramref name="contentRoot"/>.</summary>
    /// <exception cref="ArgumentException">When <paramref name="contentRoot"/> is empty.</exception>
    public static string LocalUrl(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        string file = Path.GetFullPath(Path.Combine(contentRoot, PagePath.TrimStart('/')));
        return new Uri(file).AbsoluteUri;
    }

    /// <summary>
    /// The page the rating link opens: <paramref name="address"/> when it is an absolute http or https address, the
    /// shipped page otherwise (empty, or anything else, which is not opened).
    /// </summary>
    public static string Url(string contentRoot, string? address = null) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? page) && (page.Scheme == Uri.UriSchemeHttps || page.Scheme == Uri.UriSchemeHttp)
            ? page.AbsoluteUri
            : LocalUrl(contentRoot);
}
