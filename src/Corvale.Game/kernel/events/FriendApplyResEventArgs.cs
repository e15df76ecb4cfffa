namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered a friend request, successful or not. Immediate: delivered when fired.</summary>
public sealed class FriendApplyResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The request was sent.</summary>
    public bool IsSucceed { get; private set; }

    /// <summary>The player asked.</summary>
    public uint RoleID { get; private set; }

    public static FriendApplyResEventArgs Create(bool suc, uint roleId)
    {
        var e = ReferencePool.Acquire<FriendApplyResEventArgs>();
        e.IsSucceed = suc;
        e.RoleID = roleId;
        return e;
    }

    public override void Clear()
    {
        IsSucceed = false;
        RoleID = 0;
    }
}
