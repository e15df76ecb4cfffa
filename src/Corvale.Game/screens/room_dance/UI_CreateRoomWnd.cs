using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// Creating a room: its wait scene (stepped through the wait stages of the scene table), its dance mode, its
/// name and an optional password. The window stays open; entering the new room is the room manager's event.
/// </summary>
public sealed partial class UI_CreateRoomWnd : UIPanelBase, ILayoutBound
{
    public const string StageIconFolder = "StageIcon";
    public const int FirstMode = 1;
    public const int LastMode = 4;

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnCancel { get; private set; }
    [Link] public SceneObject? btnCreate { get; private set; }
    [Link] public SceneObject? btnSceneLeft { get; private set; }
    [Link] public SceneObject? btnSceneRight { get; private set; }
    [Link] public SceneObject? btnModeLeft { get; private set; }
    [Link] public SceneObject? btnModeRight { get; private set; }
    [Link] public UiLabel? lblStageName { get; private set; }
    [Link] public UiLabel? lblMode { get; private set; }
    [Link] public UiTexture? txStageIcon { get; private set; }
    [Link] public UiInput? inputName { get; private set; }
    [Link] public UiInput? inputPassword { get; private set; }

    public List<Item_t_scene> allSceneList = [];
    public int currSceneIndex;
    public uint currSceneId;
    public int currMode = FirstMode;

    private readonly WindowImage stageIcon = new();

    /// <summary>The room manager the window sends through; the hub's by default.</summary>
    public ClientRoom? CRoom { get; set; }

    private ClientRoom? Room => CRoom ?? AppInterface.ClientHub?.CRoom;

    public DanceModeType DanceMode => (DanceModeType)currMode;

    /// <summary>Opens the window from the lobby's package, the lobby as the window to return to.</summary>
    public static void Open() =>
        UIManager.ShowUISync(UIFlag.ui_choose_room, UIFlag.ui_create_room, UIFlag.ui_choose_room, false, null, UIFlag.none);

    /// <summary>Which of the two arrows show for a stage index among <paramref name="count"/> stages.</summary>
    public static (bool Left, bool Right) SceneArrows(int index, int count) =>
        count <= 1 ? (false, false) : index <= 0 ? (false, true) : (true, index < count - 1);

    /// <summary>Which of the two arrows show for a mode.</summary>
    public static (bool Left, bool Right) ModeArrows(int mode) => mode <= FirstMode ? (false, true) : (true, mode < LastMode);

    /// <summary>What the create button sends: the mode, the stage, the name masked (or the default), the password as typed.</summary>
    public static CreateRoomInfo BuildInfo(int mode, uint sceneId, string? name, string? password) => new()
    {
        m_nMusicMode = (byte)mode,
        m_nScene = (int)sceneId,
        m_strName = RoomNameRules.ToSend(name),
        m_strPassword = password ?? "",
    };

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_create_room;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnCancel, Close);
        MessageBoxOverlay.Bind(btnCreate, OnCreateClick);
        MessageBoxOverlay.Bind(btnSceneLeft, () => MoveScene(-1));
        MessageBoxOverlay.Bind(btnSceneRight, () => MoveScene(1));
        MessageBoxOverlay.Bind(btnModeLeft, () => MoveMode(-1));
        MessageBoxOverlay.Bind(btnModeRight, () => MoveMode(1));
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        allSceneList = Config_t_scene.Instance?.GetSceneListByType(SceneType.Wait) ?? [];
        currSceneIndex = allSceneList.Count == 0 ? 0 : Math.Clamp(currSceneIndex, 0, allSceneList.Count - 1);
        currSceneId = allSceneList.Count > 0 ? allSceneList[currSceneIndex].f_SceneID : 0;
        RefreshSceneArrows();
        LoadStageIcon();
        RefreshMode();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        stageIcon.Release(txStageIcon);
    }

    public void MoveScene(int step)
    {
        var next = currSceneIndex + step;
        if (next < 0 || next >= allSceneList.Count)
        {
            return;
        }

        currSceneIndex = next;
        currSceneId = allSceneList[next].f_SceneID;
        RefreshSceneArrows();
        LoadStageIcon();
    }

    public void MoveMode(int step)
    {
        currMode = Math.Clamp(currMode + step, FirstMode, LastMode);
        RefreshMode();
    }

    public void OnCreateClick() =>
        Room?.SendMsgCreateRoom(ERoomType.ERoomType_Common, BuildInfo(currMode, currSceneId, inputName?.Value, inputPassword?.Value));

    private void RefreshSceneArrows()
    {
        var (left, right) = SceneArrows(currSceneIndex, allSceneList.Count);
        btnSceneLeft?.SetActive(left);
        btnSceneRight?.SetActive(right);
    }

    private void RefreshMode()
    {
        var (left, right) = ModeArrows(currMode);
        btnModeLeft?.SetActive(left);
        btnModeRight?.SetActive(right);
        if (lblMode is not null)
        {
            lblMode.Text = Utility.LocalizationText.GetDanceModeText(DanceMode);
        }
    }

    private void LoadStageIcon()
    {
        var row = currSceneIndex < allSceneList.Count ? allSceneList[currSceneIndex] : null;
        if (lblStageName is not null)
        {
            lblStageName.Text = row?.f_SceneName ?? "";
        }

        stageIcon.Load(StageIconFolder, row?.f_Icon ?? "", txStageIcon);
    }
}
