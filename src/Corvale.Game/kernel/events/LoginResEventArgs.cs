namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered a login. Immediate: delivered when fired.</summary>
public sealed class LoginResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The login result code; 0 is success.</summary>
    public uint Code { get; private set; }

    public static LoginResEventArgs Create(uint code)
    {
        var e = ReferencePool.Acquire<LoginResEventArgs>();
        e.Code = code;
        return e;
    }

    public override void Clear()
    {
        Code = 0;
    }
}
