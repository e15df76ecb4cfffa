namespace Corvale.Game.Kernel.Events;

/// <summary>A page of the room list arrived and is stored. Immediate: delivered when fired.</summary>
public sealed class GetRoomListResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The page that the reply holds.</summary>
    public ushort CurPage { get; private set; }

    /// <summary>The number of rooms over all pages.</summary>
    public uint TotalCount { get; private set; }

    public static GetRoomListResEventArgs Create(ushort curPage, uint totalCount)
    {
        var e = ReferencePool.Acquire<GetRoomListResEventArgs>();
        e.CurPage = curPage;
        e.TotalCount = totalCount;
        return e;
    }

    public override void Clear()
    {
        CurPage = 0;
        TotalCount = 0;
    }
}
