using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

/// <summary>
/// The event bus, an unconnected network module and the client hub on the headless host: requests stay queued
/// where the test reads them, replies and pushes are handed to the managers by hand, and the wait mask, tips
/// and boxes are counted.
/// </summary>
public sealed class ClientScope : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ClientScope()
    {
        Events = new EventModule();
        Events.Start();
        AppInterface.EventModule = Events;
        Events.Subscribe(ShowMessageWaitEventArgs.EventId, (_, e) =>
        {
            var w = (ShowMessageWaitEventArgs)e;
            WaitShows += w.IsShow ? 1 : 0;
            WaitBalance = w.IsShow ? WaitBalance + 1 : Math.Max(0, WaitBalance - 1);
        });
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => Tips.Add(((ShowMessageTipsEventArgs)e).Content));
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) =>
        {
            var b = (ShowMessageBoxEventArgs)e;
            _boxes.Add((b.Content, b.OK, b.Cancel));
        });
        Network = new NetworkModule();
        AppInterface.NetworkModule = Network;
        Network.Start();
        Client = new ClientModule();
        AppInterface.ClientModule = Client;
        Client.Start();
    }

    public EventModule Events { get; }

    public NetworkModule Network { get; }

    public ClientModule Client { get; }

    public ClientSystemManager Hub => Client.ClientManager;

    public int WaitBalance { get; private set; }

    public int WaitShows { get; private set; }

    public List<string> Tips { get; } = [];

    /// <summary>The message boxes asked for so far (boxes are queued events: reading delivers the queue first).</summary>
    public List<(string Content, Action? Ok, Action? Cancel)> Boxes
    {
        get
        {
            Drain();
            return _boxes;
        }
    }

    private readonly List<(string Content, Action? Ok, Action? Cancel)> _boxes = [];

    public NetworkManager Manager => NetworkManager.Instance;

    /// <summary>The requests queued since the last call, oldest first.</summary>
    public List<GameMsgBase> Sent()
    {
        var all = Manager.net.QueuedRequests;
        var fresh = all.Skip(_seen).ToList();
        _seen = all.Length;
        return fresh;
    }

    private int _seen;

    /// <summary>Runs engine frames of <paramref name="seconds"/> each on the host's clock.</summary>
    public void Step(int frames, float seconds) => _host.Step(frames, seconds);

    /// <summary>Delivers the queued events, as the next frame would.</summary>
    public void Drain() => Events.Update();

    public List<TR> Record<T, TR>(int id, Func<T, TR> take) where T : GameEventArgs
    {
        var list = new List<TR>();
        Events.Subscribe(id, (_, e) => list.Add(take((T)e)));
        return list;
    }

    public static RoomPlayerInfo Member(uint roleId, short pos, bool host = false, byte state = 1, byte type = 1, string? name = null) =>
        new() { m_nRoleID = roleId, m_nRoomPos = pos, m_bHost = host, m_nRoleState = state, m_nRoleType = type, m_strRoleName = name ?? "P" + roleId };

    public static RoomInfo Room(byte type, params RoomPlayerInfo[] members) =>
        new() { m_nType = type, m_nID = 7, m_strName = "Room", m_nCapacity = 4, m_listPlayers = [.. members] };

    public void Dispose() => _host.Dispose();
}
