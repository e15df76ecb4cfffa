// Engine tests share the current engine loop, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
