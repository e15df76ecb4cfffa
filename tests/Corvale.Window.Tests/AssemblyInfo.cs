// One window at a time: the tests share the display, the static registries and the engine loop.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The benchmarks drive the real client with the same hands and the same local road as the executable roads.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Corvale.Bench")]
