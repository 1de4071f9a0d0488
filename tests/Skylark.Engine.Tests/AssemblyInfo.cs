// The runtime is a class-wide current instance, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
