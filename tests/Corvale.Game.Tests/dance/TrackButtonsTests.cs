/*
 * Checks how keys, presses and pointer events become held sides, presses of both sides and drags,
 * and how these are judged. The constructor prepares a chart with one note of both sides, judged
 * at 3.08 s, and advances its controller to 2.5 s before the buttons are made on the controller's
 * pools. Judgements come back through the Ranks of the recording window. The drag test makes its
 * own controller with slider notes on that same window. Event times are passed in as music
 * seconds, so no update is needed between presses.
 */
using System.Numerics;
using Corvale.Engine.Input;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;
using static Corvale.Game.Tests.Dance.TrackCharts;

namespace Corvale.Game.Tests.Dance;

/// <summary>The two sides as keys and the pointer work them: presses of both, drags and their directions.</summary>
public sealed class TrackButtonsTests : IDisposable
{
    private readonly RecordingTrackWindow window = new();
    private readonly TrackNoteController ctrl;
    private readonly TrackButtons buttons;

    public TrackButtonsTests()
    {
        AppInterface.EventModule = new RecordingEventBus();
        var chart = Prepare(Music(Note(3, 0, eTrackChannelType.Both, eTrackDirection.None)), Paths([Round(2, 0, 24)]));
        ctrl = new TrackNoteController(chart, TrackScoreConfig.Scoring(), new RecordingDanceModule(), new RecordingDanceServer(), null, window)
        {
            danceState = DanceModelState.Dancing,
        };
        // The note is on show from 2.08 s, two lead beats of half a second before its judge time,
        // so this one update brings it in for the buttons to judge.
        ctrl.Update(2.5f);
        buttons = new TrackButtons(ctrl.uiPools);
    }

    public void Dispose() => AppInterface.EventModule = null!;

    [Theory]
    [InlineData(0.19f, true, true)]
    [InlineData(0.2f, true, false)]
    [InlineData(0.1f, false, false)]
    public void A_right_press_while_left_is_held_and_pressed_less_than_a_fifth_of_a_second_before_is_a_press_of_both(float later, bool leftHeld, bool both)
    {
        // At 2.8 s the left press is 0.28 s early, before the note's window opens at 2.83 s. A
        // right press at 2.99 s is 0.09 s early and falls inside it.
        buttons.OnPressBtnLeft(true, 2.8f);
        if (!leftHeld)
        {
            buttons.OnPressBtnLeft(false, 2.8f + (later / 2));
        }

        buttons.OnPressBtnRight(true, 2.8f + later);

        Assert.Equal(both, buttons.isClickBoth);
        // One side alone does not judge a note of both sides, so a rank appears exactly when the
        // press counts as both.
        Assert.Equal(both, window.Ranks.Count == 1);
        // Letting go of one side ends the press of both, even while the left is still held.
        buttons.OnPressBtnRight(false, 2.8f + later + 0.01f);
        Assert.False(buttons.isClickBoth);
    }

    /// <summary>
    /// Y grows down the screen, so (0, -1) points up. On an exact diagonal the vertical direction
    /// wins; (-1, -0.9) is about 48 degrees from straight up and so goes left.
    /// </summary>
    [Theory]
    [InlineData(0, -1, eTrackDirection.Up)]
    [InlineData(1, -1, eTrackDirection.Up)] // exactly 45 degrees from straight up
    [InlineData(1, 0, eTrackDirection.Right)]
    [InlineData(1, 1, eTrackDirection.Down)] // exactly 135 degrees
    [InlineData(0, 1, eTrackDirection.Down)]
    [InlineData(-1, -0.9f, eTrackDirection.Left)]
    [InlineData(-1, 0.9f, eTrackDirection.Left)]
    public void A_drag_goes_the_way_within_45_degrees_of_which_it_points(float x, float y, eTrackDirection expected) =>
        Assert.Equal(expected, TrackButtons.DragDirection(new Vector2(x, y)));

