using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The room invitation window: a window without content. It keeps which list it would show; asking for the list
/// does nothing, and no screen opens it.
/// </summary>
[UIWindow(UIFlag.ui_invitation)]
public sealed partial class UI_InvitationWnd : UIPanelBase, ILayoutBound
{
    public enum ShowType
    {
        Friend = 0,
        Online = 1,
    }

    public ShowType CurrentType { get; private set; }

    public void OnShowTypeChange(ShowType type)
    {
        if (type != CurrentType)
        {
            CurrentType = type;
        }
    }

    public void RefreshInviteList()
    {
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_invitation;
}
