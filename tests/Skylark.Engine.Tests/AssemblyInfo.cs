// Runtime.Current is one static runtime: tests that drive it must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
