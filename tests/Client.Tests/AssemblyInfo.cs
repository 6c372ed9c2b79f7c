// Engine state is process-wide; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
