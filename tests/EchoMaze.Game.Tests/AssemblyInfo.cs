// The stage state is static and the engine's access points read one current engine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
