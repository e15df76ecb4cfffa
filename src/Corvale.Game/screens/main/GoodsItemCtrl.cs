using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// The item cell of reward and gift lists and of owned items: icon, "x{count}" and, for equipment, the days it
/// lasts; a click shows the item information. Cells are copies of the template "ui_goods_item" of the package
/// "common", loaded once when the UI starts.
/// </summary>
public sealed partial class GoodsItemCtrl : Behaviour, ILayoutBound
{
    public const string TemplatePackage = "common";
    public const string TemplateName = "ui_goods_item";
    public const string IconFolder = "ItemIcon/";

    private static SceneObject? m_prefab;
    private static LoadingBundle? m_prefabItem;

    static GoodsItemCtrl() => ResettableState.Register(static () => (m_prefab, m_prefabItem) = (null, null));

    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? labCount { get; private set; }
    [Link] public UiLabel? labDay { get; private set; }
    public ClientItemData? itemData;
    public int goodsCount;
    public int goodsTime;
    public ImageAssetItem? iconAssets;
    private uint iconItemID;
    private bool ownsItemData;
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
    /// A reward line: its expiry value is a duration in seconds (0 or less: permanent). The cell makes a display
    /// record of it, which it returns to the pool when it hides; an item the table does not know shows its count alone.
    /// </summary>
    public void Show(ItemInfo reward)
    {
        if (ClientItemData.CreateItem(reward.m_nItemID, reward.m_nCount, reward.m_nMatune) is { } data)
        {
            Show(data, ownsRecord: true);
            return;
        }

        ForgetRecord();
        ClearIcon();
        goodsCount = (int)Math.Min(reward.m_nCount, int.MaxValue);
        goodsTime = reward.m_nMatune;
        SetCount();
        labDay?.SceneObject.SetActive(false);
        UiEventListener.Get(SceneObject).ClickHandler = null;
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// An item of the bag or a display record. A cell already holding the same item's icon keeps it; another item's
    /// icon is loaded in its place. Equipment shows its days: a display record's duration, or what an owned entry
    /// still lasts. A click opens the item information. <paramref name="ownsRecord"/>: the cell returns the record
    /// to the pool when it hides or shows another.
    /// </summary>
    public void Show(ClientItemData data, bool ownsRecord = false)
    {
        if (!ReferenceEquals(data, itemData))
        {
            ForgetRecord();
        }

        itemData = data;
        ownsItemData = ownsRecord;
        goodsCount = (int)Math.Min(data.Count, int.MaxValue);
        goodsTime = UI_ItemInfoWnd.DaysValue(data, ClientItemData.ServerNow());
        if (iconAssets is not null && iconItemID != data.ItemID)
        {
            ClearIcon();
        }

        if (iconAssets is null)
        {
            iconAssets = UIImages.Load(txIcon, IconFolder, data.ConfigData?.f_IconName ?? "");
            iconItemID = data.ItemID;
        }

        SetCount();
        if (labDay is not null)
        {
            labDay.SceneObject.SetActive(data.IsEquip);
            if (data.IsEquip)
            {
                labDay.Text = Utility.LocalizationText.GetMatureDaysStr(goodsTime);
            }
        }

        UiEventListener.Get(SceneObject).ClickHandler = OnClick;
        SceneObject.SetActive(true);
    }

    /// <summary>Opens the item information: an owned entry itself, a display record as a copy the window keeps.</summary>
    public void OnClick(SceneObject _)
    {
        if (itemData is not { } data)
        {
            return;
        }

        if (data.IsOwn)
        {
            UI_ItemInfoWnd.CreateWnd(data);
        }
        else
        {
            UI_ItemInfoWnd.CreateWnd(data.ItemID, data.Count, (int)Math.Min(data.ExpiredTime, int.MaxValue));
        }
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        ClearIcon();
        ForgetRecord();
    }

    private void SetCount()
    {
        if (labCount is not null)
        {
            labCount.Text = "x" + goodsCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ForgetRecord()
    {
        if (ownsItemData)
        {
            ClientItemData.ReleaseItem(itemData);
        }

        itemData = null;
        ownsItemData = false;
    }

    public void ClearIcon() => UIImages.Release(ref iconAssets, txIcon);

    public void AddScrollView(UiScrollView view)
    {
        m_dragScrollView ??= SceneObject.GetComponent<UiDragScrollView>() ?? SceneObject.AddComponent<UiDragScrollView>();
        m_dragScrollView.ScrollView = view;
        m_dragScrollView.Enabled = true;
    }

    protected override void OnDestroy()
    {
        UIImages.Release(ref iconAssets, null);
        ForgetRecord();
    }
}
