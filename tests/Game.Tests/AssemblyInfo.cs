// The game keeps static singletons (and the engine binds to the running thread): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
