using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The host's change of the room's name and password, opened from the wait room.</summary>
public sealed partial class UI_ChangeRoomInfoWnd : UIPanelBase, ILayoutBound
{
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnOK { get; private set; }
    [Link] public UiInput? inputName { get; private set; }
    [Link] public UiInput? inputPassword { get; private set; }

    /// <summary>The room manager the window sends through; the hub's by default.</summary>
    public ClientRoom? CRoom { get; set; }

    private ClientRoom? Room => CRoom ?? AppInterface.ClientHub?.CRoom;

    /// <summary>Opens the window from the wait room's package.</summary>
    public static void Create() =>
        UIManager.ShowUISync(UIFlag.ui_room_wait, UIFlag.ui_change_room_info, UIFlag.none, false, null, UIFlag.none);

    /// <summary>The name and password to send, or null when neither differs from the room's.</summary>
    public static (string Name, string Password)? Change(string currentName, string currentPassword, string? name, string? password)
    {
        name ??= "";
        password ??= "";
        if (name == currentName && password == currentPassword)
        {
            return null;
        }

        return (RoomNameRules.ToSend(name), password);
    }

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_change_room_info;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnOK, OnOKClick);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        var room = Room?.CurrRoomData;
        if (inputName is not null)
        {
            inputName.Value = room?.RoomName ?? "";
        }

        if (inputPassword is not null)
        {
            inputPassword.Value = room?.RoomPwd ?? "";
        }
    }

    public void OnOKClick()
    {
        var room = Room;
        if (room is not null && Change(room.CurrRoomData.RoomName, room.CurrRoomData.RoomPwd, inputName?.Value, inputPassword?.Value) is { } change)
        {
            room.SendMsgChangeRoomInfo(change.Name, change.Password);
        }

        Close();
    }
}
