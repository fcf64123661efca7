using Rollaway.Engine;

namespace Rollaway.Game.Platform;

/// <summary>Full screen and vsync as the player set them in the settings, kept in the preference store.</summary>
public static class WindowPreference
{
    /// <summary>1: start full screen (int); anything else: in a window.</summary>
    public const string FullScreenKey = "FullScreen";

    /// <summary>1: do not wait for the display's refresh (int); anything else: vsync on.</summary>
    public const string VSyncOffKey = "VSyncOff";

    public static bool FullScreen(Runtime runtime) => runtime.Prefs.GetInt(FullScreenKey) == 1;

    public static bool VSync(Runtime runtime) => runtime.Prefs.GetInt(VSyncOffKey) != 1;

    /// <summary>Asks the window for the stored choices at start; full screen only when the command line chose neither way.</summary>
    public static void Apply(Runtime runtime, bool fullScreen = true)
    {
        if (fullScreen && FullScreen(runtime)) runtime.Window.FullScreen = true;
        if (!VSync(runtime)) runtime.Window.VSync = false;
    }

    public static void SetFullScreen(Runtime runtime, bool on)
    {
        runtime.Prefs.SetInt(FullScreenKey, on ? 1 : 0);
        runtime.Window.FullScreen = on;
    }

    public static void SetVSync(Runtime runtime, bool on)
    {
        runtime.Prefs.SetInt(VSyncOffKey, on ? 0 : 1);
        runtime.Window.VSync = on;
    }
}
