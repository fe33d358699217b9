// Each test runs its own server on a free loopback port; a few at once is fine, many would
// only fight over the machine.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
