/*
 * Checks which friends the mall's gift picker offers: none before the server's friend list has
 * arrived, then those of the asked sex, or the whole list for Both.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Tests.Screens.Main;

namespace Corvale.Game.Tests.Screens.Shop;

public sealed class MallSendCtrlTests : HudTestScope
{
    [Theory]
    [InlineData(SexType.Girl, new uint[] { 7 })]
    [InlineData(SexType.Boy, new uint[] { 8, 9 })]
    [InlineData(SexType.Both, new uint[] { 7, 8, 9 })]
    public void The_gift_picker_offers_the_friends_of_the_gifts_sex_from_the_friend_list(SexType sex, uint[] expected)
    {
        // Asked before the list is pushed, so the source must cope with having no friends yet.
        Assert.Empty(UI_MallSendCtrl.FriendSource(SexType.Both));
        Hub.CFriend.OnPushMsgFriendList(new GameMsg_S2C_FriendList
        {
            m_ListFriend =
            [
                new CFriendBaseInfo { m_nRoleID = 7, m_strRoleName = "Mira", m_nSex = 1 },
                new CFriendBaseInfo { m_nRoleID = 8, m_strRoleName = "Olek", m_nSex = 0 },
                new CFriendBaseInfo { m_nRoleID = 9, m_strRoleName = "Tam", m_nSex = 0 },
            ],
        });

        var offered = UI_MallSendCtrl.FriendSource(sex);

        // Sex 1 is a girl and 0 a boy, hence 7 alone for Girl and 8, 9 for Boy.
        Assert.Equal(expected, offered.Select(f => f.RoleID));
        Assert.All(offered, f => Assert.True(sex == SexType.Both || f.Sex == sex));
    }
}