    [Fact]
    public void A_drag_shorter_than_twenty_pixels_judges_nothing_and_a_press_drags_once()
    {
        // The two sliders are judged at 3.08 s and 3.33 s, close enough for their windows to
        // overlap. A press that could drag twice would therefore show up as an extra rank.
        var chart = Prepare(Music(Note(3, 0, eTrackChannelType.Slider, eTrackDirection.Right), Note(3, 2, eTrackChannelType.Slider, eTrackDirection.Right)),
            Paths([Round(2, 0, 24)]));
        var pools = new TrackNoteController(chart, TrackScoreConfig.Scoring(), new RecordingDanceModule(), new RecordingDanceServer(), null, window)
        {
            danceState = DanceModelState.Dancing,
        };
        pools.Update(2.9f);
        var drag = new TrackButtons(pools.uiPools);

        drag.OnPointer(new TimedPointer(PointerChange.Down, 0, new(900, 400), 0), 3.05f, TrackAutoplay.Halves);
        drag.OnPointer(new TimedPointer(PointerChange.Move, -1, new(919, 400), 0), 3.06f, TrackAutoplay.Halves);
        Assert.Empty(window.Ranks);
        // This is exactly 20 pixels from the press, which is enough. At 3.07 s it is 0.01 s early
        // for the first slider, hence Perfect.
        drag.OnPointer(new TimedPointer(PointerChange.Move, -1, new(920, 400), 0), 3.07f, TrackAutoplay.Halves);
        // At 3.2 s the second slider's window is open and the drag points the right way, yet
        // nothing is judged because this press has spent its drag.
        drag.OnPointer(new TimedPointer(PointerChange.Move, -1, new(990, 400), 0), 3.2f, TrackAutoplay.Halves);
        Assert.Equal([eNoteJudgeLevel.Perfect], window.Ranks);

        // A new press drags again; letting go of the other side meanwhile does not end its drag.
        drag.OnKey(3, true, 3.22f);
        drag.OnPointer(new TimedPointer(PointerChange.Up, 0, new(990, 400), 0), 3.21f, TrackAutoplay.Halves);
        drag.OnPointer(new TimedPointer(PointerChange.Down, 0, new(300, 400), 0), 3.3f, TrackAutoplay.Halves);
        drag.OnKey(3, false, 3.31f);
        // The drag runs 40 pixels to the right although it began on the left half: a slider goes
        // by the direction of the drag, not by the side it is made on.
        drag.OnPointer(new TimedPointer(PointerChange.Move, -1, new(340, 400), 0), 3.33f, TrackAutoplay.Halves);
        Assert.Equal([eNoteJudgeLevel.Perfect, eNoteJudgeLevel.Perfect], window.Ranks);
    }

    [Fact]
    public void Two_keys_of_one_side_hold_it_until_the_last_is_let_go_and_the_secondary_button_presses_the_other_side()
    {
        // Keys 1 and 2 both work the left side. Their presses fall within the note's window but
        // leave it unjudged for the pointer press below.
        buttons.OnKey(1, true, 2.9f);
        buttons.OnKey(2, true, 2.95f);
        buttons.OnKey(1, false, 3.0f);
        Assert.True(buttons.isClickLeft);
        buttons.OnKey(2, false, 3.01f);
        Assert.False(buttons.isClickLeft);

        // The main button on the left half, the secondary anywhere on it: both sides at once.
        buttons.OnPointer(new TimedPointer(PointerChange.Down, 0, new(200, 400), 0), 3.05f, TrackAutoplay.Halves);
        // The point is the same as before, so it is the button that makes this the other side. It
        // comes 0.03 s after the first press and right on the judge time of 3.08 s, hence Perfect.
        buttons.OnPointer(new TimedPointer(PointerChange.Down, 1, new(200, 400), 0), 3.08f, TrackAutoplay.Halves);
        Assert.True(buttons.isClickBoth);
        Assert.Equal([eNoteJudgeLevel.Perfect], window.Ranks);
    }
}
