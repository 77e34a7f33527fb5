// The error log, the type lookup and the cast caches are process-wide; tests of them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
