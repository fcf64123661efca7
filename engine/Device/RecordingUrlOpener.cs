namespace Rollaway.Engine.Device;

/// <summary>Records the addresses it is asked to open (tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}
