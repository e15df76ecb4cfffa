using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The own profile: a turnable preview of the character in its current outfit and the home tab (role id, name,
/// level, VIP strip, signature, moods, head pictures), from which the signature is edited in place and the head and
/// mood editors open. The info panel collapses beside the preview. Its package holds the other player's profile
/// and both editors too.
/// </summary>
[UIWindow(UIFlag.ui_player_info)]
public sealed partial class UI_PlayerInfo : UIPanelBase, ILayoutBound
{
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnDynamic { get; private set; }
    [Link] public SceneObject? btnShrink { get; private set; }
    [Link] public World.UICharacterTextureCtrl? characterCtrl { get; private set; }
    [Link] public UI_TagManager? mainTagManager { get; private set; }
    [Link] public TweenPosition? twPosInfo { get; private set; }
    [Link] public TweenPosition? twPosCharacter { get; private set; }
    [Link] public UI_PlayerInfo_Home? viewHome { get; private set; }

    private readonly ProfileStage stage = new();

    public ProfileStage Stage => stage;

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_player_info;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnShrink, () => stage.Toggle(twPosInfo, twPosCharacter, mainTagManager));
        if (mainTagManager is not null)
        {
            mainTagManager.onChooseHandle += OnMainTagChooseHandle;
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        var hub = AppInterface.ClientHub;
        if (hub?.CPlayer.RoleInfo is { } role)
        {
            var clothes = hub.CClothGroups.GetCurrentEquipedClothByID();
            UIRoutineHost.uiRoutineHost?.StartRoutine(stage.LoadModel(this, characterCtrl, role.RoleSex, clothes,
                new Dictionary<byte, byte>(role.RoleFaceData), [.. role.RoleClothData]));
        }

        mainTagManager?.SetSelectedIndex(1);
        OnMainTagChooseHandle(1);
    }

    /// <summary>A tab chosen: a collapsed panel opens; the home tab (1) fills; the others have no content.</summary>
    public void OnMainTagChooseHandle(int index)
    {
        stage.Expand(twPosInfo, twPosCharacter);
        if (index == 1)
        {
            viewHome?.Show();
        }
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        stage.Release(characterCtrl);
    }
}
