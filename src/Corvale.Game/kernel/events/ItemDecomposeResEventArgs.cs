namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered a decompose request. Immediate: delivered when fired.</summary>
public sealed class ItemDecomposeResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The result code; 0 is success.</summary>
    public uint MsgCode { get; private set; }

    public static ItemDecomposeResEventArgs Create(uint msgCode)
    {
        var e = ReferencePool.Acquire<ItemDecomposeResEventArgs>();
        e.MsgCode = msgCode;
        return e;
    }

    public override void Clear()
    {
        MsgCode = 0;
    }
}
