using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The lucky club's exchange: the offers meant for the player's sex, in table order and a few to a row, each
/// bought with lucky stones or other materials by one request; a granted exchange refreshes the stone counts and
/// shows what was received.
/// </summary>
[UIWindow(UIFlag.ui_lucky_turning_exchange)]
public sealed class UI_LuckyTurningExchangeWnd : UIPanelBase, ILayoutBound
{
    public const float RowHeight = 120;

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_LuckyTurningExchangeWnd>("UI_LuckyTurningExchangeWnd")
            .Ref<UI_CommonCurrency>("topCtrl", c => c.topCtrl, (c, v) => c.topCtrl = v)
            .Ref<SceneObject>("listRoot", c => c.listRoot, (c, v) => c.listRoot = v)
            .Ref<UI_Cell_TurnExchangeRow>("rowTemplate", c => c.rowTemplate, (c, v) => c.rowTemplate = v);

    /// <summary>The currency bar along the top; its back button leaves the window.</summary>
    public UI_CommonCurrency? topCtrl;
    public SceneObject? listRoot;
    public UI_Cell_TurnExchangeRow? rowTemplate;

    public List<Item_t_roulette_exchange> listExchage { get; private set; } = [];

    public List<UI_Cell_TurnExchangeRow> listExchangeRow { get; } = [];

    public override SceneObject? BackButton => topCtrl?.BtnBack;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_lucky_turning_exchange;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(topCtrl?.BtnBack, OnCloseClick);
        rowTemplate?.SceneObject.SetActive(false);
    }

    /// <summary>The offers of a sex: girls see gender 1 and 2, everyone else 0 and 2.</summary>
    public static List<Item_t_roulette_exchange> OffersFor(SexType sex) =>
        Config_t_roulette_exchange.Instance is not { } table ? [] : sex == SexType.Girl ? table.GirlExchangeList : table.BoyExchangeList;

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        listExchage = OffersFor(AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleSex ?? SexType.Boy);
        var perRow = Math.Max(1, rowTemplate?.arrayItems.Count ?? 1);
        var rows = (listExchage.Count + perRow - 1) / perRow;
        for (var r = 0; r < rows && NewRow(r) is { } row; r++)
        {
            row.InitData(r * perRow, (r * perRow) + perRow - 1, listExchage, this);
        }
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(RouletteExchangeResEventArgs.EventId, OnRouletteExchangeHandle);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(RouletteExchangeResEventArgs.EventId, OnRouletteExchangeHandle);

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        foreach (var row in listExchangeRow)
        {
            row.HideAllItem();
        }
    }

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

    private UI_Cell_TurnExchangeRow? NewRow(int index)
    {
        if (rowTemplate is null)
        {
            return null;
        }

        var obj = SceneObject.Instantiate(rowTemplate.SceneObject, (listRoot ?? SceneObject).Transform, false);
        obj.Name = index.ToString(CultureInfo.InvariantCulture);
        obj.Transform.LocalPosition = rowTemplate.Transform.LocalPosition - new Vector3(0, RowHeight * index, 0);
        obj.SetActive(true);
        var row = obj.GetComponent<UI_Cell_TurnExchangeRow>()!;
        listExchangeRow.Add(row);
        return row;
    }
}
