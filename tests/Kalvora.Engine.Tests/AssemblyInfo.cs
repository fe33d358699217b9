// Each host has its own clock, log and settings, and code outside a host gets its thread's own,
// so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
