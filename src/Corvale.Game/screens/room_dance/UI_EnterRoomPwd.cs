using Corvale.Game.Client;
using Corvale.Game.Net.Enums;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The lobby's password panel: asks for the password of a locked room the player tried to enter.</summary>
public sealed partial class UI_EnterRoomPwd : Behaviour, ILayoutBound
{
    public const string NoPasswordKey = "您暂未输入任何密码";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnCancel { get; private set; }
    [Link] public SceneObject? btnConfirm { get; private set; }
    [Link] public UiInput? inputPwd { get; private set; }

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
