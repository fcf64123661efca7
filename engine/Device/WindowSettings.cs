namespace Rollaway.Engine.Device;

/// <summary>What the game asks of the window: full screen or not, and waiting for the display's refresh.</summary>
/// <remarks>The window applies a change at the start of its next frame; headless runs only keep the values.</remarks>
public sealed class WindowSettings
{
    /// <summary>Full screen (true) or in a window (false); null leaves the window as it opened.</summary>
    public bool? FullScreen { get; set; }

    /// <summary>Wait for the display's refresh before showing a frame; null leaves it as the window opened.</summary>
    public bool? VSync { get; set; }
}
