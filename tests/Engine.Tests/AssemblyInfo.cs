// Engine state is process-wide; tests of it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
