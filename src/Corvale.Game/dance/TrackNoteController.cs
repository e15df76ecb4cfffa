using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Dance;

/// <summary>
/// The Track chart on the music clock, round by round: the path is drawn progressively ahead of the judge point and
/// erased behind it, its tail fading in, long-note bodies lie on it from their heads to their second heads, the
/// view scrolls along the camera paths, and each note is shown where the judge point will be at its judge time,
/// on its own round's path. Challenge announcements and show times come at their times. Finished notes are scored
/// into combo, challenge chains and rounds, and the rounds are reported. The judging is the note pools'.
/// </summary>
public sealed class TrackNoteController
{
    public const float PointSpacingDistance = 8;
    public const float EndFadeDistance = 200;
    public const int NotePerBeat = 4;
    public const float LineWidth = 64;
    public const float LongLineWidth = 64;

    /// <summary>The path line's weld distance: eight times the square root of two.</summary>
    public const float PathWeldDistance = 11.313708f;

    private static readonly Vector2 centerPos = new(640, 360);

    private readonly TrackChart chart;
    private readonly TrackScoring scoring;
    private readonly IDanceModule module;
    private readonly IDanceServer server;
    private readonly Action? OnEndDanceCallback;
    private readonly Stack<LineStrip> bodyPool = new(4);
    private readonly Queue<LongNoteLine> bodyQueue = new(8);
    private readonly List<LongNoteLine> shownBodies = new(8);
    private readonly Queue<CameraLineData> cameraQueue = new(4);
    private ITrackWindow? window;
    private LineStrip? pathLine;
    private LongNoteLine? curLongLine;
    private CameraLineData? curCameraLine;
    private int nextRound;
    private int nextNote;
    private int challengeIndex;
    private int showBeginIndex;
    private int showEndIndex;
    private bool musicStarted;
    private TrackScoring.State score;
    // One mark for every round in turn: the report carries its own copy of the judgements.
    private readonly TrackRoundMark roundMark = new();
    private bool roundOpen;
    private int bodiesMade;

    public TrackNoteController(TrackChart prepared, TrackScoring rules, IDanceModule danceModule, IDanceServer danceServer, Action? onEndDance,
        ITrackWindow? trackWindow = null, IDanceSounds? sounds = null)
    {
        chart = prepared;
        scoring = rules;
        module = danceModule;
        server = danceServer;
        OnEndDanceCallback = onEndDance;
        window = trackWindow;
        oneBeatTime = prepared.OneBeatTime;
        uiPools = new TrackUIPools(this, trackWindow, sounds);
        Subscribe();
        CalculateNoteTotalScore();
        curRound = null;
        if (chart.Rounds.Count > 0)
        {
            curRound = chart.Rounds[nextRound++];
            CreateRound();
        }
    }

    public DanceModelState danceState { get; set; }

    public TrackChart Chart => chart;

    public TrackUIPools uiPools { get; }

    public float oneBeatTime { get; }

    public float audioTime { get; private set; }

    public TrackRound? curRound { get; private set; }

    public LineStrip? PathLine => pathLine;

    public IReadOnlyList<LongNoteLine> ShownBodies => shownBodies;

    public float endRatio { get; private set; }

    public float beginRatio { get; private set; }

    public int startIndex { get; private set; }

    public int endIndex { get; private set; }

    /// <summary>The judge point on the path.</summary>
    public Vector2 judegePos { get; private set; }

    /// <summary>The scroll offset added to every drawn point.</summary>
    public Vector2 rootOffset { get; private set; }

    /// <summary>Where the judge circle is drawn: the judge point with the scroll.</summary>
    public Vector2 JudgeCircle => judegePos + rootOffset;

    public bool isOpenJudgePos { get; private set; } = true;

    public bool isShowTime { get; private set; }

    public uint currentCombo => score.Combo;

    public int currentComboLevel { get; private set; }

    public uint TotalComboNum { get; set; }

    public int currentTotalScore { get; private set; }

    public int totalNoteScore { get; private set; }

    public int roundMarkCount { get; private set; }

