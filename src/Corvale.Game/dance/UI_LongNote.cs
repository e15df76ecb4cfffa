using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Dance;

/// <summary>
/// A long bubble: pressed in its windows and held until the note's end. The press is judged at once; holding to the
/// end finishes it Perfect, and a release before it is graded by how early it came (<see cref="ReleaseWindowBeats"/>).
/// While held, its bar grows from <see cref="minRadiusWidth"/> to <see cref="maxRadiusWidth"/>.
/// </summary>
public sealed partial class UI_LongNote : UI_BubbleNoteBase, ILayoutBound
{
    /// <summary>
    /// The release windows in beats from the note's end: Bad, Cool, Great, Perfect. A release earlier than the first
    /// bound finishes the note as a Miss; one held to the end is Perfect.
    /// </summary>
    public static readonly float[] ReleaseWindowBeats = [-1f, -0.625f, -0.46875f, -0.25f, 1f];

    private static readonly eNoteJudgeLevel[] ReleaseLevels = [eNoteJudgeLevel.Bad, eNoteJudgeLevel.Cool, eNoteJudgeLevel.Great, eNoteJudgeLevel.Perfect];

    public const int minRadiusWidth = 130;
    public const int maxRadiusWidth = 276;

    [Link] public UiLabel? lblNoteNumb { get; private set; }
    [Link] public TweenScale? tweenScale_circle { get; private set; }
    [Link] public UiSprite? sp_BtnBG { get; private set; }
    [Link] public UiSprite? sp_Quan { get; private set; }
    [Link] public UiSprite? sp_Radius { get; private set; }

    public bool isPress;
    public bool isJudge;
    public Action<UI_LongNote>? pressDownHandle;
    public Action<UI_LongNote>? pressUpHandle;
    public float startTime;
    public float endTime;
    public float pressTime;
    public float perfectStartTime;
    public float pressMissTime;

    /// <summary>The four release windows, absolute music times, made anew at every start.</summary>
    public readonly List<NoteJudgeRange> endJudgeRangeList = [new(), new(), new(), new()];

    public eNoteJudgeLevel pressJudge;
    public eNoteJudgeLevel finishJudge;
    public SceneObject? critRound;

    /// <summary>The hold effect the controller shows under the held note.</summary>
    public SceneObject? HoldObject;

    public eNoteJudgeLevel PressRank => pressJudge;

    public eNoteJudgeLevel FinishRank => finishJudge;

    public override bool IsEnd => isPress ? Now > endTime : Now > pressMissTime;

    public override bool IsJudged
    {
        get => isJudge;
        set => isJudge = value;
    }

    public void StartJudge(BubbleNote note, float now, float bpm, Action<UI_LongNote> onPressDown, Action<UI_LongNote> onPressUp)
    {
        bubbleNote = note;
        pressDownHandle = onPressDown;
        pressUpHandle = onPressUp;
        IsInPool = isJudge = isPress = false;
        pressJudge = finishJudge = eNoteJudgeLevel.Miss;
        Now = startTime = now;
        perfectStartTime = note.JudgeTime;
        pressMissTime = LayWindows(now);
        var beat = bpm > 0 ? 60f / bpm : 0;
        endTime = perfectStartTime + (note.Duration * 15f / Math.Max(bpm, float.Epsilon));
        for (var i = 0; i < endJudgeRangeList.Count; i++)
        {
            var range = endJudgeRangeList[i];
            range.RangeRank = ReleaseLevels[i];
            range.StartBeat = ReleaseWindowBeats[i];
            range.EndBeat = ReleaseWindowBeats[i + 1];
            range.StartTime = endTime + (range.StartBeat * beat);
            range.EndTime = endTime + (range.EndBeat * beat);
        }

        sp_Radius?.Width = minRadiusWidth;
        sp_Quan?.SceneObject.SetActive(false);
        RestartRing(tweenScale_circle);
    }

    public override void Tick(float now)
    {
        base.Tick(now);
        SampleRing(tweenScale_circle, startTime, perfectStartTime, now);
        if (isPress && !isJudge && sp_Radius is not null && endTime > pressTime)
        {
            var p = (Math.Min(Math.Max(now, pressTime), endTime) - pressTime) / (endTime - pressTime);
            sp_Radius.Width = (int)(minRadiusWidth + ((maxRadiusWidth - minRadiusWidth) * p));
        }
    }

    public override bool HitTest(Vector3 world, out int target)
    {
        target = 0;
        return Hits(sp_BtnBG, world);
    }

    public override void OnPress(int target, bool pressed, float time) => onPressNote(pressed, time);

    /// <summary>The press starts the hold (judged at its moment, a Miss outside the windows); the release finishes it.</summary>
    public void onPressNote(bool pressed, float time)
    {
        if (isJudge)
        {
            return;
        }

        if (pressed && !isPress)
        {
            isPress = true;
            pressTime = time;
            pressJudge = RankOf(time);
            pressDownHandle?.Invoke(this);
            finishJudge = eNoteJudgeLevel.Perfect;
            sp_Quan?.SceneObject.SetActive(true);
        }
        else if (!pressed && isPress)
        {
            finishJudge = DanceCommonDefine.Judge(endJudgeRangeList, time);
            pressUpHandle?.Invoke(this);
            isJudge = true;
        }
    }

    public override void SetNoteNumb(int numb) => SetNumber(lblNoteNumb, numb);

    public override void SetNoteNumbActive(bool isActive) => SetNumberShown(lblNoteNumb, isActive);

    public override void SetSkin(UiAtlas skinAtlas)
    {
        foreach (var sprite in (ReadOnlySpan<UiSprite?>)[sp_BtnBG, sp_Quan, sp_Radius, tweenScale_circle?.SceneObject.GetComponent<UiSprite>()])
        {
            sprite?.Atlas = skinAtlas;
        }
    }
}
