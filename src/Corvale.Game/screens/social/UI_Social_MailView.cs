/*
 * Presents the mailbox as a recycled list beside the detail of one chosen mail. Show prepares the
 * rows and reopens the last sub-tab; OnMainTagChooseHandle fetches that list, drops the choice and
 * refills. Choosing a row sets ChosenMail, draws the detail and asks the server to mark an unread
 * mail as read. Reading, taking and deleting only send messages, and the answer events subscribed
 * in Awake then update the rows, the attachments and the button.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The mail tab: system mails and players' mails in two sub-tabs, the chosen mail's title, text and attachments,
/// and reading, taking one mail's items or all, deleting one mail or every finished one. The mailbox is the mail
/// manager's; the choice is kept as the mail's id, so a scrolled list never acts on another mail.
/// </summary>
public sealed partial class UI_Social_MailView : Behaviour, ILayoutBound, UI_Cell_Mail.IHandler
{
    public const string CellTemplate = "mail_cell";
    public const string DeleteWithItemsKey = "邮件中还有未领取的物品，确定要删除吗？";

    [Link] public SceneObject? btnAllReceive { get; private set; }
    [Link] public SceneObject? btnBatchDelete { get; private set; }
    [Link] public SceneObject? viewRoot { get; private set; }
    [Link] public SceneObject? mailInfoRoot { get; private set; }
    [Link] public SceneObject? unSelectMailObj { get; private set; }
    [Link] public SceneObject? btnDeleteMail { get; private set; }
    [Link] public SceneObject? btnReceiveMail { get; private set; }
    [Link] public SceneObject? btnReceiveMailGrey { get; private set; }
    [Link] public UiLabel? lblMailTitle { get; private set; }
    [Link] public UiLabel? lblMailContent { get; private set; }
    [Link] public UI_TagManager? mainTagManager { get; private set; }
    [Link] public UIWrapContentHelper? warpContent { get; private set; }
    [Link] public UiGrid? itemGrid { get; private set; }
    [Link] public SceneObject? itemPrefab { get; private set; }
    [Link] public UiScrollView? itemPanel { get; private set; }

    private readonly List<UI_Cell_Mail> cellList = [];
    /// <summary>
    /// Attachment cells are created on demand and then reused; the list grows to the largest number
    /// needed so far.
    /// </summary>
    private readonly List<UI_Cell_MailItem> cellItemList = [];
    private List<ClientMailData> mailList = [];
    private UIPrefabAssetItem? cellAsset;
    /// <summary>
    /// Survives Hide, so coming back to the mail tab reopens the same sub-tab.
    /// </summary>
    private int chooseTagIndex = 1;

    /// <summary>The mail whose detail is shown, or none.</summary>
    public ClientMailData? ChosenMail { get; private set; }

    public int ChooseTagIndex => chooseTagIndex;

    public IReadOnlyList<ClientMailData> MailList => mailList;

    public IReadOnlyList<UI_Cell_Mail> Cells => cellList;

    public IReadOnlyList<UI_Cell_MailItem> ItemCells => cellItemList;

    private static ClientMail? CMail => AppInterface.ClientHub?.CMail;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnDeleteMail, OnClickDelete);
        MessageBoxOverlay.Bind(btnReceiveMail, () =>
        {
            // The mail is looked up at the click, not when the button is bound, so the message
            // names the current choice.
            if (ChosenMail is { } mail)
            {
                CMail?.SendMsgGetMailItem(mail.MailID);
            }
        });
        MessageBoxOverlay.Bind(btnAllReceive, () => CMail?.SendMsgGetAllMailItem());
        MessageBoxOverlay.Bind(btnBatchDelete, () => CMail?.SendMsgBatchDeleteMail());
        if (mainTagManager is not null)
        {
            mainTagManager.onChooseHandle += OnMainTagChooseHandle;
        }

        if (warpContent is not null)
        {
            warpContent.onInitItem = OnInitMailItem;
        }

        var bus = AppInterface.EventModule;
        bus?.Subscribe(MailReadResEventArgs.EventId, OnReadRes);
        bus?.Subscribe(MailGetItemResEventArgs.EventId, OnGetItemRes);
        bus?.Subscribe(MailGetAllItemResEventArgs.EventId, OnGetAllItemRes);
        bus?.Subscribe(MailDeleteResEventArgs.EventId, OnDeleteRes);
    }

    /// <summary>
    /// Each Subscribe of Awake needs its counterpart here, or answers would reach a destroyed view.
    /// </summary>
    protected override void OnDestroy()
    {
        var bus = AppInterface.EventModule;
        bus?.Unsubscribe(MailReadResEventArgs.EventId, OnReadRes);
        bus?.Unsubscribe(MailGetItemResEventArgs.EventId, OnGetItemRes);
        bus?.Unsubscribe(MailGetAllItemResEventArgs.EventId, OnGetAllItemRes);
        bus?.Unsubscribe(MailDeleteResEventArgs.EventId, OnDeleteRes);
        cellAsset?.Destroy();
        cellAsset = null;
    }

    public void Show()
    {
        btnAllReceive?.SetActive(true);
        btnBatchDelete?.SetActive(true);
        viewRoot?.SetActive(true);
        SocialRows.Prepare(this, warpContent, UIFlag.ui_social, CellTemplate, ref cellAsset, cellList, () =>
        {
            mainTagManager?.SetSelectedIndex(chooseTagIndex);
            // Called directly as well, so the list is filled without relying on the tab manager to
            // report a selection set from code.
            OnMainTagChooseHandle(chooseTagIndex);
        });
    }

    /// <summary>
    /// Hides the roots only; the rows, the choice and the event subscriptions stay.
    /// </summary>
    public void Hide()
    {
        btnAllReceive?.SetActive(false);
        btnBatchDelete?.SetActive(false);
        viewRoot?.SetActive(false);
    }

    /// <summary>Lists the system mails (1) or the players' mails (2); nothing stays chosen.</summary>
    public void OnMainTagChooseHandle(int index)
    {
        chooseTagIndex = index;
        // Index 1 asks for the system mails, any other index for the players' mails.
        CMail?.GetMailList(index == 1, ref mailList);
        // Must come before Refill, because OnInitMailItem compares each row with the choice and
        // would mark the old mail as selected.
        ChosenMail = null;
        SocialRows.Refill(warpContent, mailList.Count, toTop: true);
        ShowMailInfo();
    }

    private void OnInitMailItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        // One unsigned test covers negative indexes and those past the last cell.
        if ((uint)wrapIndex >= (uint)cellList.Count)
        {
            return;
        }

        if (minIndex < mailList.Count)
        {
            // A recycled cell may have shown another mail, so its selected mark is worked out anew
            // by id. With no choice the comparison is false.
            cellList[wrapIndex].Show(mailList[minIndex], this, ChosenMail?.MailID == mailList[minIndex].MailID);
        }
        else
        {
            cellList[wrapIndex].Hide();
        }
    }

    public void OnChooseMail(UI_Cell_Mail cell)
    {
        // An empty row does nothing, and a second click on the chosen mail neither redraws the
        // detail nor sends a read message again.
        if (cell.MailData is not { } mail || ChosenMail?.MailID == mail.MailID)
        {
            return;
        }

        // The cell of the previous choice may by now show another mail or be scrolled away, so all
        // cells are cleared rather than one looked up.
        foreach (var other in cellList)
        {
            other.SetSelectState(false);
        }

        ChosenMail = mail;
        cell.SetSelectState(true);
        Log.Info($"Mail view: mail {mail.MailID} chosen, sent {cell.lblTime?.Text}.");
        ShowMailInfo();
        // The row's read mark is not touched here; it follows in OnReadRes once the answer
        // arrives.
        if (!mail.IsRead)
        {
            CMail?.SendMsgReadMail(mail.MailID);
        }
    }

    /// <summary>The chosen mail's title, text and attachments, or the sign that none is chosen.</summary>
    private void ShowMailInfo()
    {
        if (ChosenMail is not { } mail)
        {
            unSelectMailObj?.SetActive(true);
            mailInfoRoot?.SetActive(false);
            return;
        }

        unSelectMailObj?.SetActive(false);
        mailInfoRoot?.SetActive(true);
        if (lblMailTitle is not null)
        {
            lblMailTitle.Text = mail.Title;
        }

        if (lblMailContent is not null)
        {
            lblMailContent.Text = mail.Content;
        }

        ShowReceiveButton(mail);
        ShowRewardList(mail);
    }

    private void ShowReceiveButton(ClientMailData mail)
    {
        // Exactly one of the two buttons shows. The grey one also stands for a mail that never had
        // items, not just for one already emptied.
        var takeable = mail.HasItem && !mail.IsGetItem;
        btnReceiveMail?.SetActive(takeable);
        btnReceiveMailGrey?.SetActive(!takeable);
    }

    private void ShowRewardList(ClientMailData mail)
    {
        // Hiding all cells first removes leftovers: after a mail with 5 items, one with 2 shows
        // cells 0 and 1 and the other three stay hidden.
        foreach (var cell in cellItemList)
        {
            cell.Hide();
        }

        var items = mail.RewardItems;
        for (var i = 0; i < items.Count; i++)
        {
            // Cells are added one at a time in order, so i never passes the count and
            // cellItemList[i] exists below.
            if (i == cellItemList.Count)
            {
                // Without a grid, a prefab or the cell component no further cell can be made, so
                // the loop ends with the items shown so far.
                if (itemGrid is null || itemPrefab is null || UiTools.AddChild(itemGrid.SceneObject, itemPrefab).GetComponent<UI_Cell_MailItem>() is not { } made)
                {
                    break;
                }

                cellItemList.Add(made);
            }

            cellItemList[i].Show(items[i], mail.IsGetItem);
        }

        // The layout runs after the cells are shown or hidden, and the panel goes back to its
        // start, as the previous mail may have left it scrolled.
        if (items.Count > 0)
        {
            itemGrid?.Reposition();
            itemPanel?.ResetPosition();
        }
    }

    /// <summary>Deletes the chosen mail; one whose items were not taken asks first, since they would go with it.</summary>
    private void OnClickDelete()
    {
        if (ChosenMail is not { } mail)
        {
            return;
        }

        // The id is copied before the box opens, so OK deletes the mail that was asked about even
        // if the choice has changed meanwhile.
        var id = mail.MailID;
        if (mail.HasItem && !mail.IsGetItem)
        {
            UIMessageMgr.ShowMessageBoxOKCancel(Localization.Get(DeleteWithItemsKey), () => CMail?.SendMsgDeleteMail(id), null);
            return;
        }

        CMail?.SendMsgDeleteMail(id);
    }

    private void OnReadRes(object? sender, GameEventArgs e)
    {
        var id = ((MailReadResEventArgs)e).MailID;
        // Every cell is told the id, since the mail may have moved to another cell or out of view
        // before the answer came.
        foreach (var cell in cellList)
        {
            cell.SetReadState(id);
        }
    }

    private void OnGetItemRes(object? sender, GameEventArgs e) => RefreshTaken();

    private void OnGetAllItemRes(object? sender, GameEventArgs e) => RefreshTaken();

    /// <summary>
    /// Serves both the single and the take-all answer. It redraws from the mail data, which must
    /// therefore already hold the new taken state when the event fires.
    /// </summary>
    private void RefreshTaken()
    {
        foreach (var cell in cellList)
        {
            cell.SetRewardState();
        }

        if (ChosenMail is { } mail)
        {
            // Hidden spare cells are updated too, which does no harm because Show passes the state
            // again.
            foreach (var cell in cellItemList)
            {
                cell.SetGetState(mail.IsGetItem);
            }

            ShowReceiveButton(mail);
        }
    }

    /// <summary>
    /// Refetches the open sub-tab; this also clears the choice, so the detail of a deleted mail
    /// does not stay on screen.
    /// </summary>
    private void OnDeleteRes(object? sender, GameEventArgs e) => OnMainTagChooseHandle(chooseTagIndex);
}
