namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered sending goods as a gift. Immediate: delivered when fired.</summary>
public sealed class MallSendResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The result code; 0 is success.</summary>
    public uint Code { get; private set; }

    public static MallSendResEventArgs Create(uint code)
    {
        var e = ReferencePool.Acquire<MallSendResEventArgs>();
        e.Code = code;
        return e;
    }

    public override void Clear()
    {
        Code = 0;
    }
}
