// One audio device per process: these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
