using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Dance;

/// <summary>A tap bubble: a press on its button is judged at once, at the moment it happened.</summary>
public sealed partial class UI_SingleNote : UI_BubbleNoteBase, ILayoutBound
{
    [Link] public UiLabel? lblNoteNumb { get; private set; }
    [Link] public TweenScale? tweenScale_circle { get; private set; }
    [Link] public UiSprite? sp_BtnBG { get; private set; }
    [Link] public UiSprite? sp_Quan { get; private set; }

    public bool isJudge;

    /// <summary>The crit ring the controller attached, or null.</summary>
    public SceneObject? critRound;

    public float startTime;
    public float endTime;
    public float perfectTime;
    public eNoteJudgeLevel judgeLevel;
    public Action<UI_SingleNote>? clickHandle;

    public eNoteJudgeLevel ClickRank => judgeLevel;

    public override bool IsEnd => Now > endTime;

    public override bool IsJudged
    {
        get => isJudge;
        set => isJudge = value;
    }

    /// <summary>Starts judging <paramref name="note"/> from music time <paramref name="now"/>; its ring closes at the note's judge time.</summary>
    public void StartJudge(BubbleNote note, float now, Action<UI_SingleNote> onClick)
    {
        bubbleNote = note;
        clickHandle = onClick;
        IsInPool = isJudge = false;
        judgeLevel = eNoteJudgeLevel.Miss;
        Now = startTime = now;
        perfectTime = note.JudgeTime;
        endTime = LayWindows(now);
        RestartRing(tweenScale_circle);
    }

    public override void Tick(float now)
    {
        base.Tick(now);
        SampleRing(tweenScale_circle, startTime, perfectTime, now);
    }

    public override bool HitTest(Vector3 world, out int target)
    {
        target = 0;
        return Hits(sp_BtnBG, world);
    }

    public override void OnPress(int target, bool pressed, float time) => press_Note(pressed, time);

    /// <summary>A press judges the note at its moment (a Miss before the first window); a release does nothing.</summary>
    public void press_Note(bool pressed, float time)
    {
        if (!pressed || isJudge)
        {
            return;
        }

        isJudge = true;
        FireBoom(bubbleNote.Position);
        judgeLevel = RankOf(time);
        clickHandle?.Invoke(this);
    }

    public override void SetNoteNumb(int numb) => SetNumber(lblNoteNumb, numb);

    public override void SetNoteNumbActive(bool isActive) => SetNumberShown(lblNoteNumb, isActive);

    public override void SetSkin(UiAtlas skinAtlas)
    {
        sp_BtnBG?.Atlas = skinAtlas;
        sp_Quan?.Atlas = skinAtlas;
    }
}
