/*
 * Maps a window of the friend list onto the row's cells, and after a gift passes the role id to
 * each cell, where only a match updates its button.
 */
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A row of the friends tab: its cells show the friends from the row's first index on.</summary>
public sealed partial class UI_Cell_SocialFriendRow : UI_CellRow<UI_Cell_SocialFriend>, ILayoutBound
{
    public void Init(int minIndex, int maxIndex, List<ClientFriendData> friendList, UI_Cell_SocialFriend.IHandler handler, int todayTime)
    {
        var cells = arrayItems;
        for (var i = 0; i < cells.Count; i++)
        {
            var index = minIndex + i;
            // With minIndex 3, maxIndex 5 and 5 friends, cells 0 and 1 show friends 3 and 4; cell
            // 2 would need index 5 and hides.
            if (index <= maxIndex && index < friendList.Count)
            {
                cells[i].Show(friendList[index], handler, todayTime);
            }
            else
            {
                cells[i].Hide();
            }
        }
    }

    public void RefreshGift(uint roleId, int todayTime)
    {
        foreach (var cell in arrayItems)
        {
            cell.RefreshGift(roleId, todayTime);
        }
    }
}
