// Engines are made current through a static slot; tests that step them must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
