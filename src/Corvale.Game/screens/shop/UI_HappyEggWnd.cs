/*
 * Lists the eggs for one sex beside a dressed preview character of that sex. Showing the window
 * prepares the rows and starts two routines, one making the player's own character and one the
 * other sex's default; CurCharacter picks between them by m_SelectedSex. ShowCurrTagItems rebuilds
 * the list and settles the chosen egg. A cell's click goes to OnCellHappyEggClick, which moves the
 * mark and dresses the preview. The chosen id is static and shared, while the marked cell and both
 * characters belong to the window and are dropped when it hides.
 */
using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The colour eggs: the eggs on sale for a chosen sex, a preview of a character of that sex dressed in what the
/// chosen egg is advertised with, the egg's drop list, and buying one through the quick buy.
/// </summary>
[UIWindow(UIFlag.ui_happy_egg)]
public sealed partial class UI_HappyEggWnd : UIPanelBase, ILayoutBound
{
    public const string RowTemplate = "UI_Cell_HappyEggRow";
    public const string SexSpriteFormat = "btn_sex_{0}";
    public const int PreviewWidth = 420;
    public const int PreviewHeight = 560;

    // One selection for every egg window; each window starts without one.
    private static uint m_SelectedItemID;

    /// <summary>
    /// The static selection outlives the window, so a reset action is registered to put it back to
    /// 0 along with the other resettable state.
    /// </summary>
    static UI_HappyEggWnd() => ResettableState.Register(() => m_SelectedItemID = 0);

