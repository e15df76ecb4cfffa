using Corvale.Game.Net.Records;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The lobby's page of rooms: the page numbers as the server gives them, and the rooms shown, rebuilt from the
/// last list received, all of them or, with the free-place filter on, only the rooms a player can still join.
/// The shown list is kept and refilled, so a refresh allocates nothing once it has grown to the list's size.
/// </summary>
public sealed class RoomListPage
{
    public const int PerPageCount = 10;

    // How close to either end the scroll bar must be for a drag to turn the page.
    public const float StartEdge = 0.08f;
    public const float EndEdge = 0.99f;
    public const float DragDistance = 0.2f;

    public int currPage;
    public int totalPage;

    public List<RoomBriefInfo> currRoomList { get; } = [];

    /// <summary>Pages for a total count of rooms, at least 0: 25 rooms give 3.</summary>
    public static int TotalPages(uint totalCount) => (int)((totalCount + PerPageCount - 1) / PerPageCount);

    /// <summary>A room the filter lists: not dancing, and a free seat byte or fewer players than places.</summary>
    public static bool HasFreePlace(RoomBriefInfo room)
    {
        if (room.m_bStart)
        {
            return false;
        }

        foreach (var seat in room.m_listPlayerSex)
        {
            if (seat == 2)
            {
                return true;
            }
        }

        return room.m_nCurCount != room.m_nCapacity;
    }

    /// <summary>The page to ask for: the current page put into 0..totalPage.</summary>
    public ushort PageToAsk()
    {
        currPage = Math.Clamp(currPage, 0, Math.Max(0, totalPage));
        return (ushort)currPage;
    }

    /// <summary>Takes a reply: its current page, the page count from its total, and the rooms to show.</summary>
    public void Apply(ushort curPage, uint totalCount, List<RoomBriefInfo> rooms, bool isFindEmptyRoom)
    {
        currPage = curPage;
        totalPage = TotalPages(totalCount);
        currRoomList.Clear();
        foreach (var room in rooms)
        {
            if (!isFindEmptyRoom || HasFreePlace(room))
            {
                currRoomList.Add(room);
            }
        }
    }

    /// <summary>
    /// The end of a drag on the list: at the start of the list a drag to the right goes one page back, at its end
    /// a drag to the left one page on, never past 0 or <see cref="totalPage"/>. True when the list is to be asked
    /// for again.
    /// </summary>
    public bool DragEnded(float scrollValue, float dx)
    {
        if (scrollValue <= StartEdge && dx > DragDistance)
        {
            currPage = Math.Max(0, currPage - 1);
            return true;
        }

        if (scrollValue >= EndEdge && dx < DragDistance)
        {
            currPage = Math.Min(totalPage, currPage + 1);
            return true;
        }

        return false;
    }
}
