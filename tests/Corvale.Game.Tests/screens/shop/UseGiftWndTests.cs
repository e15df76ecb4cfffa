/*
 * Runs the common, random and selectable gift windows against a bag holding a single gift entry
 * and checks counts, listed rewards, requests and closing. Open puts the gift in the bag, creates
 * the window for the given flag and returns it once shown. Tests that need their own drop or gift
 * rows replace the static tables before calling Open, since the reward list is built from them.
 * Requests are checked by noting the queue length before a click and reading the message at that
 * index afterwards.
 */
using Corvale.Engine.Objects;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The three gift-opening windows from their layouts with the sample gift and drop tables.</summary>
public sealed class UseGiftWndTests : ShopTestScope
{
    private const uint Common = 30001, Random = 30002, Selectable = 30003;

    private T Open<T>(UIFlag flag, uint item, uint count) where T : UIPanelBase
    {
        // The entry id 5 is what a use request later carries as m_nSingleID. The bag must be
        // filled first, as the lookup on the next line relies on it.
        Bag((5, item, count));
        var entry = Hub.CItem.GetItemBySingleID(5)!;
        switch (flag)
        {
            case UIFlag.ui_use_common_gift:
                UI_UseCommonGiftWnd.CreateWnd(entry);
                break;
            case UIFlag.ui_use_random_gift:
                UI_UseRandomGiftWnd.CreateWnd(entry);
                break;
            default:
                UI_UseSelectableGiftWnd.CreateWnd(entry);
                break;
        }

        var wnd = Opened<T>(flag);
        Frame(0.01f);
        return wnd;
    }

    /// <summary>
    /// Gives the chosen count over the largest allowed one, so "1/7" means one of seven.
    /// </summary>
    private static string Count<T>(UI_UseGiftWndBase<T> wnd) where T : Behaviour => $"{wnd.useCount}/{wnd.maxCount}";

    /// <summary>
    /// The largest count is the owned number capped at 99, so 150 owned gives 99 and 7 gives 7.
    /// Common and random gifts open at that maximum, and selectable ones open at 1.
    /// </summary>
    [Theory]
    [InlineData(UIFlag.ui_use_common_gift, Common, 1u, "1/1")]
    [InlineData(UIFlag.ui_use_common_gift, Common, 150u, "99/99")]
    [InlineData(UIFlag.ui_use_random_gift, Random, 150u, "99/99")]
    [InlineData(UIFlag.ui_use_selectable_gift, Selectable, 150u, "1/99")]
    [InlineData(UIFlag.ui_use_selectable_gift, Selectable, 7u, "1/7")]
    public void A_gift_window_opens_with_the_count_of_its_kind_and_the_buttons_give_one_and_all(UIFlag flag, uint gift, uint owned, string opened)
    {
        var (count, min, max, label) = flag switch
        {
            UIFlag.ui_use_common_gift => Drive(Open<UI_UseCommonGiftWnd>(flag, gift, owned)),
            UIFlag.ui_use_random_gift => Drive(Open<UI_UseRandomGiftWnd>(flag, gift, owned)),
            _ => Drive(Open<UI_UseSelectableGiftWnd>(flag, gift, owned)),
        };

        Assert.Equal(opened, count);
        Assert.Equal($"1/{Math.Min(owned, 99)}", min);
        Assert.Equal($"{Math.Min(owned, 99)}/{Math.Min(owned, 99)}", max);
        Assert.Contains(opened.Split('/')[0] + "/", label, StringComparison.Ordinal);
    }

    /// <summary>
    /// The opening count and label are read before any button is pressed, because each click
    /// overwrites the count. The steps then go to the minimum, the maximum and the slider's left
    /// end, so the window is left at one gift.
    /// </summary>
    private static (string Opened, string Min, string Max, string Label) Drive<T>(UI_UseGiftWndBase<T> wnd) where T : Behaviour
    {
        var opened = Count(wnd);
        var label = wnd.labUseCount!.Text;
        wnd.OnMinClick();
        var min = Count(wnd);
        wnd.OnMaxClick();
        var max = Count(wnd);
        // The slider's left end is one gift, never none.
        wnd.sliderCount!.Value = 0;
        Assert.Equal(1u, wnd.useCount);
        return (opened, min, max, label);
    }

    [Fact]
    public void With_one_gift_the_slider_cannot_change_the_count()
    {
        var wnd = Open<UI_UseCommonGiftWnd>(UIFlag.ui_use_common_gift, Common, 1);
        // With a maximum of 1, neither the middle of the slider nor the max button can move the
        // count off 1/1.
        wnd.sliderCount!.Value = 0.5f;
        wnd.OnMaxClick();
        Assert.Equal("1/1", Count(wnd));
    }

    [Fact]
    public void The_common_window_lists_the_fixed_rewards_and_its_ok_uses_the_chosen_count()
    {
        var wnd = Open<UI_UseCommonGiftWnd>(UIFlag.ui_use_common_gift, Common, 3);
        Assert.Equal(["x1", "x1", "x1000"], wnd.allCellList.Select(c => c.labCount!.Text));
        // The queue length doubles as the index of the next message, so Sent()[sent] is the first
        // one the click adds.
        var sent = Sent().Count;
        wnd.OnClickBtnOk(wnd.SceneObject);

        var use = Assert.IsType<GameMsg_C2S_Item_Use>(Sent()[sent]);
        // The count is 3 without touching a button, because a common gift opens at everything
        // owned. The option stays 0, as this window offers no choice.
        Assert.Equal((5L, (byte)3, (byte)0), (use.m_nSingleID, use.m_nCount, use.m_nOptional));
    }

