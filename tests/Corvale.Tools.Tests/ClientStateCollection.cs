namespace Corvale.Tools.Tests;

/// <summary>
/// The tools' tests that drive the client's process-wide state (the current engine loop and the routine host it
/// makes, the downloader, the paths, the texts) run one at a time, after the parallel ones: a loop another test
/// made in between would take the downloader's routines, which this test's loop then never steps.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientStateCollection
{
    public const string Name = "the client's process state";
}
