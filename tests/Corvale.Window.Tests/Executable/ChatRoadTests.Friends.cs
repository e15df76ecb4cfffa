using System.Diagnostics;
using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;
using Corvale.Window.Tests.Screens;
using static Corvale.Window.Tests.Executable.CreationRoadTests;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// The two players of the chat road as friends: the talker finds the listener by name in the social window's search
/// tab and applies, the listener accepts, and the talker finds him in his friend list; the talker whispers to him
/// from that list and his answer shows in the talker's window; the listener gives him a coat from the mall, which
/// comes as a mail the talker reads and takes into his bag; the talker reads the listener's profile from his head
/// in the friend list, then writes his own signature, which the listener reads in his.
/// </summary>
public sealed partial class ChatRoadTests
{
    private const uint PeerGems = 1000;

    // The listener's gift: a boy's coat, paid in gems.
    private const uint GiftCoat = 10102;

    // The chat window's private tab.
    private static readonly (int X, int Y) PrivateTab = (-490, -142);

    // The search tab's name mode in its drop-down, and the first found player's head and add button.
    private static readonly (int X, int Y) NameMode = (-430, 141);
    private static readonly (int X, int Y) FirstFoundHead = (-420, 70);
    private static readonly (int X, int Y) FirstFoundAdd = (-60, 90);

    // The OK of a message box's question (content/layouts/ui_message).
    private static readonly (int X, int Y) AskOk = (-130, -145);

    // The friends tab's first friend: his head and his chat button.
    private static readonly (int X, int Y) FirstFriendHead = (-420, 150);
    private static readonly (int X, int Y) FirstFriendChat = (-45, 174);

