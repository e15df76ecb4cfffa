using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The lucky club's requests (the roulette's state, a draw, an exchange) and the time of the next free draw,
/// from which the red dots of the HUD and the lucky-club windows light. The state is asked for on its own when
/// the role enters the game.
/// </summary>
public sealed class ClientLuckyClub : IClientSystem
{
    /// <summary>The server Unix time from which the next free draw can be taken; 0 until the first state reply.</summary>
    public uint FreeCallTime { get; set; }

    public NetworkMessage? Network { get; set; }

    /// <summary>The server time now; the player manager's clock by default.</summary>
    public Func<int> ServerTime { get; set; } = static () => AppInterface.ClientHub?.CPlayer.SavedServerTime ?? 0;

    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    /// <summary>Whether the free draw's time has come (a signed difference, so a wrapped time still counts).</summary>
    public bool IsHaveFree => unchecked((int)(FreeCallTime - (uint)ServerTime())) <= 0;

    public void Init()
    {
    }

    public void RegisterMessage() => AppInterface.EventModule?.Subscribe(CreateRoleResEventArgs.EventId, OnCreateRoleRes);

    public void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(CreateRoleResEventArgs.EventId, OnCreateRoleRes);

    public void Clear()
    {
    }

    public void Update()
    {
    }

    public void SendGetRouletteInfo()
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgGetRouletteInfo(GetRouletteInfoHandle);
    }

    /// <summary>A draw: 0 the free one, 1 or 10 paid ones.</summary>
    public void SendRouletteCall(byte callTimes)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgRouletteCall(callTimes, RouletteCallHandle);
    }

    public void SendRouletteExchange(uint exchangeID)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgRouletteExchange(exchangeID, RouletteExchangeHandle);
    }

    internal void GetRouletteInfoHandle(GameMsg_S2C_LuckClub_GetRouletteInfo msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        FreeCallTime = msg.m_nRouletteFreeCallTime;
        AppInterface.EventModule?.FireNow(this, GetRouletteInfoResEventArgs.Create(msg));
    }

    internal void RouletteCallHandle(GameMsg_S2C_LuckClub_RouletteCallRes msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        if (msg.m_nMsgCode != 0)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Code(msg.m_nMsgCode));
            return;
        }

        FreeCallTime = msg.m_nRouletteFreeCallTime;
        AppInterface.EventModule?.FireNow(this, RouletteCallResEventArgs.Create(msg));
    }

    internal void RouletteExchangeHandle(GameMsg_S2C_LuckClub_RouletteExchangeRes msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        AppInterface.EventModule?.FireNow(this, RouletteExchangeResEventArgs.Create(msg.m_nMsgCode, msg.m_itemReward));
    }

    private void OnCreateRoleRes(object? sender, GameEventArgs e)
    {
        if (e is CreateRoleResEventArgs { Code: 0 })
        {
            SendGetRouletteInfo();
        }
    }
}
