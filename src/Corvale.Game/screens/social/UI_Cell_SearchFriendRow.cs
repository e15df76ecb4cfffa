/*
 * Maps a window of the result list onto the row's cells and passes a sent application to each of
 * them, where the matching cell reacts.
 */
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>A row of the search tab: its cells show the results from the row's first index on.</summary>
public sealed partial class UI_Cell_SearchFriendRow : UI_CellRow<UI_Cell_SearchFriend>, ILayoutBound
{
    public void Init(int minIndex, int maxIndex, List<ClientSearchPlayerData> findList, UI_Cell_SearchFriend.IHandler handler, ClientFriend? friends)
    {
        var cells = arrayItems;
        for (var i = 0; i < cells.Count; i++)
        {
            var index = minIndex + i;
            // Both limits count: with minIndex 4, maxIndex 7 and 6 results, cells 0 and 1 show
            // results 4 and 5 and the others hide.
            if (index <= maxIndex && index < findList.Count)
            {
                cells[i].Show(findList[index], handler, friends);
            }
            else
            {
                cells[i].Hide();
            }
        }
    }

    public void ApplySent(uint roleId)
    {
        foreach (var cell in arrayItems)
        {
            cell.ApplySent(roleId);
        }
    }
}
