using System.Reflection;

namespace Rollaway.Game.Platform;

/// <summary>The game's version, set once for the whole build.</summary>
public static class GameVersion
{
    /// <summary>The version players see, e.g. "1.0.0".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>"Rollaway 1.0.0", the line --version prints.</summary>
    public static string Banner => "Rollaway " + Text;
}
