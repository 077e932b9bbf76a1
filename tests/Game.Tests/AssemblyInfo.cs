// Game state is class-wide and the engine host is process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
