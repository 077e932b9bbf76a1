// The engine host is process-wide (one current host), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
