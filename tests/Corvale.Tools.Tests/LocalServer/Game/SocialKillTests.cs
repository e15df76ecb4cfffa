using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// The local server's program killed with SIGKILL while mail takes and friend answers of a peer are out, then started
/// again on the same data: every answered change is kept, no mail's items are taken twice, no friendship is half made.
/// </summary>
public sealed class SocialKillTests
{
    [Fact]
    public void Killed_during_mail_takes_and_friend_answers_the_server_keeps_every_answered_change_and_takes_nothing_twice()
    {
        var rig = new SocialKillRig(Path.Combine(AppContext.BaseDirectory, "Corvale.LocalServer.dll"), RepositoryRoot.Combine("content", "tables"));

        var result = rig.Run(operations: 150, kills: 4, seed: 28);

        Assert.True(result.Faults.Count == 0, string.Join('\n', result.Faults));
        Assert.Equal("ok", result.Integrity);
        Assert.Equal(4, result.Kills);
        Assert.Equal(150, result.Answered + result.Unanswered);
        Assert.True(result.Answered >= 140, $"{result.Answered} of 150 operations answered");
        Assert.True(result.MailsTaken >= 45 && result.Accepted >= 45, $"{result.MailsTaken} mails taken, {result.Accepted} accepted");
    }
}
