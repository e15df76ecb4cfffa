using System.Numerics;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// Where a player keeps friends: four tabs, the friend list, player search, the mailbox and recommended players,
/// each a view of its own living as long as the window; the friends tab shows at every opening. The window holds
/// no friend state: the views read the friend and mail managers and redraw on their events. Red dots on the
/// requests button and the friends tab follow the applications waiting, the one on the mail tab the new mail.
/// </summary>
[UIWindow(UIFlag.ui_social)]
public sealed partial class UI_SocialWnd : UIPanelBase, ILayoutBound, ILittleRedPointable
{
    public static readonly Vector3 DotOffset = new(20, 20, 0);

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnDynamic { get; private set; }
    [Link] public SceneObject? btnRequest { get; private set; }
    [Link] public UI_TagManager? mainTagManager { get; private set; }
    [Link] public UI_Social_FriendView? friendView { get; private set; }
    [Link] public UI_Social_SearchView? searchView { get; private set; }
    [Link] public UI_Social_MailView? mailView { get; private set; }
    [Link] public UI_Social_VisitView? visitView { get; private set; }

    public static void Create() => UIManager.ShowUISync(UIFlag.ui_social, null);

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_social;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        if (mainTagManager is not null)
        {
            mainTagManager.onChooseHandle += OnMainTagChooseHandle;
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        mainTagManager?.SetSelectedIndex(1);
        OnMainTagChooseHandle(1);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        HideAll();
    }

    /// <summary>Shows the view of a tab: 1 friends, 2 search, 3 mail, 4 recommendations; another index shows none.</summary>
    public void OnMainTagChooseHandle(int index)
    {
        HideAll();
        switch (index)
        {
            case 1:
                friendView?.Show();
                break;
            case 2:
                searchView?.Show();
                break;
            case 3:
                mailView?.Show();
                break;
            case 4:
                visitView?.Show();
                break;
        }
    }

    private void HideAll()
    {
        friendView?.Hide();
        searchView?.Hide();
        mailView?.Hide();
        visitView?.Hide();
    }

    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint()
    {
        if (btnRequest is not null)
        {
            yield return new LittleRedPoint(btnRequest, DotOffset, LittleRedPointHelper.ShowRedPoint_FriendApply);
        }

        if (Tab(0) is { } friends)
        {
            yield return new LittleRedPoint(friends, DotOffset, LittleRedPointHelper.ShowRedPoint_FriendApply);
        }

        if (Tab(2) is { } mail)
        {
            yield return new LittleRedPoint(mail, DotOffset, LittleRedPointHelper.ShowRedPoint_NewMail);
        }
    }

    private SceneObject? Tab(int place) => mainTagManager?.TagArray is { } tags && place < tags.Count ? tags[place].m_Cell?.SceneObject : null;
}
