namespace Corvale.Game.Kernel.Events;

/// <summary>An account-SDK login result was stored in the login manager. Immediate: delivered when fired.</summary>
public sealed class SDKLoginSucEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static SDKLoginSucEventArgs Create()
    {
        var e = ReferencePool.Acquire<SDKLoginSucEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
