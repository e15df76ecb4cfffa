using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// The local server's program killed with SIGKILL while bag operations of a peer are out, then started again on the
/// same data: the database stays whole, every answered operation is kept, none is kept twice or in part.
/// </summary>
public sealed class ItemKillTests
{
    [Fact]
    public void Killed_during_two_hundred_bag_operations_the_server_keeps_every_answered_one_once_and_whole()
    {
        var rig = new BagKillRig(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"), RepositoryRoot.Combine("content", "tables"));

        var result = rig.Run(operations: 200, kills: 4, seed: 26);

        Assert.True(result.Faults.Count == 0, string.Join('\n', result.Faults));
        Assert.Equal("ok", result.Integrity);
        Assert.Equal(4, result.Kills);
        Assert.Equal(200, result.Answered + result.Unanswered);
        Assert.True(result.Answered >= 190, $"{result.Answered} of 200 operations answered");
    }
}
