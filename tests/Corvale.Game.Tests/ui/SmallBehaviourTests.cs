/*
 * Checks a set of small, independent UI components: timers, count-downs, screen fitting, rolling
 * text, delays, repeaters, tweeners and sounds. Each test builds its own objects and advances the
 * loop with Frames, where one frame is a quarter of a second, or with Loop.Step for an exact
 * length. Components that need links are added to an inactive object and woken once the links are
 * set. GameTime.TimeScale and UI_Sound.Player are static, so the tests that change them put them
 * back.
 */
using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Ui;

public sealed class SmallBehaviourTests : AppTestScope
{
    private static UiLabel Label(string name = "label") => new SceneObject(name).AddComponent<UiLabel>();

    /// <summary>
    /// The handler is attached after Begin, so the finish has to wait for the first frame; raised
    /// inside Begin, it would be missed. Finishing also switches the label object off.
    /// </summary>
    [Theory]
    [InlineData(LabelTimer.ETimerType.CommonFormat, "0")]
    [InlineData(LabelTimer.ETimerType.TimeFormat, "")]
    public void A_timer_begun_at_zero_finishes_in_its_first_frame(LabelTimer.ETimerType type, string text)
    {
        var label = Label();
        var finished = 0;
        var t = LabelTimer.Begin(label.SceneObject, 0, type);
        t.EvFinish += () => finished++;
        Assert.Equal(text, label.Text);
        Frames(1);
        Assert.Equal(1, finished);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.False(t.TimeKeeping());
    }

    [Fact]
    public void A_long_frame_takes_one_second_off_and_a_stopped_game_holds_the_timer()
    {
        var label = Label();
        var t = LabelTimer.Begin(label.SceneObject, 3725, LabelTimer.ETimerType.TimeFormat);
        Assert.Equal("01:02:05", label.Text);
        // Raises the cap on a frame's length, so that the 1.7 s step arrives uncut.
        Loop.Time.MaximumDeltaTime = 2;
        Loop.Step(1.7f);
        Assert.Equal(3724, t.totalTime);
        Assert.Equal("01:02:04", label.Text);
        // Had the 0.7 s been kept, this half second would complete another one and give 3723.
        Loop.Step(0.5f);
        Assert.Equal(3724, t.totalTime); // the 0.7 s left over from the long frame were dropped
        GameTime.TimeScale = 0;
        Frames(8);
        Assert.Equal(3724, t.totalTime);
        GameTime.TimeScale = 1;
    }

