namespace Rollaway.Engine.Storage;

/// <summary>Where the game keeps its files: preferences and the log.</summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder under the user's data home.</summary>
    public const string AppFolderName = "rollaway";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (the app's data-dir setting) when given, else
    /// "$XDG_DATA_HOME/rollaway", else "~/.local/share/rollaway".
    /// </summary>
    /// <remarks>
    /// Tries to create the folder; a folder that cannot be created is still returned (the preference store
    /// and the log then report it and the game plays without saving). A relative XDG_DATA_HOME is ignored.
    /// Without a home folder the folder next to the executable is used.
    /// </remarks>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule with the environment and the home folder given (tests).</summary>
    internal static string Resolve(string? overrideDir, Func<string, string?> environment, string? home)
    {
        string folder = Choose(overrideDir, environment, home);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // NOTE: reported by the store and the log when they open their files
        }
        return folder;
    }

    private static string Choose(string? overrideDir, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolderName);
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", AppFolderName);
        return Path.Combine(AppContext.BaseDirectory, "data");
    }
}
