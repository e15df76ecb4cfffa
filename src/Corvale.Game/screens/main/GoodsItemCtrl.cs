using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// The item cell of reward and gift lists: icon, "x{count}" and, for equipment, the days it lasts. Cells are
/// copies of the template "ui_goods_item" of the package "common", loaded once when the UI starts.
/// </summary>
public sealed class GoodsItemCtrl : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<GoodsItemCtrl>("GoodsItemCtrl")
            .Ref<UiTexture>("txIcon", c => c.txIcon, (c, v) => c.txIcon = v)
            .Ref<UiLabel>("labCount", c => c.labCount, (c, v) => c.labCount = v)
            .Ref<UiLabel>("labDay", c => c.labDay, (c, v) => c.labDay = v);

    public const string TemplatePackage = "common";
    public const string TemplateName = "ui_goods_item";
    public const string IconFolder = "ItemIcon/";

    private static SceneObject? m_prefab;
    private static LoadingBundle? m_prefabItem;

    static GoodsItemCtrl() => ResettableState.Register(static () => (m_prefab, m_prefabItem) = (null, null));

    public UiTexture? txIcon;
    public UiLabel? labCount;
    public UiLabel? labDay;
    public ItemInfo? itemData;
    public int goodsCount;
    public int goodsTime;
    public ImageAssetItem? iconAssets;
    private uint iconItemID;
    private UiDragScrollView? m_dragScrollView;

    public static SceneObject? Prefab => m_prefab;

    /// <summary>Loads the cell template once; the first cell made loads it when nobody did before.</summary>
    public static void LoadPrefab()
    {
        if (m_prefabItem is not null)
        {
            return;
        }

        m_prefabItem = UITemplates.Load(TemplatePackage, TemplateName, t => m_prefab = t);
    }

    /// <summary>Uses <paramref name="template"/> as the cell template (the loaded one, or a test's).</summary>
    public static void SetPrefab(SceneObject? template) => m_prefab = template;

    /// <summary>A new cell under <paramref name="parent"/>; null while the template is missing.</summary>
    public static GoodsItemCtrl? Create(SceneObject parent)
    {
        if (m_prefab is null && m_prefabItem is null)
        {
            LoadPrefab();
        }

        if (m_prefab is null)
        {
            Log.Warning("Goods cell: the template is not loaded.");
            return null;
        }

        return UiTools.AddChild(parent, m_prefab).GetComponent<GoodsItemCtrl>();
    }

    /// <summary>Whether the item is a piece of equipment (its days are shown).</summary>
    public static bool IsEquip(uint itemID) => Config_t_item.Instance?.GetConfig(itemID) is { } row && row.f_Type1 == (byte)Item_1stType.Equip;

    /// <summary>
    /// A reward line: its expiry value is a duration in seconds (0 or less: permanent). A cell already holding
    /// the same item's icon keeps it; another item's icon is loaded in its place.
    /// </summary>
    public void Show(ItemInfo reward)
    {
        itemData = reward;
        goodsCount = (int)Math.Min(reward.m_nCount, int.MaxValue);
        goodsTime = reward.m_nMatune;
        if (iconAssets is not null && iconItemID != reward.m_nItemID)
        {
            ClearIcon();
        }

        if (iconAssets is null)
        {
            iconAssets = UIImages.Load(txIcon, IconFolder, Config_t_item.Instance?.GetConfig(reward.m_nItemID)?.f_IconName ?? "");
            iconItemID = reward.m_nItemID;
        }

        if (labCount is not null)
        {
            labCount.Text = "x" + goodsCount.ToString(CultureInfo.InvariantCulture);
        }

        if (labDay is not null)
        {
            var equip = IsEquip(reward.m_nItemID);
            labDay.SceneObject.SetActive(equip);
            if (equip)
            {
                labDay.Text = Utility.LocalizationText.GetMatureDaysStr(goodsTime);
            }
        }

        // The item-info window comes with the shop screens.
        UiEventListener.Get(SceneObject).ClickHandler = _ => Log.Info($"Goods cell: the item-info window is not built yet ({reward.m_nItemID}).");
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        ClearIcon();
        itemData = null;
    }

    public void ClearIcon() => UIImages.Release(ref iconAssets, txIcon);

    public void AddScrollView(UiScrollView view)
    {
        m_dragScrollView ??= SceneObject.GetComponent<UiDragScrollView>() ?? SceneObject.AddComponent<UiDragScrollView>();
        m_dragScrollView.ScrollView = view;
        m_dragScrollView.Enabled = true;
    }

    protected override void OnDestroy() => UIImages.Release(ref iconAssets, null);
}
