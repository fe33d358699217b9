// Each test runs its own host with its own clock, log, store and singletons, so test classes run
// side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
