using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Dance;

/// <summary>
/// The live notes of a Track dance and all their judging: each shown note waits in display order, starts its
/// approach circle one lead time before its judge time and is then the note being judged once the older ones are
/// done; presses, releases and drags judge that one note only, at the music time they happened. Long notes run
/// their hold steps, one every half beat; notes whose windows pass are missed. A finished note goes to the
/// controller to be scored. The widgets, bursts and circles are the window's (<see cref="ITrackWindow"/>); the
/// judged notes are pooled and reused.
/// </summary>
public sealed class TrackUIPools
{
    private readonly Stack<TrackNoteJudge> free = new(16);
    private readonly Queue<TrackNoteJudge> displayQueue = new(16);
    private readonly Queue<TrackNoteJudge> hideQueue = new(16);
    private readonly List<TrackNoteJudge> secondPending = new(4);
    private readonly TrackNoteController ctrl;
    private readonly ITrackWindow? window;
    private readonly IDanceSounds? sounds;
    private bool holdShown;
    private int made;

    public TrackUIPools(TrackNoteController controller, ITrackWindow? trackWindow, IDanceSounds? hitSounds)
    {
        ctrl = controller;
        window = trackWindow;
        sounds = hitSounds;
        for (; made < 13; made++)
        {
            free.Push(new TrackNoteJudge());
        }
    }

    public int currentDepth { get; private set; } = 1000;

    /// <summary>The oldest shown note whose approach has not started.</summary>
    public TrackNoteJudge? curDispalyNote { get; private set; }

    /// <summary>The note being judged now: the oldest whose approach has started.</summary>
    public TrackNoteJudge? curHideNote { get; private set; }

    /// <summary>Notes shown and not yet finished.</summary>
    public int LiveCount => (curDispalyNote is null ? 0 : 1) + displayQueue.Count + (curHideNote is null ? 0 : 1) + hideQueue.Count;

    /// <summary>Shows a note at <paramref name="pos"/>; its circle will take <paramref name="leadTime"/> to close.</summary>
    public TrackNoteJudge CreateNote(TrackNote note, Vector2 pos, float leadTime, bool isOpenCrit)
    {
        TrackNoteJudge judge;
        if (free.Count > 0)
        {
            judge = free.Pop();
        }
        else
        {
            judge = new TrackNoteJudge();

            // Room for every judge made, so that giving them back never grows the pool in the middle of the dance.
            free.EnsureCapacity(++made);
        }

        judge.Init(note, pos, leadTime, isOpenCrit);
        window?.ShowNote(judge, currentDepth);
        currentDepth -= judge.NoteType == TrackUINoteType.Long ? 4 : 2;
        if (curDispalyNote is null)
        {
            curDispalyNote = judge;
        }
        else
        {
            displayQueue.Enqueue(judge);
        }

        if (judge.NoteType == TrackUINoteType.Long)
        {
            secondPending.Add(judge);
        }

        return judge;
    }

    /// <summary>The second head of <paramref name="note"/> appears at <paramref name="pos"/>.</summary>
    public void DisplaySecondLongNote(TrackNote note, Vector2 pos)
    {
        for (var i = 0; i < secondPending.Count; i++)
        {
            var judge = secondPending[i];
            if (ReferenceEquals(judge.Note, note))
            {
                secondPending.RemoveAt(i);
                judge.SecondPosition = pos;
                judge.isSecondShown = true;
                window?.ShowSecondHead(judge);
                return;
            }
        }
    }

    /// <summary>Moves the notes on to music time <paramref name="t"/>: circles, holds, misses, ends.</summary>
    public void Update(float t)
    {
        // Every circle that is due starts, however long the frame.
        while (curDispalyNote is { isShowCircle: false } shown && t >= shown.Note.JudgeTime - shown.tDuration)
        {
            shown.isShowCircle = true;
            window?.ShowCircle(shown, false);
            if (curHideNote is null)
            {
                curHideNote = shown;
            }
            else
            {
                hideQueue.Enqueue(shown);
            }

            curDispalyNote = displayQueue.Count > 0 ? displayQueue.Dequeue() : null;
        }

        // A note that ends lets the next one be judged in the same step.
        var guard = 64;
        while (curHideNote is { } judge && guard-- > 0 && Step(judge, t))
        {
        }
    }

