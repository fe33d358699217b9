// Tests share the static log and clock; run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
