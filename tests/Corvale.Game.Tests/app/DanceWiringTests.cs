/*
 * Drives DanceWiring.BackToRoom against real event, network, client and scene modules. The
 * constructor publishes them through AppInterface, posts a room-created message as the server
 * would send it, and then quits the wait scene, which leaves the player in a room with no wait
 * scene open. The test calls BackToRoom from there and checks which scene is entered. AppInterface
 * and the scene table are static state, so the set-up order matters.
 */
using Corvale.Game.App;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Tests.World;
using Corvale.Game.World;

namespace Corvale.Game.Tests.App;

/// <summary>Where a finished dance takes the player in the game: the room's wait scene, or the capital.</summary>
public sealed class DanceWiringTests : IDisposable
{
    private readonly CharacterFixture _f = new();
    private readonly EventModule _events = new();
    private readonly NetworkModule _network = new();
    private readonly ClientModule _client = new();
    private readonly SceneModule _module = new();

    public DanceWiringTests()
    {
        _events.Start();
        AppInterface.EventModule = _events;
        AppInterface.NetworkModule = _network;
        _network.Start();
        AppInterface.ClientModule = _client;
        _client.Start();
        AppInterface.SceneModule = _module;
        // Scene 1 is the capital and scene 101 the wait room; the room message below names 101,
        // which ties the room to "WaitRoom_01".
        Config_t_scene.Instance = Config_t_scene.FromRows(
            new Item_t_scene { f_SceneID = 1, f_SceneType = (uint)SceneType.Main, f_Resources = SceneModule.CapitalName },
            new Item_t_scene { f_SceneID = 101, f_SceneType = (uint)SceneType.Wait, f_Resources = "WaitRoom_01" });
        // Must match the m_nRoleID of the player in the message below, so that the room counts as
        // the player's own.
        _client.ClientManager.CRoom.SelfRoleId = () => 1;
        _module.Start();

        // In a dance room: its wait scene was left for the dance.
        NetworkManager.Instance.PostMsg(new GameMsg_S2C_CreateRoomSuc
        {
            m_info = new RoomInfo { m_nID = 7, m_nScene = 101, m_nCapacity = 8, m_listPlayers = [new RoomPlayerInfo { m_nRoleID = 1, m_listModelItems = [CharacterFixture.Hair] }] },
        });
        // PostMsg only queues the message; this call handles it and enters the wait scene.
        NetworkManager.Instance.ProcessMsg();
        Assert.IsType<SceneWaitScene>(_module.CurrentScene);
        _module.QuitScene();
    }

    public void Dispose()
    {
        _module.QuitScene();
        Config_t_scene.Instance = null;
        _f.Dispose();
    }

    [Theory]
    [InlineData(false, SceneType.Wait, "WaitRoom_01")]
    [InlineData(true, SceneType.Main, SceneModule.CapitalName)]
    public void The_way_back_enters_the_rooms_wait_scene_or_the_capital(bool toCapital, SceneType type, string stage)
    {
        DanceWiring.BackToRoom(toCapital);

        var scene = _module.CurrentScene!;
        Assert.Equal((type, stage), (scene.SceneParam.type, scene.SceneParam.name));
        if (!toCapital)
        {
            // The member list must survive the earlier QuitScene, as no second room message is
            // sent.
            Assert.Equal([1u], _module.RoomMembers.Select(m => m.m_nRoleID));
        }

        // Lets the load finish before Dispose quits the scene and clears the table.
        _f.RunUntil(() => scene.IsLoadComplete);
    }
}