    public int totalRoundMarkCount { get; private set; }

    public bool isOpenCrit => score.IsOpenCrit;

    public bool isMissCrit => score.IsMissCrit;

    public void Update(float t)
    {
        if (danceState != DanceModelState.Dancing)
        {
            return;
        }

        audioTime = t;
        musicStarted |= t > 0;
        UpdateTimeQueues(t);
        if (curRound is { } round)
        {
            UpdateRound(round, t);
        }

        uiPools.Update(t);
        var stopped = musicStarted && t == 0;
        if (stopped || (nextNote >= chart.TotalNotes.Count && t >= chart.MusicEndTime))
        {
            EndDance();
        }
    }

    /// <summary>Lets go of the lines and the live notes; nothing more is scored or reported.</summary>
    public void Destroy()
    {
        Unsubscribe();
        uiPools.Destroy();
        ClearLine();
        while (bodyPool.Count > 0)
        {
            window?.OnLineDestroyed(bodyPool.Pop());
        }

        danceState = DanceModelState.End;
    }

    private void UpdateTimeQueues(float t)
    {
        if (challengeIndex < chart.ChallengeTimes.Count && t >= chart.ChallengeTimes[challengeIndex])
        {
            challengeIndex++;
            DanceEvents.Queued(this, ShowDanceFontEventArgs.Create(ShowDanceFontEventArgs.eDanceFontType.SuperChallenge));
        }

        if (showBeginIndex < chart.ShowTimeBegins.Count && t >= chart.ShowTimeBegins[showBeginIndex])
        {
            var begin = chart.ShowTimeBegins[showBeginIndex];
            var end = showBeginIndex < chart.ShowTimeEnds.Count ? chart.ShowTimeEnds[showBeginIndex] : begin;
            showBeginIndex++;
            isShowTime = true;
            DanceEvents.Now(this, ChangeShowtimeStateEventArgs.Create(true, end - begin));
        }

        if (isShowTime && showEndIndex < chart.ShowTimeEnds.Count && t >= chart.ShowTimeEnds[showEndIndex])
        {
            showEndIndex++;
            isShowTime = false;
            DanceEvents.Now(this, ChangeShowtimeStateEventArgs.Create(false, 0));
        }
    }

    private void UpdateRound(TrackRound round, float t)
    {
        if (!round.IsDisplay && t >= round.DisplayBtnTime)
        {
            round.IsDisplay = true;
            DanceEvents.Now(this, TrackShowButtonEventArgs.Create(true, oneBeatTime));
        }

        if (t < round.DisplayTime)
        {
            return;
        }

        var path = round.PointData;
        var count = path.PointCount;
        var total = oneBeatTime * round.Duration * 0.25f;
        var ahead = oneBeatTime * round.AheadMoveTime * 0.25f;
        endRatio = Math.Clamp((t - round.DisplayTime) / total, 0, 1);
        endIndex = (int)(endRatio * count);
        var line = pathLine!;

        // The window's pictures may have come after the line was made.
        if (line.TextureId == 0)
        {
            line.TextureId = window?.LineTexture(TrackLineTexture.Path) ?? 0;
        }

        if (curLongLine is { } body && endIndex >= body.BeginIndex && startIndex < body.EndIndex)
        {
            if (body.Line is { TextureId: 0 } bodyLine)
            {
                bodyLine.TextureId = window?.LineTexture(body.Tex) ?? 0;
            }

            shownBodies.Add(body);
            SetBodyPoints(body);
            body.Active = true;
            curLongLine = bodyQueue.Count > 0 ? bodyQueue.Dequeue() : null;
            CreateLongNoteLine(curLongLine);
        }

        if (t >= round.BeginTime)
        {
            beginRatio = Math.Clamp((t - round.BeginTime) / total, 0, 1);
            startIndex = (int)(Math.Clamp(Math.Max(0, t - round.BeginTime - ahead) / total, 0, 1) * count);
            FollowCamera();
            judegePos = path.GetPoint01(beginRatio);
            if (isOpenJudgePos)
            {
                window?.OnRefreshJudgeCirclePos(JudgeCircle);
            }
        }

        // The buffer holds the points up to the head: the last of them once the path is longer than the buffer.
        path.SetPoints(line, endIndex, rootOffset);
        var shift = Math.Max(0, Math.Min(endIndex + 1, count) - line.Capacity);
        line.DrawStart = Math.Max(0, startIndex - shift);
        line.DrawEnd = Math.Clamp(endIndex - shift, 0, line.Capacity - 1);
        FadeTail(line, round.FadeIndex);
        UpdateBodies();
        window?.OnRefreshBeginPointPos(path.GetPoint01(endRatio) + rootOffset, true);
        if (endIndex == startIndex && startIndex != 0)
        {
            window?.OnRefreshBeginPointPos(path.GetPoint01(endRatio) + rootOffset, false);
            GetNextRound();
            return;
        }

        DisplayNotes(round, t);
    }

