using Xunit;

namespace Rollaway.WindowTests;

/// <summary>A test that needs a display: skipped when there is none, unless REQUIRE_DISPLAY is set, in which case it runs and fails.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = NoDisplay;

    /// <summary>Why a window test is skipped here, or null when it runs.</summary>
    internal static string? NoDisplay => !AppProcess.HasDisplay && !AppProcess.DisplayRequired
        ? "No display (set DISPLAY, run under xvfb-run, or set REQUIRE_DISPLAY=1 to fail instead)"
        : null;
}
