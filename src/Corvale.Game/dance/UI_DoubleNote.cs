/*
 * Runs one two-circle note from start to judgement. StartJudge resets the state, lays the windows,
 * places the circles and link line, and must come first, since ticks, presses and the end check
 * all read what it sets. Tick then moves both rings on the music clock, while HitTest yields the
 * target number that OnPress routes to one of two mirrored press methods. Whichever press
 * completes the pair goes through JudgeAt, which ranks the note, calls the controller back and
 * fires a burst at each circle.
 */
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Dance;

/// <summary>
/// A double bubble: two circles joined by a line, both to be pressed within <see cref="Valid_Click_Interval"/>; the
/// note is judged at the earlier press. With one finger (the mouse) that is two quick clicks.
/// </summary>
public sealed partial class UI_DoubleNote : UI_BubbleNoteBase, ILayoutBound
{
    /// <summary>Seconds within which the second circle must follow the first.</summary>
    public const float Valid_Click_Interval = 0.2f;

    /// <summary>The circles' distance at which the link line has its own length.</summary>
    public const float LineLength = 380f;

    /// <summary>
    /// Each linked part may be null; the code using it then skips that part, and a circle without
    /// its button sprite can't be hit.
    /// </summary>
    [Link] public UiLabel? lblNoteNumb1 { get; private set; }
    [Link] public UiLabel? lblNoteNumb2 { get; private set; }
    [Link] public Transform? trs_note1 { get; private set; }
    [Link] public Transform? trs_note2 { get; private set; }
    [Link] public TweenScale? tweenscale_note1_circle { get; private set; }
    [Link] public TweenScale? tweenscale_note2_circle { get; private set; }
    [Link] public UiSprite? sp_BtnBG1 { get; private set; }
    [Link] public UiSprite? sp_BtnBG2 { get; private set; }
    [Link] public UiSprite? sp_Quan1 { get; private set; }
    [Link] public UiSprite? sp_Quan2 { get; private set; }

    /// <summary>The link line between the circles, made by the pool.</summary>
    public SceneObject? lineObj;

    public float startTime;
    public float endTime;
    public float perfectTime;
    public eNoteJudgeLevel judgeLevel;
    public bool isClickNote1;
    public bool isClickNote2;
    /// <summary>
    /// Meaningful only while the matching click flag is set; StartJudge clears the flags and leaves
    /// these times stale.
    /// </summary>
    public float time_clickNote1;
    public float time_clickNote2;
    public bool isJudge;
    public SceneObject? critRound_1;
    public SceneObject? critRound_2;
    public Action<UI_DoubleNote>? clickHandle;

    public eNoteJudgeLevel ClickRank => judgeLevel;

    /// <summary>
    /// Strictly after the last window's end, so a note at exactly endTime is still live. Without
    /// windows, endTime is the judge time.
    /// </summary>
    public override bool IsEnd => Now > endTime;

    public override bool IsJudged
    {
        get => isJudge;
        // Setting true from outside also closes the note to further presses.
        set => isJudge = value;
    }

    /// <summary>The midpoint of the two circles in the world: where the note's judgement shows.</summary>
    public Vector3 Midpoint => ((trs_note1?.Position ?? Transform.Position) + (trs_note2?.Position ?? Transform.Position)) / 2;

    public void StartJudge(BubbleNote note, float now, Action<UI_DoubleNote> onClick)
    {
        bubbleNote = note;
        clickHandle = onClick;
        IsInPool = isJudge = isClickNote1 = isClickNote2 = false;
        // Stays Miss until JudgeAt runs, so an unfinished pair reads as a Miss.
        judgeLevel = eNoteJudgeLevel.Miss;
        Now = startTime = now;
        perfectTime = note.JudgeTime;
        // Needs bubbleNote assigned above, because LayWindows works on that note's ranges.
        endTime = LayWindows(now);
        trs_note1?.LocalPosition = new Vector3(note.Position, 0);
        trs_note2?.LocalPosition = new Vector3(note.Position_B, 0);
        RestartRing(tweenscale_note1_circle);
        RestartRing(tweenscale_note2_circle);
        // Must follow the placing of both circles, whose positions it reads.
        LayOutLine();
    }

