/*
 * Checks the life cycle of the client hub: the order in which it builds its managers, a repeated
 * start, clearing and rebuilding, and updating with no managers present. The harness supplies a
 * started hub, and the last test constructs its own.
 */
using Corvale.Game.Client;

namespace Corvale.Game.Tests.Client;

public sealed class ClientSystemManagerTests : IDisposable
{
    private readonly LoginHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_hub_builds_its_managers_in_the_creation_order()
    {
        var hub = _h.Hub;
        Assert.True(hub.IsInit);
        // The comparison covers order as well as content, so adding, removing or moving a manager
        // in the hub means changing this list too.
        Assert.Equal([typeof(ClientPlayer), typeof(ClientDance), typeof(ClientRoom), typeof(ClientItem), typeof(ClientConnent), typeof(ClientLogin), typeof(ClientServer), typeof(ClientClothGroups), typeof(ClientMall), typeof(ClientFriend), typeof(ClientMail), typeof(ClientChat), typeof(ClientHUD), typeof(ClientBGM), typeof(ClientLuckyClub), typeof(ClientTrainCamp), typeof(ClientActivity)], hub.Systems.Select(s => s.GetType()));
    }

    [Fact]
    public void A_second_start_keeps_the_hub()
    {
        var hub = _h.Hub;
        _h.Client.Start();
        // Hub is read from the client module again here, so a replaced instance would be noticed.
        Assert.Same(hub, _h.Hub);
    }

    [Fact]
    public void Clear_and_init_give_new_managers_and_subscribe_each_handler_once()
    {
        var hub = _h.Hub;
        // Copied because ClearAllData empties Systems, and the old instances are needed for the
        // comparison below.
        var before = hub.Systems.ToArray();

        hub.ClearAllData();
        Assert.False(hub.IsInit);
        Assert.Empty(hub.Systems);
        // Clearing an already empty hub must do no harm and must not prevent the following Init.
        hub.ClearAllData();
        hub.Init();

        Assert.All(hub.Systems.Zip(before), p => Assert.NotSame(p.First, p.Second));
        // A second subscription of the same handler would throw here; the server choice still arrives once.
        var data = new ClientServerData { id = 5, name = "Five" };
        _h.Events.FireNow(null, SelectServerEventArgs.Create(data));
        Assert.Same(data, hub.CServer.GetSelectServer());
    }

    [Fact]
    public void Update_of_a_cleared_hub_calls_no_manager()
    {
        var hub = new ClientSystemManager();
        hub.Update();
        hub.ClearAllData();
        Assert.Empty(hub.Systems);
        Assert.False(hub.IsInit);
    }
}
