namespace Rollaway.App;

/// <summary>What the app's exit code says about the run.</summary>
internal static class ExitCodes
{
    /// <summary>The window was closed or the game quit, and nothing went wrong.</summary>
    public const int Ok = 0;

    /// <summary>No window could be opened (no display, no OpenGL 3.3).</summary>
    public const int NoWindow = 1;

    /// <summary>A mistake on the command line, a missing scene, or a screenshot that could not be written.</summary>
    public const int Usage = 2;

    /// <summary>An unexpected error stopped the game; it is in the log with its stack.</summary>
    public const int Crashed = 3;

    /// <summary>The game ended normally, but on the way it recovered from an unexpected error (in the log) on the error screen.</summary>
    public const int RecoveredFromError = 4;

    public const string Help = """
          0  closed normally
          1  no window could be opened (no display, or no OpenGL 3.3)
          2  a mistake on the command line, or the screenshot could not be written
          3  stopped by an unexpected error; the log (rollaway.log in the data folder) has it with its stack
          4  closed normally after the game recovered from an unexpected error (in the log) on its error screen
        """;

    /// <summary>The exit code of a run whose window loop ended with <paramref name="hostCode"/> after <paramref name="recovered"/> recovered faults.</summary>
    public static int ForRun(int hostCode, int recovered) => hostCode == Ok && recovered > 0 ? RecoveredFromError : hostCode;
}
