// Hosts share the game's cross-scene statics, so tests run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
