namespace Corvale.Game.Kernel.Events;

/// <summary>The dancers were ranked again by score. Immediate: delivered when fired.</summary>
public sealed class UpdateDancerPosEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>Role ids in order of their current score rank. Owned by the publisher.</summary>
    public uint[]? RankRoleID { get; private set; }

    public static UpdateDancerPosEventArgs Create(uint[]? rankRoleID)
    {
        var e = ReferencePool.Acquire<UpdateDancerPosEventArgs>();
        e.RankRoleID = rankRoleID;
        return e;
    }

    public override void Clear()
    {
        RankRoleID = null;
    }
}