    [Link] public UI_CommonCurrency? topCtrl { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelp { get; private set; }
    [Link] public UICharacterTextureCtrl? characterCtrl { get; private set; }
    [Link] public UiSprite? spriteSex { get; private set; }
    [Link] public SceneObject? btnPreview { get; private set; }

    /// <summary>
    /// The player's own sex, read once in InitWndOnAwake; m_SelectedSex starts from it at each show
    /// and is flipped by the sex button.
    /// </summary>
    public SexType m_SelfSex;
    public SexType m_SelectedSex;
    public UI_Cell_HappyEggItem? currSelectItem;
    public readonly List<ClientGoodsData> m_ListCurGoods = [];
    public UIPlayer? mSelfCharacter;
    public UIPlayer? mOtherCharacter;
    public readonly List<UI_Cell_HappyEggRow> listHappyEggRow = [];
    public UIPrefabAssetItem? asset;

    private ClientPlayer? CPlayer;
    private ClientMall? CMall;

    /// <summary>The goods id of the chosen egg, 0 when none is chosen.</summary>
    public static uint CurrSelectItemID => m_SelectedItemID;

    /// <summary>The preview of the sex whose eggs are listed.</summary>
    public UIPlayer? CurCharacter => m_SelectedSex == m_SelfSex ? mSelfCharacter : mOtherCharacter;

    public override SceneObject? BackButton => topCtrl?.BtnBack;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_happy_egg;

    protected override void InitWndOnAwake()
    {
        var hub = AppInterface.ClientHub;
        (CPlayer, CMall) = (hub?.CPlayer, hub?.CMall);
        MessageBoxOverlay.Bind(topCtrl?.BtnBack, OnBackClick);
        MessageBoxOverlay.Bind(spriteSex?.SceneObject, OnChangeSexClick);
        MessageBoxOverlay.Bind(btnPreview, OnPreviewClick);
        if (wrapContentHelp is not null)
        {
            wrapContentHelp.onInitItem = OnInitializeItem;
        }

        // Done when the window is made and not at each show, so hiding and showing the same window
        // keeps the chosen egg.
        m_SelectedItemID = 0;
        // Without role data the window falls back to SexType.Boy.
        m_SelfSex = CPlayer?.RoleInfo?.RoleSex ?? SexType.Boy;
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Must precede the calls below, because the sprite, the egg list and CurCharacter all read
        // m_SelectedSex.
        m_SelectedSex = m_SelfSex;
        ShowSexSprite();
        OnShowWndAsync();
    }

    private void OnShowWndAsync()
    {
        PrepareRows();
        // The two characters are made by separate routines, so neither waits for the other and the
        // list appears without them.
        UIRoutineHost.uiRoutineHost?.StartRoutine(LoadModel());
        UIRoutineHost.uiRoutineHost?.StartRoutine(LoadOtherCharacterModel());
        // Covers rows that already exist; when they are still being prepared, the callback given
        // to Prepare runs this method again.
        ShowCurrTagItems();
    }

    private void PrepareRows() => SocialRows.Prepare(this, wrapContentHelp, UIFlag.ui_lucky_surpise_club, RowTemplate, ref asset, listHappyEggRow, ShowCurrTagItems);

    private void ShowSexSprite()
    {
        if (spriteSex is not null)
        {
            // The sex's enum number fills the placeholder, so a value of 1 gives "btn_sex_1".
            spriteSex.SpriteName = Utility.Text.Format(SexSpriteFormat, (int)m_SelectedSex);
        }
    }

    private IEnumerator LoadModel()
    {
        // A character that is still there is kept; OnHideWnd destroys both, so the next show makes
        // new ones.
        if (mSelfCharacter is not null)
        {
            yield break;
        }

        // Hidden while the character is being made; RevealWhenMade below gets the control to show
        // it again.
        characterCtrl?.SceneObject.SetActive(false);
        var role = CPlayer?.RoleInfo;
        List<uint> clothes = role is null ? [] : [.. role.RoleClothData];
        // Clothes and face values are copied into new collections, so the preview does not share
        // the ones RoleInfo holds. Without role data the clothes are empty and the face is null.
        OwnPreview.Request(this, m_SelfSex, clothes, role is null ? null : new Dictionary<byte, byte>(role.RoleFaceData), [.. clothes], PreviewWidth, PreviewHeight, preview =>
        {
            // Filling this field is what the condition given to RevealWhenMade waits for.
            mSelfCharacter = preview;
            if (characterCtrl is not null)
            {
                characterCtrl.TargetPlayer = preview;
            }
        });
        var reveal = OwnPreview.RevealWhenMade(this, () => mSelfCharacter is not null, characterCtrl);
        // The inner routine is stepped by hand and each value it yields is passed on, so its waits
        // become waits of this routine.
        while (reveal.MoveNext())
        {
            yield return reveal.Current;
        }
    }

    // The other sex's default character, behind the wait mask until it is made.
    private IEnumerator LoadOtherCharacterModel()
    {
        // The mask goes up before the check, so each way out below has to take it down again.
        UIMessageMgr.ShowMsgWait(true, false);
        if (mOtherCharacter is not null)
        {
            UIMessageMgr.ShowMsgWait(false, false);
            yield break;
        }

        var sex = m_SelfSex == SexType.Boy ? SexType.Girl : SexType.Boy;
        // Without player data a bare PlayerData with just the sex stands in.
        var defaults = CPlayer?.GetDefaultPlayerData(sex) ?? new PlayerData { sex = sex };
        var faces = new Dictionary<byte, byte>();
        foreach (var (part, value) in defaults.defaultFacialValues)
        {
            // The default values are fractions while the preview takes whole hundredths in a byte;
            // the cast cuts the rest off, so 0.5 becomes 50 and 0.125 becomes 12.
            faces[part] = (byte)(value * 100);
        }

        OwnPreview.Request(this, sex, [.. defaults.defaultCloths], faces, null, PreviewWidth, PreviewHeight, preview => mOtherCharacter = preview);
        // The test for IsDestroyed ends the wait when the window goes away before the character is
        // made; otherwise the mask below would stay up.
        while (mOtherCharacter is null && !IsDestroyed)
        {
            yield return null;
        }

        UIMessageMgr.ShowMsgWait(false, false);
    }

    /// <summary>Lists the eggs of the chosen sex in the default order and chooses the first when none is chosen.</summary>
    public void ShowCurrTagItems()
    {
        if (characterCtrl is not null)
        {
            // CurCharacter is null until that sex's character has been made, and the control then
            // has no target.
            characterCtrl.TargetPlayer = CurCharacter;
        }

        // Refills the same list object in place, which the rows receive again through
        // OnInitializeItem.
        CMall?.GetMallGoodsByType(m_ListCurGoods, MallFilter_Main.Eggs, m_SelectedSex);
        CMall?.SortGoodsByType(m_ListCurGoods, eMallGoodsSortType.DefaultSort);
        // Settled before the rows are updated, so that they are filled with a selection in place.
        // An id chosen earlier is kept, and an empty list leaves it at 0.
        if (m_SelectedItemID == 0 && m_ListCurGoods.Count > 0)
        {
            m_SelectedItemID = m_ListCurGoods[0].m_nItemType;
        }

        if (wrapContentHelp is { WasInitPrefab: true } list)
        {
            list.SetItemRange(m_ListCurGoods.Count, true);
            list.ResetPanelAndClildPos();
            // Asks for the visible rows to be filled again, since a change of sex can alter the
            // goods while their number stays the same.
            list.UpdateAllItem();
        }
    }

    public void OnInitializeItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        // Compared as unsigned, so a negative index is rejected together with one past the end.
        if ((uint)wrapIndex < (uint)listHappyEggRow.Count)
        {
            listHappyEggRow[wrapIndex].InitData(minIndex, maxIndex, m_ListCurGoods, this);
        }
    }

