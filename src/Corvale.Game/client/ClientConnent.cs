using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>Opens and closes the connection to the chosen game server and reports its results as events.</summary>
public sealed class ClientConnent : IClientSystem
{
    public const string CannotConnectKey = "服务器无法连接";

    private bool cleared;

    private static NetworkMessage Net => AppInterface.NetworkModule.Message;

    public bool IsConnented => Net.IsConnected();

    public void Init()
    {
    }

    public void RegisterMessage()
    {
    }

    public void RemoveMessage()
    {
    }

    public void Clear() => cleared = true;

    public void Update()
    {
    }

    public void ConnectServer(string host, int port)
    {
        if (IsConnented)
        {
            AppInterface.EventModule.FireNow(this, ConnectServerResEventArgs.Create(true));
            return;
        }

        Net.Connect(host, port, MsgCallbackConnect, MsgCallbackDisconnect);
        UIMessageMgr.ShowMsgWait(true, false);
    }

    /// <summary>Connects again to the last server, this manager taking the connection results (re-login).</summary>
    public void ReConnect() => Net.ReConnect(MsgCallbackConnect, MsgCallbackDisconnect);

    public void MsgCallbackConnect(GameMsg_Connect msg)
    {
        Log.Info($"Server Connent Succeed: {(msg.m_bSucceed ? "True" : "False")}");
        if (cleared)
        {
            // The hub was rebuilt after this connect began; its result belongs to nobody now.
            UIMessageMgr.ShowMsgWait(false, false);
            return;
        }

        if (!msg.m_bSucceed)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(CannotConnectKey), null);
        }

        AppInterface.EventModule.FireNow(this, ConnectServerResEventArgs.Create(msg.m_bSucceed));
        UIMessageMgr.ShowMsgWait(false, false);
    }

    public void MsgCallbackDisconnect(GameMsg_Disconnect msg)
    {
        Log.Info("Server OnDisconnect!! ");
        AppInterface.EventModule.FireNow(this, ServerDisconnecrResEventArgs.Create());
    }

    public void DisConnent()
    {
        if (IsConnented)
        {
            Net.DisConnect();
        }
    }
}
