/*
 * Feeds mouse input through a UiScene and checks which object the UiSystem hits and which events
 * reach its listeners and buttons. A test adds sprites, hangs handlers on them that count or write
 * to a log, moves and presses the pointer, and compares the result. UiScene.Screen turns UI
 * coordinates, with y upwards from the centre, into the screen positions the input takes. Input
 * takes effect when a frame runs, so the order of moves, presses and steps is part of each test.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiInputDispatchTests
{
    [Fact]
    public void AClickOutsideTheClipDoesNotReachTheWidget()
    {
        using var ui = new UiScene();
        var list = ui.AddPanel("list", 1);
        list.Clipping = UiClipping.Clip;
        list.ClipSize = new Vector2(200, 100);

        // The cell straddles the clip's top edge (y 50): its upper half is cut away.
        var cell = ui.AddSprite("cell", list.Transform, 0, 100, 60, new Vector3(0, 50, 0));
        var clicks = 0;
        UiEventListener.Get(cell.SceneObject).ClickHandler = _ => clicks++;

        // The cell spans y 20 to 80 and the clip -50 to 50. A point at 70 is on the cell but cut
        // away, while 30 is inside both.
        ui.Click(UiScene.Screen(0, 70));
        Assert.Equal(0, clicks);
        Assert.Null(UiSystem.For(ui.Loop).HitTest(UiScene.Screen(0, 70)));

        ui.Click(UiScene.Screen(0, 30));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HitsGoTopDownByPanelDepthThenWidgetDepth()
    {
        using var ui = new UiScene();
        var back = ui.AddPanel("back", 1);
        var front = ui.AddPanel("front", 2);
        // Depth 100 must not help this sprite, because its panel lies below the other one and
        // panel depth is compared first.
        var deepInBack = ui.AddSprite("deep", back.Transform, 100, 50, 50);
        var inFront = ui.AddSprite("front", front.Transform, 0, 50, 50);
        var aboveInFront = ui.AddSprite("above", front.Transform, 1, 20, 20);
        ui.Step();

        var system = UiSystem.For(ui.Loop);
        Assert.Same(aboveInFront.SceneObject, system.HitTest(UiScene.Screen(0, 0)));
        // The top sprite reaches only 10 from the centre and the two larger ones 25, so (20, 20)
        // misses the first and falls to the next in the same panel.
        Assert.Same(inFront.SceneObject, system.HitTest(UiScene.Screen(20, 20)));

        // A switched-off collider lets the pointer through to what lies below.
        inFront.GetComponent<UiCollider>()!.Enabled = false;
        aboveInFront.SceneObject.SetActive(false);
        // No frame runs between the switching and this call, so the hit test has to see the new
        // state at once.
        Assert.Same(deepInBack.SceneObject, system.HitTest(UiScene.Screen(20, 20)));
        Assert.Null(system.HitTest(UiScene.Screen(300, 0)));
    }

    /// <summary>
    /// Switches the target by its collider or by its whole object. Each way must stop the very next
    /// click and allow the one after it.
    /// </summary>
    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    public void A_target_switched_off_and_on_again_between_steady_frames_misses_and_then_takes_the_click(string what)
    {
        using var ui = new UiScene();
        var panel = ui.AddPanel("panel", 1);
        var cell = ui.AddSprite("cell", panel.Transform, 0, 100, 60, Vector3.Zero);
        var clicks = 0;
        UiEventListener.Get(cell.SceneObject).ClickHandler = _ => clicks++;
        // Several frames pass first, so the switch comes at a time when nothing else on the screen
        // is changing.
        ui.Step(frames: 3);

        void Switch(bool on)
        {
            switch (what)
            {
                case "collider":
                    cell.GetComponent<UiCollider>()!.Enabled = on;
                    break;
                default:
                    cell.SceneObject.SetActive(on);
                    break;
            }
        }

        Switch(false);
        ui.Click(UiScene.Screen(0, 0));
        Assert.Equal(0, clicks);
        Switch(true);
        ui.Click(UiScene.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsStillAClick()
    {
        // A slow frame (a loaded machine) can take longer than a quick tap: both edges reach the same frame.
        using var ui = new UiScene();
        var cell = ui.AddSprite("cell", ui.AddPanel("panel", 1).Transform, 0, 100, 60, Vector3.Zero);
        var log = new List<string>();
        var listener = UiEventListener.Get(cell.SceneObject);
        listener.PressHandler = (_, down) => log.Add(down ? "press" : "release");
        listener.ClickHandler = _ => log.Add("click");

        // Uses the raw input and not Click, so that no frame runs between the two edges.
        ui.Input.MoveMouse(UiScene.Screen(0, 0));
        ui.Input.PressMouse(0);
        ui.Input.ReleaseMouse(0);
        ui.MoveTo(UiScene.Screen(0, 0));
        // One frame delivers only the press, although the release is already waiting. The release
        // and the click follow in the second frame, and a third adds nothing.
        Assert.Equal(["press"], log);

        ui.MoveTo(UiScene.Screen(0, 0));
        Assert.Equal(["press", "release", "click"], log);
        Assert.False(ui.Input.GetMouseButton(0));
        ui.MoveTo(UiScene.Screen(0, 0));
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void PressDragReleaseDeliversEventsAndADragIsNoClick()
    {
        using var ui = new UiScene();
        var target = ui.AddSprite("t", ui.RootObject.Transform, 0, 200, 200).SceneObject;
        var log = new List<string>();
        var listener = UiEventListener.Get(target);
        listener.PressHandler = (_, p) => log.Add(p ? "down" : "up");
        listener.DragHandler = (_, d) => log.Add($"drag {d.X},{d.Y}");
        listener.ClickHandler = _ => log.Add("click");
        listener.FocusHandler = (_, f) => log.Add(f ? "focus" : "blur");
        listener.DragStartHandler = _ => log.Add("start");
        listener.DragEndHandler = _ => log.Add("end");

        ui.Press(UiScene.Screen(0, 0));
        ui.MoveTo(UiScene.Screen(2, 0));   // under the threshold: no drag yet
        ui.MoveTo(UiScene.Screen(12, -10)); // screen y grows downwards: UI y falls
        ui.Release();

        // The drag step is counted from the previous pointer position, (2, 0), and not from the
        // press at (0, 0), so it reads 10,-10. The release ends the drag before "up", and no click
        // follows.
        Assert.Equal(["down", "focus", "start", "drag 10,-10", "end", "up"], log);
        log.Clear();

        ui.Click(UiScene.Screen(0, 0));
        // The target kept its focus from the first press, so a second press on it reports no new
        // "focus".
        Assert.Equal(["down", "up", "click"], log);

        // Pressing nothing moves focus away.
        ui.Click(UiScene.Screen(500, 300));
        // The target reaches 100 from the centre, so this click hits nothing and adds only the
        // loss of focus.
        Assert.Equal(["down", "up", "click", "blur"], log);
    }

    [Fact]
    public void SettingTheClickHandlerReplacesItWhileAddedHandlersAccumulate()
    {
        using var ui = new UiScene();
        var target = ui.AddSprite("t", ui.RootObject.Transform, 0, 50, 50).SceneObject;
        var log = new List<string>();
        var l = UiEventListener.Get(target);
        // Asking again returns the listener already on the object, so callers that each ask for it
        // share one set of handlers.
        Assert.Same(l, UiEventListener.Get(target));
        l.ClickHandler = _ => log.Add("first");
        l.ClickHandler = _ => log.Add("second");
        l.Clicked += _ => log.Add("added1");
        l.Clicked += _ => log.Add("added2");
        SceneObject? global = null;
        UiSystem.For(ui.Loop).AnyClick += o => global = o;

        ui.Click(UiScene.Screen(0, 0));
        // The handler in the single slot runs first, then the added ones in the order they were
        // added.
        Assert.Equal(["second", "added1", "added2"], log);
        Assert.Same(target, global);
    }

    [Fact]
    public void ButtonTintsOnHoverAndPressAndIgnoresClicksWhenDisabled()
    {
        using var ui = new UiScene();
        var sprite = ui.AddSprite("b", ui.RootObject.Transform, 0, 100, 40);
        var button = sprite.SceneObject.AddComponent<UiButton>();
        button.Duration = 0.1f;
        var clicks = 0;
        button.Clicked += _ => clicks++;

        ui.MoveTo(UiScene.Screen(0, 0));
        // Four steps of 0.05 s make 0.2 s, twice the button's duration, so the tint has reached
        // its end colour and can be compared exactly.
        ui.Step(0.05f, 4);
        Assert.Equal(button.HoverColor, sprite.Color);

        ui.Press(UiScene.Screen(0, 0));
        ui.Step(0.05f, 4);
        Assert.Equal(button.PressedColor, sprite.Color);
        ui.Release();
        Assert.Equal(1, clicks);

        button.IsEnabled = false;
        ui.Step(0.05f, 4);
        // The pointer still rests on the button, so the disabled colour has to win over the hover
        // colour.
        Assert.Equal(button.DisabledColor, sprite.Color);
        ui.Click(UiScene.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndOthersStillRun()
    {
        using var ui = new UiScene();
        var target = ui.AddSprite("t", ui.RootObject.Transform, 0, 50, 50).SceneObject;
        var ok = 0;
        UiEventListener.Get(target).ClickHandler = _ => throw new InvalidOperationException("bad handler");
        // Sits on the same object as the throwing listener, so one click has to reach both.
        target.AddComponent<UiButton>().Clicked += _ => ok++;
        // Must exist before the click, since it is there to catch what is logged while the click
        // is handled.
        using var logs = new Diagnostics.LogRecorder();

        ui.Click(UiScene.Screen(0, 0));
        Assert.Equal(1, ok);
        Assert.True(logs.Contains("bad handler"));
    }

    [Fact]
    public void TheSecondaryButtonClicksAsTouchMinusTwo()
    {
        using var ui = new UiScene();
        var target = ui.AddSprite("t", ui.RootObject.Transform, 0, 50, 50).SceneObject;
        var ids = new List<int>();
        // Reads the id inside the handler, while the click is being delivered, because it
        // describes the current event.
        UiEventListener.Get(target).ClickHandler = _ => ids.Add(UiSystem.For(ui.Loop).CurrentTouchId);

        // Presses button 1 through the raw input, with a frame for each edge. The ordinary Click
        // afterwards gives id 0, which shows that the secondary id does not linger.
        ui.Input.MoveMouse(UiScene.Screen(0, 0));
        ui.Input.PressMouse(1);
        ui.Step();
        ui.Input.ReleaseMouse(1);
        ui.Step();
        ui.Click(UiScene.Screen(0, 0));

        Assert.Equal([UiSystem.SecondaryButtonId, 0], ids);
    }
}
