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
public sealed class UI_PlayerInfo : UIPanelBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_PlayerInfo>("UI_PlayerInfo")
            .Ref<SceneObject>("btnClose", c => c.btnClose, (c, v) => c.btnClose = v)
            .Ref<SceneObject>("btnDynamic", c => c.btnDynamic, (c, v) => c.btnDynamic = v)
            .Ref<SceneObject>("btnShrink", c => c.btnShrink, (c, v) => c.btnShrink = v)
            .Ref<World.UICharacterTextureCtrl>("characterCtrl", c => c.characterCtrl, (c, v) => c.characterCtrl = v)
            .Ref<UI_TagManager>("mainTagManager", c => c.mainTagManager, (c, v) => c.mainTagManager = v)
            .Ref<TweenPosition>("twPosInfo", c => c.twPosInfo, (c, v) => c.twPosInfo = v)
            .Ref<TweenPosition>("twPosCharacter", c => c.twPosCharacter, (c, v) => c.twPosCharacter = v)
            .Ref<UI_PlayerInfo_Home>("viewHome", c => c.viewHome, (c, v) => c.viewHome = v);

    public SceneObject? btnClose;
    public SceneObject? btnDynamic;
    public SceneObject? btnShrink;
    public World.UICharacterTextureCtrl? characterCtrl;
    public UI_TagManager? mainTagManager;
    public TweenPosition? twPosInfo;
    public TweenPosition? twPosCharacter;
    public UI_PlayerInfo_Home? viewHome;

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
