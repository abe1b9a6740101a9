// GameEngine.Current is static: tests that make engines must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
