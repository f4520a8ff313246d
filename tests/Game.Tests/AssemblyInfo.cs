// Every engine keeps its state (its root, its services, the thread it runs on) to itself, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
