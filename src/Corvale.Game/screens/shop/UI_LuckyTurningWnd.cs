using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The roulette: ten prize slots on a wheel 36° apart, the free draw when its time has come, one and ten paid
/// draws. The server draws; the wheel turns four whole turns and stops on the rarest drawn slot, then the rewards
/// window shows every prize. Beside it: the stone counts, the luck bar, the free countdown and the ranking.
/// </summary>
[UIWindow(UIFlag.ui_lucky_turning)]
public sealed partial class UI_LuckyTurningWnd : UIPanelBase, ILayoutBound, ILittleRedPointable
{
    public const uint WheelId = 1;
    public const float SlotAngle = 36;
    public const float WholeTurns = 1440;
    public const float SpinSeconds = 4;
    public const string CountDownFormat = "[00FCFF]{0:D2}:{1:D2}:{2:D2}[-]后免费";
    public const string ItemEffectName = "WuPin_xy";
    public const string StartTurnEffectName = "Choujiang";
    public const string StopTurnEffectName = "Choujiang_chixu";

    [Link] public UI_CommonCurrency? topCtrl { get; private set; }
    [Link] public TweenTransformRotationBy? rotatByBg { get; private set; }
    [Link] public ActionRunner? runner { get; private set; }
    [Link] public SceneObject? btnTurnOne { get; private set; }
    [Link] public SceneObject? btnTurnTen { get; private set; }
    [Link] public SceneObject? btnTurnFree { get; private set; }
    [Link] public SceneObject? btnExchangeMall { get; private set; }
    [Link] public SceneObject? btnHelp { get; private set; }
    [Link] public UiSprite? spriteOneCurrency { get; private set; }
    [Link] public UiSprite? spriteTenCurrency { get; private set; }
    [Link] public UiLabel? labTurnOnePrice { get; private set; }
    [Link] public UiLabel? labTurnTenPrice { get; private set; }
    [Link] public UiLabel? labStarCount { get; private set; }
    [Link] public UiLabel? labStoneCount { get; private set; }
    [Link] public UiLabel? labPlan { get; private set; }
    [Link] public UiSprite? spritePlan { get; private set; }
    [Link] public UI_LabelCountDown? freeTips { get; private set; }
    [Link] public List<UI_Cell_TurnItem?> cellTurnItemArray { get; private set; } = [];
    [Link] public List<UI_TurnRankCtrl?> rankCtrl { get; private set; } = [];
    [Link] public UiLabel? labRankTitle { get; private set; }
    [Link] public SceneObject? effectRoot { get; private set; }

    public Item_t_roulette? config;
    public List<ItemInfo> itemInfoList = [];
    public ItemInfo? oneConsume;
    public ItemInfo? tenConsume;
    public List<(uint Slot, uint Rate)> listRate = [];
    public EffectAssetItem? itemEffect;
    public EffectAssetItem? startTurnEffect;
    public EffectAssetItem? stopTurnEffect;
    public SceneObject? itemEffectObj;
    public SceneObject? stratTurnEffectObj;
    public SceneObject? stopTurnEffectObj;

    /// <summary>The luck value the bar shows.</summary>
    public uint LuckShown { get; private set; }

    /// <summary>The spin being run, if any.</summary>
    public IEnumerator? Spin { get; private set; }

    private static ClientSystemManager? Hub => AppInterface.ClientHub;

    public override SceneObject? BackButton => topCtrl?.BtnBack;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_lucky_turning;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(topCtrl?.BtnBack, Close);
        MessageBoxOverlay.Bind(btnTurnOne, OnTurnOneClick);
        MessageBoxOverlay.Bind(btnTurnTen, OnTurnTenClick);
        MessageBoxOverlay.Bind(btnTurnFree, OnTurnFreeClick);
        MessageBoxOverlay.Bind(btnExchangeMall, OnExchangeMallClick);
        MessageBoxOverlay.Bind(btnHelp, static () => UI_HelpWnd.CreateWnd(HelpType.Roulette));
        if (freeTips is not null)
        {
            freeTips.onFinished = RefreshTime;
        }

        // A window is a copy of its template, and a copied runner's steps still name the template's actions: the
        // runner is pointed at this window's own wheel tween.
        if (runner is not null && rotatByBg is not null)
        {
            runner.SetSequence([rotatByBg], [1]);
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        Hub?.CLClub.SendGetRouletteInfo();
        ReadyShow = false;
    }