    /// <summary>Marks the cell's egg as chosen and dresses the preview of the listed sex in what it advertises.</summary>
    public void OnCellHappyEggClick(UI_Cell_HappyEggItem cell)
    {
        // A second click on the marked cell skips the unmarking but still dresses the character
        // again.
        if (!ReferenceEquals(currSelectItem, cell))
        {
            currSelectItem?.SetSelectState(false);
        }

        currSelectItem = cell;
        cell.SetSelectState(true);
        // A cell without goods sets 0, which counts as no choice, so the next ShowCurrTagItems
        // picks the first egg.
        m_SelectedItemID = cell.GoodsData?.m_nItemType ?? 0;
        // Character and items are both picked by m_SelectedSex and so match. While that character
        // is not made yet, the dressing is skipped.
        CurCharacter?.PutOnAllCostumes(PreviewItems(cell.GoodsData, m_SelectedSex));
    }

    /// <summary>What an egg is advertised with for a sex: its gift row's preview items, none without a row.</summary>
    public static List<uint> PreviewItems(ClientGoodsData? goods, SexType sex) =>
        goods is null || Config_t_gift.Instance?.GetConfig(goods.m_nItemType) is not { } gift ? []
            : sex == SexType.Girl ? gift.PreviewIDFList : gift.PreviewIDMList;

    public void OnChangeSexClick()
    {
        // The order matters: the sex is flipped first, so the click below dresses the other
        // character, and ShowCurrTagItems then puts that character on screen and lists its eggs.
        m_SelectedSex = m_SelectedSex == SexType.Boy ? SexType.Girl : SexType.Boy;
        ShowSexSprite();
        if (currSelectItem is not null)
        {
            OnCellHappyEggClick(currSelectItem);
        }

        ShowCurrTagItems();
    }

    public void OnPreviewClick()
    {
        // Nothing opens while no cell is marked or the marked one has no goods; the static id
        // alone is not enough.
        if (currSelectItem?.GoodsData is { } goods)
        {
            UI_HappyEggPreviewWnd.CreateWnd(new UI_HappyEggPreviewWnd.Content { goodsdata = goods, sexType = m_SelectedSex });
        }
    }

    public void OnBackClick() => Close();

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        // Passed by reference so that the fields can be cleared with the characters; the load
        // routines test them for null at the next show.
        OwnPreview.Destroy(ref mSelfCharacter, characterCtrl);
        OwnPreview.Destroy(ref mOtherCharacter, characterCtrl);

        asset?.Destroy();
        asset = null;
        foreach (var row in listHappyEggRow)
        {
            row.HideAllItems();
        }

        // The cell is let go, but the static id stays, so the choice itself outlasts hiding.
        currSelectItem = null;
    }
}
