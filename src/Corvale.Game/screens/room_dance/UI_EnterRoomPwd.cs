using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The lobby's password panel: asks for the password of a locked room the player tried to enter.</summary>
public sealed class UI_EnterRoomPwd : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_EnterRoomPwd>("UI_EnterRoomPwd")
            .Ref<SceneObject>("btnClose", c => c.btnClose, (c, v) => c.btnClose = v)
            .Ref<SceneObject>("btnCancel", c => c.btnCancel, (c, v) => c.btnCancel = v)
            .Ref<SceneObject>("btnConfirm", c => c.btnConfirm, (c, v) => c.btnConfirm = v)
            .Ref<UiInput>("inputPwd", c => c.inputPwd, (c, v) => c.inputPwd = v);

    public const string NoPasswordKey = "您暂未输入任何密码";

    public SceneObject? btnClose;
    public SceneObject? btnCancel;
    public SceneObject? btnConfirm;
    public UiInput? inputPwd;

    public uint roomID;

    /// <summary>The room manager the panel sends through; the hub's by default.</summary>
    public ClientRoom? CRoom { get; set; }

    private ClientRoom? Room => CRoom ?? Kernel.AppInterface.ClientHub?.CRoom;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnClose, Forget);
        MessageBoxOverlay.Bind(btnCancel, Forget);
        MessageBoxOverlay.Bind(btnConfirm, OnConfirm);
    }

    /// <summary>Keeps the room asked for and clears the input.</summary>
    public void Prepare(uint id)
    {
        roomID = id;
        if (inputPwd is not null)
        {
            inputPwd.Value = "";
        }
    }

    public void Show(bool show) => SceneObject.SetActive(show);

    public void OnConfirm()
    {
        var pwd = inputPwd?.Value ?? "";
        if (pwd.Length == 0)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(NoPasswordKey));
            return;
        }

        Room?.SendMsgEnterRoom(ERoomType.ERoomType_Common, roomID, pwd);
    }

    private void Forget()
    {
        roomID = 0;
        Show(false);
    }
}
