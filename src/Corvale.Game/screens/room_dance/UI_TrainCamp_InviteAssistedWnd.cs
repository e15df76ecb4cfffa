/*
 * Lists the friends who can take one assistant slot. Create packs the friends, the slot number and
 * a callback into the window's data; OnShowWnd unpacks them and fills the cells, and a chosen cell
 * comes back through OnChooseRole. The window changes no slot itself: it hands the id and the slot
 * number to the callback.
 */
using System.Globalization;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The friends who may still assist, for one slot; choosing one fills the slot and closes the window.</summary>
[UIWindow(UIFlag.ui_traincamp_invite_assisted)]
public sealed partial class UI_TrainCamp_InviteAssistedWnd : UIPanelBase, ILayoutBound, UI_Cell_InviteAssisted.IHandler
{
    public const string CellTemplate = "ui_cell_invite_assisted";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public UiGrid? grid { get; private set; }
    public InviteAssistedData? inviteData;
    public LoadingBundle? cellAsset;
    public SceneObject? cellTemplate;
    public List<UI_Cell_InviteAssisted> cellList = [];

    public static void Create(List<CampFriend> friends, int index, Action<uint, int> callback) =>
        UIManager.ShowUISync(UIFlag.ui_traincamp, UIFlag.ui_traincamp_invite_assisted, UIFlag.none, false,
            new InviteAssistedData { friendList = friends, chooseIndex = index, OnChooseAssistedCallback = callback }, UIFlag.none);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Loaded only when there is no bundle; OnHideWnd sets it to null, so the next showing
        // loads again.
        cellAsset ??= UITemplates.Load(UIFlag.ui_traincamp.ToString(), CellTemplate, t => cellTemplate = t);
        inviteData = wndData.exData as InviteAssistedData ?? new InviteAssistedData();
        var friends = inviteData.friendList;
        // Only the missing cells are made, since earlier ones are reused: 5 friends with 3 cells
        // add 2.
        while (grid is not null && cellTemplate is not null && cellList.Count < friends.Count)
        {
            var obj = UiTools.AddChild(grid.SceneObject, cellTemplate);
            obj.Name = cellList.Count.ToString(CultureInfo.InvariantCulture);
            if (obj.GetComponent<UI_Cell_InviteAssisted>() is not { } cell)
            {
                SceneObject.Destroy(obj);
                // Without the break the loop would not end, because cellList would not grow.
                break;
            }

            cellList.Add(cell);
        }

        for (var i = 0; i < cellList.Count; i++)
        {
            if (i < friends.Count)
            {
                cellList[i].Show(friends[i], this);
            }
            else
            {
                // Cells left over from a longer list are hidden, not destroyed.
                cellList[i].Hide();
            }
        }

        grid?.Reposition();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        cellAsset?.Destroy();
        cellAsset = null;
    }

    public void OnChooseRole(uint id)
    {
        // The slot number goes back unchanged, so the receiver knows which slot the choice was
        // for.
        inviteData?.OnChooseAssistedCallback?.Invoke(id, inviteData.chooseIndex);
        Close();
    }

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(btnClose, Close);

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_traincamp_invite_assisted;
}
