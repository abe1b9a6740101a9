// Game components keep static slots and static stage state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
