// The engine's current instance and the window are process-wide; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
