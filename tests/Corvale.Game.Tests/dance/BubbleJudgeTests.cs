/*
 * Tests the note widgets alone, without a controller, by handing them presses, drags and ticks
 * with explicit music times. Prepared runs a single note through BubbleChart.Prepare so that it
 * has its judge time and windows, and Widget makes a fresh widget from a play field template.
 * StartJudge must come before input, since it binds the note, its appearance time and the
 * callbacks. Input methods then set the ranks, while Tick moves time on and ends a widget whose
 * time has run out.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>The note widgets judge each press at its own music time against their note's windows.</summary>
public sealed class BubbleJudgeTests : AppTestScope
{
    // One note at beat 3 of a 120 BPM song: judged at 3.08 s, shown from 2.08 s.
    private const float Perfect = 3.08f;

    /// <summary>
    /// Returns the chart's prepared note, not the one passed in, because the windows and judge time
    /// are filled in on the chart's copy.
    /// </summary>
    private static BubbleNote Prepared(BubbleNote note)
    {
        var chart = BubbleChart.Prepare(BubbleCharts.Music(note), DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        Assert.Empty(chart.Errors);
        return chart.TotalNote[0];
    }

    private static T Widget<T>(string template) where T : UI_BubbleNoteBase =>
        SceneObject.Instantiate(BubblePlayField.Template(template)!).GetComponent<T>()!;

    /// <summary>
    /// The edges are half open: -150 ms is the first moment of Bad and 150 ms is already a Miss.
    /// Likewise -30 ms is Perfect but +30 ms is Great.
    /// </summary>
    [Theory]
    [InlineData(-151, eNoteJudgeLevel.Miss)]
    [InlineData(-150, eNoteJudgeLevel.Bad)]
    [InlineData(-100, eNoteJudgeLevel.Cool)]
    [InlineData(-60, eNoteJudgeLevel.Great)]
    [InlineData(-30, eNoteJudgeLevel.Perfect)]
    [InlineData(29, eNoteJudgeLevel.Perfect)]
    [InlineData(30, eNoteJudgeLevel.Great)]
    [InlineData(149, eNoteJudgeLevel.Bad)]
    [InlineData(150, eNoteJudgeLevel.Miss)]
    public void A_tap_is_judged_at_its_own_moment_a_window_end_falling_into_the_next(int ms, eNoteJudgeLevel expected)
    {
        var tap = Widget<UI_SingleNote>("ui_single_note");
        UI_SingleNote? clicked = null;
        // The tap appears 1 s before its judge time, well ahead of its first window, so no window
        // is clipped.
        tap.StartJudge(Prepared(BubbleCharts.Tap(3)), 2.08f, w => clicked = w);

        tap.press_Note(true, Perfect + (ms / 1000f));

        Assert.Same(tap, clicked);
        Assert.Equal(expected, tap.ClickRank);
    }

    [Fact]
    public void A_tap_ignores_its_release_and_a_second_press_and_ends_after_its_last_window()
    {
        var tap = Widget<UI_SingleNote>("ui_single_note");
        var clicks = 0;
        tap.StartJudge(Prepared(BubbleCharts.Tap(3)), 2.08f, _ => clicks++);
        tap.press_Note(false, Perfect);
        Assert.Equal(0, clicks);
        tap.press_Note(true, Perfect);
        // This press would be worse than Perfect, so an unchanged rank and a single click show
        // that it was ignored.
        tap.press_Note(true, Perfect + 0.1f);
        Assert.Equal((1, eNoteJudgeLevel.Perfect), (clicks, tap.ClickRank));

        // A pressed tap does not end at the press. Its end comes from Tick, and only once the
        // clock is past the last window, so exactly 150 ms is not enough.
        tap.Tick(Perfect + 0.15f);
        Assert.False(tap.IsEnd);
        tap.Tick(Perfect + 0.151f);
        Assert.True(tap.IsEnd);
    }

    [Fact]
    public void A_window_before_the_bubble_appeared_is_clipped_to_its_appearance()
    {
        // Shown late, in its Cool window: the Bad window before it is empty, the Cool one starts as it appears.
        var tap = Widget<UI_SingleNote>("ui_single_note");
        // The bubble appears 80 ms before its judge time. The Bad window was over by then and
        // shrinks to no length, and a press in the very moment of appearing falls in what remains
        // of Cool.
        tap.StartJudge(Prepared(BubbleCharts.Tap(3)), Perfect - 0.08f, _ => { });
        var bad = tap.bubbleNote.RangeList[0];
        Assert.Equal(bad.StartTime, bad.EndTime);
        tap.press_Note(true, Perfect - 0.08f);
        Assert.Equal(eNoteJudgeLevel.Cool, tap.ClickRank);
    }

    /// <summary>
    /// The second press has to come less than 0.2 s after the first; at 0.2 s the pair is not
    /// judged and the callback stays silent.
    /// </summary>
    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.2f, false)]
    public void A_double_is_judged_at_its_first_press_when_the_second_follows_in_time(float apart, bool judged)
    {
        var twin = Widget<UI_DoubleNote>("ui_double_note");
        var clicks = 0;
        twin.StartJudge(Prepared(BubbleCharts.Double(3)), 2.08f, _ => clicks++);

        // The second circle is pressed first, to show that either may lead. The rank comes from
        // this press: judged 190 ms late, at the other one, it would be a Miss.
        twin.press_Note2(true, Perfect);
        twin.press_Note1(true, Perfect + apart);

        Assert.Equal(judged ? 1 : 0, clicks);
        Assert.Equal(judged ? eNoteJudgeLevel.Perfect : eNoteJudgeLevel.Miss, twin.ClickRank);
        Assert.Equal(judged, twin.isJudge);
    }

    [Fact]
    public void A_double_places_its_circles_and_lays_its_line_between_them()
    {
        var twin = Widget<UI_DoubleNote>("ui_double_note");
        // The line has to be attached before StartJudge, which is what lays it out.
        twin.lineObj = new SceneObject("line");
        twin.lineObj.Transform.SetParent(twin.Transform, false);
        twin.StartJudge(Prepared(BubbleCharts.Double(3, 0, -100, -100, 280, 280)), 2.08f, _ => { });

        Assert.Equal(new Vector3(-100, -100, 0), twin.trs_note1!.LocalPosition);
        Assert.Equal(new Vector3(280, 280, 0), twin.trs_note2!.LocalPosition);
        // The middle of (-100, -100) and (280, 280) is (90, 90), and equal steps in x and y give
        // 45 degrees. The line is stretched along x to the distance between the circles, about
        // 537, divided by its unscaled length.
        Assert.Equal(new Vector3(90, 90, 0), twin.lineObj.Transform.LocalPosition);
        Assert.Equal(45, twin.lineObj.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(Vector2.Distance(new(-100, -100), new(280, 280)) / UI_DoubleNote.LineLength, twin.lineObj.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// With half a second to a beat, releasing 0.05 s early is 0.1 beat and still Perfect. 0.2 s is
    /// 0.4 beat and Great, 0.3 s is 0.6 and Cool, 0.4 s is 0.8 and Bad, and 0.6 s is 1.2 beats and
    /// a Miss.
    /// </summary>
    [Theory]
    [InlineData(-0.002f, eNoteJudgeLevel.Perfect)]
    [InlineData(-0.05f, eNoteJudgeLevel.Perfect)]
    [InlineData(-0.2f, eNoteJudgeLevel.Great)]
    [InlineData(-0.3f, eNoteJudgeLevel.Cool)]
    [InlineData(-0.4f, eNoteJudgeLevel.Bad)]
    [InlineData(-0.6f, eNoteJudgeLevel.Miss)]
    public void A_long_release_is_graded_by_how_many_beats_before_the_end_it_came(float early, eNoteJudgeLevel expected)
    {
        // Two beats long (16 sixteenths at 120 BPM): it ends one second after its judge time; a beat is half a second.
        var hold = Widget<UI_LongNote>("ui_long_note");
        var ups = 0;
        hold.StartJudge(Prepared(BubbleCharts.Long(3, 0, 8)), 2.08f, 120, _ => { }, _ => ups++);
        Assert.Equal(Perfect + 1f, hold.endTime, 4);

        hold.onPressNote(true, Perfect);
        hold.onPressNote(false, hold.endTime + early);

        Assert.Equal((eNoteJudgeLevel.Perfect, expected, 1), (hold.PressRank, hold.FinishRank, ups));
        Assert.True(hold.isJudge);
    }

    [Fact]
    public void A_long_note_pressed_before_its_windows_still_holds_and_held_past_its_end_finishes_perfect()
    {
        var hold = Widget<UI_LongNote>("ui_long_note");
        var downs = 0;
        hold.StartJudge(Prepared(BubbleCharts.Long(3, 0, 8)), 2.08f, 120, _ => downs++, _ => { });
        // 200 ms early is outside the press windows, so the press is a Miss, yet the hold begins.
        // The finish stands at Perfect from the press on, and an early release is what lowers it.
        hold.onPressNote(true, Perfect - 0.2f);
        Assert.Equal((1, eNoteJudgeLevel.Miss, eNoteJudgeLevel.Perfect), (downs, hold.PressRank, hold.FinishRank));
        Assert.True(hold.sp_Quan!.SceneObject.ActiveSelf);

        // The bar grows with the hold and the note lives on past its press windows.
        hold.Tick(Perfect + 0.2f);
        // The hold has run from 2.88 s to 3.28 s and ends at 4.08 s, so the bar must be strictly
        // between its limits.
        Assert.InRange(hold.sp_Radius!.Width, UI_LongNote.minRadiusWidth + 1, UI_LongNote.maxRadiusWidth - 1);
        Assert.False(hold.IsEnd);
        hold.Tick(hold.endTime + 0.001f);
        Assert.True(hold.IsEnd);
        Assert.Equal(eNoteJudgeLevel.Perfect, hold.FinishRank);
    }

    [Fact]
    public void An_untouched_long_note_ends_after_its_press_windows()
    {
        var hold = Widget<UI_LongNote>("ui_long_note");
        hold.StartJudge(Prepared(BubbleCharts.Long(3, 0, 8)), 2.08f, 120, _ => { }, _ => { });
        // Without a press the note ends with its press windows, at 3.23 s, and does not wait for
        // its end time of 4.08 s.
        hold.Tick(Perfect + 0.151f);
        Assert.True(hold.IsEnd);
        Assert.Equal((eNoteJudgeLevel.Miss, eNoteJudgeLevel.Miss), (hold.PressRank, hold.FinishRank));
    }

    /// <summary>
    /// A drag counts from a length of 50, at 10 degrees off the arrow but not at 20. When it fails,
    /// a Great or Perfect press drops to Cool, while a Bad press stays Bad, so failing never raises
    /// a rank. A good drag does not rescue a missed press either.
    /// </summary>
    public static TheoryData<int, float, float, eNoteJudgeLevel> Slides() => new()
    {
        // press offset (ms), drag angle off the arrow (degrees, NaN: released without a drag), drag length, finish
        { 40, 10, 50, eNoteJudgeLevel.Great },
        { 40, 20, 50, eNoteJudgeLevel.Cool },
        { 0, 0, 80, eNoteJudgeLevel.Perfect },
        { 0, float.NaN, 0, eNoteJudgeLevel.Cool },
        { 0, 0, 49, eNoteJudgeLevel.Cool },
        { -120, float.NaN, 0, eNoteJudgeLevel.Bad },
        { -200, 0, 80, eNoteJudgeLevel.Miss },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slide_keeps_its_press_rank_only_when_dragged_far_enough_along_its_arrow(int pressMs, float offAngle, float length, eNoteJudgeLevel expected)
    {
        // The arrow points left (90 degrees counter-clockwise from up).
        var slide = Widget<UI_SlideNote>("ui_slide_note");
        var overs = 0;
        slide.StartJudge(Prepared(BubbleCharts.Slide(3, 0, 90)), 2.08f, _ => overs++);
        var t = Perfect + (pressMs / 1000f);
        slide.press_Note(true, t);
        if (!float.IsNaN(offAngle) && length > 0)
        {
            // Angles run counter-clockwise from up, so the direction is (-sin a, cos a): 0 degrees
            // gives (0, 1) and 90 gives (-1, 0), which is left.
            var a = (90 + offAngle) * MathF.PI / 180;
            slide.drag_Note(new Vector2(-MathF.Sin(a), MathF.Cos(a)) * length, t + 0.05f);
        }

        // The release settles a slide that was not dragged well enough, and the callback must
        // still have run just once when the drag had already settled it.
        slide.press_Note(false, t + 0.1f);

        Assert.Equal((expected, 1), (slide.FinishRank, overs));
    }

    [Fact]
    public void A_slide_not_dragged_runs_out_its_drag_time_after_the_press()
    {
        var slide = Widget<UI_SlideNote>("ui_slide_note");
        slide.StartJudge(Prepared(BubbleCharts.Slide(3, 0, 0)), 2.08f, _ => { });
        slide.press_Note(true, Perfect);
        // The drag time counts from the press, and its last moment still belongs to it, so the
        // slide ends only after limitTime has passed. The Perfect press then falls to Cool.
        slide.Tick(Perfect + slide.limitTime);
        Assert.False(slide.IsEnd);
        slide.Tick(Perfect + slide.limitTime + 0.001f);
        Assert.True(slide.IsEnd);
        Assert.Equal(eNoteJudgeLevel.Cool, slide.FinishRank);
    }

    [Fact]
    public void The_number_switch_and_the_depths_reach_every_part_of_a_widget()
    {
        var twin = Widget<UI_DoubleNote>("ui_double_note");
        twin.ResetUIDepth(97, 7);
        twin.SetNoteNumbActive(false);
        Assert.Equal(("7", "7"), (twin.lblNoteNumb1!.Text, twin.lblNoteNumb2!.Text));
        Assert.Equal((0f, 0f), (twin.lblNoteNumb1.Alpha, twin.lblNoteNumb2.Alpha));
        // A part's depth is the base depth passed in plus the part's own first depth, which is 1
        // for this sprite.
        Assert.Equal(97 + 1, twin.sp_BtnBG1!.Depth);

        // Depths are set from the first ones again, never added up.
        twin.ResetUIDepth(60, 3);
        Assert.Equal(60 + 1, twin.sp_BtnBG1.Depth);
        twin.SetNoteNumbActive(true);
        Assert.Equal(1f, twin.lblNoteNumb2.Alpha);
    }
}
