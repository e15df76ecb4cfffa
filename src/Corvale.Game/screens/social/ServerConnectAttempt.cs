using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// One connection attempt of a login panel: it listens for the connect result only while the attempt is out, so a
/// second press starts nothing and the bus never gets the same handler twice.
/// </summary>
internal sealed class ServerConnectAttempt(EventHandler<GameEventArgs> onResult)
{
    private bool listening;

    public bool IsConnecting => listening;

    /// <summary>Connects to <paramref name="server"/>; none selected (all in maintenance) shows the maintenance box.</summary>
    public void Begin(ClientConnent? connent, ClientServerData? server)
    {
        if (listening || connent is null || AppInterface.EventModule is not { } bus)
        {
            return;
        }

        if (server is null)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(LoginTexts.Maintenance), null);
            return;
        }

        bus.Subscribe(ConnectServerResEventArgs.EventId, onResult);
        listening = true;
        connent.ConnectServer(server.ip, server.port);
    }

    public void Drop()
    {
        if (listening)
        {
            listening = false;
            AppInterface.EventModule?.Unsubscribe(ConnectServerResEventArgs.EventId, onResult);
        }
    }
}
