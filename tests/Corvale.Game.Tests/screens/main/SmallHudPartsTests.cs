/*
 * Covers three small HUD parts, each built directly in the test: the control that slides an object
 * away, the help window and the touch effect. The slide is checked both as an instant jump and as
 * a timed glide. The help window reads its text from a replaced help table, and the touch effect
 * is reached through a static instance that lasts as long as its object.
 */
using System.Numerics;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Main;

public sealed class SmallHudPartsTests : HudTestScope
{
    /// <summary>
    /// The slide length is 1000 from the start at y = 20: up gives 1020, down gives -980, and
    /// displaying returns to 20.
    /// </summary>
    [Theory]
    [InlineData(UI_HideCtrl.eHideDirection.Up, true, 20f)]
    [InlineData(UI_HideCtrl.eHideDirection.Up, false, 1020f)]
    [InlineData(UI_HideCtrl.eHideDirection.Down, false, -980f)]
    public void The_slide_away_moves_its_length_up_or_down_and_back(UI_HideCtrl.eHideDirection direction, bool display, float y)
    {
        var obj = new SceneObject("hide");
        obj.Transform.LocalPosition = new Vector3(5, 20, 0);
        var hide = obj.AddComponent<UI_HideCtrl>();
        (hide.hideDirection, hide.IsImmediately) = (direction, true);

        hide.OnChangeState(display);

        Assert.Equal(new Vector3(5, y, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void The_slide_away_glides_when_not_immediate()
    {
        var obj = new SceneObject("hide");
        var hide = obj.AddComponent<UI_HideCtrl>();
        hide.OnChangeState(false);
        Assert.NotNull(hide.tp);
        Seconds(0.3f);
        Assert.Equal(1000f, obj.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_help_window_shows_its_type_s_text_and_none_opens_nothing()
    {
        Config_t_help.Instance = Config_t_help.FromRows(new Item_t_help { f_functionID = 1, f_text_old = "roulette rules" });
        UI_HelpWnd.CreateWnd(HelpType.None);
        Frame();
        Assert.Empty(UIManager.Instance.CurShowUIIDs);
        Assert.False(UIManager.Instance.IsUICaching(UIFlag.ui_help));

        // Loaded from its layout and shown by hand, with the help type passed as the window's
        // data. Roulette selects the row with f_functionID 1.
        var wnd = LayoutLoader.Load(ContentLayout("ui_help", "ui_help"), Panel, "ui_help")!.GetComponent<UI_HelpWnd>()!;
        wnd.OnShowWnd(new UIWndData(UIFlag.none, false, HelpType.Roulette));

        Assert.Equal("roulette rules", wnd.labContent!.Text);
    }

    [Fact]
    public void The_touch_effect_replays_at_each_click_once_it_has_an_effect()
    {
        var holder = new SceneObject("touch").AddComponent<UI_TouchEff>();
        Assert.Same(holder, UI_TouchEff.Ins);
        var clicked = new SceneObject("button");
        // Without an effect a click is simply ignored.
        holder.OnClick(clicked);
        Assert.Null(holder.touchObj);

        holder.SetEffect(new SceneObject("spark"));
        Assert.False(holder.touchObj!.ActiveSelf);
        holder.OnClick(clicked);
        Assert.True(holder.touchObj.ActiveSelf);
        UI_TouchEff.HideTouchEff();
        Assert.False(holder.touchObj.ActiveSelf);

        SceneObject.Destroy(holder.SceneObject);
        // The instance is checked only after a frame, once the destruction has been carried out.
        Frame();
        Assert.Null(UI_TouchEff.Ins);
    }
}
