/*
 * Steps tweens through fixed time slices and checks the values they write, when they finish and
 * whom they tell. Build supplies a one-second move from x 0 to 100 with a log of finish calls;
 * other tests start tweens through the static Begin methods, which take the widget's current value
 * as the start. The steps are mostly quarters of a second, so the expected factors can be worked
 * out by hand. A finished tween disables itself, and playing it again in either direction sets it
 * running once more.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiTweenTests
{
    /// <summary>
    /// Stands on the scene object given as EventReceiver and records what arrives, which shows that
    /// a message reaches a component through its object.
    /// </summary>
    private sealed class Receiver : Behaviour, IUiMessageHandler
    {
        public readonly List<string> Messages = [];

        public void OnMessage(string message) => Messages.Add(message);
    }

    private static (UiScene Ui, TweenPosition Tween, List<string> Log) Build()
    {
        var ui = new UiScene();
        var obj = ui.Add("moving");
        var t = obj.AddComponent<TweenPosition>();
        t.From = Vector3.Zero;
        t.To = new Vector3(100, 0, 0);
        t.Duration = 1f;
        var log = new List<string>();
        // Logs the factor at the moment of finishing, so the text tells which end was reached: 1
        // going forward, 0 in reverse.
        t.FinishedHandler = tw => log.Add($"finished at {tw.Factor}");
        return (ui, t, log);
    }

    [Fact]
    public void OnceTweenReachesItsEndAndFinishesAfterPassingIt()
    {
        var (ui, t, log) = Build();
        using var scope = ui;
        var xs = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            ui.Step(0.25f);
            xs.Add(t.Transform.LocalPosition.X);
        }

        // 0.25 has an exact binary form, so the four sums carry no rounding error and can be
        // compared without a tolerance.
        Assert.Equal([25f, 50f, 75f, 100f], xs);
        Assert.True(t.Enabled, "landing exactly on the end does not finish yet");
        Assert.Empty(log);

        // This step would take the factor to 1.25; it is held at 1, and only now does the tween
        // finish and switch itself off.
        ui.Step(0.25f);
        Assert.False(t.Enabled);
        Assert.Equal(100f, t.Transform.LocalPosition.X);
        Assert.Equal(["finished at 1"], log);

        ui.Step(0.25f);
        Assert.Single(log);
    }

    [Fact]
    public void ReversePlayRunsBackToTheStart()
    {
        var (ui, t, log) = Build();
        using var scope = ui;
        // Four steps reach the end and the fifth passes it, so the forward run has finished before
        // it is reversed.
        ui.Step(0.25f, 5);
        t.PlayReverse();
        ui.Step(0.25f);
        Assert.Equal(75f, t.Transform.LocalPosition.X, 3);
        // Three of these steps go from 75 to 0 and the fourth passes the start, which ends the
        // reverse run.
        ui.Step(0.25f, 4);

        Assert.Equal(0f, t.Transform.LocalPosition.X, 3);
        Assert.False(t.IsForward);
        Assert.Equal(["finished at 1", "finished at 0"], log);

        // Played forward again from its start.
        t.PlayForward();
        ui.Step(0.25f);
        Assert.Equal(25f, t.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// With a duration of 0.1, a step of 0.125 gives a raw factor of 1.25 and 0.225 gives 2.25.
    /// Loop keeps the fraction, 0.25. PingPong turns back at each end: 1.25 becomes 0.75 running
    /// backward, and 2.25 has turned twice and is 0.25 running forward.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Loop, 0.125f, 0.25f, true)]
    [InlineData(TweenStyle.Loop, 0.225f, 0.25f, true)]
    [InlineData(TweenStyle.PingPong, 0.125f, 0.75f, false)]
    [InlineData(TweenStyle.PingPong, 0.225f, 0.25f, true)]
    public void RepeatingStylesWrapTheFactor(TweenStyle style, float step, float factor, bool forward)
    {
        var (ui, t, log) = Build();
        using var scope = ui;
        t.Style = style;
        t.Duration = 0.1f;
        ui.Step(step);

        Assert.Equal(factor, t.Factor, 3);
        Assert.Equal(forward, t.IsForward);
        Assert.True(t.Enabled);
        Assert.Empty(log);
    }

    [Fact]
    public void DelayHoldsTheStartAndCurvesShapeTheFactor()
    {
        var (ui, t, _) = Build();
        using var scope = ui;
        t.Delay = 0.5f;
        t.Curve = new TweenCurve(new CurveKey(0, 0), new CurveKey(1, 1));
        // These two steps use up the delay exactly, so the tween itself has not moved yet.
        ui.Step(0.25f, 2);
        Assert.Equal(0f, t.Transform.LocalPosition.X);

        ui.Step(0.25f);
        // Keys given without slopes are flat at both ends, which gives 3t² - 2t³: at t = 0.25 that
        // is 0.1875 - 0.03125 = 0.15625, and at 0.5 it is 0.5.
        Assert.Equal(15.625f, t.Transform.LocalPosition.X, 3);
        ui.Step(0.25f);
        Assert.Equal(50f, t.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void DefaultLinearCurveIsTheIdentityAndHoldsItsEnds(float t, float expected) =>
        Assert.Equal(expected, TweenCurve.Linear().Evaluate(t), 4);

    [Fact]
    public void FinishSendsTheMessageUnlessItWasCleared()
    {
        var (ui, t, _) = Build();
        using var scope = ui;
        var receiver = ui.Add("receiver").AddComponent<Receiver>();
        t.EventReceiver = receiver.SceneObject;
        t.FinishedMessage = "OnCloseAnimFinished";
        t.Duration = 0.1f;
        // One step longer than the whole duration is enough to finish the tween and send the
        // message.
        ui.Step(0.25f);
        Assert.Equal(["OnCloseAnimFinished"], receiver.Messages);

        t.FinishedMessage = null;
        t.PlayReverse();
        ui.Step(0.25f);
        Assert.Single(receiver.Messages);
    }

    [Fact]
    public void BeginRestartsFromTheCurrentValueAndZeroDurationJumpsToTheEnd()
    {
        using var ui = new UiScene();
        var sprite = ui.AddSprite("s", ui.RootObject.Transform, 0, 10, 10, collider: false);
        var fade = TweenAlpha.Begin(sprite.SceneObject, 0.5f, 0f);
        ui.Step(0.25f);
        Assert.Equal(0.5f, sprite.Alpha, 3);
        // Begin reuses the tween already on the object. It starts from the alpha reached, 0.5, so
        // a quarter of the way to 1 is 0.625.
        Assert.Same(fade, TweenAlpha.Begin(sprite.SceneObject, 1f, 1f));
        ui.Step(0.25f);
        Assert.Equal(0.625f, sprite.Alpha, 3);

        // With no duration the end value is written inside Begin, so no frame is stepped before
        // the checks.
        var scale = TweenScale.Begin(sprite.SceneObject, 0, new Vector3(1, 0.001f, 1));
        Assert.False(scale.Enabled);
        Assert.Equal(new Vector3(1, 0.001f, 1), sprite.Transform.LocalScale);

        TweenColor.Begin(sprite.SceneObject, 0, Color.Black);
        Assert.Equal(0f, sprite.Color.R);
    }

    [Fact]
    public void RotatedSpriteIsDrawnWithItsScreenRotation()
    {
        using var ui = new UiScene();
        var sprite = ui.AddSprite("s", ui.RootObject.Transform, 0, 40, 20, collider: false);
        var turn = TweenRotation.Begin(sprite.SceneObject, 0.2f, new Vector3(0, 0, 90));
        ui.Step(0.25f);
        Assert.False(turn.Enabled);

        var item = Assert.Single(ui.Items());
        // UI space has y up and the screen y down, so a turn of 90 is drawn as -90. The rectangle
        // stays as it was before turning: 40x20 around the screen centre (640, 360), hence 620 and
        // 350.
        Assert.Equal(-90f, item.Rotation, 2);
        Assert.Equal(620, item.Rect.X, 3);
        Assert.Equal(350, item.Rect.Y, 3);
        Assert.Equal(40, item.Rect.Width, 3);
        Assert.Equal(20, item.Rect.Height, 3);
    }

    [Fact]
    public void HeightTweenSetsTheWidgetHeightAndFactorCanBeSetDirectly()
    {
        using var ui = new UiScene();
        var sprite = ui.AddSprite("s", ui.RootObject.Transform, 0, 10, 40, collider: false);
        var grow = TweenHeight.Begin(sprite.SceneObject, 1f, 140);
        ui.Step(0.25f);
        Assert.Equal(65, sprite.Height);

        // Setting the factor applies the value at once, without a frame.
        grow.Factor = 0;
        Assert.Equal(40, sprite.Height);
        grow.Enabled = false;
        sprite.Height = 90;
        grow.SetStartToCurrentValue();
        grow.Factor = 0.5f;
        // The start is now 90 and the end is still 140, so halfway is 115.
        Assert.Equal(115, sprite.Height);
    }
}
