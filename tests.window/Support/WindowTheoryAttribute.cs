using Xunit;

namespace Rollaway.WindowTests;

/// <summary>A table of cases that needs a display: skipped like <see cref="WindowFactAttribute"/> when there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.NoDisplay;
}
