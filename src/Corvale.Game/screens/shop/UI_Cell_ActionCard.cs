using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// One card of the action-card window: its item's icon, its name, the owned count and one button (use, buy, equip or
/// take off). A
/// count that is not known (the game holds no bag) counts as owned, so the card can be used.
/// </summary>
public sealed partial class UI_Cell_ActionCard : Behaviour, ILayoutBound
{
    public const string UseKey = "使用";
    public const string BuyKey = "购买";
    public const string EquipKey = "装备";
    public const string TakeOffKey = "卸下";

    public interface IHandler
    {
        void OnClickQuickBuy(Item_t_animation_card card);

        void OnClickUseCard(Item_t_animation_card card);
    }

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblCount { get; private set; }
    [Link] public UiLabel? lblBtn { get; private set; }
    [Link] public SceneObject? btnUse { get; private set; }

    public Item_t_animation_card? cardConfig { get; private set; }

    public bool isBuy { get; private set; }

    private IHandler? handler;
    public ImageAssetItem? iconAsset;

    /// <summary>The owned count of an item, or null when it is not known; the room manager's card count, else the bag's, by default.</summary>
    public Func<uint, int?> Count { get; set; } = static item => AppInterface.ClientHub is not { } hub ? null
        : hub.CRoom.ItemCount is { } count ? count(item) : (int)Math.Min(hub.CItem.GetItemAllCount(item), int.MaxValue);

    /// <summary>Whether the item is worn; the bag's worn flag by default.</summary>
    public Func<uint, bool> IsEquipped { get; set; } = static item => AppInterface.ClientHub?.CItem.CheckItemIsEquiped(item) ?? false;

    /// <summary>Whether the mall sells the item; nothing by default.</summary>
    public Func<uint, bool> MallSells { get; set; } = static id => AppInterface.ClientHub?.CMall.GetGoodsByID(id) is { IsNotForSale: false };

    public bool IsButtonShown => btnUse is { ActiveSelf: true };

    protected override void Awake() => MessageBoxOverlay.Bind(btnUse, OnClickButton);

    protected override void OnDestroy() => UIImages.Release(ref iconAsset, txIcon);

    public void Show(Item_t_animation_card card, bool isClickSelf, IHandler owner)
    {
        cardConfig = card;
        handler = owner;
        isBuy = false;
        SceneObject.SetActive(true);
        UIImages.Release(ref iconAsset, txIcon);
        if (lblName is not null)
        {
            lblName.Text = card.f_name;
        }

        if (Config_t_item.Instance?.GetConfig(card.f_item) is { f_IconName: { Length: > 0 } icon })
        {
            iconAsset = UIImages.Load(txIcon, UIDefined.Str_ItemIconFolderName, icon);
        }

        var count = Count(card.f_item);
        if (lblCount is not null)
        {
            lblCount.Text = count is { } n ? $"x{n}" : "";
        }

        var owned = count is null or > 0;
        string? button = (ActionCardType)card.f_type switch
        {
            ActionCardType.Vehicle when !owned => null,
            ActionCardType.Vehicle when IsEquipped(card.f_item) => isClickSelf ? TakeOffKey : UseKey,
            ActionCardType.Vehicle => EquipKey,
            _ when owned => UseKey,
            _ when MallSells(card.f_item) => BuyKey,
            _ => null,
        };
        isBuy = button == BuyKey;
        btnUse?.SetActive(button is not null);
        if (button is not null)
        {
            LocalizedText.Show(lblBtn, button);
        }
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        UIImages.Release(ref iconAsset, txIcon);
        cardConfig = null;
    }

    public void OnClickButton()
    {
        if (cardConfig is not { } card || handler is null)
        {
            return;
        }

        if (isBuy)
        {
            handler.OnClickQuickBuy(card);
        }
        else
        {
            handler.OnClickUseCard(card);
        }
    }
}
