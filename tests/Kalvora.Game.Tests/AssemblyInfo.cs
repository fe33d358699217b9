// The game's singletons and the engine's clock are per-run statics: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