    protected override void RegisterMessage()
    {
        AppInterface.EventModule?.Subscribe(RouletteCallResEventArgs.EventId, OnRouletteCallRes);
        AppInterface.EventModule?.Subscribe(GetRouletteInfoResEventArgs.EventId, OnGetRouletteInfoRes);

        // The exchange above the wheel spends stones: its success tells the stone counts to re-read.
        AppInterface.EventModule?.Subscribe(RefreshLuckyStoneEventArgs.EventId, OnRefreshStones);
        AppInterface.EventModule?.Subscribe(RefreshStarLuckyStoneEventArgs.EventId, OnRefreshStones);
    }

    protected override void RemoveMessage()
    {
        AppInterface.EventModule?.Unsubscribe(RouletteCallResEventArgs.EventId, OnRouletteCallRes);
        AppInterface.EventModule?.Unsubscribe(GetRouletteInfoResEventArgs.EventId, OnGetRouletteInfoRes);
        AppInterface.EventModule?.Unsubscribe(RefreshLuckyStoneEventArgs.EventId, OnRefreshStones);
        AppInterface.EventModule?.Unsubscribe(RefreshStarLuckyStoneEventArgs.EventId, OnRefreshStones);
    }

    private void OnRefreshStones(object? sender, GameEventArgs e) => RefreshStones();

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        foreach (var cell in cellTurnItemArray)
        {
            cell?.HideUI();
        }

        foreach (var entry in rankCtrl)
        {
            entry?.HideUI();
        }

