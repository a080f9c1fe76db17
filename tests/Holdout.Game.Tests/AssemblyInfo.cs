// The game's services keep class-level instances and the engine tracks the current world, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
