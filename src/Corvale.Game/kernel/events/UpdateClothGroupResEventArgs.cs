namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered an outfit-group update. Immediate: delivered when fired.</summary>
public sealed class UpdateClothGroupResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The group's clothes were saved.</summary>
    public bool IsSucceed { get; private set; }

    /// <summary>The group is the one being worn; false on failure.</summary>
    public bool IsCurrent { get; private set; }

    /// <summary>The group.</summary>
    public byte ClothGroupID { get; private set; }

    public static UpdateClothGroupResEventArgs Create(bool isSucceed, bool isCurrent, byte clothGroupID)
    {
        var e = ReferencePool.Acquire<UpdateClothGroupResEventArgs>();
        e.IsSucceed = isSucceed;
        e.IsCurrent = isCurrent;
        e.ClothGroupID = clothGroupID;
        return e;
    }

    public override void Clear()
    {
        IsSucceed = false;
        IsCurrent = false;
        ClothGroupID = 0;
    }
}
