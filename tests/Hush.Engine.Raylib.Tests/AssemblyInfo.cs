// Every test here shares the engine's statics (the current world) and the one window a process can
// have, so none of them run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