    public override void Tick(float now)
    {
        base.Tick(now);
        SampleRing(tweenscale_note1_circle, startTime, perfectTime, now);
        SampleRing(tweenscale_note2_circle, startTime, perfectTime, now);
    }

    public override bool HitTest(Vector3 world, out int target)
    {
        // Circle 1 wins where the two overlap; 0 means neither was hit.
        target = Hits(sp_BtnBG1, world) ? 1 : Hits(sp_BtnBG2, world) ? 2 : 0;
        return target != 0;
    }

    public override void OnPress(int target, bool pressed, float time)
    {
        if (target == 1)
        {
            press_Note1(pressed, time);
        }
        else if (target == 2)
        {
            press_Note2(pressed, time);
        }
    }

    public void press_Note1(bool pressed, float time)
    {
        if (!pressed || isClickNote1 || isJudge)
        {
            return;
        }

        isClickNote1 = true;
        time_clickNote1 = time;
        // The other circle's press came first, so its time is judged: circle 2 at 10.00 and circle
        // 1 at 10.15 rank at 10.00. A gap of 0.2 or more judges nothing, and both flags stay set,
        // so later presses are ignored until the next start.
        if (isClickNote2 && Math.Abs(time_clickNote1 - time_clickNote2) < Valid_Click_Interval)
        {
            JudgeAt(time_clickNote2);
        }
    }

    public void press_Note2(bool pressed, float time)
    {
        if (!pressed || isClickNote2 || isJudge)
        {
            return;
        }

        isClickNote2 = true;
        time_clickNote2 = time;
        if (isClickNote1 && Math.Abs(time_clickNote1 - time_clickNote2) < Valid_Click_Interval)
        {
            JudgeAt(time_clickNote1);
        }
    }

    public override void SetNoteNumb(int numb)
    {
        SetNumber(lblNoteNumb1, numb);
        SetNumber(lblNoteNumb2, numb);
    }

    public override void SetNoteNumbActive(bool isActive)
    {
        SetNumberShown(lblNoteNumb1, isActive);
        SetNumberShown(lblNoteNumb2, isActive);
    }

    public override void SetSkin(UiAtlas skinAtlas)
    {
        foreach (var sprite in (ReadOnlySpan<UiSprite?>)[sp_BtnBG1, sp_BtnBG2, sp_Quan1, sp_Quan2])
        {
            sprite?.Atlas = skinAtlas;
        }
    }

    private void JudgeAt(float time)
    {
        judgeLevel = RankOf(time);
        // The rank is set before this call so the callback can read ClickRank; IsJudged still
        // reads false during it.
        clickHandle?.Invoke(this);
        isJudge = true;
        FireBoom(bubbleNote.Position);
        FireBoom(bubbleNote.Position_B);
    }

    /// <summary>The link line half-way between the circles, turned from the lower circle to the upper, stretched to their distance.</summary>
    private void LayOutLine()
    {
        if (lineObj is null || trs_note1 is null || trs_note2 is null)
        {
            return;
        }

        var a = trs_note1.LocalPosition;
        var b = trs_note2.LocalPosition;
        lineObj.Transform.LocalPosition = (a + b) / 2;
        // Reuses the scaler on a line that already has one, so repeated starts don't stack
        // components.
        var scaler = lineObj.GetComponent<ParticleSystemAutoScale>() ?? lineObj.AddComponent<ParticleSystemAutoScale>();
        // World heights choose the order; at equal heights it runs from circle 1 to circle 2.
        var (lower, upper) = trs_note1.Position.Y < trs_note2.Position.Y ? (a, b) : trs_note1.Position.Y > trs_note2.Position.Y ? (b, a) : (a, b);
        var d = upper - lower;
        var angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        // A half turn keeps the line on the same axis while bringing a negative angle into 0 to
        // 180: -30 becomes 150.
        lineObj.Transform.LocalEulerAngles = new Vector3(0, 0, angle < 0 ? angle + 180 : angle);
        // Circles 190 apart give a scale of 0.5.
        scaler.ChangeScale(Vector3.Distance(a, b) / LineLength);
    }
}
