// Each test makes its own engine, and GameEngine.Current follows the flow of control that made it, so
// test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
