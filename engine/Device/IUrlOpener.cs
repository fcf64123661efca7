namespace Rollaway.Engine.Device;

/// <summary>Opens a web or local page in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Asks the system to open <paramref name="url"/>.</summary>
    /// <returns>True when the request was handed to the system; false when the address was refused or nothing could open it.</returns>
    bool Open(string url);
}
