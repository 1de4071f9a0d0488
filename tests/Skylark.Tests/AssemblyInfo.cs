// The game runs on one current Runtime and writes to the console, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
