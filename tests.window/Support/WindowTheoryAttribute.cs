using Xunit;

namespace Rollaway.WindowTests;

/// <summary>A table of cases that needs a display: skipped like <see cref="WindowFactAttribute"/> when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!AppProcess.HasDisplay && !AppProcess.DisplayRequired)
            Skip = "No display (set DISPLAY, run under xvfb-run, or set REQUIRE_DISPLAY=1 to fail instead)";
    }
}
