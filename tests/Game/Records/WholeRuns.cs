using Xunit;

namespace Rollaway.Tests.Game.Records;

/// <summary>
/// The records tests that drive whole levels: they run on their own, after the parallel part of the suite, so their
/// garbage does not run into the tests that count a level's allocations frame by frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeRuns
{
    public const string Name = "Whole runs";
}
