using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// The local server's program killed with SIGKILL while a peer's draws at the roulette are out, then started again on
/// the same data: the gems spent are the draws on disk, every answered draw's prize is in the bag, none twice.
/// </summary>
public sealed class LuckyClubKillTests
{
    [Fact]
    public void Killed_during_a_hundred_draws_the_server_keeps_each_answered_draw_with_its_price_and_prize()
    {
        var rig = new RouletteKillRig(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"), RepositoryRoot.Combine("content", "tables"));

        var result = rig.Run(draws: 100, kills: 4, seed: 29);

        Assert.True(result.Faults.Count == 0, string.Join('\n', result.Faults));
        Assert.Equal("ok", result.Integrity);
        Assert.Equal(4, result.Kills);
        Assert.Equal(100, result.Answered + result.Unanswered);
        Assert.True(result.Answered >= 95, $"{result.Answered} of 100 draws answered");
    }
}
