/*
 * Runs one chat line each way between the game client and a second player's wire client, through
 * the local server both are logged in to. Each send is followed by a pump until its effect shows,
 * because the reply comes over the wire some time after the send.
 */
using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

/// <summary>A chat line's whole road against the real local server: the game's chat manager and a second player on the wire.</summary>
public sealed class ChatRoadTests : IDisposable
{
    private readonly LoginHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_line_typed_in_the_world_tab_reaches_the_other_player_and_comes_back_and_the_other_players_answer_arrives()
    {
        _h.LoginWithRole("mira", "Mira");
        using var olek = GameWireClient.LoggedIn(_h.Server, "olek");
        var chat = _h.Hub.CChat;
        // Recording starts before the first send, so index 0 is the client's own line coming back
        // and index 1 the answer.
        var refreshed = _h.Record<ChatRefreshEventArgs, ChatInfo?>(ChatRefreshEventArgs.EventID, e => e.Info);

        chat.CurrentSelectChannel = EChatShowTag.World;
        Assert.True(chat.SendChatContent("evening, anyone dancing?", EChatFlag.None, false));
        _h.PumpUntil(() => olek.Pending<GameMsg_S2C_ChatRes>() > 0, "the line at the other player");
        var heard = olek.Read<GameMsg_S2C_ChatRes>();
        // A line typed in the World tab arrives on the Current channel, so the answer is sent on
        // that one too and both land in the Current list.
        Assert.Equal(("evening, anyone dancing?", "Mira", (byte)EChatChannel.Current), (heard.m_strText, heard.m_aSendPlayerInfo.m_strRoleName, heard.m_nChannel));
        _h.PumpUntil(() => refreshed.Count > 0, "the own line back");
        Assert.True(refreshed[0]!.SenderIsSelf);

        olek.Send(new GameMsg_C2S_Chat { m_nSenderRoleID = olek.RoleId, m_nChannel = (byte)EChatChannel.Current, m_strText = "me! room 1?" });
        _h.PumpUntil(() => refreshed.Count > 1, "the other player's line");
        var answer = refreshed[1]!;
        Assert.Equal(("me! room 1?", olek.RoleId, false), (answer.Content, answer.sender!.m_nRoleID, answer.SenderIsSelf));
        Assert.Equal(2, chat.GetInfoListByTag(EChatShowTag.Current, 0)!.Count);
        Assert.Equal([heard.m_strText, answer.Content], chat.GetInfoListByTag(EChatShowTag.Total, 0)!.Select(i => i.Content));
    }
}
