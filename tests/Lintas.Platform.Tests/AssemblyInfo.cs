// Each scene keeps its own components and each test its own engine on its own thread, so test classes run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