    // The drawn range's first segments fade in: the tail comes out of nothing.
    private static void FadeTail(LineStrip line, int fadeIndex)
    {
        var colors = line.SegmentColors;
        var start = line.DrawStart;
        for (var i = start; i < line.DrawEnd && i < colors.Length; i++)
        {
            var k = i - start;
            colors[i] = k < fadeIndex ? new Color(1, 1, 1, (int)(255f * k / fadeIndex) / 255f) : Color.White;
        }
    }

    private void FollowCamera()
    {
        if (curCameraLine is not { } camera || beginRatio < camera.Ratio)
        {
            return;
        }

        if (beginRatio >= camera.EndRatio)
        {
            curCameraLine = cameraQueue.Count > 0 ? cameraQueue.Dequeue() : null;
            return;
        }

        var moveRatio = (beginRatio - camera.Ratio) / (camera.EndRatio - camera.Ratio);
        MoveUIRoot(camera.LineData.GetPoint01(moveRatio));
    }

    private void MoveUIRoot(Vector2 pos)
    {
        rootOffset = centerPos - pos;
        foreach (var body in shownBodies)
        {
            if (body.Active)
            {
                SetBodyPoints(body);
            }
        }

        window?.OnRefreshNoteRootPos(rootOffset);
    }

    private void SetBodyPoints(LongNoteLine body)
    {
        if (body.Line is not { } line)
        {
            return;
        }

        var points = body.PosList;
        var n = Math.Min(points.Count, line.Capacity);
        for (var i = 0; i < n; i++)
        {
            line.Points[i] = points[i] + rootOffset;
        }

        line.PointCount = n;
    }

    private void UpdateBodies()
    {
        var count = curRound!.PointData.PointCount;
        var j = (int)(beginRatio * count);
        for (var i = shownBodies.Count - 1; i >= 0; i--)
        {
            var body = shownBodies[i];
            if (!body.Active)
            {
                continue;
            }

            if (endIndex < body.BeginIndex || j >= body.EndIndex)
            {
                body.Active = false;
                RecycleLongLine(body);
                shownBodies.RemoveAt(i);
                continue;
            }

            if (body.Line is { } line)
            {
                line.DrawStart = Math.Max(0, j - body.BeginIndex);
                line.DrawEnd = Math.Min(line.PointCount - 1, endIndex - body.BeginIndex);
                line.Active = true;
            }
        }
    }

    // Notes come in display order, each when its time has come and its round is being drawn.
    private void DisplayNotes(TrackRound round, float t)
    {
        var notes = chart.TotalNotes;
        while (nextNote < notes.Count)
        {
            var note = notes[nextNote];
            // A note of a later round waits for its path; one left over from an earlier round comes at once.
            if (note.Round!.Number > round.Number || (ReferenceEquals(note.Round, round) && t < note.DisplayTime))
            {
                return;
            }

            if (!note.isShow)
            {
                note.isShow = true;
                var crit = note.NoteType == eNoteType.Critical && !(score.IsOpenCrit && score.IsMissCrit);
                uiPools.CreateNote(note, PointOf(note, note.JudgeTime), chart.NoteLeadTime, crit);
                if (!note.IsLong)
                {
                    nextNote++;
                    continue;
                }
            }

            if (t < note.DisplayTime + (oneBeatTime * note.Duration * 0.25f))
            {
                return;
            }

            uiPools.DisplaySecondLongNote(note, PointOf(note, note.secondJudgeTime));
            nextNote++;
        }
    }

