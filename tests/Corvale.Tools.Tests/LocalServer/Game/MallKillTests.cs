using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// The local server's program killed with SIGKILL while twenty peers buy from the mall at once, each role with
/// several purchases out, then started again on the same data: every role has spent exactly what the goods it holds
/// cost, every answered purchase is kept, none twice.
/// </summary>
public sealed class MallKillTests
{
    [Fact]
    public void Killed_while_twenty_peers_buy_the_server_keeps_every_answered_purchase_once_and_whole()
    {
        var rig = new MallKillRig(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"), RepositoryRoot.Combine("content", "tables"));

        var result = rig.Run(peers: 20, purchases: 24, kills: 3, seed: 27);

        Assert.True(result.Faults.Count == 0, string.Join('\n', result.Faults));
        Assert.Equal("ok", result.Integrity);
        Assert.Equal(3, result.Kills);
        Assert.Equal(20 * 24, result.Sent);
        Assert.True(result.Answered >= 20 * 24 / 2, $"{result.Answered} of {result.Sent} purchases answered");
    }
}
