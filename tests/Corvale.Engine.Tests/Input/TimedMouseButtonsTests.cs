/*
 * Checks how TimedMouseButtons turns queued, timestamped pointer changes into mouse state that the
 * UI can click with. Changes are pushed into a scripted feed, buttons.Feed moves them into the
 * scene's input, and ui.Step then lets the UI read that input, so Feed has to come before Step in
 * each frame. The results are read from click and press handlers on test sprites and from the
 * input's own button and position.
 */
using System.Numerics;
using Corvale.Engine.Input;
using Corvale.Engine.Tests.Ui;
using Corvale.Engine.Ui;
using Corvale.TestSupport;

namespace Corvale.Engine.Tests.Input;

public sealed class TimedMouseButtonsTests
{
    private static readonly Vector2 Button = UiScene.Screen(0, 0);
    /// <summary>
    /// The same offset as the second sprite in the click-place test, so a press wrongly taken from
    /// here would hit that sprite.
    /// </summary>
    private static readonly Vector2 Away = UiScene.Screen(400, 200);

    /// <summary>
    /// Timestamps stay 0 in these helpers, so the expectations rest on queue order and frame
    /// boundaries alone.
    /// </summary>
    private static TimedPointer Down(Vector2 at, int button = 0) => new(PointerChange.Down, button, at, 0);

    private static TimedPointer Up(Vector2 at, int button = 0) => new(PointerChange.Up, button, at, 0);

    private static TimedPointer Move(Vector2 at) => new(PointerChange.Move, -1, at, 0);

    // Each row: the changes the feed queued before each frame, the pointer's place the window reports, and the
    // clicks the button counts after all frames.
    public static TheoryData<string, TimedPointer[][], int> Frames => new()
    {
        { "press and release inside one frame", [[Down(Button), Up(Button)], [], []], 1 },
        { "two quick clicks inside one frame", [[Down(Button), Up(Button), Down(Button), Up(Button)], [], []], 1 },
        { "press and release in frames of their own", [[Down(Button)], [Up(Button)], []], 1 },
        { "a click in each of two frames", [[Down(Button), Up(Button)], [], [Down(Button), Up(Button)], []], 2 },
        { "held across frames, moves between", [[Down(Button)], [Move(Button)], [Move(Button), Up(Button)], []], 1 },
        { "the secondary button, inside one frame", [[Down(Button, 1), Up(Button, 1)], [], []], 1 },
        { "a release with no press", [[Up(Button)], [], []], 0 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Queued_button_changes_click_the_ui_once_per_press(string what, TimedPointer[][] frames, int clicks)
    {
        using var ui = new UiScene();
        var target = ui.AddSprite("button", ui.AddPanel("panel", 1).Transform, 0, 100, 60);
        var counted = 0;
        UiEventListener.Get(target.SceneObject).ClickHandler = _ => counted++;
        var feed = new ScriptedPointerFeed();
        using var buttons = new TimedMouseButtons(feed);
        // Nothing here starts the feed explicitly; constructing the buttons has to do it.
        Assert.True(feed.Started);

        foreach (var changes in frames)
        {
            foreach (var change in changes)
            {
                feed.Push(change);
            }

            // The window reports the button's place in all frames of all rows, so the rows differ
            // in their changes alone.
            buttons.Feed(ui.Input, Button);
            ui.Step();
        }

        Assert.True(counted == clicks, $"{what}: {counted} clicks");
        // After the last frame the primary button must be up, or a release was lost on the way.
        Assert.False(ui.Input.GetMouseButton(0), what);
    }

    [Fact]
    public void A_click_lands_where_it_was_pressed_though_the_pointer_has_moved_on()
    {
        using var ui = new UiScene();
        var target = ui.AddSprite("button", ui.AddPanel("panel", 1).Transform, 0, 100, 60);
        var elsewhere = ui.AddSprite("other", ui.AddPanel("other panel", 1).Transform, 0, 100, 60, new Vector3(400, 200, 0));
        var log = new List<string>();
        UiEventListener.Get(target.SceneObject).ClickHandler = _ => log.Add("button");
        UiEventListener.Get(elsewhere.SceneObject).PressHandler = (_, down) => log.Add(down ? "other down" : "other up");
        var feed = new ScriptedPointerFeed();
        using var buttons = new TimedMouseButtons(feed);

        // Pressed and released over the button, the pointer already away when the frame reads it.
        feed.Push(Down(Button));
        feed.Push(Up(Button));
        buttons.Feed(ui.Input, Away);
        // The press's own place wins over the Away passed to Feed in the same frame.
        Assert.Equal(Button, ui.Input.MousePosition);
        ui.Step();
        buttons.Feed(ui.Input, Button);
        ui.Step();
        // A press or release reaching the other sprite would add its own entry, so this also shows
        // that nothing leaked there.
        Assert.Equal(["button"], log);

        // With no press in the frame the pointer is where the window says.
        buttons.Feed(ui.Input, Away);
        Assert.Equal(Away, ui.Input.MousePosition);
    }
}
