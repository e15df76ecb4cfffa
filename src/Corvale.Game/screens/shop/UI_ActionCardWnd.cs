using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The action and vehicle cards the player can use on a target role (himself or another player), one row per
/// card. Using a card hands it to the current scene, which checks that neither side is busy and asks the server,
/// and the window closes.
/// </summary>
[UIWindow(UIFlag.ui_action_card)]
public sealed partial class UI_ActionCardWnd : UIPanelBase, ILayoutBound, UI_Cell_ActionCard.IHandler
{
    /// <summary>A tap on close this soon after the window showed is ignored.</summary>
    public const float CloseGuard = 0.5f;

    public const float RowHeight = 86;

    [Link] public SceneObject? closeObj { get; private set; }
    [Link] public SceneObject? tabAction { get; private set; }
    [Link] public SceneObject? tabVehicle { get; private set; }
    [Link] public SceneObject? listRoot { get; private set; }
    [Link] public UI_Cell_ActionCard? cellTemplate { get; private set; }

    public List<Item_t_animation_card> cardList { get; } = [];

    public List<UI_Cell_ActionCard> cellList { get; } = [];

    public double showTime { get; private set; }

    public bool isSelf { get; private set; }

    public uint roleID { get; private set; }

    public ActionCardType ShownType { get; private set; }

    /// <summary>Where a chosen card goes (card, target role); the current scene's check by default.</summary>
    public Action<Item_t_animation_card, uint> UseCard { get; set; } = static (card, role) => AppInterface.SceneModule?.CurrentScene?.JudgeUseCard(card, role);

    public Func<uint> SelfRoleId { get; set; } = static () => AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleID ?? 0;

    /// <summary>The cards of a type for one or two players; the room manager's list by default.</summary>
    public Func<ActionCardType, ActionCardNumber, List<Item_t_animation_card>, List<Item_t_animation_card>> CardsOf { get; set; } =
        static (type, number, list) => AppInterface.ClientHub?.CRoom.GetActionCardListByType(type, number, list) ?? list;

    /// <summary>Sets up each new cell (its count and wear sources); nothing by default.</summary>
    public Action<UI_Cell_ActionCard>? PrepareCell { get; set; }

    public static void Create(uint roleID) => UIManager.ShowUISync(UIFlag.ui_action_card, roleID);

    public override SceneObject? BackButton => closeObj;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_action_card;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(closeObj, OnClickClose);
        MessageBoxOverlay.Bind(tabAction, () => OnTagChoose((int)ActionCardType.Action));
        MessageBoxOverlay.Bind(tabVehicle, () => OnTagChoose((int)ActionCardType.Vehicle));
        cellTemplate?.SceneObject.SetActive(false);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        roleID = wndData.exData is { } data && uint.TryParse(Convert.ToString(data, CultureInfo.InvariantCulture), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
        isSelf = roleID == SelfRoleId();
        showTime = GameTime.Time;
        ShowCellPanel(ActionCardType.Action);
    }

    /// <summary>Index 1 shows the action cards, 2 the vehicles; others are ignored.</summary>
    public void OnTagChoose(int index)
    {
        if (index is (int)ActionCardType.Action or (int)ActionCardType.Vehicle)
        {
            ShowCellPanel((ActionCardType)index);
        }
    }

    public void ShowCellPanel(ActionCardType type)
    {
        ShownType = type;
        CardsOf(type, isSelf ? ActionCardNumber.Single : ActionCardNumber.Double, cardList);
        for (var i = 0; i < Math.Max(cardList.Count, cellList.Count); i++)
        {
            if (i >= cardList.Count)
            {
                cellList[i].Hide();
                continue;
            }

            if (i >= cellList.Count && NewCell(i) is null)
            {
                break;
            }

            cellList[i].Show(cardList[i], isSelf, this);
        }
    }

    public void OnClickClose()
    {
        if (GameTime.Time - showTime > CloseGuard)
        {
            Close();
        }
    }

    public const string UseNowAsk = "已购买，是否直接使用？";

    /// <summary>The card last sent to the quick buy.</summary>
    public Item_t_animation_card? clickCard;

    public void OnClickQuickBuy(Item_t_animation_card card)
    {
        clickCard = card;
        UI_QuickBuyWnd.CreateWnd(card.f_item, 1, OnQuickBuyFinish, true);
    }

    /// <summary>A card bought: the cells show the new count and the player is asked whether to use it at once.</summary>
    public void OnQuickBuyFinish()
    {
        if (IsDestroyed || clickCard is not { } card)
        {
            return;
        }

        ShowCellPanel(ShownType);
        UIMessageMgr.ShowMessageBoxOKCancel(ClientText.Get(UseNowAsk), () => OnClickUseCard(card), null);
    }

    public void OnClickUseCard(Item_t_animation_card card)
    {
        UseCard(card, roleID);
        Close();
    }

    private UI_Cell_ActionCard? NewCell(int index)
    {
        if (cellTemplate is null)
        {
            return null;
        }

        var obj = SceneObject.Instantiate(cellTemplate.SceneObject, (listRoot ?? SceneObject).Transform, false);
        obj.Name = index.ToString(CultureInfo.InvariantCulture);
        obj.Transform.LocalPosition = cellTemplate.Transform.LocalPosition - new Vector3(0, RowHeight * index, 0);
        var cell = obj.GetComponent<UI_Cell_ActionCard>()!;
        PrepareCell?.Invoke(cell);
        cellList.Add(cell);
        return cell;
    }
}
