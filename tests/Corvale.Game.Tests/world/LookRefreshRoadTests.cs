/*
 * Drives outfit and face pushes from the server end to end through real event, network, client and
 * scene modules; only the face data is replaced by a recorder. The constructor publishes the
 * modules in the static AppInterface and starts them. Receive puts a message through network and
 * event bus in one call, and EnterCapitalRoom uses it to build a room of two members. Each test
 * then sends its push, settles the other character and reads what he wears or which bone was
 * moved.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;

namespace Corvale.Game.Tests.World;

/// <summary>
/// A member's look changes on the server: the push goes through the network manager's dispatch to the room manager,
/// which updates the member's record and raises the event on the real bus; the scene module's character re-dresses
/// or shows the new face.
/// </summary>
public sealed class LookRefreshRoadTests : IDisposable
{
    private const uint Self = 1, Other = 2;
    private readonly CharacterFixture _f = new();
    private readonly EventModule _events = new();
    private readonly NetworkModule _network = new();
    private readonly ClientModule _client = new();
    private readonly SceneModule _module = new();
    private readonly RecordingFaces _faces = new();

    /// <summary>
    /// The scene module starts last, after the scene table and own role id are in place. Row 101
    /// joins type Main with the capital's resource name, so a room sent with m_nScene = 101 opens
    /// as a SceneCapital.
    /// </summary>
    public LookRefreshRoadTests()
    {
        _events.Start();
        AppInterface.EventModule = _events;
        AppInterface.NetworkModule = _network;
        _network.Start();
        AppInterface.ClientModule = _client;
        _client.Start();
        AppInterface.CharacterData = _faces;
        Config_t_scene.Instance = Config_t_scene.FromRows(new Item_t_scene { f_SceneID = 101, f_SceneType = (uint)SceneType.Main, f_Resources = SceneModule.CapitalName });
        _client.ClientManager.CRoom.SelfRoleId = () => Self;
        _module.Start();
    }

    public void Dispose()
    {
        // The scene is quit while the table, the face data and the fixture it was built on still
        // exist. The static fields then go back to null, so no later test reads this one's row or
        // recorder.
        _module.QuitScene();
        Config_t_scene.Instance = null;
        AppInterface.CharacterData = null;
        _f.Dispose();
    }

    private static RoomPlayerInfo Member(uint id, short pos) => new()
    {
        m_nRoleID = id,
        m_nRoomPos = pos,
        m_listModelItems = [Hair, Coat, Pants, Shoes, Skin],
        m_position = new PlayerPosition { m_fPosX = pos * 2, m_fPosY = 0, m_fPosZ = 0 },
    };

    /// <summary>What the server sends, handled as a frame handles it.</summary>
    private void Receive(GameMsgBase msg)
    {
        // The order matters: posting only queues the message, processing hands it to its handler,
        // and the bus update then delivers the events raised there. Loads started by those events
        // are still running on return, so callers settle afterwards.
        NetworkManager.Instance.PostMsg(msg);
        NetworkManager.Instance.ProcessMsg();
        _events.Update();
    }

    /// <summary>The capital room with the own character and the other member, there from the start or come later.</summary>
    private SceneBase EnterCapitalRoom(bool otherComesLater = false)
    {
        List<RoomPlayerInfo> members = otherComesLater ? [Member(Self, 0)] : [Member(Self, 0), Member(Other, 1)];
        Receive(new GameMsg_S2C_CreateRoomSuc { m_info = new RoomInfo { m_nID = 7, m_nScene = 101, m_nCapacity = 50, m_listPlayers = members } });
        var scene = Assert.IsType<SceneCapital>(_module.CurrentScene);
        _f.RunUntil(() => scene.IsLoadComplete);
        if (otherComesLater)
        {
            // The late member arrives only after the scene has loaded, so his character comes from
            // the enter notification and not from the room's member list.
            Receive(new GameMsg_S2C_NotifyEnterPlayer { m_playerInfo = Member(Other, 1) });
            _f.RunUntil(() => scene.GetPlayer(Other) is { Player.IsLoadComplete: true });
        }

        Assert.Equal(2, scene.Players.Count);
        return scene;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_members_new_outfit_from_the_server_re_dresses_his_character_in_the_scene(bool otherComesLater)
    {
        var scene = EnterCapitalRoom(otherComesLater);
        var other = scene.GetPlayer(Other)!;
        _f.Settle(other.Player);
        Assert.Equal(Coat, other.Player.WornCostumes[ItemCoustum_2rdType.Coat]);

        // The push names two slots and one role. Hair must therefore stay as it was, and the own
        // character must keep his Coat.
        Receive(new GameMsg_S2C_UpdateRoomEquipedItems { m_nRoleID = Other, m_listItems = [CoatA, PantsP] });
        _f.Settle(other.Player);

        Assert.Equal(CoatA, other.Player.WornCostumes[ItemCoustum_2rdType.Coat]);
        Assert.Equal(PantsP, other.Player.WornCostumes[ItemCoustum_2rdType.Pants]);
        Assert.Equal(Hair, other.Player.WornCostumes[ItemCoustum_2rdType.Hair]);
        Assert.Equal(Coat, scene.GetPlayer(Self)!.Player.WornCostumes[ItemCoustum_2rdType.Coat]);

        // Taking the items off again brings back his own clothes.
        Receive(new GameMsg_S2C_UpdateRoomEquipedItems { m_nRoleID = Other, m_listItems = [] });
        _f.Settle(other.Player);
        Assert.Equal(Coat, other.Player.WornCostumes[ItemCoustum_2rdType.Coat]);
        Assert.Equal(Pants, other.Player.WornCostumes[ItemCoustum_2rdType.Pants]);
    }

    [Fact]
    public void A_members_new_face_from_the_server_moves_his_own_characters_face_bones()
    {
        var scene = EnterCapitalRoom();
        var other = scene.GetPlayer(Other)!;
        _f.Settle(other.Player);
        // Faces shown while the character was first dressed are dropped, because the check below
        // wants exactly one eyebrow entry.
        _faces.Shown.Clear();

        var msg = new GameMsg_S2C_UpdatFaceRemapintInfo { m_nRoleID = Other };
        msg.m_mapFaceData[(byte)FacialGroupType.EyebrowUpDown] = 57;
        Receive(msg);
        _f.Settle(other.Player);

        var shown = Assert.Single(_faces.Shown, s => s.Type == FacialGroupType.EyebrowUpDown);
        // The byte 57 arrives as a fraction: 57 / 100 = 0.57.
        Assert.Equal(0.57f, shown.Value, 3);
        Assert.Same(other.Player.GetBone("Bip001"), shown.Bone);
    }
}
