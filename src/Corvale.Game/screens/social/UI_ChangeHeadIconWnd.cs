/*
 * Lets the player try on head icons and frames before sending a choice. OnShowWnd starts from the
 * role's current icon and frame, and rebuilds both cell lists from the config tables. A click on a
 * cell comes back through the handler interfaces, which change the current id, the preview and the
 * marks but send nothing. Confirm compares the current ids with the role's and sends the
 * differences; the two answer events then bring up a tip.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The head editor: every head icon and every head frame of the tables (frame 0 the default one) in two tabs, a
/// large preview of the choice, and a confirm button that sends the parts that changed. The server decides what
/// may be worn.
/// </summary>
[UIWindow(UIFlag.ui_change_head_icon)]
public sealed partial class UI_ChangeHeadIconWnd : UIPanelBase, ILayoutBound, UI_Cell_ChangePhoto.IHandler, UI_Cell_ChangeHeadFrame.IHandler
{
    public const string ChangedKey = "更改成功";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnConfirm { get; private set; }
    [Link] public UiTexture? txHeadIcon { get; private set; }
    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UI_TagManager? mainTagManager { get; private set; }
    [Link] public SceneObject? iconRoot { get; private set; }
    [Link] public SceneObject? frameRoot { get; private set; }
    [Link] public UiGrid? iconGrid { get; private set; }
    [Link] public UiGrid? frameGrid { get; private set; }
    [Link] public SceneObject? iconPrefab { get; private set; }
    [Link] public SceneObject? framePrefab { get; private set; }

    /// <summary>
    /// Holds the cells made by the latest opening; OnSelectPhotoIcon walks it to move the mark, as
    /// OnSelectFrame does with frameList.
    /// </summary>
    private readonly List<UI_Cell_ChangePhoto> photoList = [];
    private readonly List<UI_Cell_ChangeHeadFrame> frameList = [];
    private readonly HeadPictures preview = new();

    public static void Create() => UIManager.ShowUISync(UIFlag.ui_player_info, UIFlag.ui_change_head_icon, UIFlag.none, false, null, UIFlag.none);

    /// <summary>
    /// The icon chosen in the editor, which differs from the role's HeadIcon after a click until
    /// the change is confirmed and taken over.
    /// </summary>
    public byte currentIconID { get; private set; }

    public uint currentFrameID { get; private set; }

    public IReadOnlyList<UI_Cell_ChangePhoto> PhotoCells => photoList;

    public IReadOnlyList<UI_Cell_ChangeHeadFrame> FrameCells => frameList;

    private static ClientPlayer? CPlayer => AppInterface.ClientHub?.CPlayer;

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_change_head_icon;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnConfirm, OnClickConfirm);
        if (mainTagManager is not null)
        {
            mainTagManager.onChooseHandle += OnMainTagChooseHandle;
        }
    }

    protected override void RegisterMessage()
    {
        // Both answers share one handler. RemoveMessage has to name the same event ids and handler
        // to undo these two subscriptions.
        AppInterface.EventModule?.Subscribe(ChangeHeadPhotoResEventArgs.EventId, OnChanged);
        AppInterface.EventModule?.Subscribe(ChangeHeadFrameResEventArgs.EventId, OnChanged);
    }

    protected override void RemoveMessage()
    {
        AppInterface.EventModule?.Unsubscribe(ChangeHeadPhotoResEventArgs.EventId, OnChanged);
        AppInterface.EventModule?.Unsubscribe(ChangeHeadFrameResEventArgs.EventId, OnChanged);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Without a player or role both ids start at 0.
        var role = CPlayer?.RoleInfo;
        (currentIconID, currentFrameID) = (role?.HeadIcon ?? 0, role?.HeadFrame ?? 0);
        preview.ShowPhoto(txHeadIcon, currentIconID);
        preview.ShowFrame(txHeadFrame, currentFrameID);
        mainTagManager?.SetSelectedIndex(1);
        // Called directly as well, so that the icon page is shown and the frame page hidden even
        // when no tag manager is linked.
        OnMainTagChooseHandle(1);

        // The cells of an earlier opening go: each opening lists the table once.
        foreach (var old in photoList.Cast<Behaviour>().Concat(frameList))
        {
            SceneObject.Destroy(old.SceneObject);
        }

        // The lists still point at the cells just destroyed; left uncleared, the next choice would
        // call RefreshWearing on them.
        photoList.Clear();
        frameList.Clear();
        foreach (var row in Config_t_head_icon.Instance?.Array ?? [])
        {
            // The type test also rejects null, so a missing grid or template gives an empty list
            // and no failure.
            if (Add(iconGrid, iconPrefab) is UI_Cell_ChangePhoto cell)
            {
                cell.Set(row, this, currentIconID);
                photoList.Add(cell);
            }
        }

        iconGrid?.Reposition();
        // The default frame is put in by hand ahead of the table's rows: table ids 5 and 9 give
        // cells for 0, 5 and 9.
        var frames = new List<uint> { 0 };
        frames.AddRange((Config_t_head_frame.Instance?.Array ?? []).Select(f => f.f_HeadframeID));
        foreach (var id in frames)
        {
            if (Add(frameGrid, framePrefab) is UI_Cell_ChangeHeadFrame cell)
            {
                cell.Set(id, this, currentFrameID);
                frameList.Add(cell);
            }
        }

        frameGrid?.Reposition();
    }

    private static Behaviour? Add(UiGrid? grid, SceneObject? template)
    {
        if (grid is null || template is null)
        {
            return null;
        }

        var made = UiTools.AddChild(grid.SceneObject, template);
        // One helper serves both templates: it looks for a photo cell first and a frame cell
        // second, and gives null if the copy has neither. The callers test for the type they need.
        return (Behaviour?)made.GetComponent<UI_Cell_ChangePhoto>() ?? made.GetComponent<UI_Cell_ChangeHeadFrame>();
    }

    /// <summary>Tab 1 the icons, tab 2 the frames.</summary>
    public void OnMainTagChooseHandle(int index)
    {
        // Any other index leaves both pages as they are.
        if (index is 1 or 2)
        {
            iconRoot?.SetActive(index == 1);
            frameRoot?.SetActive(index == 2);
        }
    }

    public void OnSelectPhotoIcon(byte id)
    {
        // Id 0 is refused here, while OnSelectFrame accepts it, because 0 is a real choice only
        // for frames. Choosing the current icon again changes nothing.
        if (id == 0 || id == currentIconID)
        {
            return;
        }

        currentIconID = id;
        preview.ShowPhoto(txHeadIcon, id);
        // Each cell compares itself with the new id, so this pass both clears the old mark and
        // sets the new one.
        foreach (var cell in photoList)
        {
            cell.RefreshWearing(id);
        }
    }

    public void OnSelectFrame(uint id)
    {
        if (id == currentFrameID)
        {
            return;
        }

        currentFrameID = id;
        preview.ShowFrame(txHeadFrame, id);
        foreach (var cell in frameList)
        {
            cell.RefreshWearing(id);
        }
    }

    /// <summary>Sends the parts that differ from the own role's: the icon, then the frame; with no change nothing.</summary>
    public void OnClickConfirm()
    {
        // Needs the player and its role data, as the role holds the values to compare with.
        if (CPlayer is not { RoleInfo: { } role } player)
        {
            return;
        }

        if (currentIconID != role.HeadIcon)
        {
            player.SendMsgChangeHeadPhoto(currentIconID);
        }

        // Tested apart from the icon, so a change of both sends two messages and a change of the
        // frame alone sends one.
        if (currentFrameID != role.HeadFrame)
        {
            player.SendMsgChangeHeadFrame(currentFrameID);
        }
    }

    private void OnChanged(object? sender, GameEventArgs e) => UIMessageMgr.ShowMessageTips(Localization.Get(ChangedKey));

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // Gives back the two preview pictures; the cells stay until the next OnShowWnd replaces
        // them.
        preview.Release(txHeadFrame, txHeadIcon);
    }
}
