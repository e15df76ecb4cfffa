using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Profile edits of a logged-in role over the wire, beside the server's own grants.</summary>
public sealed class RoleServiceTests : IDisposable
{
    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("bell\u0007", TextRules.RefusedCode)]
    [InlineData("\u202Eright to left", TextRules.RefusedCode)]
    [InlineData("zero\u200Bwidth", TextRules.RefusedCode)]
    [InlineData("smile \U0001F600", TextRules.RefusedCode)]
    [InlineData("Dancing every day", 0u)]
    public void A_signature_that_would_not_show_as_typed_is_refused(string text, uint code)
    {
        var player = _scope.Player("signer");
        player.Send(new GameMsg_C2S_ChangeRoleSignature { m_szNewSignature = text });
        Assert.Equal(code, BitConverter.ToUInt32(player.ReadFrame(GameMsgType.MSG_S2C_ChangeSignatureRes), 0));
        Assert.Equal(code == 0 ? text : "", _scope.Server.Accounts.Store.FindRole(player.RoleId)!.Signature);
    }

    [Fact]
    public async Task Profile_edits_while_gold_is_granted_lose_no_grant()
    {
        var player = _scope.Player("editor");
        var store = _scope.Server.Accounts.Store;
        int before = store.FindRole(player.RoleId)!.Gold;
        const int Grants = 400;
        const int Edits = 200;

        var granting = Task.Run(() =>
        {
            for (var i = 0; i < Grants; i++)
            {
                Assert.True(_scope.Server.Roles.GrantGold(player.RoleId, 1));
            }
        });
        for (var i = 0; i < Edits; i++)
        {
            player.Send(i % 2 == 0
                ? new GameMsg_C2S_ChangeRoleSignature { m_szNewSignature = "line " + i }
                : new GameMsg_C2S_ChangeHeadPhoto { m_nHeadPhotoID = (byte)(1 + i % 5) });
        }

        for (var i = 0; i < Edits; i++)
        {
            var code = i % 2 == 0 ? player.ReadFrame(GameMsgType.MSG_S2C_ChangeSignatureRes) : player.ReadFrame(GameMsgType.MSG_S2C_ChangeHeadPhotoRes);
            Assert.Equal(0u, BitConverter.ToUInt32(code, 0));
        }

        await granting.WaitAsync(TimeSpan.FromSeconds(30));
        var role = store.FindRole(player.RoleId)!;
        Assert.Equal(before + Grants, role.Gold);
        Assert.Equal("line " + (Edits - 2), role.Signature);
        Assert.Equal((byte)(1 + (Edits - 1) % 5), role.HeadPhoto);
    }
}
