namespace Corvale.Game.Kernel.Events;

/// <summary>The connect attempt to the game server ended, or a connection was already up. Immediate: delivered when fired.</summary>
public sealed class ConnectServerResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The connection to the game server is up.</summary>
    public bool IsConnect { get; private set; }

    public static ConnectServerResEventArgs Create(bool isConnect)
    {
        var e = ReferencePool.Acquire<ConnectServerResEventArgs>();
        e.IsConnect = isConnect;
        return e;
    }

    public override void Clear()
    {
        IsConnect = false;
    }
}
