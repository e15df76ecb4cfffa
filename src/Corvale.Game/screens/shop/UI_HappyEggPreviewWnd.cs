/*
 * Collects the items an egg can drop for one sex and shows them in a recycled list. The caller
 * passes egg and sex as a Content object through CreateWnd. OnShowWnd turns it into the flat list
 * listItemInfo, prepares the rows and sets the list's range. The wrap helper then calls
 * OnInitializeItem for each row it needs, and the row takes its slice of listItemInfo. Hiding the
 * window clears the rows and destroys the row asset.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>Everything one colour egg can drop for a sex, drop list after drop list, an item named twice shown twice.</summary>
[UIWindow(UIFlag.ui_happy_egg_preview)]
public sealed partial class UI_HappyEggPreviewWnd : UIPanelBase, ILayoutBound
{
    public const string RowTemplate = "UI_Cell_PreviewRow";

    /// <summary>The egg and the sex whose drops are shown.</summary>
    public sealed class Content
    {
        public ClientGoodsData? goodsdata;
        public SexType sexType;
    }

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelp { get; private set; }
    [Link] public TweenScale? tsRoot { get; private set; }

    public Content? content;
    public readonly List<ItemInfo> listItemInfo = [];
    public readonly List<UI_Cell_PreviewRow> listPreviewRow = [];
    public UIPrefabAssetItem? asset;

    public static void CreateWnd(Content data) =>
        UIManager.ShowUISync(UIFlag.ui_lucky_surpise_club, UIFlag.ui_happy_egg_preview, UIFlag.none, false, data, UIFlag.none);

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_happy_egg_preview;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, OnCloseClick);
        if (wrapContentHelp is not null)
        {
            // Set before the first show, as the helper fills rows through this callback alone.
            wrapContentHelp.onInitItem = OnInitializeItem;
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Data of another type gives null; the lookup then runs with egg id 0 and SexType.Boy.
        content = wndData.exData as Content;
        // The list is reused between shows, so the former egg's drops must go before the new ones
        // are added.
        listItemInfo.Clear();
        listItemInfo.AddRange(Drops(content?.goodsdata?.m_nItemType ?? 0, content?.sexType ?? SexType.Boy));
        PrepareRows();
        // Needed when the rows already exist from an earlier show. If they are not ready yet, this
        // call does nothing and the callback given to Prepare shows the list.
        ShowList();
    }

    /// <summary>The drops of an egg for a sex in drop-list order, duplicates kept; drop ids without a row are skipped.</summary>
    public static List<ItemInfo> Drops(uint eggItemID, SexType sex)
    {
        var list = new List<ItemInfo>();
        // An egg without a gift row gives an empty list, not null, so callers can add it directly.
        if (Config_t_gift.Instance?.GetConfig(eggItemID) is not { } gift)
        {
            return list;
        }

        // Any sex other than Girl reads the male ids. For ids 11, 12 and 13 where 12 has no drop
        // row, the result is the items of 11 followed by those of 13.
        foreach (var dropId in sex == SexType.Girl ? gift.DropFemaleId : gift.DropMaleIds)
        {
            if (Config_t_drop.Instance?.GetConfig(dropId) is { } drop)
            {
                list.AddRange(drop.m_DropData);
            }
        }

        return list;
    }

    private void PrepareRows() => SocialRows.Prepare(this, wrapContentHelp, UIFlag.ui_lucky_surpise_club, RowTemplate, ref asset, listPreviewRow, ShowList);

    private void ShowList()
    {
        // Before the row prefab is set up there is nothing to lay out, so the call is passed over.
        if (wrapContentHelp is { WasInitPrefab: true } list)
        {
            list.SetItemRange(listItemInfo.Count, true);
            list.ResetPanelAndClildPos();
        }
    }

    public void OnInitializeItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        // The cast turns a negative index into a huge one, -1 into 4294967295, so one comparison
        // rejects both ends.
        if ((uint)wrapIndex < (uint)listPreviewRow.Count)
        {
            listPreviewRow[wrapIndex].InitData(minIndex, maxIndex, listItemInfo);
        }
    }

    public void OnCloseClick() => Close();

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // The cells are hidden before the asset behind them is destroyed, so that they let go of
        // their content first.
        foreach (var row in listPreviewRow)
        {
            row.HideAllItems();
        }

        asset?.Destroy();
        // Cleared so that the next show does not take the destroyed asset for a usable one.
        asset = null;
    }
}
