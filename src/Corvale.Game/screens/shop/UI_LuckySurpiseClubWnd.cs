using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The lucky club's hub: the roulette, the colour eggs and an entry not open yet. It stays open beneath the
/// windows it opens; its red dot on the roulette follows the free draw.
/// </summary>
[UIWindow(UIFlag.ui_lucky_surpise_club)]
public sealed partial class UI_LuckySurpiseClubWnd : UIPanelBase, ILayoutBound, ILittleRedPointable
{
    public const string NotOpenTip = "功能暂未开放";

    [Link] public SceneObject? btnLuckyTurning { get; private set; }
    [Link] public SceneObject? btnColoredEggs { get; private set; }
    [Link] public SceneObject? btnNotOpen { get; private set; }
    /// <summary>The currency bar along the top; its back button leaves the window.</summary>
    [Link] public UI_CommonCurrency? topCtrl { get; private set; }
    [Link(Optional = true)] public BackAndForthWindow? anim { get; private set; }

    /// <summary>Whether a free draw is waiting; the lucky club manager's by default.</summary>
    public static bool HasWishBtnRedPoint() => AppInterface.ClientHub?.CLClub.IsHaveFree ?? false;

    public override SceneObject? BackButton => topCtrl?.BtnBack;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_lucky_surpise_club;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnLuckyTurning, OnLuckyTurningClick);
        MessageBoxOverlay.Bind(btnColoredEggs, OnColoredEggsClick);
        MessageBoxOverlay.Bind(btnNotOpen, OnNotOpenClick);
        MessageBoxOverlay.Bind(topCtrl?.BtnBack, OnBackClick);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        anim?.Show();
    }

    public void OnLuckyTurningClick() =>
        UIManager.ShowUISync(UIFlag.ui_lucky_surpise_club, UIFlag.ui_lucky_turning, UIFlag.ui_lucky_surpise_club, false, null, UIFlag.none);

    public void OnColoredEggsClick() =>
        UIManager.ShowUISync(UIFlag.ui_lucky_surpise_club, UIFlag.ui_happy_egg, UIFlag.ui_lucky_surpise_club, false, null, UIFlag.none);

    public static void OnNotOpenClick() => UIMessageMgr.ShowMessageTips(NotOpenTip);

    public void OnBackClick() => Close();

    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint()
    {
        if (btnLuckyTurning is not null)
        {
            yield return new LittleRedPoint(btnLuckyTurning, new System.Numerics.Vector3(95, -155, 0), HasWishBtnRedPoint);
        }
    }
}
