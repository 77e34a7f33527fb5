// Engine state is process-wide and there is one GL window: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