    /// <summary>Where the judge point of the note's own round is at music time <paramref name="time"/> (its end at the latest), with the scroll.</summary>
    private Vector2 PointOf(TrackNote note, float time)
    {
        var round = note.Round!;
        var fraction = Math.Clamp((time - round.BeginTime) / (oneBeatTime * round.Duration * 0.25f), 0, 1);
        return round.PointData.GetPoint01(fraction) + rootOffset;
    }

    private void CreateRound()
    {
        if (curRound is not { } round)
        {
            return;
        }

        isOpenJudgePos = true;
        rootOffset = Vector2.Zero;
        window?.OnRefreshNoteRootPos(rootOffset);
        var line = pathLine ??= new LineStrip(round.BufferSize, "DisplayLine");
        line.Resize(round.BufferSize);
        (line.Width, line.Depth, line.MaxWeldDistance, line.ContinuousTexture, line.Active) = (LineWidth, 1, PathWeldDistance, false, true);
        line.Color = Color.White;
        line.TextureId = window?.LineTexture(TrackLineTexture.Path) ?? 0;
        round.PointData.SetPoints(line, 0, rootOffset);
        for (var i = 0; i < round.FadeIndex && i < line.SegmentColors.Length; i++)
        {
            line.SegmentColors[i] = new Color(1, 1, 1, (int)(255f * i / round.FadeIndex) / 255f);
        }

        line.DrawStart = line.DrawEnd = 0;
        window?.OnLineCreated(line);
        foreach (var body in round.LongLines)
        {
            bodyQueue.Enqueue(body);
        }

        curLongLine = bodyQueue.Count > 0 ? bodyQueue.Dequeue() : null;
        CreateLongNoteLine(curLongLine);
        foreach (var camera in round.Cameras)
        {
            cameraQueue.Enqueue(camera);
        }

        curCameraLine = cameraQueue.Count > 0 ? cameraQueue.Dequeue() : null;
    }

    private void CreateLongNoteLine(LongNoteLine? body)
    {
        if (body is null)
        {
            return;
        }

        var line = bodyPool.Count > 0 ? bodyPool.Pop() : null;
        var size = Math.Max(2, body.PosList.Count);
        if (line is null)
        {
            line = new LineStrip(size, "LoneLine");
            bodyPool.EnsureCapacity(++bodiesMade);
        }
        else if (line.Capacity < size)
        {
            line.Resize(size);
        }
        else
        {
            line.ResetColors();
        }

        (line.Width, line.Depth, line.ContinuousTexture, line.TextureScale, line.MaxWeldDistance) = (LongLineWidth, 2, true, 1, 1000);
        line.Color = Color.White;
        line.TextureId = window?.LineTexture(body.Tex) ?? 0;
        line.Active = false;
        line.DrawStart = line.DrawEnd = 0;
        body.Line = line;
        SetBodyPoints(body);
        window?.OnLineCreated(line);
    }

    private void RecycleLongLine(LongNoteLine body)
    {
        if (body.Line is not { } line)
        {
            return;
        }

        line.DrawStart = line.DrawEnd = 0;
        line.Active = false;
        body.Line = null;
        window?.OnLineDestroyed(line);
        bodyPool.Push(line);
    }

    private void GetNextRound()
    {
        ClearLine();
        startIndex = endIndex = 0;
        beginRatio = endRatio = 0;
        curRound = nextRound < chart.Rounds.Count ? chart.Rounds[nextRound++] : null;
        CreateRound();
    }

