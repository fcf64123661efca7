namespace Rollaway.Engine.Storage;

/// <summary>Where the game keeps its files: the progress in the data folder, the log in the state folder.</summary>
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

    /// <summary>
    /// The state folder, where the log goes: <paramref name="overrideDir"/> (the app's data-dir setting, which keeps
    /// everything together) when given, else "$XDG_STATE_HOME/rollaway", else "~/.local/state/rollaway".
    /// </summary>
    /// <remarks>Created like <see cref="Resolve(string?)"/>; a relative XDG_STATE_HOME is ignored.</remarks>
    public static string ResolveState(string? overrideDir) =>
        ResolveState(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The state folder's rule with the environment and the home folder given (tests).</summary>
    internal static string ResolveState(string? overrideDir, Func<string, string?> environment, string? home)
    {
        string folder = Choose(overrideDir, environment, home, "XDG_STATE_HOME", "state");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // NOTE: the log reports a folder it cannot write to and goes on without a file
        }
        return folder;
    }

    private static string Choose(string? overrideDir, Func<string, string?> environment, string? home) =>
        Choose(overrideDir, environment, home, "XDG_DATA_HOME", "share");

    private static string Choose(string? overrideDir, Func<string, string?> environment, string? home, string variable, string localFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        string? xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, AppFolderName);
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", localFolder, AppFolderName);
        return Path.Combine(AppContext.BaseDirectory, "data");
    }
}
