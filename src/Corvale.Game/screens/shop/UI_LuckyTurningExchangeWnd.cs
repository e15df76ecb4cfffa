using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The lucky club's exchange: the offers meant for the player's sex, in table order and a few to a row of a
/// recycled list, each bought with lucky stones or other materials by one request; a granted exchange refreshes
/// the stone counts and shows what was received. Beside the list the player's own character in the current
/// outfit tries on the offered clothes (nothing tried on is kept), and a held cell shows the item's tooltip.
/// </summary>
[UIWindow(UIFlag.ui_lucky_turning_exchange)]
public sealed partial class UI_LuckyTurningExchangeWnd : UIPanelBase, ILayoutBound, UI_ItemPressedCtrl.IHandler
{
    public const string RowTemplate = "UI_Cell_TurnExchangeRow";

    /// <summary>The currency bar along the top; its back button leaves the window.</summary>
    [Link] public UI_CommonCurrency? topCtrl { get; private set; }
    [Link] public UIWrapContentHelper? wrapContentHelp { get; private set; }
    [Link] public UICharacterTextureCtrl? characterCtrl { get; private set; }
    [Link] public UI_PressItemInfoCtrl? itemInfo { get; private set; }
    public UIPlayer? mSelfCharacter;
    public UIPrefabAssetItem? asset;

    private readonly FittingClothsLogic fittingClothLogic = new();

    public List<Item_t_roulette_exchange> listExchage { get; private set; } = [];

    public List<UI_Cell_TurnExchangeRow> listExchangeRow { get; } = [];

    public FittingClothsLogic FittingClothLogic => fittingClothLogic;

    public ClientPlayer? CPlayer { get; private set; }

    public ClientClothGroups? CClothGroups { get; private set; }

    public override SceneObject? BackButton => topCtrl?.BtnBack;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_lucky_turning_exchange;

    protected override void InitWndOnAwake()
    {
        var hub = AppInterface.ClientHub;
        (CPlayer, CClothGroups) = (hub?.CPlayer, hub?.CClothGroups);
        MessageBoxOverlay.Bind(topCtrl?.BtnBack, OnCloseClick);
        if (wrapContentHelp is not null)
        {
            wrapContentHelp.onInitItem = OnInitializeItem;
        }
    }

    /// <summary>The offers of a sex: girls see gender 1 and 2, everyone else 0 and 2.</summary>
    public static List<Item_t_roulette_exchange> OffersFor(SexType sex) =>
        Config_t_roulette_exchange.Instance is not { } table ? [] : sex == SexType.Girl ? table.GirlExchangeList : table.BoyExchangeList;

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        listExchage = OffersFor(CPlayer?.RoleInfo?.RoleSex ?? SexType.Boy);
        fittingClothLogic.InitData();
        SocialRows.Prepare(this, wrapContentHelp, UIFlag.ui_lucky_surpise_club, RowTemplate, ref asset, listExchangeRow,
            () => SocialRows.Refill(wrapContentHelp, listExchage.Count, toTop: true));
        UIRoutineHost.uiRoutineHost?.StartRoutine(ShowPreview());
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(RouletteExchangeResEventArgs.EventId, OnRouletteExchangeHandle);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(RouletteExchangeResEventArgs.EventId, OnRouletteExchangeHandle);

    public void OnInitializeItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        if ((uint)wrapIndex < (uint)listExchangeRow.Count)
        {
            listExchangeRow[wrapIndex].InitData(minIndex, maxIndex, listExchage, this);
        }
    }

    /// <summary>Whether the preview wears the item (its mark in the cell).</summary>
    public bool IsTryOnByItem(ClientItemData item) => fittingClothLogic.IsTryOn(item);

    /// <summary>A garment tapped goes on the preview, or comes off when it was on; anything else is not tried on.</summary>
    public void OnCellClick(ClientItemData itemData, SceneObject clickObj)
    {
        if (!itemData.IsEquip)
        {
            return;
        }

        OwnPreview.TryOn(fittingClothLogic, mSelfCharacter, itemData);
        foreach (var row in listExchangeRow)
        {
            row.RefreshEquipState(this);
        }
    }

    public void OnCellPress(SceneObject? pressObj, bool isPressed) => itemInfo?.OnCellPress(pressObj, isPressed);

    public void OnRouletteExchangeHandle(object? sender, GameEventArgs e)
    {
        if (e is not RouletteExchangeResEventArgs res)
        {
            return;
        }

        if (res.MsgCode != 0)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Code(res.MsgCode));
            return;
        }

        UIMessageMgr.ShowMsgEmptyMask(true);
        AppInterface.EventModule?.FireNow(this, RefreshLuckyStoneEventArgs.Create());
        AppInterface.EventModule?.FireNow(this, RefreshStarLuckyStoneEventArgs.Create());
        UI_ItemRewardWnd.CreateWnd(res.ItemReward is { } reward ? [reward] : []);
        UIMessageMgr.ShowMsgEmptyMask(false);
    }

    public void OnCloseClick() => Close();

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        OwnPreview.Destroy(ref mSelfCharacter, characterCtrl);

        asset?.Destroy();
        asset = null;
        foreach (var row in listExchangeRow)
        {
            row.HideAllItem();
        }

        itemInfo?.Hide();
        fittingClothLogic.CleanData();
    }

    // The preview is handed over at once while its model loads; the view shows again the frame after.
    private IEnumerator ShowPreview()
    {
        if (mSelfCharacter is not null || CPlayer?.RoleInfo is not { } role)
        {
            return Enumerable.Empty<object>().GetEnumerator();
        }

        return OwnPreview.Show(this, characterCtrl, role, CClothGroups?.GetCurrentEquipedClothByID() ?? [], preview => mSelfCharacter = preview);
    }
}
