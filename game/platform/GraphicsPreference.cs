using Rollaway.Engine;
using Rollaway.Engine.Media;

namespace Rollaway.Game.Platform;

/// <summary>The graphics setting in the preference store under "GraphicsQuality" (see <see cref="PrefKeys.GraphicsQuality"/>).</summary>
public static class GraphicsPreference
{
    /// <summary>The stored setting; never written, or a number that is not a setting, reads as Auto.</summary>
    public static GraphicsQuality Stored(Runtime runtime) => GraphicsSettings.FromStored(runtime.Prefs.GetInt(PrefKeys.GraphicsQuality));

    /// <summary>Asks the window for the stored setting (at start, before the command line has its say).</summary>
    public static void Apply(Runtime runtime) => runtime.Graphics.Requested = Stored(runtime);

    /// <summary>Stores <paramref name="quality"/> and asks the window for it from the next frame.</summary>
    public static void Choose(Runtime runtime, GraphicsQuality quality)
    {
        runtime.Graphics.Requested = quality;
        runtime.Prefs.SetInt(PrefKeys.GraphicsQuality, (int)quality);
    }
}
