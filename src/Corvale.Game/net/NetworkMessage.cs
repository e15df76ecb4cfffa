using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>
/// The one entry through which the client managers talk to the game server: one operation per request, which
/// names the callback for its reply and queues the request; one per push, which names its handler; and the
/// connection operations. Replies are not matched to requests: each reply type has one slot, and whatever
/// callback sits there when the reply is dispatched receives it. All operations run on the main thread. The
/// request and push operations, and the named callback types of their slots, are generated from protocol.txt
/// (NetworkMessage.g.cs); here are the connection and the operations that empty slots.
/// </summary>
public sealed partial class NetworkMessage : SingletonBase<NetworkMessage>
{
    public delegate void MsgCallbackConnect(GameMsg_Connect msg);
    public delegate void MsgCallbackDisconnect(GameMsg_Disconnect msg);

    private static NetworkManager Manager => NetworkManager.Instance;

    /// <summary>
    /// Called on the main thread with each request that was dropped unsent: a frame too large to ever be sent,
    /// or a request still queued when a new connection was started.
    /// </summary>
    public event Action<GameMsgBase>? RequestDropped;

    public void Init()
    {
        Manager.Init();
        Manager.net.MessageDropped = msg => RequestDropped?.Invoke(msg);
    }

    public void Update() => Manager.Update();

    public void Connect(string server, int port, MsgCallbackConnect? connectAction, MsgCallbackDisconnect? disconnectAction)
    {
        Manager.connectProcesser.connectCallback = connectAction;
        Manager.connectProcesser.disconnectCallback = disconnectAction;
        Manager.net.Connect(server, port);
    }

    /// <summary>Connects again to the last address, with new connection callbacks (the re-login's managers are new).</summary>
    public void ReConnect(MsgCallbackConnect? connectAction, MsgCallbackDisconnect? disconnectAction)
    {
        Manager.connectProcesser.connectCallback = connectAction;
        Manager.connectProcesser.disconnectCallback = disconnectAction;
        Manager.net.ReConnect();
    }

    public void DisConnect() => Manager.net.Disconnect();

    public bool IsConnected() => Manager.net.IsConnected;

    /// <summary>Empties the seven chat slots; chat replies and notices are dropped until they are registered again.</summary>
    public void UnobservedChatMessage()
    {
        var chat = Manager.chatMsgProcesser;
        chat.ChatMsgCallback = null;
        chat.ChatPrivateSelfCallback = null;
        chat.ChatAnnounceCallback = null;
        chat.ChatPropInfoCallback = null;
        chat.ChatUsePropCallback = null;
        chat.ChatBuyPropCallback = null;
        chat.ChatUnlockPropCallback = null;
    }

    public void RemoveAllLoginRegisterMsg() => Manager.loginProcesser.pushMsgHeartBeatRequest = null;
}
