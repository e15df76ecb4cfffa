namespace Corvale.Game.Kernel.Events;

/// <summary>Entering a room failed. Immediate: delivered when fired.</summary>
public sealed class EnterRoomFailEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The room needs a password.</summary>
    public bool IsNeedPassword { get; private set; }

    /// <summary>The server's failure code.</summary>
    public uint MsgCode { get; private set; }

    public static EnterRoomFailEventArgs Create(uint msgCode, bool isNeedPassword)
    {
        var e = ReferencePool.Acquire<EnterRoomFailEventArgs>();
        e.IsNeedPassword = isNeedPassword;
        e.MsgCode = msgCode;
        return e;
    }

    public override void Clear()
    {
        IsNeedPassword = false;
        MsgCode = 0;
    }
}
