namespace Rollaway.Game.Platform;

/// <summary>Where the privacy link of the main menu points.</summary>
/// <remarks>
/// By default it is the copy of the page shipped in the content folder, opened from disk so it works offline.
/// A build that publishes the page on a website gives <see cref="Url"/> the site's address instead; the page
/// keeps the path <see cref="PagePath"/>.
/// </remarks>
public static class PrivacyPage
{
    /// <summary>The page's path, on the website as in the content folder.</summary>
    public const string PagePath = "/privacy-policy.html";

    /// <summary>The page as a file:// address inside <paramref name="contentRoot"/>.</summary>
    /// <exception cref="ArgumentException">When <paramref name="contentRoot"/> is empty.</exception>
    public static string LocalUrl(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        string file = Path.GetFullPath(Path.Combine(contentRoot, PagePath.TrimStart('/')));
        return new Uri(file).AbsoluteUri;
    }

    /// <summary>The page on a website: <paramref name="siteRoot"/> (an http or https address) plus <see cref="PagePath"/>.</summary>
    /// <exception cref="ArgumentException">When <paramref name="siteRoot"/> is not an absolute http or https address.</exception>
    public static string WebUrl(string siteRoot)
    {
        if (!Uri.TryCreate(siteRoot, UriKind.Absolute, out Uri? root) || (root.Scheme != Uri.UriSchemeHttps && root.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException("The privacy site must be an absolute http or https address.", nameof(siteRoot));
        return root.GetLeftPart(UriPartial.Authority) + PagePath;
    }

    /// <summary>The address the menu opens: the website's page when a site is set, the shipped copy otherwise.</summary>
    public static string Url(string contentRoot, string? siteRoot = null) =>
        string.IsNullOrWhiteSpace(siteRoot) ? LocalUrl(contentRoot) : WebUrl(siteRoot);
}
