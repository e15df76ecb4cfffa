using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.World;

// The room the server puts the player in decides the scene: after login that is the capital.
public sealed partial class SceneModule
{
    /// <summary>The room record whose scene was last entered through the room.</summary>
    public ClientRoomData? RoomData { get; internal set; }

    /// <summary>The player is now in a room: its members and scene become the next scene, behind the loading window.</summary>
    public void OnRoomCreate()
    {
        if (AppInterface.ClientHub is null)
        {
            return;
        }

        UIMessageMgr.ShowMsgWait(false, false);
        UIMessageMgr.ShowLoadingWnd(100, false);
        EnterWaitRoom();
    }

    /// <summary>The scene of the room the player is in (after a dance: the room's wait scene), with the room's members.</summary>
    public void EnterWaitRoom()
    {
        if (AppInterface.ClientHub is not { } hub)
        {
            return;
        }

        RoomData = hub.CRoom.CurrRoomData;
        RoomMembers.Clear();
        RoomMembers.AddRange(RoomData.AllPlayer);
        SelfRoleID = hub.CPlayer.RoleInfo?.RoleID ?? 0;
        var id = (uint)Math.Max(0, RoomData.SceneID);
        if (Config_t_scene.Instance?.GetSceneParamByID(id) is not { } param)
        {
            Log.Warning($"The room's scene {id} is not in t_scene; no scene is entered.");
            return;
        }

        Log.Info($"Entering the scene of room {RoomData.RoomNumb}: {param.name} with {RoomMembers.Count} member(s).");
        EnterScene(param);
    }
}
