using Corvale.Game.Kernel;

namespace Corvale.Game.Client;

/// <summary>A server was chosen in the server list. Immediate: delivered when fired.</summary>
public sealed class SelectServerEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public ClientServerData? ServerData { get; private set; }

    public static SelectServerEventArgs Create(ClientServerData? serverData)
    {
        var e = ReferencePool.Acquire<SelectServerEventArgs>();
        e.ServerData = serverData;
        return e;
    }

    public override void Clear() => ServerData = null;
}
