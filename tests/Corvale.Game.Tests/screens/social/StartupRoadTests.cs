/*
 * Covers the way from start-up to the first windows, and some small rules of the screens met
 * there: the version gate, the free-standing error box, fitting to the screen, the module's start,
 * player texts and the support window. The tests are independent of each other, and each sets up
 * the bundle or built-in layout it needs before the code that loads it. Static hooks such as the
 * link opener and the clipboard are replaced for one test and put back in a finally block.
 */
using Corvale.Engine.Ui;
using Corvale.Game.App;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Ui;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Screens.Social;

public sealed class StartupRoadTests : UiTestScope
{
    [Fact]
    public void Wiring_makes_the_version_check_the_gate()
    {
        StartScene.WireStartup();

        Assert.IsType<VersionControl>(GameEnter.StartupGate);
    }

    [Fact]
    public void A_start_up_problem_shows_the_free_standing_box_whose_retry_runs_the_step_again()
    {
        // The box is loaded from a built-in layout instead of a bundle, so it has to be installed
        // before the gate reports its message.
        InstallBuiltInLayout(UI_SystemMessageBoxWnd.LayoutName);
        var retries = 0;
        new VersionGateHost().ShowGateMessage("no server", () => retries++);
        Frame(0.01f);

        var box = Corvale.Engine.Objects.SceneObject.FindObjectOfType<UI_SystemMessageBoxWnd>()!;
        Assert.Equal("no server", box.m_lblContent!.Text);
        Assert.Equal("Hint", box.m_lblTitle!.Text);
        // One click has to run the step exactly once and also remove the box, which the search for
        // it below confirms.
        box.m_btnConfirm!.GetComponent<UiEventListener>()!.OnClick();
        Frame(0.01f);

        Assert.Equal(1, retries);
        Assert.Null(Corvale.Engine.Objects.SceneObject.FindObjectOfType<UI_SystemMessageBoxWnd>());
    }

    /// <summary>
    /// The ratio of width to height decides: 1024 by 768 is about 1.33 and fits the width alone,
    /// while 1.5 and about 1.78 fit both ways.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, true, false)]
    [InlineData(1920, 1080, true, true)]
    [InlineData(1440, 960, true, true)]
    public void Narrow_screens_fit_the_ui_to_the_width(int w, int h, bool fitWidth, bool fitHeight)
    {
        Loop.ScreenWidth = w;
        Loop.ScreenHeight = h;
        UIModule.FitScreen(Root);
        Assert.Equal((fitWidth, fitHeight), (Root.FitWidth, Root.FitHeight));
    }

    [Fact]
    public void The_module_start_finds_the_camera_loads_the_overlays_and_asks_for_the_login_window()
    {
        // The overlay layout has to be written before Start, which loads it.
        WriteUiBundle(UIManager.MsgPackageName, ("ui_message_tips", ContentLayout("ui_message", "ui_message_tips")));
        var module = new UIModule();
        module.Start();
        Frame(0.01f);

        Assert.NotNull(module.CurrentUICamera);
        Assert.True(UIManager.Instance.MsgPanels.ContainsKey(UIFlag.ui_message_tips));
        // No login layout is bundled here, so the window that was asked for does not end up
        // cached. The wait balance still has to return to zero.
        Assert.False(UIManager.Instance.IsUICaching(UIFlag.ui_login));
        Assert.Equal(0, WaitBalance);
    }

    [Fact]
    public void Player_texts_print_their_brackets_instead_of_turning_into_markup()
    {
        var label = new Corvale.Engine.Objects.SceneObject("name").AddComponent<UiLabel>();
        // Markup is switched on first, so the test shows that SetPlayerText itself turns it off.
        label.SupportMarkup = true;
        UIPanelBase.SetPlayerText(label, "[FF0000]GM[-] [b]System[/b]");

        Assert.False(label.SupportMarkup);
        Assert.Equal("[FF0000]GM[-] [b]System[/b]", label.PrintedText);
    }

    [Fact]
    public void Support_links_are_escaped_and_only_https_and_mail_links_open()
    {
        var opened = new List<string>();
        // The opener is static and shared, so it is saved and put back in the finally block. The
        // replacement records the links instead of launching anything.
        var saved = PlatformLinks.Opener;
        PlatformLinks.Opener = u => opened.Add(u.AbsoluteUri);
        try
        {
            var savedId = UI_SupportWnd.whatsAppID;
            UI_SupportWnd.whatsAppID = "123&x=1";
            // The id is escaped as a value: & becomes %26 and = becomes %3D, so the id cannot add
            // a second parameter to the link.
            Assert.Equal("https://wa.me/send?phone=123%26x%3D1", UI_SupportWnd.ChatLink());
            UI_SupportWnd.whatsAppID = savedId;
            Assert.Equal("mailto:support@corvale.example?subject=Corvale%20%26%20Co", UI_SupportWnd.MailLink("Corvale & Co"));

            Assert.True(PlatformLinks.OpenURL("https://wa.me/send?phone=1"));
            Assert.True(PlatformLinks.OpenURL("mailto:a@b.example"));
            Assert.False(PlatformLinks.OpenURL("file:///etc/passwd"));
            Assert.False(PlatformLinks.OpenURL("http://example.com"));
            Assert.False(PlatformLinks.OpenURL("not a link"));
            // Five links were tried and two reached the opener, so a refused link returns false
            // without being passed on.
            Assert.Equal(2, opened.Count);
        }
        finally
        {
            PlatformLinks.Opener = saved;
        }
    }

    [Fact]
    public void The_support_window_opens_from_the_common_package_and_shows_its_contacts()
    {
        WriteUiBundle("common", ("ui_support", ContentLayout("common", "ui_support")));
        var copied = new List<string>();
        // Copied texts are collected in a list instead of reaching the system's clipboard. The
        // hook is cleared again in the finally block.
        PlatformLinks.SetClipboard = copied.Add;
        try
        {
            UI_SupportWnd.Create();
            // The window is looked up straight after Create, with no frame in between, so its
            // contacts must already be filled in by then.
            var wnd = (UI_SupportWnd)UIManager.GetUIWnd(UIFlag.ui_support)!;
            Assert.Equal(UI_SupportWnd.whatsAppID, wnd.lblWhatsApp!.Text);
            Assert.Equal(UI_SupportWnd.emailAddress, wnd.lblEmailAddress!.Text);

            wnd.btnCopyEmailApp!.GetComponent<UiEventListener>()!.OnClick();
            Assert.Equal([UI_SupportWnd.emailAddress], copied);

            wnd.btnClose!.GetComponent<UiEventListener>()!.OnClick();
            Assert.False(UIManager.Instance.IsUIShowing(UIFlag.ui_support));
        }
        finally
        {
            PlatformLinks.SetClipboard = null;
        }
    }
}
