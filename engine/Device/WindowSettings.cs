namespace Rollaway.Engine.Device;

/// <summary>What the game asks of the window: full screen or not, waiting for the display's refresh, and text for the clipboard.</summary>
/// <remarks>The window applies a change at the start of its next frame; headless runs only keep the values.</remarks>
public sealed class WindowSettings
{
    /// <summary>Full screen (true) or in a window (false); null leaves the window as it opened.</summary>
    public bool? FullScreen { get; set; }

    /// <summary>Wait for the display's refresh before showing a frame; null leaves it as the window opened.</summary>
    public bool? VSync { get; set; }

    /// <summary>The text last put on the clipboard (<see cref="CopyToClipboard"/>), or null.</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>How many times text was put on the clipboard; the window hands each new copy to the system's clipboard.</summary>
    public int ClipboardCopies { get; private set; }

    /// <summary>Puts <paramref name="text"/> on the clipboard, for the player to paste elsewhere (an address into a browser).</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="text"/> is null.</exception>
    public void CopyToClipboard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        ClipboardText = text;
        ClipboardCopies++;
    }
}
