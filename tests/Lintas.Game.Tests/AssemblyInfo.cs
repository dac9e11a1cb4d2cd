// Game components keep class-wide live instances, so scenes in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
