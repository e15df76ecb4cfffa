using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Dance;

/// <summary>
/// A slide bubble: pressed in its windows, then dragged at least <see cref="judgeDis"/> along its arrow within
/// <see cref="limitTime"/>, it keeps the press's rank; a drag another way, a release too soon or no drag in time
/// gives at most Cool, and a press before the windows is a Miss.
/// </summary>
public sealed partial class UI_SlideNote : UI_BubbleNoteBase, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_SlideNote>("UI_SlideNote")
            .Float("limitTime", c => c.limitTime, (c, v) => c.limitTime = v);

    /// <summary>Degrees a drag may stray from the arrow and still count as along it.</summary>
    public const float MaxDragAngle = 15f;

    [Link] public UiLabel? lblNoteNumb { get; private set; }

    /// <summary>The bubble that is dragged; its button is the touch target.</summary>
    [Link] public Transform? trs_back { get; private set; }

    [Link] public Transform? trs_arrow { get; private set; }
    [Link] public TweenScale? tweenScale_circle { get; private set; }
    [Link] public UiSprite? sp_BtnBG { get; private set; }
    [Link] public UiSprite? sp_Quan { get; private set; }
    [Link] public UiSprite? sp_Arrow { get; private set; }

    public float startTime;
    public float endTime;
    public float perfectTime;
    public float pressBeginTime;
    public bool isPress;
    public bool isJudge;
    public eNoteJudgeLevel pressJudgeLevel;
    public eNoteJudgeLevel finishJudgeLevel;
    public SceneObject? critRound;
    public Action<UI_SlideNote>? clickHandle;

    /// <summary>Seconds the drag may take after the press (from the template; positive).</summary>
    public float limitTime = 0.5f;

    /// <summary>Note-layer units the bubble must be dragged.</summary>
    public float judgeDis = 50;

    public Vector3 dragBeginPos;
    public Vector3 tmpPos;

    public eNoteJudgeLevel FinishRank => finishJudgeLevel;

    public override bool IsEnd => Now > endTime;

    public override bool IsJudged
    {
        get => isJudge;
        set => isJudge = value;
    }

    /// <summary>The way the arrow points, in the note layer: <see cref="BubbleNote.RotateAngle"/> degrees counter-clockwise from up.</summary>
    public static Vector2 ArrowDirection(int rotateAngle)
    {
        var a = rotateAngle * MathF.PI / 180;
        return new Vector2(-MathF.Sin(a), MathF.Cos(a));
    }

    public void StartJudge(BubbleNote note, float now, Action<UI_SlideNote> onDragOver)
    {
        bubbleNote = note;
        clickHandle = onDragOver;
        IsInPool = isJudge = isPress = false;
        pressJudgeLevel = finishJudgeLevel = eNoteJudgeLevel.Miss;
        Now = startTime = now;
        perfectTime = note.JudgeTime;
        endTime = LayWindows(now);
        trs_back?.LocalPosition = Vector3.Zero;
        trs_arrow?.LocalEulerAngles = new Vector3(0, 0, note.RotateAngle);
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

    public override void OnDrag(int target, Vector2 delta, float time) => drag_Note(delta, time);

    public void press_Note(bool pressed, float time)
    {
        if (isJudge)
        {
            return;
        }

        if (pressed && !isPress)
        {
            isPress = true;
            dragBeginPos = trs_back?.LocalPosition ?? Vector3.Zero;
            pressBeginTime = time;
            endTime = pressBeginTime + limitTime;
            var rank = RankOf(time);
            if (rank != eNoteJudgeLevel.Miss)
            {
                pressJudgeLevel = rank;
                finishJudgeLevel = Lower(rank, eNoteJudgeLevel.Cool);
                return;
            }

            finishJudgeLevel = eNoteJudgeLevel.Miss;
            isJudge = true;
            clickHandle?.Invoke(this);
        }
        else if (!pressed && isPress)
        {
            isPress = false;
            finishJudgeLevel = Lower(finishJudgeLevel, eNoteJudgeLevel.Cool);
            isJudge = true;
            clickHandle?.Invoke(this);
        }
    }

    /// <summary>Moves the bubble with the drag; far enough along the arrow it keeps the press's rank.</summary>
    public void drag_Note(Vector2 delta, float time)
    {
        if (isJudge || !isPress || trs_back is null)
        {
            return;
        }

        tmpPos = trs_back.LocalPosition + new Vector3(delta, 0);
        trs_back.LocalPosition = tmpPos;
        if (Vector3.Distance(tmpPos, dragBeginPos) < judgeDis)
        {
            return;
        }

        var moved = new Vector2(tmpPos.X, tmpPos.Y);
        var along = Vector2.Dot(Vector2.Normalize(moved), ArrowDirection(bubbleNote.RotateAngle));
        if (along >= MathF.Cos(MaxDragAngle * MathF.PI / 180))
        {
            finishJudgeLevel = pressJudgeLevel;
        }

        isJudge = true;
        FireBoom(bubbleNote.Position);
        clickHandle?.Invoke(this);
    }

    public override void SetNoteNumb(int numb) => SetNumber(lblNoteNumb, numb);

    public override void SetNoteNumbActive(bool isActive) => SetNumberShown(lblNoteNumb, isActive);

    public override void SetSkin(UiAtlas skinAtlas)
    {
        foreach (var sprite in (ReadOnlySpan<UiSprite?>)[sp_BtnBG, sp_Quan, sp_Arrow])
        {
            sprite?.Atlas = skinAtlas;
        }
    }

    private static eNoteJudgeLevel Lower(eNoteJudgeLevel a, eNoteJudgeLevel b) => a < b ? a : b;
}