    [Fact]
    public void The_random_window_shows_each_drop_once_per_duration_permanent_wearables_first_then_the_longest()
    {
        // Entries are split by | and read as item, count and duration in seconds, with 0 for
        // permanent. Item 20021 occurs twice as permanent, with counts 1 and 5, and is listed
        // once. Item 10101 has two durations, 604800 (7 days) and 2592000 (30 days), and keeps
        // both. Item 999999 yields no entry.
        Config_t_drop.Instance = Config_t_drop.FromRows(
            new Item_t_drop { f_DropId = 1, f_ItemId = "20021,1,0|10101,1,604800|10101,1,2592000" },
            new Item_t_drop { f_DropId = 2, f_ItemId = "10001,1,0|20021,5,0|999999,1,0" });
        Config_t_gift.Instance = Config_t_gift.FromRows(new Item_t_gift { f_ItemId = Random, f_Type = 1, f_DropMaleId = "1|2,7" });

        var wnd = Open<UI_UseRandomGiftWnd>(UIFlag.ui_use_random_gift, Random, 2);

        // Permanent 10001 leads although 20021 comes first in the rows, and the 30-day 10101
        // precedes the 7-day one. That makes four cells, enough for the arrow to show.
        Assert.Equal([(10001u, 0u), (20021u, 0u), (10101u, 2592000u), (10101u, 604800u)], wnd.dropRecords.Select(r => (r.ItemID, r.ExpiredTime)));
        Assert.True(wnd.itemArrow!.ActiveSelf);
        Assert.Equal(4, wnd.allCellList.Count);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_random_window_s_arrow_shows_when_more_than_three_can_drop(int drops, bool arrow)
    {
        string[] items = ["10001,1,0", "10101,1,0", "20021,1,0", "20221,1,0"];
        // Takes the first 3 or 4 distinct items, so the two cases sit on either side of the
        // arrow's limit.
        Config_t_drop.Instance = Config_t_drop.FromRows(new Item_t_drop { f_DropId = 1, f_ItemId = string.Join('|', items.Take(drops)) });
        Config_t_gift.Instance = Config_t_gift.FromRows(new Item_t_gift { f_ItemId = Random, f_Type = 1, f_DropMaleId = "1" });
        var wnd = Open<UI_UseRandomGiftWnd>(UIFlag.ui_use_random_gift, Random, 1);
        Assert.Equal(arrow, wnd.itemArrow!.ActiveSelf);
    }

    [Fact]
    public void The_random_window_sends_nothing_for_a_gift_without_a_gift_row()
    {
        // An empty gift table leaves the window able to open but with no rewards to list, and
        // confirming then queues no request.
        Config_t_gift.Instance = Config_t_gift.FromRows();
        var wnd = Open<UI_UseRandomGiftWnd>(UIFlag.ui_use_random_gift, Random, 1);
        var sent = Sent().Count;
        wnd.OnClickBtnOk(wnd.SceneObject);
        Assert.Equal(sent, Sent().Count);
        Assert.Empty(wnd.allCellList);
    }

    /// <summary>
    /// A touched value of -1 means no cell is clicked. The first cell is already selected on
    /// opening, so index 0 is sent; touching cell 2 sends 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void The_selectable_window_sends_the_chosen_reward_s_index_and_0_when_none_was_touched(int touched, byte sentIndex)
    {
        var wnd = Open<UI_UseSelectableGiftWnd>(UIFlag.ui_use_selectable_gift, Selectable, 1);
        Assert.True(wnd.allCellList[0].toggleSelect!.Value);
        if (touched >= 0)
        {
            wnd.allCellList[touched].toggleSelect!.Set(true);
        }

        var sent = Sent().Count;
        wnd.OnClickBtnOk(wnd.SceneObject);
        Assert.Equal(sentIndex, Assert.IsType<GameMsg_C2S_Item_Use>(Sent()[sent]).m_nOptional);
        // Choosing another cell must switch the first one off, so exactly one toggle is on in both
        // cases.
        Assert.Equal(1, wnd.allCellList.Count(c => c.toggleSelect!.Value));
    }

    [Fact]
    public void A_refused_use_keeps_the_window_with_a_box_a_success_closes_it_and_the_gift_push_opens_the_rewards()
    {
        var wnd = Open<UI_UseCommonGiftWnd>(UIFlag.ui_use_common_gift, Common, 2);
        var boxes = new List<string>();
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) => boxes.Add(((ShowMessageBoxEventArgs)e).Content));
        // A non-zero code is a refusal. The events are drained before the box is checked, and its
        // text is the code itself, "161".
        Hub.CItem.UseItemResHandle(new GameMsg_S2C_Item_UseRes { m_nMsgCode = 161 });
        Drain();
        Assert.Equal(["161"], boxes);
        Assert.NotNull(UIManager.GetUIWnd(UIFlag.ui_use_common_gift));

        // The rewards arrive before the success answer, whose code is left at its default of 0.
        // Half a second is then run in 0.05 steps so the gift window can finish closing before the
        // lookup expects null.
        Hub.CItem.PushMsgItemOpenGiftHandle(new GameMsg_S2C_Item_OpenGiftRes { m_listItems = [new ItemInfo { m_nItemID = 10001, m_nCount = 2 }] });
        Hub.CItem.UseItemResHandle(new GameMsg_S2C_Item_UseRes());
        Seconds(0.5f, 0.05f);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_use_common_gift));
        Assert.Equal("x2", Assert.Single(Opened<UI_ItemRewardWnd>(UIFlag.ui_item_reward).Cells).labCount!.Text);
    }
}
