namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered a use-item request. Immediate: delivered when fired.</summary>
public sealed class UseItemResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The result code; 0 is success.</summary>
    public uint MsgCode { get; private set; }

    public static UseItemResEventArgs Create(uint msgCode)
    {
        var e = ReferencePool.Acquire<UseItemResEventArgs>();
        e.MsgCode = msgCode;
        return e;
    }

    public override void Clear()
    {
        MsgCode = 0;
    }
}
