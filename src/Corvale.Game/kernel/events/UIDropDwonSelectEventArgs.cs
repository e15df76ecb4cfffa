namespace Corvale.Game.Kernel.Events;

/// <summary>An entry of a drop-down list was chosen. Immediate: delivered when fired.</summary>
public sealed class UIDropDwonSelectEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The chosen entry's key.</summary>
    public int Index { get; private set; }

    /// <summary>The drop-down's own flag, telling its owner which drop-down fired.</summary>
    public byte FlagBit { get; private set; }

    public static UIDropDwonSelectEventArgs Create(int index, byte currFlag)
    {
        var e = ReferencePool.Acquire<UIDropDwonSelectEventArgs>();
        e.Index = index;
        e.FlagBit = currFlag;
        return e;
    }

    public override void Clear()
    {
        Index = 0;
        FlagBit = 0;
    }
}
