/*
 * Opens the face editing window against sample tables and a fixed role, then checks its prices,
 * its requests and the effect of the server's answer. The constructor installs the tables and the
 * role and starts collecting tips; Open then fills the bag and shows the window, so a test that
 * wants another role must send it before calling Open. Changes go through the window's sliders or
 * its body map, and results are read from the price labels, the last queued message and the last
 * tip.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The face re-edit from its layout with the sample tables: its two costs, the stock checks in order, the request and its answer.</summary>
public sealed class PinchFaceWndTests : ShopTestScope
{
    private const uint Liquid = 9, Brush = 10;
    private readonly List<string> _tips = [];

    public PinchFaceWndTests()
    {
        // Subscribed before a window opens, so tests can read the newest tip as _tips[^1]. The
        // content arrives already localized, which is why it is compared with Localization.Get.
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
        Config_t_consume.Instance = Config_t_consume.FromJson(Table("t_consume"));
        Config_t_popular_config.Instance = Config_t_popular_config.FromJson(Table("t_popular_config"));
        Config_t_character_repaint.Instance = Config_t_character_repaint.FromJson(Table("t_character_repaint"));
        Config_t_preinstall_character.Instance = Config_t_preinstall_character.FromJson(Table("t_preinstall_character"));
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(
            new RoleRecord { RoleId = 7, Name = "Self", Sex = 1, Clothes = [10012, 10111], Faces = new() { [5] = 50, [1] = 40 } }, 1_700_000_000)));
    }

    /// <summary>
    /// The two counts are the stock the window checks on buying. The bag is filled before the
    /// window is shown, under entry ids 1 and 2.
    /// </summary>
    private UI_PinchFaceWnd Open(uint liquid, uint brushes)
    {
        Bag((1, Liquid, liquid), (2, Brush, brushes));
        UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_pinch_face, UIFlag.none, false, null, UIFlag.none);
        var wnd = Opened<UI_PinchFaceWnd>(UIFlag.ui_pinch_face);
        Frame(0.01f);
        return wnd;
    }

    private static Game.Screens.Social.UI_SliderCtrl Slider(UI_PinchFaceWnd wnd, int i) => wnd.pinchFaceCtrl!.sliderCtrlList[i]!;

    /// <summary>
    /// Setting the value is followed by a direct call to the change handler, so the price labels
    /// are up to date when a test reads them.
    /// </summary>
    private static void Move(Game.Screens.Social.UI_SliderCtrl slider, byte to)
    {
        slider.SetSliderValue(to, false);
        slider.OnSliderChange();
    }

    [Fact]
    public void Nothing_changed_costs_nothing_and_saves_as_it_stands()
    {
        var wnd = Open(0, 0);
        var ctrl = wnd.pinchFaceCtrl!;
        Assert.Equal(("0", "0", Localization.Get(UI_PinchFaceCtrl.SaveText)), (ctrl.labItemPrice!.Text, ctrl.labFacePrice!.Text, ctrl.labBuy!.Text));
        wnd.OnBuyNowClick();
        var sent = Assert.IsType<GameMsg_C2S_ChangeFaceInfo>(Sent()[^1]);
        Assert.Equal((0, 0), (sent.m_nModelItemPrice, sent.m_nFaceDataPrice));
        Assert.Equal(wnd.face, sent.m_mapFaceData);
    }

    /// <summary>
    /// A face part the role already wears costs nothing, whether the bag holds it or not, as the server charges it:
    /// a worn priced skin shows no brushes and saves with none stated; another priced skin costs its brushes.
    /// </summary>
    [Theory]
    [InlineData(12112u, "0", UI_PinchFaceCtrl.SaveText)]
    [InlineData(12111u, "20", UI_PinchFaceCtrl.BuyText)]
    public void A_worn_face_part_costs_no_brushes_and_another_costs_its_price(uint skin, string brushes, string button)
    {
        // Replaces the constructor's role with one wearing the skin under test. It must come
        // before Open, because the window starts from the role's current look.
        Hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(
            new RoleRecord { RoleId = 7, Name = "Self", Sex = 1, Clothes = [10012, skin], Faces = new() { [5] = 50, [1] = 40 } }, 1_700_000_000)));
        var wnd = Open(0, 100);
        var ctrl = wnd.pinchFaceCtrl!;
        // The edited skin is 12112 in both rows, and only the worn one differs. Wearing 12112
        // gives a price of 0, while wearing 12111 gives 20 brushes, which the 100 in the bag
        // cover. The map is written directly, so ShowItemPrice is called to refresh the labels.
        wnd.body[(byte)Corvale.Game.Kernel.ItemCoustum_2rdType.Skin] = 12112;
        ctrl.ShowItemPrice();

        Assert.Equal((brushes, Localization.Get(button)), (ctrl.labItemPrice!.Text, ctrl.labBuy!.Text));
        wnd.OnBuyNowClick();
        var sent = Assert.IsType<GameMsg_C2S_ChangeFaceInfo>(Sent()[^1]);
        Assert.Equal(brushes, sent.m_nModelItemPrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Each_moved_slider_costs_one_change_of_liquid_and_moving_back_costs_nothing()
    {
        var wnd = Open(10, 10);
        var ctrl = wnd.pinchFaceCtrl!;
        var cost = UI_PinchFaceCtrl.RepaintFaceCost;
        var first = Slider(wnd, 0);
        var start = first.SliderValue;
        // The target is picked to differ from the start whatever the role's value is: 100 goes to
        // 10, anything else to 100. Without that the move might change nothing and cost nothing.
        Move(first, (byte)(start == 100 ? 10 : 100));
        Move(Slider(wnd, 1), (byte)(Slider(wnd, 1).SliderValue == 0 ? 90 : 0));
        Assert.Equal((2 * cost).ToString(System.Globalization.CultureInfo.InvariantCulture), ctrl.labFacePrice!.Text);
        Assert.Equal(Localization.Get(UI_PinchFaceCtrl.BuyText), ctrl.labBuy!.Text);
        // The price counts sliders that differ from their start, not moves made: two changed
        // sliders cost 2 * cost, and returning the first leaves 1 * cost.
        Move(first, start);
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), ctrl.labFacePrice.Text);
    }

    [Theory]
    [InlineData(0u, 0u, UI_PinchFaceWnd.NoLiquidTip)]
    [InlineData(0u, 100u, UI_PinchFaceWnd.NoLiquidTip)]
    [InlineData(100u, 0u, null)]
    public void The_liquid_is_checked_before_the_brushes(uint liquid, uint brushes, string? tip)
    {
        var wnd = Open(liquid, brushes);
        // Only a slider moves, so the edit needs liquid and no brushes. That is why the row with
        // 100 liquid and 0 brushes is sent, while both rows without liquid stop at the liquid tip.
        Move(Slider(wnd, 0), (byte)(Slider(wnd, 0).SliderValue == 100 ? 10 : 100));
        // Taken before the click, so an unchanged count proves that the refused purchase queued
        // nothing.
        var sent = Sent().Count;
        wnd.OnBuyNowClick();
        if (tip is null)
        {
            Assert.IsType<GameMsg_C2S_ChangeFaceInfo>(Sent()[^1]);
        }
        else
        {
            Assert.Equal(Localization.Get(tip), _tips[^1]);
            Assert.Equal(sent, Sent().Count);
        }
    }

    [Fact]
    public void A_saved_change_becomes_the_role_s_face_and_the_sliders_new_start()
    {
        var wnd = Open(10, 10);
        var slider = Slider(wnd, 0);
        var to = (byte)(slider.SliderValue == 100 ? 10 : 100);
        Move(slider, to);
        wnd.OnBuyNowClick();
        // Stands in for the server's answer by calling the registered handler with code 0, the
        // success case. The role's face data is expected to change only through this path.
        Game.Net.NetworkManager.Instance.playerProcesser.changeFaceInfoRes!(new GameMsg_S2C_ChangeFaceInfoRes { m_nMsgCode = 0 });
        Assert.Equal(to, Hub.CPlayer.RoleInfo!.RoleFaceData[(byte)slider.facialType]);
        Assert.Equal(Localization.Get(UI_PinchFaceWnd.SavedTip), _tips[^1]);
        // The slider still stands at its new value, so a price of 0 shows that the saved value is
        // now the start that changes are measured from.
        Assert.Equal("0", wnd.pinchFaceCtrl!.labFacePrice!.Text);
    }
}
