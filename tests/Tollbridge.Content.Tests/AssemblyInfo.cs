using Xunit;

// The game's class-wide events are static by design, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
