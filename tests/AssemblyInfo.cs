// The game's components keep static instances, so tests run one at a time
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