    // One step of the note being judged; true when it finished.
    private bool Step(TrackNoteJudge judge, float t)
    {
        var note = judge.Note;
        if (judge.NoteType != TrackUINoteType.Long)
        {
            if (t < note.HideTime)
            {
                return false;
            }

            ShowRank(eNoteJudgeLevel.Miss, judge.Position);
            GetNextHideNote();
            return true;
        }

        if (!judge.isShowSecondCircle && t >= note.secondJudgeTime - judge.tDuration)
        {
            judge.isShowSecondCircle = true;
            window?.ShowCircle(judge, true);
        }

        if (note.JudgeTime <= t && t <= note.secondJudgeTime)
        {
            var at = ctrl.JudgeCircle;
            window?.MoveNote(judge, at);
            if (holdShown)
            {
                window?.ShowHold(HoldOf(note), at);
            }

            var step = (int)Math.Floor((t - note.JudgeTime) / (ctrl.oneBeatTime * TrackNote.LongCalculateInterval * 0.25f));
            if (step != judge.CurrentComboCount && t >= note.FirstHeadEnd)
            {
                judge.CurrentComboCount = step;
                if (!note.isJudgeSecond || note.isHitSecond)
                {
                    note.LongNoteCenterCombo = step;
                    ShowRank(note.judgeLevel, at);
                }
                else
                {
                    ShowRank(eNoteJudgeLevel.Miss, at);
                }

                HoldScored(note.NoteNumb);
            }
        }

        if (!note.isJudgeEnd && t >= note.FirstHeadEnd)
        {
            note.isJudgeEnd = true;
            note.judgeLevel = eNoteJudgeLevel.Miss;
            ShowRank(eNoteJudgeLevel.Miss, judge.Position);
            window?.SetNoteGrey(judge, true);
            LongNoteMissed();
            HoldScored(note.NoteNumb);
        }

        if (!note.isJudgeSecond && t >= note.secondJudgeTime)
        {
            note.isJudgeSecond = note.isHitSecond = true;
            ClearHold();
        }

        if (t >= note.HideTime || (t >= note.secondJudgeTime && note.isJudgeSecond))
        {
            var level = note.isHitSecond ? note.judgeLevel : eNoteJudgeLevel.Miss;
            var at = judge.isSecondShown ? judge.SecondPosition : judge.Position;
            ShowRank(level, at);
            if (level != eNoteJudgeLevel.Miss)
            {
                window?.ShowBurst(BurstOf(note, note.Direction), at);
                PlayHitAudio(judge);
            }

            GetNextHideNote();
            return true;
        }

        return false;
    }

    /// <summary>
    /// A side's button went down or up at music time <paramref name="t"/>. A press judges the note being judged
    /// once its circle runs: on its side (or, for a note of both sides, a press of both) by the window it falls in,
    /// else as a Miss; a release ends a held note, hit when it falls in the Great or Perfect windows of its second head.
    /// </summary>
    public void JudgeNotePress(eTrackDirection dir, bool press, bool isBoth, float t)
    {
        if (curHideNote is not { } judge || judge.NoteType == TrackUINoteType.Slider)
        {
            return;
        }

        var note = judge.Note;
        if (press)
        {
            if (note.IsBoth && !isBoth)
            {
                return;
            }

            if (note.isJudgeEnd || !judge.isShowCircle)
            {
                return;
            }

            var match = note.IsBoth || dir == note.Direction;
            note.isJudgeEnd = true;
            if (match)
            {
                note.judgeLevel = DanceCommonDefine.Judge(note.RangeList, t);
                window?.ShowBurst(BurstOf(note, dir), judge.Position);
                PlayHitAudio(judge);
            }

            ShowRank(note.judgeLevel, judge.Position);
            if (judge.NoteType != TrackUINoteType.Long)
            {
                GetNextHideNote();
                return;
            }

            if (note.judgeLevel != eNoteJudgeLevel.Miss)
            {
                holdShown = true;
                window?.ShowHold(HoldOf(note, dir), judge.Position);
            }
            else
            {
                window?.SetNoteGrey(judge, true);
                LongNoteMissed();
            }

            HoldScored(note.NoteNumb);
            return;
        }

        if (judge.NoteType != TrackUINoteType.Long || !note.isJudgeEnd || note.isJudgeSecond)
        {
            return;
        }

        note.isJudgeSecond = true;
        note.isHitSecond = DanceCommonDefine.Judge(note.SecondRangeList, t) is eNoteJudgeLevel.Great or eNoteJudgeLevel.Perfect;
        if (!note.isHitSecond)
        {
            sounds?.StopHitLoop();
            window?.SetNoteGrey(judge, true);
            LongNoteMissed();
        }

        HoldScored(note.NoteNumb);
        ClearHold();
    }

    /// <summary>A drag at music time <paramref name="t"/>: judges the note being judged when it is a slider whose circle runs.</summary>
    public void JudgeNoteDrag(eTrackDirection dir, float t)
    {
        if (curHideNote is not { NoteType: TrackUINoteType.Slider, isShowCircle: true } judge || judge.Note.isJudgeEnd)
        {
            return;
        }

        var note = judge.Note;
        note.judgeLevel = dir == note.Direction ? DanceCommonDefine.Judge(note.RangeList, t) : eNoteJudgeLevel.Miss;
        note.isJudgeEnd = true;
        if (note.judgeLevel != eNoteJudgeLevel.Miss)
        {
            window?.ShowBurst(eTrackBoomType.Blue, judge.Position);
            PlayHitAudio(judge);
        }

        ShowRank(note.judgeLevel, judge.Position);
        GetNextHideNote();
    }

