using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// Tests that open the window in this process take turns: Raylib has one window per process. Tests that start the
/// app as a child process, or drive a game headless (its class-wide state is per thread), run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcess
{
    public const string Name = "In-process window";
}
