/*
 * Checks how UI_PopupWnd closes, using a small popup whose layout is written here as JSON. Open
 * registers the component type, writes the bundle, shows the window and waits until its scale-in
 * is over. The tests then click buttons or hide the window, and read the counters Used and
 * CloseFinished of TestGiftPopup. The tween lasts 0.2 s, so a wait of 0.3 s or more covers a whole
 * animation.
 */
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

/// <summary>A gift-like popup: OK does its own work, the other buttons close with the animation.</summary>
public sealed class TestGiftPopup : UI_PopupWnd
{
    public int Used;
    public int CloseFinished;

    /// <summary>
    /// Does not call the base method, so OK only counts and starts no closing.
    /// </summary>
    public override void OnClickBtnOk(SceneObject go) => Used++;

    /// <summary>
    /// Counts before the base call, which carries on with the closing of the window.
    /// </summary>
    public override void OnCloseAnimFinished()
    {
        CloseFinished++;
        base.OnCloseAnimFinished();
    }

    public static void BindLayout(LayoutRegistry r) => BindLinks(r.Register<TestGiftPopup>("TestGiftPopup"));

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_use_random_gift;
}

public sealed class PopupWndTests : UiTestScope
{
    /// <summary>
    /// There is no link for a cancel button, which is the case the OK test checks through
    /// btnCannel.
    /// </summary>
    private const string Layout = """
        { "name": "ui_use_random_gift",
          "components": [ { "type": "UiPanel", "fields": { "depth": 50 } },
                          { "type": "TweenScale", "fields": { "from": [0.5, 0.5, 1], "to": [1, 1, 1], "duration": 0.2 } },
                          { "type": "TestGiftPopup", "fields": { "btnTopClose": { "ref": "Close" }, "btnOK": { "ref": "OK" },
                                                                 "tsRoot": { "ref": "", "component": "TweenScale" } } } ],
          "children": [ { "name": "Close" }, { "name": "OK" } ] }
        """;

    private TestGiftPopup Open()
    {
        // The default registry outlives a single test, so the type is registered only if it is not
        // there yet.
        if (LayoutRegistry.Default.Find("TestGiftPopup") is null)
        {
            TestGiftPopup.BindLayout(LayoutRegistry.Default);
        }

        WriteUiBundle("ui_bag", ("ui_use_random_gift", Layout));
        UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_use_random_gift, UIFlag.none, false, null, UIFlag.none);
        Seconds(0.3f);
        return (TestGiftPopup)UIManager.GetUIWnd(UIFlag.ui_use_random_gift)!;
    }

    [Fact]
    public void The_close_button_plays_the_animation_back_and_hides_the_popup_when_it_ends()
    {
        var popup = Open();
        popup.btnTopClose!.GetComponent<UiEventListener>()!.OnClick();
        // Still showing right after the click: the window goes only when the reversed tween has
        // ended.
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_use_random_gift));

        Seconds(0.3f);
        Assert.Equal(1, popup.CloseFinished);
        Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_use_random_gift));
    }

    [Fact]
    public void The_ok_button_runs_the_windows_own_action_and_an_absent_cancel_button_binds_nothing()
    {
        var popup = Open();
        popup.btnOK!.GetComponent<UiEventListener>()!.OnClick();
        Seconds(0.3f);

        Assert.Equal(1, popup.Used);
        Assert.True(UIManager.Instance.IsUIShowing(UIFlag.ui_use_random_gift));
        Assert.Null(popup.btnCannel);
    }

    /// <summary>
    /// Hiding wins over a running close animation. The 0.4 s would be enough for the 0.2 s tween to
    /// finish, so a count of zero shows that the callback was dropped along with the window.
    /// </summary>
    [Fact]
    public void Hiding_during_the_closing_animation_destroys_at_once_and_no_finish_follows()
    {
        var popup = Open();
        popup.CloseWnd();
        UIManager.HideUIWnd(UIFlag.ui_use_random_gift);
        Seconds(0.4f);

        Assert.Equal(0, popup.CloseFinished);
        Assert.Null(UIManager.GetUIWnd(UIFlag.ui_use_random_gift));
    }
}