    /// <summary>Every challenge circle goes.</summary>
    public void CloseAllNoteCritEffect()
    {
        Close(curDispalyNote);
        foreach (var j in displayQueue)
        {
            Close(j);
        }

        Close(curHideNote);
        foreach (var j in hideQueue)
        {
            Close(j);
        }

        void Close(TrackNoteJudge? j)
        {
            if (j is { HasCrit: true })
            {
                j.HasCrit = false;
                window?.CloseCrit(j);
            }
        }
    }

    /// <summary>The dance ends: every live note finishes as it stands (unjudged ones as Miss) and is scored, in order.</summary>
    public void FinishAll()
    {
        while (curHideNote is not null || hideQueue.Count > 0 || curDispalyNote is not null || displayQueue.Count > 0)
        {
            if (curHideNote is null)
            {
                curHideNote = hideQueue.Count > 0 ? hideQueue.Dequeue() : curDispalyNote;
                if (ReferenceEquals(curHideNote, curDispalyNote))
                {
                    curDispalyNote = displayQueue.Count > 0 ? displayQueue.Dequeue() : null;
                }
            }

            GetNextHideNote();
        }

        ClearHold();
    }

    /// <summary>Lets go of every live note without scoring it (the dance is left).</summary>
    public void Destroy()
    {
        foreach (var j in new[] { curHideNote, curDispalyNote }.Concat(hideQueue).Concat(displayQueue))
        {
            if (j is not null)
            {
                window?.HideNote(j);
                j.Clear();
            }
        }

        curHideNote = curDispalyNote = null;
        hideQueue.Clear();
        displayQueue.Clear();
        secondPending.Clear();
        ClearHold();
    }

    private void GetNextHideNote()
    {
        RecycleUINote(curHideNote);
        curHideNote = hideQueue.Count > 0 ? hideQueue.Dequeue() : null;
    }

    private void RecycleUINote(TrackNoteJudge? judge)
    {
        if (judge is null)
        {
            return;
        }

        var note = judge.Note;
        secondPending.Remove(judge);
        NoteScored(note.NoteNumb);
        if (note.isLastNoteInRound)
        {
            JudgeCircleClosed();
            window?.HideJudgeCircle();
            window?.ShowEndBurst(judge.isSecondShown ? judge.SecondPosition : judge.Position);
            DanceEvents.Now(this, TrackShowButtonEventArgs.Create(false, 0.5f));
        }

        if (judge.NoteType == TrackUINoteType.Long)
        {
            sounds?.StopHitLoop();
            ClearHold();
        }

        window?.HideNote(judge);
        judge.Clear();
        free.Push(judge);
    }

    private void ClearHold()
    {
        if (holdShown)
        {
            holdShown = false;
            window?.ShowHold(null, default);
        }
    }

    private void PlayHitAudio(TrackNoteJudge judge)
    {
        if (judge.NoteType != TrackUINoteType.Long)
        {
            sounds?.PlayHit("track_single");
        }
        else if (!judge.Note.isHitSecond)
        {
            sounds?.PlayHitLoop("track_long");
        }
    }

    private void ShowRank(eNoteJudgeLevel level, Vector2 pos) => window?.ShowRank(level, pos);

    private static eTrackBoomType BurstOf(TrackNote note, eTrackDirection dir) =>
        note.IsBoth ? eTrackBoomType.Yellow : dir == eTrackDirection.Right ? eTrackBoomType.Red : eTrackBoomType.Blue;

    private static eTrackBoomType HoldOf(TrackNote note, eTrackDirection dir) =>
        note.IsBoth ? eTrackBoomType.YellowLoop : dir == eTrackDirection.Left ? eTrackBoomType.BlueLoop : eTrackBoomType.RedLoop;

    private static eTrackBoomType HoldOf(TrackNote note) => HoldOf(note, note.Direction);

    // The controller hears these on the bus it subscribed to (where others may listen too); a controller made without
    // a bus (the server's judge, the tools) is told directly, so its scoring never depends on a bus being there.
    private void NoteScored(int note)
    {
        if (ctrl.Bus is { } bus)
        {
            bus.FireNow(this, TrackCalculeNoteScoreEventArgs.Create(note));
        }
        else
        {
            ctrl.CalculeNoteScore(note);
        }
    }

    private void HoldScored(int note)
    {
        if (ctrl.Bus is { } bus)
        {
            bus.FireNow(this, TrackCalculeHodeScoreEventArgs.Create(note));
        }
        else
        {
            ctrl.CalculeLongNoteHoldScore(note);
        }
    }

    private void LongNoteMissed()
    {
        if (ctrl.Bus is { } bus)
        {
            bus.FireNow(this, TrackLongNoteMissEventArgs.Create());
        }
        else
        {
            ctrl.OnSetCurrentLongLineGrey();
        }
    }

    private void JudgeCircleClosed()
    {
        if (ctrl.Bus is { } bus)
        {
            bus.FireNow(this, TrackCloseJudgeCircleEventArgs.Create());
        }
        else
        {
            ctrl.CloseRefreshJudgeCirclePos();
        }
    }
}
