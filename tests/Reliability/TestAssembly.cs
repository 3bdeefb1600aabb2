// The global time scale and the class-level channels are process-wide: the cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
