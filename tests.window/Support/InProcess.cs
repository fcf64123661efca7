using Xunit;

namespace Rollaway.WindowTests;

/// <summary>
/// Tests that open the window in this process or drive the game's scenes here take turns: Raylib has one window per
/// process and the game keeps state in statics. Tests that only start the app as a child process run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcess
{
    public const string Name = "In-process window and game";
}