    private void ClearLine()
    {
        curRound = null;
        rootOffset = Vector2.Zero;
        if (pathLine is not null)
        {
            pathLine.Active = false;
            window?.OnLineDestroyed(pathLine);
        }

        curCameraLine = null;
        cameraQueue.Clear();
        foreach (var body in shownBodies)
        {
            RecycleLongLine(body);
        }

        shownBodies.Clear();
        if (curLongLine is not null)
        {
            RecycleLongLine(curLongLine);
            curLongLine = null;
        }

        bodyQueue.Clear();
    }

    // The pools report judged notes through the bus; only this controller's own pools are heard.
    private void Subscribe()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        eventBus = bus;
        onNoteScore ??= (sender, e) =>
        {
            if (sender == uiPools && e is TrackCalculeNoteScoreEventArgs n)
            {
                CalculeNoteScore(n.NoteIndex);
            }
        };
        onHoldScore ??= (sender, e) =>
        {
            if (sender == uiPools && e is TrackCalculeHodeScoreEventArgs n)
            {
                CalculeLongNoteHoldScore(n.NoteIndex);
            }
        };
        onLongMiss ??= (sender, _) =>
        {
            if (sender == uiPools)
            {
                OnSetCurrentLongLineGrey();
            }
        };
        onCloseCircle ??= (sender, _) =>
        {
            if (sender == uiPools)
            {
                CloseRefreshJudgeCirclePos();
            }
        };
        bus.Subscribe(TrackCalculeNoteScoreEventArgs.EventId, onNoteScore);
        bus.Subscribe(TrackCalculeHodeScoreEventArgs.EventId, onHoldScore);
        bus.Subscribe(TrackLongNoteMissEventArgs.EventId, onLongMiss);
        bus.Subscribe(TrackCloseJudgeCircleEventArgs.EventId, onCloseCircle);
    }

    private void Unsubscribe()
    {
        if (eventBus is not { } bus)
        {
            return;
        }

        eventBus = null;
        bus.Unsubscribe(TrackCalculeNoteScoreEventArgs.EventId, onNoteScore!);
        bus.Unsubscribe(TrackCalculeHodeScoreEventArgs.EventId, onHoldScore!);
        bus.Unsubscribe(TrackLongNoteMissEventArgs.EventId, onLongMiss!);
        bus.Unsubscribe(TrackCloseJudgeCircleEventArgs.EventId, onCloseCircle!);
    }

    private IEventModule? eventBus;

    /// <summary>The bus this controller hears its pools on; null when it was made without one.</summary>
    internal IEventModule? Bus => eventBus;
    private EventHandler<GameEventArgs>? onNoteScore;
    private EventHandler<GameEventArgs>? onHoldScore;
    private EventHandler<GameEventArgs>? onLongMiss;
    private EventHandler<GameEventArgs>? onCloseCircle;

    /// <summary>A long note was missed: the first shown body turns grey; an unbroken chain loses its circles.</summary>
    public void OnSetCurrentLongLineGrey()
    {
        foreach (var body in shownBodies)
        {
            if (body.Active && body.Line is { } line)
            {
                line.Color = new Color(0.5f, 0.5f, 0.5f);
                break;
            }
        }

        if (score.IsOpenCrit && !score.IsMissCrit)
        {
            uiPools.CloseAllNoteCritEffect();
        }
    }

    /// <summary>The last note of a round was recycled: the judge circle stops following the judge point.</summary>
    public void CloseRefreshJudgeCirclePos() => isOpenJudgePos = false;

    /// <summary>Scores a finished note into the combo, the chain and the open round, and reports the round when it closes.</summary>
    public void CalculeNoteScore(int noteNumb)
    {
        var notes = chart.TotalNotes;
        if (noteNumb < 0 || noteNumb >= notes.Count)
        {
            Log.Error($"NoteNumb: {noteNumb} note find!!");
            return;
        }

        var note = notes[noteNumb];
        var mark = roundMark;
        if (!roundOpen)
        {
            mark.Open(++roundMarkCount);
            roundOpen = true;
        }

        module.CheckDanceResult(note.judgeLevel);
        var before = score;
        var missed = note.judgeLevel == eNoteJudgeLevel.Miss;
        var units = missed ? 0 : TrackScoring.UnitsOf(note);
        var (value, _) = scoring.ScoreNote(ref score, note.Channel, note.judgeLevel, units, note.NoteType == eNoteType.Critical,
            note.IsLong && !note.isHitSecond);
        // The Miss that breaks a chain takes its circles away.
        if (missed && score.IsOpenCrit && !(before.IsOpenCrit && before.IsMissCrit))
        {
            uiPools.CloseAllNoteCritEffect();
        }

        currentTotalScore = (int)Math.Clamp(currentTotalScore + value, 0, int.MaxValue);
        mark.CloseNote(note, value, units, score.IsMissCrit);
        var (close, chainEnd) = TrackScoring.ClosesAfter(notes, noteNumb, mark.StartHideTime, score.IsOpenCrit);
        if (close)
        {
            var bonus = chainEnd ? scoring.EndChain(ref score) : 0;
            server.SendMsgSyncDanceScore(mark.SendRoundResult(bonus, chainEnd));
            currentTotalScore = (int)Math.Min(int.MaxValue, (long)currentTotalScore + (chainEnd ? mark.critScore : 0));
            DanceEvents.Now(this, DanceSelfScoreChangeEventArgs.Create(currentTotalScore, totalNoteScore, mark.RoundIndex));
            roundOpen = false;
        }

        ComboChanged(score.Combo, score.Combo);
    }

    /// <summary>A held note moved on: the combo shown counts its units so far; the score waits for the note's end.</summary>
    public void CalculeLongNoteHoldScore(int noteNumb)
    {
        var notes = chart.TotalNotes;
        if (noteNumb < 0 || noteNumb >= notes.Count)
        {
            Log.Error($"CalculeLongNoteHoldScore NoteNumb: {noteNumb} note find!!");
            return;
        }

        var note = notes[noteNumb];
        if (!note.IsLong)
        {
            Log.Error($"CalculeLongNoteHoldScore Note isNot LongNote NoteNumb: {noteNumb}");
            return;
        }

        var a = (uint)TrackScoring.UnitsOf(note);
        a = note.isJudgeSecond && !note.isHitSecond ? 0 : a + score.Combo;
        ComboChanged(a, score.Combo);
    }

    private void ComboChanged(uint counted, uint shown)
    {
        var level = scoring.LevelOf(counted);
        if (counted == 0)
        {
            DanceEvents.Now(this, DanceComboBreakEventArgs.Create());
        }

        if (level != currentComboLevel)
        {
            currentComboLevel = level;
            DanceEvents.Now(this, DanceComboLevelChangeEventArgs.Create(level));
        }

        DanceEvents.Now(this, DanceComboChangeEventArgs.Create(shown, scoring.RatioOf(counted) / 100f));
    }

    /// <summary>The score of a perfect play, its combo units and its rounds; the rounds are the dance's progress total.</summary>
    private void CalculateNoteTotalScore()
    {
        var (total, combo, rounds) = scoring.PerfectPlay(chart.TotalNotes);
        totalNoteScore = (int)Math.Min(int.MaxValue, total);
        TotalComboNum = combo;
        totalRoundMarkCount = rounds;
        module.TotalDanceRound = rounds;
    }

    /// <summary>
    /// Ends once: the live notes finish as they stand and the notes never shown are missed, all scored in order, so
    /// the last round is reported; then the lines go and the session's end runs.
    /// </summary>
    private void EndDance()
    {
        uiPools.FinishAll();
        var notes = chart.TotalNotes;
        for (; nextNote < notes.Count; nextNote++)
        {
            var note = notes[nextNote];
            if (!note.isShow)
            {
                note.isShow = note.isJudgeEnd = true;
                note.judgeLevel = eNoteJudgeLevel.Miss;
                CalculeNoteScore(note.NoteNumb);
            }
        }

        danceState = DanceModelState.End;
        ClearLine();
        window?.OnRefreshBeginPointPos(Vector2.Zero, false);
        OnEndDanceCallback?.Invoke();
    }
}
