// The soak drives the game's static run state and current engine; the kill trials share the machine's disk.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