    // The mail tab's players' mail, and another player's profile (content/layouts/ui_player_info).
    private static readonly (int X, int Y) PlayersMail = (-175, 190);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) ProfileSignature = ((-20, 20), (520, -40));
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) ProfilePreview = ((-520, 250), (-140, -250));
    private static readonly (int X, int Y) ProfileClose = (-580, 320);

    /// <summary>The listener found by name (the search mode set to names) and applied to; he accepts, and he stands first in the friend list.</summary>
    private void BefriendTheListener(GameWindow game, LocalRoad road, GameWireClient other, uint role)
    {
        game.Click(SocialButton);
        game.Settled("the social window on its friends", p => SocialTabOn(p, FriendsTab));
        game.Click(SearchTab);
        game.Settled("the search tab", p => SocialTabOn(p, SearchTab));
        game.Click(SearchMode);
        game.Settled("the search modes", p => Pink(p.At(SearchMode.X + 45, SearchMode.Y - 49)) || Pink(p.At(SearchMode.X + 45, SearchMode.Y - 89)));
        game.Click(NameMode);
        var empty = game.Settled("the search modes closed", p => !Pink(p.At(SearchMode.X + 45, SearchMode.Y - 49)) && !Pink(p.At(SearchMode.X + 45, SearchMode.Y - 89)));
        game.TypeInto(SearchInput, "Listener");
        game.WaitFor("the name in the search field", p => !Same(p, empty, (SearchInput.Item1 - 190, SearchInput.Item2 + 15), (SearchInput.Item1 - 90, SearchInput.Item2 - 15)));
        game.Click(SearchButton);
        road.ServerLines.WaitFor($"role {role} looks for a player by name: role {other.RoleId}");
        var found = game.Settled("the listener found with his add button", p => Named(p, FirstFoundHead) && AddShown(p));
        game.Save("social-found", found);
        game.Click(FirstFoundAdd);
        game.Save("social-apply", game.Settled("the question whether to apply", p => !p.Uniform((AskOk.X - 60, AskOk.Y + 20), (AskOk.X + 60, AskOk.Y - 20))));
        game.Click(AskOk);
        road.ServerLines.WaitFor($"friend application of role {role} to role {other.RoleId}: code 0");
        game.WaitFor("the add button gone once applied", p => Named(p, FirstFoundHead) && !AddShown(p));

        var application = other.Read<GameMsg_S2C_FriendApplicationForward>();
        Assert.Equal(("Talker", role), (application.m_friendInfo.m_strRoleName, application.m_friendInfo.m_nRoleID));
        other.Send(new GameMsg_C2S_AcceptApplication { m_nFriendRoleID = role });
        road.ServerLines.WaitFor($"role {other.RoleId} accepts the application of role {role}: code 0");
        Assert.Equal(0u, other.Read<GameMsg_S2C_AcceptApplicationRes>().m_nMsgCode);

        game.Click(FriendsTab);
        var friends = game.Settled("the listener in the friend list", p => SocialTabOn(p, FriendsTab) && Named(p, FirstFriendHead) && !p.Uniform((FirstFriendChat.X - 30, FirstFriendChat.Y + 15), (FirstFriendChat.X + 30, FirstFriendChat.Y - 15)));
        game.Save("social-friends", friends);
    }

    /// <summary>A private line to the friend from his chat button, and his answer in the talker's window.</summary>
    private void ChatWithTheFriend(GameWindow game, LocalRoad road, GameWireClient other, uint role, Stopwatch sinceLast)
    {
        game.Click(FirstFriendChat);
        game.WaitFor("the chat window on the private tab", p => Selected(p, PrivateTab));
        game.TypeInto(Input, "shall we dance");
        Paced(sinceLast);
        game.Click(Send);
        road.ServerLines.WaitFor($"chat line of role {role} on channel 1 to 1 connection(s)", nth: 2);
        var line = other.Read<GameMsg_S2C_ChatRes>();
        Assert.Equal((ChatService.PrivateChannel, "shall we dance", role), (line.m_nChannel, line.m_strText, line.m_aSendPlayerInfo.m_nRoleID));
        game.Settled("the own line the newest on the private tab", p => Newest(p) == 1);

        other.Send(new GameMsg_C2S_Chat { m_nSenderRoleID = other.RoleId, m_nReceiverRoleID = role, m_nChannel = ChatService.PrivateChannel, m_strText = "see you on the dance floor" });
        road.ServerLines.WaitFor($"chat line of role {other.RoleId} on channel 1 to 1 connection(s)", nth: 2);
        var answer = game.Settled("the friend's answer the newest on the private tab", p => Selected(p, PrivateTab) && Newest(p) == -1);
        game.Save("chat-friend", answer);
        ExecutableTests.Xdotool("key", "Escape");
        game.Settled("the capital after the private chat", p => PixelColours.Sky(p.At(-200, 250)) && !Selected(p, PrivateTab));
    }

    /// <summary>The friend's gift from the mall, as a mail: read, its coat taken, and the coat in the bag.</summary>
    private void TakeTheFriendsGift(GameWindow game, LocalRoad road, GameWireClient other, uint role)
    {
        // The coat's price for good as the mall the listener got at his login has it, its discount taken off.
        MallData? goods = null;
        while (goods is null)
        {
            var part = other.Read<GameMsg_S2C_Mall_Sync>();
            goods = part.m_listData.Find(g => g.m_nItemType == GiftCoat);
            Assert.True(goods is not null || !part.m_bEnd, "the mall sells no coat to give");
        }

        var cost = ClientGoodsPrices.Discounted(goods.m_nPrice3, goods.m_nDiscount);
        other.Send(new GameMsg_C2S_Mall_Send
        {
            m_nTargetRoleID = role,
            m_listItems = [new BuyItem { m_nItemType = GiftCoat, m_nCount = 1, m_nCurrency = goods.m_nCurrency, m_nPriceType = (byte)ePriceType.Permanent, m_nCost = cost }],
        });
        road.ServerLines.WaitFor($"role {other.RoleId} gives role {role} 1 item(s) by mail");
        Assert.Equal(0u, other.Read<GameMsg_S2C_Mall_SendRes>().m_nMsgCode);

        game.WaitFor("the social button's red dot for the gift", p => Reddish(p.At(SocialDot.X, SocialDot.Y)));
        game.Click(SocialButton);
        game.Settled("the social window on its friends", p => SocialTabOn(p, FriendsTab));
        game.Click(MailTab);
        game.Settled("the mail tab", p => SocialTabOn(p, MailTab));
        game.Click(PlayersMail);
        game.Settled("the players' mail with the gift", p => !p.Uniform((FirstMail.X - 150, FirstMail.Y + 25), (FirstMail.X + 150, FirstMail.Y - 25)));
        game.Click(FirstMail);
        game.Save("social-gift-mail", game.Settled("the gift mail with its take button", p => Greenish(p.At(TakeMail.X + 50, TakeMail.Y))));
        using var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName));
        var gift = new MailStore(store).Mails(role).Single(m => m.m_nSenderID == other.RoleId);

        // The talker owns no coat but the one he wears: the gift is the first of the bag's coats.
        TakeTheMailsCoat(game, road, $"role {role} takes the items of mail {gift.m_nID}: code 0", FirstCell, ("social-gift-taken", "bag-gift-coat"));
        Assert.Contains(new ItemStore(store).Items(role), i => i.ItemId == GiftCoat);
        Assert.Equal(PeerGems - cost, store.FindRole(other.RoleId)!.Gem);
    }

    /// <summary>The friend's profile from his head, with his signature and his figure; then the own signature, which he reads in the talker's.</summary>
    private void ReadTheFriendsProfileAndWriteTheSignature(GameWindow game, LocalRoad road, GameWireClient other, uint role)
    {
        other.Send(new GameMsg_C2S_ChangeRoleSignature { m_szNewSignature = "Listening to the band" });
        Assert.Equal(0u, other.Read<GameMsg_S2C_ChangeRoleSignatureRes>().m_nMsgCode);

        game.Click(SocialButton);
        game.Settled("the social window on its friends", p => SocialTabOn(p, FriendsTab) && Named(p, FirstFriendHead));
        game.Click(FirstFriendHead);
        var profile = game.Settled("the friend's profile with his signature and figure",
            p => !p.Uniform(ProfileSignature.TopLeft, ProfileSignature.BottomRight) && !p.Uniform(ProfilePreview.TopLeft, ProfilePreview.BottomRight));
        game.Save("profile-friend", profile);
        game.Click(ProfileClose);
        game.Settled("the social window again", p => SocialTabOn(p, FriendsTab));
        game.Click(SocialBack);
        game.Settled("the capital after the profile", p => PixelColours.Sky(p.At(-200, 250)) && PixelColours.Sky(p.At(400, 250)));

        WriteTheSignature(game, road, "Dance with me");
        other.Send(new GameMsg_C2S_GetRoleInfo { m_nRoleID = role });
        Assert.Equal("Dance with me", other.Read<GameMsg_S2C_GetRoleInfoRes>().m_playerInfo.m_strSignature);
    }

    // The first found player's add button, in its gold.
    private static bool AddShown(WindowPicture p) => p.At(FirstFoundAdd.X + 30, FirstFoundAdd.Y) is { R: > 190, G: > 140, B: < 110 };

    // A player's name beside his head in a list of the social window (a head without a photo is a plain frame).
    private static bool Named(WindowPicture p, (int X, int Y) head) => !p.Uniform((head.X + 65, head.Y + 35), (head.X + 160, head.Y + 10));

    // Whose line is the newest of the shown list: 1 the player's own (its head on the right), -1 another's (a bubble
    // reaching past the friend pop-up, which covers the other players' heads on the private tab), 0 none.
    private static int Newest(WindowPicture p)
    {
        int Lowest(int x)
        {
            var plain = p.At(x, 285);
            for (var y = -200; y < 285; y += 2)
            {
                var c = p.At(x, y);
                if (Math.Abs(c.R - plain.R) + Math.Abs(c.G - plain.G) + Math.Abs(c.B - plain.B) > 40)
                {
                    return y;
                }
            }

            return int.MaxValue;
        }

        var (other, own) = (Lowest(-80), Lowest(510));
        return other == own ? 0 : own < other ? 1 : -1;
    }
}
