// Each host keeps its own state, so test classes run side by side; those that use what the process has only one of
// join the serial ProcessWide collection.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
