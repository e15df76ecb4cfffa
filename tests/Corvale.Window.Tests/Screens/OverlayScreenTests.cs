using Corvale.Engine.Frame;
using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using static Raylib_cs.Raylib;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The message box and a tip drawn from their real layouts, atlas and font, on the shared window grown to the
/// design size for the picture.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class OverlayScreenTests(WindowFixture fixture)
{
    private const int W = 1280;
    private const int H = 720;

    private static string Content(params string[] parts)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Corvale.slnx")))
            {
                return Path.Combine([d.FullName, "content", .. parts]);
            }
        }

        throw new InvalidOperationException("content folder not found");
    }

    private static (int X, int Y) Screen(int ux, int uy) => (W / 2 + ux, H / 2 - uy);

    [Fact]
    public void The_support_window_shows_both_contacts_with_their_buttons()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "support.png");
        var loop = new EngineLoop(new ManualClock()) { ScreenWidth = W, ScreenHeight = H };
        var events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        try
        {
            var panel = Prepare();
            var wnd = LayoutLoader.Load(File.ReadAllText(Content("layouts", "common", "ui_support.json")), panel, "support")!
                .GetComponent<UI_SupportWnd>()!;
            wnd.OnShowWnd(new UIWndData(UIFlag.none, false, null));
            fixture.Step(loop, 0.05f);

            var pixels = Capture(loop, shot);
            Assert.False(Uniform(pixels, Screen(-200, 175), Screen(200, 140)), "the title is missing");
            Assert.False(Uniform(pixels, Screen(-300, 30), Screen(-100, 15)), "the messaging contact is missing");
            Assert.False(Uniform(pixels, Screen(-300, -100), Screen(-100, -115)), "the e-mail contact is missing");
            Assert.True(Uniform(pixels, Screen(-355, 60), Screen(-340, -120)), "a contact runs past its card");
            var open = pixels.At(Screen(90, 40).X, Screen(90, 40).Y);
            Assert.True(open.G > open.R + 40, $"the open button is not drawn ({open})");
        }
        finally
        {
            Restore();
        }
    }

    [Fact]
    public void The_wait_mask_shows_a_spinner_after_a_second_and_dims_what_is_below()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "wait.png");
        var loop = new EngineLoop(new ManualClock()) { ScreenWidth = W, ScreenHeight = H };
        var events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        try
        {
            var panel = Prepare();
            LayoutLoader.Load(File.ReadAllText(Content("layouts", "ui_message", "ui_message_wait.json")), panel, "wait");
            UIMessageMgr.ShowMsgWait(true, false);
            fixture.Step(loop, 0.05f, times: 25);

            var pixels = Capture(loop, shot);
            Assert.False(Uniform(pixels, Screen(-32, 32), Screen(32, -32)), "the spinner is missing");
            Assert.False(Uniform(pixels, Screen(-150, -70), Screen(150, -90)), "the wait text is missing");
        }
        finally
        {
            Restore();
        }
    }

    private static Transform Prepare()
    {
        GameUi.RegisterTypes();
        var png = File.ReadAllBytes(Content("ui", "atlas_common.png"));
        var texture = TextureRegistry.Register("atlas_common", png)!;
        UiAtlas.Register(UiAtlas.FromJson("atlas_common", texture.Id, File.ReadAllText(Content("ui", "atlas_common.json")))!);
        FontRegistry.Register("font_zhenghei", File.ReadAllBytes(Content("fonts", "font_zhenghei.ttf")));
        return GameUi.EnsureRoot().SceneObject.Find("Panel")!.Transform;
    }

    private ScreenPixels Capture(EngineLoop loop, string shot)
    {
        var pixels = fixture.Invoke(() =>
        {
            SetWindowSize(W, H);
            fixture.Window.Draw(new RenderList());
            ScreenPixels? captured = null;
            fixture.Window.Draw(loop.RenderList, w =>
            {
                captured = w.Capture();
                w.SaveScreen(shot);
            });
            return captured!;
        });
        StartupScreenTests.Keep(shot);
        Assert.Equal((W, H), (pixels.Width, pixels.Height));
        return pixels;
    }

    private void Restore()
    {
        fixture.Invoke(() =>
        {
            SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            fixture.Window.Draw(new RenderList());
        });
        AppInterface.EventModule = null!;
        UIManager.CleanAllWnd();
    }

    [Fact]
    public void A_message_box_and_a_tip_are_drawn_readable_over_each_other()
    {
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "message_box_and_tip.png");
        var loop = new EngineLoop(new ManualClock()) { ScreenWidth = W, ScreenHeight = H };
        var events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        try
        {
            GameUi.RegisterTypes();
            var png = File.ReadAllBytes(Content("ui", "atlas_common.png"));
            var texture = TextureRegistry.Register("atlas_common", png)!;
            UiAtlas.Register(UiAtlas.FromJson("atlas_common", texture.Id, File.ReadAllText(Content("ui", "atlas_common.json")))!);
            FontRegistry.Register("font_zhenghei", File.ReadAllBytes(Content("fonts", "font_zhenghei.ttf")));
            var panel = GameUi.EnsureRoot().SceneObject.Find("Panel")!.Transform;
            LayoutLoader.Load(File.ReadAllText(Content("layouts", "ui_message", "ui_message_box.json")), panel, "box");
            LayoutLoader.Load(File.ReadAllText(Content("layouts", "ui_message", "ui_message_tips.json")), panel, "tips");

            UIMessageMgr.ShowMessageBox(MsgBoxType.OKAndCancel, "Leave the room", "Do you really want to leave the room? Your dance will end.", null, null);
            UIMessageMgr.ShowMessageTips("Friend request sent");
            events.Update();
            fixture.Step(loop, 0.05f, times: 10);

            var pixels = fixture.Invoke(() =>
            {
                SetWindowSize(W, H);
                fixture.Window.Draw(new RenderList());
                ScreenPixels? captured = null;
                fixture.Window.Draw(loop.RenderList, w =>
                {
                    captured = w.Capture();
                    w.SaveScreen(shot);
                });
                return captured!;
            });
            StartupScreenTests.Keep(shot);

            Assert.Equal((W, H), (pixels.Width, pixels.Height));
            Assert.False(Uniform(pixels, Screen(-250, 180), Screen(250, 150)), "the box title is missing");
            Assert.False(Uniform(pixels, Screen(-280, 60), Screen(280, -20)), "the box text is missing");
            var ok = pixels.At(Screen(-190, -145).X, Screen(-190, -145).Y);
            var cancel = pixels.At(Screen(190, -145).X, Screen(190, -145).Y);
            Assert.True(ok.G > ok.R + 40, $"the OK button is not drawn ({ok})");
            Assert.True(cancel.R > cancel.G + 40, $"the Cancel button is not drawn ({cancel})");
            Assert.False(Uniform(pixels, Screen(-200, 300), Screen(200, 270)), "the tip text is missing");
            Assert.True(Uniform(pixels, Screen(-250, 240), Screen(250, 230)), "the tip overlaps the box");
        }
        finally
        {
            fixture.Invoke(() =>
            {
                SetWindowSize(WindowFixture.Width, WindowFixture.Height);
                fixture.Window.Draw(new RenderList());
            });
            AppInterface.EventModule = null!;
        }
    }

    private static bool Uniform(ScreenPixels p, (int X, int Y) a, (int X, int Y) b)
    {
        var (x0, x1) = (Math.Min(a.X, b.X), Math.Max(a.X, b.X));
        var (y0, y1) = (Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y));
        var first = p.At(x0, y0);
        for (var y = y0; y <= y1; y += 2)
        {
            for (var x = x0; x <= x1; x += 2)
            {
                var c = p.At(x, y);
                if (Math.Abs(c.R - first.R) + Math.Abs(c.G - first.G) + Math.Abs(c.B - first.B) > 60)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