        DestroyEffect(ref itemEffect, ref itemEffectObj);
        DestroyEffect(ref startTurnEffect, ref stratTurnEffectObj);
        DestroyEffect(ref stopTurnEffect, ref stopTurnEffectObj);
    }

    private static void DestroyEffect(ref EffectAssetItem? effect, ref SceneObject? obj)
    {
        if (obj is not null)
        {
            SceneObject.Destroy(obj);
        }

        effect?.Destroy();
        (effect, obj) = (null, null);
    }

    public IEnumerable<LittleRedPoint?>? GetLittleRedPoint()
    {
        if (btnTurnFree is not null)
        {
            yield return new LittleRedPoint(btnTurnFree, new Vector3(55, 10, 0), UI_LuckySurpiseClubWnd.HasWishBtnRedPoint);
        }
    }

    /// <summary>The slots in rate order, rarest first: a smaller rate is rarer, a rate that does not parse counts as 0, and equal rates keep slot order.</summary>
    public static List<(uint Slot, uint Rate)> RateOrder(string rates) =>
        [.. rates.Split('|').Select((piece, k) => ((uint)k, uint.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) ? rate : 0u))
            .OrderBy(p => p.Item2)];

    /// <summary>The slot the wheel stops on: the only drawn one, else the drawn slot that comes first in rate order; none when no drawn slot is in the order.</summary>
    public static List<int> GetStopIndex(IReadOnlyList<int> drawn, IReadOnlyList<(uint Slot, uint Rate)> rateOrder)
    {
        if (drawn.Count == 1)
        {
            return [drawn[0]];
        }

        foreach (var (slot, _) in rateOrder)
        {
            if (drawn.Contains((int)slot))
            {
                return [(int)slot];
            }
        }

        return [];
    }

    /// <summary>The turn from the wheel's present angle that ends four whole turns on, with slot <paramref name="slot"/> under the pointer.</summary>
    public static float SpinDelta(float angle, int slot)
    {
        var a = ((angle % 360) + 360) % 360;
        return (SlotAngle * slot) + WholeTurns - a;
    }

    /// <summary>The seconds until the free draw (a signed difference of server times); 0 or less means it is free now.</summary>
    public static int FreeSecondsLeft(uint freeCallTime, int serverNow) => unchecked((int)(freeCallTime - (uint)serverNow));

    /// <summary>The ranking as shown: players paired with their times, one per time (the later in the lists), earliest first.</summary>
    public static List<(PlayerBaseInfo Player, uint Time)> RankOrder(IReadOnlyList<PlayerBaseInfo> players, IReadOnlyList<uint> times)
    {
        var byTime = new SortedDictionary<uint, PlayerBaseInfo>();
        for (var i = 0; i < Math.Min(players.Count, times.Count); i++)
        {
            byTime[times[i]] = players[i];
        }

        return [.. byTime.Select(p => (p.Value, p.Key))];
    }

    public void OnGetRouletteInfoRes(object? sender, GameEventArgs e)
    {
        if (e is not GetRouletteInfoResEventArgs { Msg: { } msg })
        {
            return;
        }

        config = Config_t_roulette.Instance?.GetConfig(WheelId);
        if (config is null)
        {
            Log.Warning("UI_LuckyTurningWnd: the roulette table has no wheel 1; the wheel stays empty.");
            ReadyShow = true;
            return;
        }

        itemInfoList = config.GetItemInfoList();
        oneConsume = Utility.ConvertExcel.ParseRewards(config.f_Price) is [var one, ..] ? one : null;
        tenConsume = Utility.ConvertExcel.ParseRewards(config.f_TenPrice) is [var ten, ..] ? ten : null;
        if (labRankTitle is not null)
        {
            labRankTitle.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", config.f_Title, Localization.Get("排名"));
        }

        InitRankData(msg.m_ListRouletteRankValue, msg.m_ListRouletteRankTime);
        for (var k = 0; k < Math.Min(itemInfoList.Count, cellTurnItemArray.Count); k++)
        {
            cellTurnItemArray[k]?.ShowUI(itemInfoList[k]);
        }

        SetPrice(spriteOneCurrency, labTurnOnePrice, oneConsume);
        SetPrice(spriteTenCurrency, labTurnTenPrice, tenConsume);
        RefreshUI(msg.m_nRouletteIncreaseTimes);
        listRate = RateOrder(config.f_Rate);
        RefreshTime();
        InitEffect();
        ReadyShow = true;
    }

    public void OnRouletteCallRes(object? sender, GameEventArgs e)
    {
        if (e is RouletteCallResEventArgs { Msg: { } msg })
        {
            RefreshTime();
            Spin = StartTurn([.. msg.m_listPos], [.. msg.m_listReward], msg.m_nRouletteIncreaseTimes);
            AppRoutineHost.Host.StartRoutine(Spin);
        }
    }

    public void OnTurnFreeClick()
    {
        var club = Hub?.CLClub;
        if (club is null)
        {
            return;
        }

        if (FreeSecondsLeft(club.FreeCallTime, club.ServerTime()) <= 0)
        {
            club.SendRouletteCall(0);
        }
        else
        {
            UIMessageMgr.ShowMessageTips(Localization.Get("免费时间还没到!"));
        }
    }

    public void OnTurnOneClick() => PaidDraw(oneConsume, 1);

    public void OnTurnTenClick() => PaidDraw(tenConsume, 10);

    public static void OnExchangeMallClick() =>
        UIManager.ShowUISync(UIFlag.ui_lucky_surpise_club, UIFlag.ui_lucky_turning_exchange, UIFlag.ui_lucky_turning, false, null, UIFlag.none);

    private void PaidDraw(ItemInfo? price, byte times)
    {
        if (config is null || price is null || Hub is not { } hub)
        {
            return;
        }

        if (HasEnough(hub, price.m_nItemID, price.m_nCount))
        {
            hub.CLClub.SendRouletteCall(times);
        }
        else
        {
            UIMessageMgr.ShowMessageTips(Localization.Get("货币不足!"));
        }
    }

    /// <summary>Gold, points and gems are checked against the role's purse, any other price item against the bag.</summary>
    public static bool HasEnough(ClientSystemManager hub, uint itemID, uint count) => itemID switch
    {
        >= 1 and <= 3 => hub.CPlayer.CheckCurrencyEnough((CurrencyType)itemID, (int)Math.Min(count, int.MaxValue)),
        _ => hub.CItem.GetItemAllCount(itemID) >= count,
    };

    private static void SetPrice(UiSprite? sprite, UiLabel? label, ItemInfo? price)
    {
        if (sprite is not null)
        {
            sprite.SpriteName = Utility.Text.GetCurrencyIconNameByCommonAtlas(price?.m_nItemID ?? 0);
        }

        if (label is not null)
        {
            label.Text = (price?.m_nCount ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The stone counts and the luck bar (an empty bar when the table gives no full value).</summary>
    public void RefreshUI(uint luck)
    {
        LuckShown = luck;
        RefreshStones();
        var max = config?.f_MaxLuckValue ?? 0;
        if (labPlan is not null)
        {
            labPlan.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", luck, max);
        }

        if (spritePlan is not null)
        {
            spritePlan.FillAmount = max == 0 ? 0 : Math.Min(1f, (float)luck / max);
        }

    }

    /// <summary>The counts of both stones in the bag.</summary>
    public void RefreshStones()
    {
        var consume = Config_t_consume.Instance;
        var items = Hub?.CItem;
        if (labStarCount is not null)
        {
            labStarCount.Text = Count(Config_t_consume.eConsumeItemType.StarLuckyStone).ToString(CultureInfo.InvariantCulture);
        }

        if (labStoneCount is not null)
        {
            labStoneCount.Text = Count(Config_t_consume.eConsumeItemType.LuckyStone).ToString(CultureInfo.InvariantCulture);
        }

        uint Count(Config_t_consume.eConsumeItemType type) => consume is null || items is null ? 0 : items.GetItemAllCount(consume.GetConsumeItemID(type));
    }

    /// <summary>
    /// The wheel's effects, each made when its asset arrives: a mark on the rarest slot (it turns with the wheel), the
    /// spin effect (shown while the wheel turns) and the lasting glow under the wheel.
    /// </summary>
    public void InitEffect()
    {
        var highlight = GetStopIndex([.. Enumerable.Range(0, 11)], listRate);
        if (highlight is [var h] && h < cellTurnItemArray.Count && cellTurnItemArray[h] is { } cell)
        {
            LoadEffect(ref itemEffect, ItemEffectName, cell.Transform, true, o => itemEffectObj = o);
        }

        if (effectRoot is not null)
        {
            LoadEffect(ref startTurnEffect, StartTurnEffectName, effectRoot.Transform, false, o => stratTurnEffectObj = o);
            LoadEffect(ref stopTurnEffect, StopTurnEffectName, effectRoot.Transform, true, o => stopTurnEffectObj = o);
        }
    }

    private void LoadEffect(ref EffectAssetItem? item, string name, Transform parent, bool active, Action<SceneObject> made)
    {
        if (item is not null)
        {
            return;
        }

        var effect = item = new EffectAssetItem(EffectAssetHelp.Subfolder_UI_LuckyClub, name);
        try
        {
            effect.Load(() =>
            {
                if (IsDestroyed || effect.Instantiate(parent) is not { } obj)
                {
                    return;
                }

                obj.Transform.LocalPosition = Vector3.Zero;
                obj.Transform.LocalRotation = Quaternion.Identity;
                obj.Transform.LocalScale = Vector3.One;
                obj.AddComponent<UIParticlesEffectAutoSort>();
                obj.SetActive(active);
                made(obj);
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"UI_LuckyTurningWnd: effect {name} did not load: {e.Message}");
        }
    }

    /// <summary>Hides the countdown while the free draw is there, else counts down to it.</summary>
    public void RefreshTime()
    {
        if (freeTips is null || Hub is not { } hub)
        {
            return;
        }

        var left = FreeSecondsLeft(hub.CLClub.FreeCallTime, hub.CLClub.ServerTime());
        if (left <= 0)
        {
            freeTips.Hide();
        }
        else
        {
            freeTips.Show(Localization.Get(CountDownFormat), left, true, false);
            Log.Info($"Lucky club: the free draw counts down: {freeTips.label?.Text}");
        }
    }

    public void InitRankData(IReadOnlyList<PlayerBaseInfo> players, IReadOnlyList<uint> times)
    {
        var ranking = RankOrder(players, times);
        for (var i = 0; i < Math.Min(ranking.Count, rankCtrl.Count); i++)
        {
            rankCtrl[i]?.ShowUI(ranking[i].Player, ranking[i].Time);
        }
    }

    /// <summary>Spins to the stop slot (when there is one) with every input masked, then shows the luck, the stones and the rewards.</summary>
    public IEnumerator StartTurn(List<int> drawn, List<ItemInfo> rewards, uint luck)
    {
        var best = listRate.Count > 0 && drawn.Contains((int)listRate[0].Slot);
        var stop = GetStopIndex(drawn, listRate);
        UIMessageMgr.ShowMsgEmptyMask(true);
        foreach (var slot in stop)
        {
            if (rotatByBg is not null && runner is not null)
            {
                rotatByBg.DeltaVec3 = new Vector3(0, 0, SpinDelta(rotatByBg.Transform.LocalEulerAngles.Z, slot));
                rotatByBg.durationSeconds = SpinSeconds;
                AudioManager.Instance.PlayAudio("wish_ten", AudioChannel.Effect, null, false);
                stratTurnEffectObj?.SetActive(true);
                runner.Stop();
                runner.Run();
            }

            yield return new WaitForSeconds(SpinSeconds);
        }

        if (IsDestroyed)
        {
            UIMessageMgr.ShowMsgEmptyMask(false);
            yield break;
        }

        stratTurnEffectObj?.SetActive(false);
        RefreshUI(luck);

        // The prizes may hold stones: the currency bars shown re-read both counts.
        AppInterface.EventModule?.FireNow(this, RefreshLuckyStoneEventArgs.Create());
        AppInterface.EventModule?.FireNow(this, RefreshStarLuckyStoneEventArgs.Create());
        AudioManager.Instance.PlayAudio(best ? "gacha_r" : "gacha_n", AudioChannel.Effect, null, false);
        UI_ItemRewardWnd.CreateWnd(rewards);
        Log.Info($"Lucky club: the wheel stops on slot {(stop.Count > 0 ? stop[0] : -1)}; {rewards.Count} rewards shown.");
        UIMessageMgr.ShowMsgEmptyMask(false);
        Spin = null;
    }
}
