/*
 * Tests what a logged-in role can change and ask about profiles: its signature, its head photo and
 * another member's details. Each test logs a player in through the scope and sends real messages,
 * then compares the answers with the server's store or with the record the scene sent. The last
 * test runs edits against gold grants made directly on the server, to show that neither overwrites
 * the other.
 */
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Profile edits of a logged-in role over the wire, beside the server's own grants.</summary>
public sealed class RoleServiceTests : IDisposable
{
    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The refused texts hold a control character, a direction override, a zero-width space and an
    /// emoji; the plain sentence is the one accepted, with code 0.
    /// </summary>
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
        // A refused text must not reach the store, so the new role's signature is still empty.
        Assert.Equal(code == 0 ? text : "", _scope.Server.Accounts.Store.FindRole(player.RoleId)!.Signature);
    }

    [Theory]
    [InlineData("the capital's walker")]
    [InlineData("a room's bot")]
    [InlineData("nobody")]
    public void A_member_the_server_plays_itself_has_the_profile_his_scene_record_shows(string who)
    {
        var player = _scope.Player("reader");
        // Stays null only for "nobody", whose id 424242 no case gives to a role; the checks below
        // branch on that.
        RoomPlayerInfo? played = null;
        uint roleId = 424242;
        if (who == "the capital's walker")
        {
            played = _scope.Server.Capital.StartWalker();
            roleId = CapitalService.WalkerRoleId;
        }
        else if (who == "a room's bot")
        {
            player.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Room", m_nScene = 101, m_nMusicMode = 1 } });
            player.Read<GameMsg_S2C_CreateRoomSuc>();
            // Fill returns how many bots it seated. The bot's id is not known beforehand, so it is
            // taken from the message that tells the host of the new player.
            Assert.Equal(1, _scope.Server.Bots.Fill(player.RoleId, 1));
            played = player.Read<GameMsg_S2C_NotifyEnterPlayer>().m_playerInfo;
            roleId = played.m_nRoleID;
        }

        player.Send(new GameMsg_C2S_GetRoleInfo { m_nRoleID = roleId });

        // Silence would leave the profile waiting until the client gives the connection up.
        var answer = player.TryRead<GameMsg_S2C_GetRoleInfoRes>(TimeSpan.FromMilliseconds(played is null ? 300 : 5000))?.m_playerInfo;
        // An unknown id gets no answer at all. That can be shown only by waiting, so this case
        // waits 300 ms while the others allow up to five seconds.
        if (played is null)
        {
            Assert.Null(answer);
            return;
        }

        Assert.NotNull(answer);
        Assert.Equal((played.m_nRoleID, played.m_strRoleName, played.m_nSex, played.m_nLevel), (answer.m_nRoleID, answer.m_strRoleName, answer.m_nSex, answer.m_nLevel));
        Assert.Equal(played.m_nHeadPhoto, answer.m_nHeadPhoto);
        Assert.NotEqual(0, answer.m_nHeadPhoto);
        // The look the scene dresses him in: the walker's model items, a bot's worn clothes; the face as a role's.
        Assert.Equal(who == "a room's bot" ? played.m_listClothes : played.m_listModelItems, answer.m_listModelItems);
        Assert.NotEmpty(answer.m_listModelItems);
        // The scene record holds face values as fractions and the profile as whole hundredths.
        // Rounding is needed because a product such as 0.29 × 100 may land just under the whole
        // number, and a bare cast would cut it down.
        Assert.Equal(played.m_mapFaceData.ToDictionary(f => f.Key, f => (byte)MathF.Round(f.Value * 100)), answer.m_mapFaceData);
        Assert.Equal("", answer.m_strSignature);
    }

    [Fact]
    public async Task Profile_edits_while_gold_is_granted_lose_no_grant()
    {
        var player = _scope.Player("editor");
        var store = _scope.Server.Accounts.Store;
        int before = store.FindRole(player.RoleId)!.Gold;
        const int Grants = 400;
        const int Edits = 200;

        // The grants call the service from another thread while the edits arrive over the
        // connection, so both write the same role at once. An edit that wrote back a whole record
        // read earlier would undo grants made in between.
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

        // The answers are read only after all 200 edits are sent, so that the edits follow one
        // another closely while the grants run.
        for (var i = 0; i < Edits; i++)
        {
            var code = i % 2 == 0 ? player.ReadFrame(GameMsgType.MSG_S2C_ChangeSignatureRes) : player.ReadFrame(GameMsgType.MSG_S2C_ChangeHeadPhotoRes);
            Assert.Equal(0u, BitConverter.ToUInt32(code, 0));
        }

        // Awaiting the task also brings out a failed assertion from the other thread, and gold is
        // compared only once the last grant is in.
        await granting.WaitAsync(TimeSpan.FromSeconds(30));
        var role = store.FindRole(player.RoleId)!;
        Assert.Equal(before + Grants, role.Gold);
        Assert.Equal("line " + (Edits - 2), role.Signature);
        Assert.Equal((byte)(1 + (Edits - 1) % 5), role.HeadPhoto);
    }
}
