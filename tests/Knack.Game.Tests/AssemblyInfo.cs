// Game tests share class-level state across a run (the engine's current runtime per thread, and
// static registries of later subsystems), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
