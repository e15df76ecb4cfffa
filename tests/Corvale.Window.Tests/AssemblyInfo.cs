// One window at a time: the tests share the display, the static registries and the engine loop.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