    /// <summary>
    /// Without hours the minutes wrap, so 62 minutes show as 02. With hours, the last argument
    /// decides whether they pass 24: 90000 s is 25 hours, shown as 25 or as 01. Both {0} and {0:D2}
    /// yield two digits.
    /// </summary>
    [Theory]
    [InlineData("{0}:{1}:{2}", 3725, true, false, "01:02:05")]
    [InlineData("{0}:{1}", 3725, false, false, "02:05")]
    [InlineData("{0}:{1}:{2}", 90000, true, true, "25:00:00")]
    [InlineData("{0}:{1}:{2}", 90000, true, false, "01:00:00")]
    [InlineData("[00FCFF]{0:D2}:{1:D2}:{2:D2}[-]", 65, true, false, "[00FCFF]00:01:05[-]")]
    public void A_count_down_label_writes_its_format(string format, int seconds, bool hours, bool days, string expected)
    {
        var label = Label();
        var c = label.SceneObject.AddComponent<UI_LabelCountDown>();
        c.Show(format, seconds, hours, days);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_count_down_runs_in_real_time_and_keeps_its_last_text_when_done()
    {
        var label = Label();
        var c = label.SceneObject.AddComponent<UI_LabelCountDown>();
        var done = 0;
        c.onFinished = () => done++;
        // With game time stopped, only a count-down that uses real time can still advance.
        GameTime.TimeScale = 0;
        c.Show("{0}:{1}", 3, false, false);
        Frames(4); // 1 s in real time
        Assert.Equal("00:02", label.Text);
        Frames(8);
        Assert.Equal(1, done);
        Assert.False(c.IsCounting);
        Assert.Equal("00:00", label.Text);
        // Two more seconds must neither raise onFinished again nor change the state.
        Frames(8);
        Assert.Equal(1, done);
        GameTime.TimeScale = 1;

        // Starting at zero is a case of its own: the object is switched off instead of showing
        // 00:00.
        c.Show("{0}:{1}", 0, false, false);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The neutral shape is 1280 by 720, or 16:9. A narrower 4:3 screen enlarges camera and scale
    /// by 1.7778 / 1.3333 = 1.3333. A wider one leaves the camera at 1 and scales by 2.1667 /
    /// 1.7778 = 1.2188.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080, 1.3333f, 1.3333f)]
    [InlineData(2340, 1080, 1f, 1.2188f)]
    [InlineData(1280, 720, 1f, 1f)]
    public void Screen_fitting(int width, int height, float cameraSize, float scale)
    {
        Loop.ScreenWidth = width;
        Loop.ScreenHeight = height;
        var cam = new SceneObject("cam");
        var camera = cam.AddComponent<Camera>();
        var adjust = cam.AddComponent<UIAdjustCamera>();
        var fit = new SceneObject("fit").AddComponent<AutoScaleSize>();
        Frames(1);
        Assert.Equal(cameraSize, camera.OrthographicSize, 3);
        Assert.Equal(scale, fit.Transform.LocalScale.X, 3);
        // Both components do their work once and then disable themselves.
        Assert.False(adjust.Enabled);
        Assert.False(fit.Enabled);
    }

    [Fact]
    public void A_wide_text_rolls_through_its_panel_in_a_loop_and_a_short_one_stands()
    {
        var panel = new SceneObject("panel").AddComponent<UiPanel>();
        panel.Clipping = UiClipping.SoftClip;
        panel.ClipSize = new Vector2(404, 30);
        panel.ClipSoftness = new Vector2(4, 0);
        var holder = new SceneObject("roll");
        holder.SetActive(false);
        var roll = holder.AddComponent<UILabelRoll>();
        roll.SetLink(c => c.panel, panel);
        roll.SetLink(c => c.label, Label());
        roll.label!.Width = 600;
        holder.SetActive(true);
        // The clip width of 404 less the softness of 4.
        Assert.Equal(400, roll.PanelWidth);
        roll.SetContent("a long name");
        var tween = roll.label.GetComponent<TweenPosition>()!;
        // The label travels its own 600, the panel's 400 and 10 more, so it has left the view
        // completely before the loop starts over.
        Assert.Equal(new Vector3(-1010, 0, 0), tween.To);
        Assert.Equal(12f, tween.Duration, 4);
        Assert.Equal(TweenStyle.Loop, tween.Style);

        // 300 fits into 400, so the tween left running by the long text has to be stopped and the
        // label put in its resting place.
        roll.label.Width = 300;
        roll.SetContent("short");
        Assert.False(tween.Enabled);
        Assert.Equal(new Vector3(-400, 0, 0), roll.label.Transform.LocalPosition);
    }

    /// <summary>
    /// Delay hides its own object in the first frame and must go on counting while that object is
    /// inactive. DelayDisabled works the other way round: it shows the target when it wakes and
    /// hides it after the time.
    /// </summary>
    [Fact]
    public void Delays_show_and_hide_after_their_time()
    {
        var d = new SceneObject("late").AddComponent<Delay>();
        d.delayTime = 0.5f;
        Frames(1);
        Assert.False(d.SceneObject.ActiveSelf);
        Frames(3);
        Assert.True(d.SceneObject.ActiveSelf);

        var target = new SceneObject("flash");
        target.SetActive(false);
        var host = new SceneObject("host");
        host.SetActive(false);
        var dd = host.AddComponent<DelayDisabled>();
        dd.SetLink(c => c.target02, target);
        dd.delayTime02 = 0.5f;
        host.SetActive(true);
        Assert.True(target.ActiveSelf);
        Frames(3);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Repeat_new_keeps_one_copy_alive_at_a_time_and_never_destroys_its_template()
    {
        var parent = new SceneObject("fx");
        var template = new SceneObject("spark");
        template.Transform.SetParent(parent.Transform, false);
        var holder = new SceneObject("repeater");
        holder.SetActive(false);
        var r = holder.AddComponent<RepeatNew>();
        r.SetLink(c => c.obj, template);
        r.repeat = 2;
        r.deadTime = 1;
        holder.SetActive(true);
        var most = 0;
        for (var i = 0; i < 40; i++)
        {
            Frames(1);
            // Leaves out the template and copies already destroyed, which may still be listed as
            // children.
            var copies = parent.Transform.Children.Count(c => c.SceneObject != template && !c.SceneObject.IsDestroyed);
            // Keeps the peak over all 40 frames, since a brief overlap of two copies would not
            // show at the end.
            most = Math.Max(most, copies);
        }

        Assert.Equal(1, most);
        Assert.False(template.IsDestroyed);
        Assert.False(template.ActiveSelf);
    }

    /// <summary>
    /// The default life time ends between 0.5 s and 0.75 s. The component only reports this: the
    /// object itself is still active afterwards.
    /// </summary>
    [Fact]
    public void Auto_hide_tells_once_after_its_life_time_in_game_time()
    {
        var a = new SceneObject("tip").AddComponent<AutoHideObj>();
        var told = 0;
        a.finishCallback = _ => told++;
        Frames(2);
        Assert.Equal(0, told);
        Frames(1);
        Assert.Equal(1, told);
        Frames(4);
        Assert.Equal(1, told);
        Assert.True(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tweeners_of_the_kit()
    {
        var sprite = new SceneObject("bar").AddComponent<UiSprite>();
        sprite.FillAmount = 0.2f;
        // A duration of zero puts the end value in place inside Begin, with no frame needed; the
        // label tween below does the same.
        TweenSpritFill.Begin(sprite, 0, 1);
        Assert.Equal(1f, sprite.FillAmount);

        var label = Label();
        var count = TweenLabelInteger.Begin(label.SceneObject, 0, 250);
        Assert.Equal("250", label.Text);
        count.bold = true;
        count.Value = 7;
        Assert.Equal("[b]7[/b]", label.Text);

        // There is nothing on this object for it to work with, so it switches itself off.
        var orphan = new SceneObject("dur").AddComponent<TweenDuration>();
        Frames(1);
        Assert.False(orphan.Enabled);

        var mover = new SceneObject("mover");
        var centre = new SceneObject("centre");
        centre.Transform.LocalPosition = new Vector3(1, 2, 0);
        // The centre acts as the control point of a quadratic curve from (0, 0, 0) to (2, 0, 0):
        // half-way, y is half of 2.
        var curve = TweenPositionCurve.Begin(mover, 1, new Vector3(2, 0, 0), centre.Transform, false);
        curve.Factor = 0.5f;
        Assert.Equal(new Vector3(1, 1, 0), mover.Transform.LocalPosition);
    }

    [Fact]
    public void A_tweener_group_replays_every_tweener_below_it()
    {
        var root = new SceneObject("group");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var t = child.AddComponent<TweenAlpha>();
        child.AddComponent<UiSprite>();
        t.From = 0;
        t.To = 1;
        t.Duration = 0.5f;
        // One second, twice the tween's duration, so it has finished and the replay starts from a
        // spent tweener.
        Frames(4);
        Assert.False(t.Enabled);
        root.SetActive(false);
        // Called on an inactive root, so the group has to activate it first; the child's tween
        // then starts again from factor 0.
        root.AddComponent<TweenerGroup>().PlayTweener();
        Assert.True(root.ActiveSelf);
        Assert.True(t.Enabled);
        Assert.Equal(0f, t.Factor);
    }

    /// <summary>
    /// Sends all four events to a sound set to one trigger. The recorder puts the current step
    /// before each sound, so the single expected entry proves both that it played at the right
    /// moment and that it stayed silent at the others.
    /// </summary>
    [Theory]
    [InlineData(UI_Sound.Trigger.OnClick, "click")]
    [InlineData(UI_Sound.Trigger.OnPress, "press")]
    [InlineData(UI_Sound.Trigger.OnRelease, "release")]
    [InlineData(UI_Sound.Trigger.OnDisable, "disable")]
    public void A_ui_sound_plays_on_its_trigger_only(UI_Sound.Trigger trigger, string when)
    {
        var played = new List<string>();
        var step = "";
        var old = UI_Sound.Player;
        UI_Sound.Player = t => played.Add(step + ":" + t);
        try
        {
            var o = new SceneObject("btn");
            var s = o.AddComponent<UI_Sound>();
            s.trigger = trigger;
            s.soundType = EUISoundType.begin;
            step = "click";
            s.OnClick();
            step = "press";
            s.OnPress(true);
            step = "release";
            s.OnPress(false);
            step = "disable";
            // Deactivating the object is what raises the disable trigger.
            o.SetActive(false);
            Assert.Equal([when + ":begin"], played);
        }
        finally
        {
            UI_Sound.Player = old;
        }
    }
}
