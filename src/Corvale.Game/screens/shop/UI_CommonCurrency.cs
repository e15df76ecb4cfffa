/*
 * Shows the player's money and consumable counts and follows their changes through the event bus.
 * Awake fetches the player and item data and wires the buy buttons. OnEnable subscribes to one
 * event per amount and then redraws everything, and OnDisable takes the subscriptions back. Money
 * goes through ShowMoney and consumables through ShowCount, both of which skip a missing label.
 * The handlers ignore the event's content and read the current amount again.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The currency bar at the top of a window: gold, Pt and gems and the counts of four consumables, kept current
/// while it is enabled, quick-buy buttons for beauty liquid and brushes, and the back button its host binds to its
/// own close. A label the host's layout leaves out is skipped.
/// </summary>
public sealed partial class UI_CommonCurrency : Behaviour, ILayoutBound
{
    [Link] public SceneObject? btnBack { get; private set; }
    /// <summary>
    /// Optional links may be missing from a host's layout and are then null, which is why labels
    /// are tested for null before use.
    /// </summary>
    [Link(Optional = true)] public SceneObject? btnBuyGem { get; private set; }
    [Link(Optional = true)] public SceneObject? btnBuyCosmentolo { get; private set; }
    [Link(Optional = true)] public SceneObject? btnBuyBrush { get; private set; }
    [Link(Optional = true)] public UiLabel? labGold { get; private set; }
    [Link(Optional = true)] public UiLabel? labPt { get; private set; }
    [Link] public UiLabel? labGem { get; private set; }
    [Link(Optional = true)] public UiLabel? labCosmentolo { get; private set; }
    [Link(Optional = true)] public UiLabel? labBrush { get; private set; }
    [Link(Optional = true)] public UiLabel? labStarLuckyStone { get; private set; }
    [Link(Optional = true)] public UiLabel? labLuckyStone { get; private set; }

    private ClientPlayer? CPlayer;
    private ClientItem? CItem;

    /// <summary>
    /// The bar attaches no handler to this button; the window that hosts the bar binds it.
    /// </summary>
    public SceneObject? BtnBack => btnBack;

    protected override void Awake()
    {
        // Read once and kept. Without a hub both stay null and the amounts show as 0.
        var hub = AppInterface.ClientHub;
        (CPlayer, CItem) = (hub?.CPlayer, hub?.CItem);
        MessageBoxOverlay.Bind(btnBuyGem, static () => { });
        // The item id is looked up inside the lambda, at the click and not in Awake.
        // RefreshCosmetolo is handed over so the purchase can bring this label up to date.
        MessageBoxOverlay.Bind(btnBuyCosmentolo, () => UI_QuickBuyWnd.CreateWnd(ConsumeID(Config_t_consume.eConsumeItemType.Cosmetolo), 1, RefreshCosmetolo, true));
        MessageBoxOverlay.Bind(btnBuyBrush, () => UI_QuickBuyWnd.CreateWnd(ConsumeID(Config_t_consume.eConsumeItemType.Brush), 1, RefreshBrush, true));
    }

    protected override void OnEnable()
    {
        var bus = AppInterface.EventModule;
        // Named methods are used because unsubscribing needs an equal delegate; a lambda written
        // again in OnDisable would not match the one subscribed here.
        bus?.Subscribe(RefreshGoldEventArgs.EventId, OnRefreshGold);
        bus?.Subscribe(RefreshGemEventArgs.EventId, OnRefreshGem);
        bus?.Subscribe(RefreshPtEventArgs.EventId, OnRefreshPt);
        bus?.Subscribe(RefreshCometoloEventArgs.EventId, OnRefreshCosmetolo);
        bus?.Subscribe(RefreshBrushEventArgs.EventId, OnRefreshBrush);
        bus?.Subscribe(RefreshStarLuckyStoneEventArgs.EventId, OnRefreshStarLuckyStone);
        bus?.Subscribe(RefreshLuckyStoneEventArgs.EventId, OnRefreshLuckyStone);
        // No events arrive while the bar is disabled, so changes from that time are caught up by
        // reading every amount again.
        RefreshAll();
    }

    protected override void OnDisable()
    {
        var bus = AppInterface.EventModule;
        // Mirrors OnEnable one for one. An event added there needs its counterpart here, or a
        // disabled bar would go on receiving it and be subscribed twice after the next enable.
        bus?.Unsubscribe(RefreshGoldEventArgs.EventId, OnRefreshGold);
        bus?.Unsubscribe(RefreshGemEventArgs.EventId, OnRefreshGem);
        bus?.Unsubscribe(RefreshPtEventArgs.EventId, OnRefreshPt);
        bus?.Unsubscribe(RefreshCometoloEventArgs.EventId, OnRefreshCosmetolo);
        bus?.Unsubscribe(RefreshBrushEventArgs.EventId, OnRefreshBrush);
        bus?.Unsubscribe(RefreshStarLuckyStoneEventArgs.EventId, OnRefreshStarLuckyStone);
        bus?.Unsubscribe(RefreshLuckyStoneEventArgs.EventId, OnRefreshLuckyStone);
    }

    public void RefreshAll()
    {
        RefreshGold();
        RefreshGem();
        RefreshPt();
        RefreshCosmetolo();
        RefreshBrush();
        // These two have no refresh method of their own; their event handlers make the same
        // ShowCount call.
        ShowCount(labStarLuckyStone, Config_t_consume.eConsumeItemType.StarLuckyStone);
        ShowCount(labLuckyStone, Config_t_consume.eConsumeItemType.LuckyStone);
    }

    private void OnRefreshGold(object? sender, GameEventArgs e) => RefreshGold();

    private void OnRefreshGem(object? sender, GameEventArgs e) => RefreshGem();

    private void OnRefreshPt(object? sender, GameEventArgs e) => RefreshPt();

    private void OnRefreshCosmetolo(object? sender, GameEventArgs e) => RefreshCosmetolo();

    private void OnRefreshBrush(object? sender, GameEventArgs e) => RefreshBrush();

    private void OnRefreshStarLuckyStone(object? sender, GameEventArgs e) => ShowCount(labStarLuckyStone, Config_t_consume.eConsumeItemType.StarLuckyStone);

    private void OnRefreshLuckyStone(object? sender, GameEventArgs e) => ShowCount(labLuckyStone, Config_t_consume.eConsumeItemType.LuckyStone);

    private void RefreshGold() => ShowMoney(labGold, CPlayer?.RoleInfo?.GoldCount);

    private void RefreshGem() => ShowMoney(labGem, CPlayer?.RoleInfo?.GemCount);

    private void RefreshPt() => ShowMoney(labPt, CPlayer?.RoleInfo?.PtCount);

    private void RefreshCosmetolo() => ShowCount(labCosmentolo, Config_t_consume.eConsumeItemType.Cosmetolo);

    private void RefreshBrush() => ShowCount(labBrush, Config_t_consume.eConsumeItemType.Brush);

    private static void ShowMoney(UiLabel? label, long? count)
    {
        if (label is not null)
        {
            // The formatter takes a uint, so the amount is clamped before the cast. A missing or
            // negative amount becomes 0, and 5000000000 becomes 4294967295, where a bare cast
            // would wrap it to 705032704.
            label.Text = Utility.Text.GetCurrencyStrNumb((uint)Math.Clamp(count ?? 0, 0, uint.MaxValue));
        }
    }

    private void ShowCount(UiLabel? label, Config_t_consume.eConsumeItemType type)
    {
        if (label is not null)
        {
            // Counts are written in full, not through the currency formatter; without item data
            // the label shows 0.
            label.Text = (CItem?.GetItemAllCount(ConsumeID(type)) ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The id comes from the consume table, so the code fixes just the kind of item. Without the
    /// table the id is 0.
    /// </summary>
    private static uint ConsumeID(Config_t_consume.eConsumeItemType type) => Config_t_consume.Instance?.GetConsumeItemID(type) ?? 0;
}
