// Engine and game state is process-wide; these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
