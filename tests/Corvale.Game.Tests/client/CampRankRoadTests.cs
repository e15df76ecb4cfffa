/*
 * Runs a client against the local server to check the player's own camp rank. The test creates an
 * account, logs in and creates a role, because the rank request needs a role id the server knows.
 * Scores go straight into the server's store; only the question and its answer travel as messages.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Tests.Client;

/// <summary>The camp's own rank and total score asked by the real camp manager of the local server.</summary>
public sealed class CampRankRoadTests : IDisposable
{
    private readonly LoginHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_camp_manager_learns_its_own_place_and_total_score_from_the_server()
    {
        // The recorders are set up before the requests, so no answer can arrive unheard.
        var logins = _h.Record<LoginResEventArgs, uint>(LoginResEventArgs.EventId, e => e.Code);
        var created = _h.Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        _h.Connect();
        _h.CreateAccount("camper", "pw");
        _h.Hub.CLogin.TovaniLogin("camper", "pw");
        _h.PumpUntil(() => logins.Count > 0, "the login result");
        _h.Hub.CPlayer.SendCreateRole("Camper", SexType.Boy, new(), new());
        _h.PumpUntil(() => created.Count > 0 && _h.Hub.CPlayer.RoleInfo is not null, "the role data");
        var self = _h.Hub.CPlayer.RoleInfo!.RoleID;
        var store = _h.Server.Camp.Store;
        store.Record(7001, 101, 1, 9000, 1, true, 5);
        store.Record(self, 101, 1, 6000, 2, false, 6);
        store.Record(7002, 101, 1, 3000, 3, false, 7);

        var camp = _h.Hub.CTrainCamp;
        var answers = _h.Record<GetMyScoreRankResEventArgs, bool>(GetMyScoreRankResEventArgs.EventId, _ => true);
        camp.SendMsgGetMyRank();
        _h.PumpUntil(() => answers.Count >= 1, "the own rank");

        // With 9000 and 3000 from the two other roles, a score of 6000 comes second.
        Assert.Equal(((byte)2, 6000u), (camp.MyServerRank, camp.MyTotalScore));
    }
}
