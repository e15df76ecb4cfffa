using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Tests.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>
/// The HUD scope with the sample item, gift and drop tables, the goods cell template and the bag's, the item
/// card's and the rewards' window packages installed, so the window manager opens those windows for real.
/// </summary>
public abstract class ShopTestScope : HudTestScope
{
    protected ShopTestScope()
    {
        Config_t_item.Instance = Config_t_item.FromJson(Table("t_item"));
        Config_t_gift.Instance = Config_t_gift.FromJson(Table("t_gift"));
        Config_t_drop.Instance = Config_t_drop.FromJson(Table("t_drop"));
        GoodsItemCtrl.SetPrefab(Template("common", "ui_goods_item"));
        Package("ui_bag", "ui_bag", "UI_Cell_Bag_ItemsRow", "ui_use_common_gift", "ui_use_random_gift", "ui_use_selectable_gift",
            "ui_mall", "UI_Cell_Mall_GoodsRow", "ui_shopping_cart", "UI_Cell_ShoppingCartGoods", "ui_pinch_face");
        Package("ui_create_role", "UI_Cell_Preinstall_Row", "UI_Cell_Item_Row");
        Package("ui_quick_buy", "ui_quick_buy");
        Package("common", "ui_item_info", "ui_goods_item");
        Package("ui_item_reward", "ui_item_reward");
        Hub.CItem.ServerTime = () => Now;
    }

    /// <summary>The server time the bag judges expiries by.</summary>
    protected const long Now = 1_800_000_000;

    protected static string Table(string name) => File.ReadAllText(Path.Combine(ContentDir, "tables", name + ".json"));

    protected static void Package(string package, params string[] templates) =>
        WriteUiBundle(package, [.. templates.Select(t => (t, ContentLayout(package, t)))]);

    /// <summary>Puts entries in the bag as the server's sync does.</summary>
    protected static void Bag(params (long Id, uint Item, uint Count)[] items) =>
        Hub.CItem.PushMsgItemSyncHandle(new GameMsg_S2C_Item_Sync { m_bEnd = true, m_listItems = [.. items.Select(i => new Item { m_nID = i.Id, m_nType = i.Item, m_nCount = i.Count })] });

    /// <summary>The open window of a flag, after a frame that lets the manager show it.</summary>
    protected T Opened<T>(UIFlag flag) where T : UIPanelBase
    {
        Frame(0.01f);
        return Assert.IsType<T>(UIManager.GetUIWnd(flag));
    }

    protected static List<GameMsgBase> Sent() => [.. Game.Net.NetworkManager.Instance.net.QueuedRequests];
}
