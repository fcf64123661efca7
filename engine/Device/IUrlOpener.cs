namespace Rollaway.Engine.Device;

/// <summary>Opens an address in the system's browser or viewer.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it was refused or could not be opened.</summary>
    bool Open(string url);
}
