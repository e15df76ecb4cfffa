using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The host's change of the room's name and password, opened from the wait room.</summary>
public sealed class UI_ChangeRoomInfoWnd : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_ChangeRoomInfoWnd>("UI_ChangeRoomInfoWnd")
            .Ref<SceneObject>("btnClose", c => c.btnClose, (c, v) => c.btnClose = v)
            .Ref<SceneObject>("btnOK", c => c.btnOK, (c, v) => c.btnOK = v)
            .Ref<UiInput>("inputName", c => c.inputName, (c, v) => c.inputName = v)
            .Ref<UiInput>("inputPassword", c => c.inputPassword, (c, v) => c.inputPassword = v);

    public SceneObject? btnClose;
    public SceneObject? btnOK;
    public UiInput? inputName;
    public UiInput? inputPassword;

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
