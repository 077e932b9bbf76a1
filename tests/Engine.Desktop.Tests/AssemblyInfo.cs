// The engine host is process-wide (one current host), and window runs are heavy: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
