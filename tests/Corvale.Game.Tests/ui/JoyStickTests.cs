/*
 * Touches and keys both end in the static event Ev_JsCont, which the tests record as pairs of
 * angle and strength, where (0, -1) means stop. Touch tests press a stick with a fixed centre and
 * feed it one list of touch positions per step. Key tests poll an InputState and need no stick at
 * all. The last test checks when a text field takes the keyboard away from walking.
 */
using System.Numerics;
using Corvale.Engine.Input;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

public sealed class JoyStickTests : AppTestScope
{
    /// <summary>
    /// Kept in the order raised, since the tests check by position as well as by count.
    /// </summary>
    private readonly List<(float Angle, float Strength)> _events = [];

    private JoyStick Stick()
    {
        JoyStick.Ev_JsCont += (a, s) => _events.Add((a, s));
        var stick = new SceneObject("stick").AddComponent<JoyStick>();
        // A fixed centre makes each expected angle computable by hand from the touch position.
        stick.MeasureCenter = () => new Vector2(300, 500);
        stick.boxCol_js = new Vector2(200, 200);
        return stick;
    }

    /// <summary>
    /// The expected angles match atan2(dx, -dy) in degrees: (-60, -80) gives atan2(-60, 80) =
    /// -36.87. The strengths are distance over a radius of 100, capped at 1, so 50 gives 0.5 and
    /// 150 gives 1.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 90, 0.5f)] // right of the centre
    [InlineData(0, 150, 180, 1f)] // below (screen y grows downwards), clamped to the rim
    [InlineData(-60, -80, -36.87f, 1f)] // left and up: d = 100 is not below R
    [InlineData(0, -40, 0, 0.4f)] // straight up
    public void A_touch_offset_gives_the_angle_clockwise_from_up_and_the_strength(float dx, float dy, float angle, float strength)
    {
        var stick = Stick();
        stick.OnPress(true);
        // The finger lands inside the stick, then moves to the offset (which may lie outside the rim).
        stick.Step((IReadOnlyList<Vector2>)[new Vector2(300, 499)], 0.016f);
        stick.Step((IReadOnlyList<Vector2>)[new Vector2(300 + dx, 500 + dy)], 0.016f);

        // The landing touch, one pixel above the centre, raises the first event; the move under
        // test is the second.
        Assert.Equal(2, _events.Count);
        Assert.Equal(angle, _events[1].Angle, 1);
        Assert.Equal(strength, _events[1].Strength, 3);
    }

    [Fact]
    public void The_first_touch_inside_takes_the_stick_and_keeps_it_while_others_come_and_the_release_is_one_stop()
    {
        var stick = Stick();
        stick.Step((IReadOnlyList<Vector2>)[new Vector2(310, 500)], 0.016f);
        Assert.Empty(_events); // not pressed yet

        stick.OnPress(true);
        // Touch 0 is far outside and touch 1 is 50 right of the centre, so the stick must take
        // index 1 and not simply the first in the list.
        stick.Step((IReadOnlyList<Vector2>)[new Vector2(900, 100), new Vector2(350, 500)], 0.016f);
        Assert.Equal(1, stick.int_touchIndex);
        // Touch 0 now lies inside, straight above, and would give angle 0 if the stick switched to
        // it.
        stick.Step((IReadOnlyList<Vector2>)[new Vector2(300, 450), new Vector2(300, 550)], 0.016f);
        Assert.Equal(180, _events[^1].Angle, 1); // still touch 1, now below

        stick.OnPress(false);
        Assert.Equal((0f, -1f), _events[^1]);
        Assert.Equal(-1, stick.int_touchIndex);
        // Two moves and one stop; the step before the press added nothing.
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void Held_keys_drive_the_stick_at_full_strength_and_letting_go_stops_once()
    {
        JoyStick.Ev_JsCont += (a, s) => _events.Add((a, s));
        var input = new InputState();
        input.PressKey(KeyCode.W);
        input.PressKey(KeyCode.D);
        JoyStick.PollKeys(input);
        input.ReleaseKey(KeyCode.W);
        input.ReleaseKey(KeyCode.D);
        JoyStick.PollKeys(input);
        // No key is held and the stop has already been sent, so this poll must stay silent.
        JoyStick.PollKeys(input);

        Assert.Equal([(45f, 1f), (0f, -1f)], _events.Select(e => (MathF.Round(e.Angle, 2), e.Strength)));
    }

    [Fact]
    public void Keys_typed_into_a_text_field_do_not_walk_and_a_walk_under_way_stops_once()
    {
        JoyStick.Ev_JsCont += (a, s) => _events.Add((a, s));
        var input = new InputState();
        input.PressKey(KeyCode.W);
        JoyStick.PollKeys(input);
        // W is still held, but typing makes the poll count as no keys, which ends the walk with
        // one stop. The A pressed next adds neither a move nor another stop.
        JoyStick.PollKeys(input, typing: true);
        input.PressKey(KeyCode.A);
        JoyStick.PollKeys(input, typing: true);

        Assert.Equal([(0f, 1f), (0f, -1f)], _events.Select(e => (MathF.Round(e.Angle, 2), e.Strength)));
    }

    [Fact]
    public void Only_a_shown_text_field_being_typed_into_takes_the_keyboard()
    {
        var ui = UiSystem.For(Loop);
        var field = new SceneObject("field").AddComponent<UiInput>();
        var button = new SceneObject("button");
        Assert.False(JoyStick.KeyboardTaken(ui));

        field.IsSelected = true;
        Assert.True(JoyStick.KeyboardTaken(ui));

        // Its window hidden, the field keeps the focus but not the keyboard.
        field.SceneObject.SetActive(false);
        Assert.False(JoyStick.KeyboardTaken(ui));

        field.SceneObject.SetActive(true);
        // The field is shown again, so only the focus moving to an object without a text field can
        // free the keyboard.
        ui.Focused = button;
        Assert.False(JoyStick.KeyboardTaken(ui));
    }
}
