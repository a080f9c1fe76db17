// The game's services keep class-level instances (their `inst` fields), so the game tests run one at a time. The engine
// keeps its state in the world and the scene, and its tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
