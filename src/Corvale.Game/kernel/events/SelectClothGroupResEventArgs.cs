namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered an outfit-group switch. Immediate: delivered when fired.</summary>
public sealed class SelectClothGroupResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The group was switched.</summary>
    public bool IsSucceed { get; private set; }

    /// <summary>Item ids of the new group's clothes the player no longer owns; null when none or on failure. Owned by the publisher.</summary>
    public List<uint>? ErrorIDs { get; private set; }

    public static SelectClothGroupResEventArgs Create(bool isSucceed, List<uint>? errorIDs)
    {
        var e = ReferencePool.Acquire<SelectClothGroupResEventArgs>();
        e.IsSucceed = isSucceed;
        e.ErrorIDs = errorIDs;
        return e;
    }

    public override void Clear()
    {
        IsSucceed = false;
        ErrorIDs = null;
    }
}
