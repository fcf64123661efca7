namespace Rollaway.Engine.Device;

/// <summary>A URL opener for tests that records the addresses it was asked to open.</summary>
/// <remarks>It accepts the same addresses as <see cref="SystemUrlOpener"/>; refused ones are not recorded.</remarks>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    private readonly string? _pagesFolder;

    /// <summary>Creates an opener that accepts the pages of <paramref name="pagesFolder"/> as file addresses.</summary>
    public RecordingUrlOpener(string? pagesFolder = null) => _pagesFolder = pagesFolder;

    /// <summary>The addresses opened so far, as they were passed in.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Addresses that were refused.</summary>
    public int Refused { get; private set; }

    /// <inheritdoc/>
    public bool Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!UrlRules.TryNormalise(url, _pagesFolder, out _))
        {
            Refused++;
            return false;
        }
        _opened.Add(url);
        return true;
    }
}
