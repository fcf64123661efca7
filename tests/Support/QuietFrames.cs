using Xunit;

namespace Rollaway.Tests.Support;

/// <summary>
/// The tests that count a frame's allocations: they run on their own, after the parallel part of the suite. A frame
/// counts only when no collection and no method compilation happened anywhere in the process meanwhile, which tests
/// running beside them would make rare.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietFrames
{
    public const string Name = "Quiet frames";
}
