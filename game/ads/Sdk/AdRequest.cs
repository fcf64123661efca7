namespace Rollaway.Game.Ads.Sdk;

/// <summary>What the game asks of the ad network for one load: targeting keywords and string extras.</summary>
/// <remarks>Build a fresh request for every load; a request is not changed by the network.</remarks>
public sealed class AdRequest
{
    private readonly List<string> _keywords = new();
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    /// <summary>The targeting keywords, in the order they were added.</summary>
    public IReadOnlyList<string> Keywords => _keywords;

    /// <summary>Network-specific string extras ("npa" = "1" asks for non-personalised ads).</summary>
    public IReadOnlyDictionary<string, string> Extras => _extras;

    /// <summary>Adds a keyword; returns this request for chaining.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="keyword"/> is null.</exception>
    public AdRequest AddKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        _keywords.Add(keyword);
        return this;
    }

    /// <summary>Sets an extra, replacing an earlier value under the same key; returns this request for chaining.</summary>
    /// <exception cref="ArgumentNullException">When the key or the value is null.</exception>
    public AdRequest AddExtra(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _extras[key] = value;
        return this;
    }
}
