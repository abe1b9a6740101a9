// Each test makes its own engine, which holds the game's run state (RunState) and the scene-wide slots,
// and GameEngine.Current follows the flow of control that made it, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
