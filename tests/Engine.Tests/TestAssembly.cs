// The global time scale and the class-level channels are process-wide: tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
