using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;

namespace Corvale.Game.Dance;

/// <summary>
/// The VOS chart on the music clock: shows each note 1.6 s before its judge time, routes lane presses, releases
/// and drags to the live notes, ticks held long notes, scores every judgement into combo and rounds, reports the
/// rounds and ends the dance. One per dance.
/// </summary>
public sealed class VOSNoteController
{
    /// <summary>A drag must go further than this many pixels to count as a slide.</summary>
    public const float SlideDistance = 100f;

    /// <summary>A round is reported when a judgement comes more than this long after the last report.</summary>
    public const float RoundInterval = 1.0f;

    private static VOSNoteController? s_Instance;

    static VOSNoteController() => ResettableState.Register(Destroy);

    private readonly Dictionary<eVOSChannel, VosBtnChannel> dicBtnChannel = new(4);
    private readonly Stack<VOSNoteJudge> freeJudges = new(64);

    /// <summary>The long checkpoints every judge of this controller takes from and gives back.</summary>
    private readonly Stack<LongKeyChannel> freeKeys = new(64);
    private readonly List<VOSNoteJudge> uiNoteList = new(256);
    private readonly List<VOSNoteJudge> uiRemoveList = new(64);
    private readonly List<int> longAudioIndexList = new(4);
    private readonly VOSRound roundBuffer = new();

    private IDanceModule module = null!;
    private IDanceServer server = null!;
    private IDanceSounds? sounds;
    private IVOSWindow? window;
    private Action? OnEndDanceCallback;
    private VOSChart chart = null!;
    private MusicData musicData = null!;
    private int nextNoteIndex;
    private int nextMarkerIndex;
    private ComboRatio[] comboRatios = [];
    private Item_t_dance_vos vosConfig = new();
    private bool roundOpen;
    private bool musicStarted;
    private eVOSChannel tempChannel;

    public static VOSNoteController Instance => s_Instance ??= new VOSNoteController();

    public static VOSNoteController? Current => s_Instance;

    public DanceModelState danceState { get; set; }

    public float sourceTime { get; private set; }

    public float noteLeadTime { get; } = VOSChart.NoteLeadTime;

    public float oneBeatTime { get; private set; }

    public float musicBeginTime { get; private set; }

    public float musicEndTime { get; private set; }

    public int totalScore { get; private set; }

    public int totalNoteScore { get; private set; }

    public uint TotalComboNum { get; private set; }

    public long calcScore { get; private set; }

    public int calculateCount { get; private set; }

    public uint combo_now { get; private set; }

    public uint combo_max { get; private set; }

    public int currentComboLvl { get; private set; }

    public bool isOpenCrit { get; private set; }

    public bool isMissCrit { get; private set; }

    public ushort clickCritCount { get; private set; }

    public float sendNoteTime { get; private set; }

    public bool isShowtime { get; private set; }

    public float showtimeEndTime { get; private set; }

    public int curDepth { get; private set; } = 1000;

    public VOSChart Chart => chart;

    public IReadOnlyList<VOSNoteJudge> LiveNotes => uiNoteList;

    public IReadOnlyDictionary<eVOSChannel, VosBtnChannel> Lanes => dicBtnChannel;

    public static void Destroy() => s_Instance = null;

    /// <summary>
    /// Takes a prepared chart and the score table row; works out the score of a perfect play and the round total.
    /// </summary>
    public void Init(MusicData music, VOSChart prepared, Item_t_dance_vos config, ComboRatio[] combos, IDanceModule danceModule,
        IDanceServer danceServer, Action? onEndDance, IVOSWindow? vosWindow = null, IDanceSounds? hitSounds = null)
    {
        dicBtnChannel.Clear();
        for (var lane = eVOSChannel.A; lane <= eVOSChannel.D; lane++)
        {
            dicBtnChannel[lane] = new VosBtnChannel(lane);
        }

        musicData = music;
        chart = prepared;
        vosConfig = config;
        comboRatios = combos;
        module = danceModule;
        server = danceServer;
        OnEndDanceCallback = onEndDance;
        window = vosWindow;
        sounds = hitSounds;
        oneBeatTime = music.OneBeatTime;
        musicBeginTime = music.FirstBeatTime / 1000f;
        musicEndTime = music.LastBeatTime / 1000f;
        currentComboLvl = 0;
        totalScore = 0;
        nextNoteIndex = nextMarkerIndex = 0;
        danceState = DanceModelState.None;
        CalculateNoteTotalScore();

        // The judges make hold checkpoints as they need them; room for every one the chart has, so giving them back
        // never grows the shared pool in the middle of the dance.
        var checkpoints = 0;
        foreach (var note in chart.TotalNote)
        {
            checkpoints += note.longNoteList.Count;
        }

        freeKeys.EnsureCapacity(checkpoints);
    }

    /// <summary>A window attached after the controller was made (the window opens while the dance loads).</summary>
    public void AttachWindow(IVOSWindow? vosWindow) => window = vosWindow;

    public void Update(float audioTime)
    {
        if (danceState != DanceModelState.Dancing)
        {
            return;
        }

        sourceTime = audioTime;
        if (audioTime > 0)
        {
            musicStarted = true;
        }

        CreateDueNotes();
        var stopped = musicStarted && audioTime == 0;
        if (nextMarkerIndex < chart.Markers.Count)
        {
            var marker = chart.Markers[nextMarkerIndex];
            if (sourceTime >= marker.DisplayTime && !stopped)
            {
                if (marker.Type == eVOSNoteType.Critical)
                {
                    DanceEvents.Queued(this, ShowDanceFontEventArgs.Create(ShowDanceFontEventArgs.eDanceFontType.SuperChallenge));
                }
                else
                {
                    BeginShowtime(marker);
                }

                nextMarkerIndex++;
            }
        }

        // The music stopped early: whatever is still due can no longer be played, so the dance ends now.
        var ended = stopped || (nextMarkerIndex >= chart.Markers.Count && sourceTime >= musicEndTime);
        if (isShowtime && (sourceTime >= showtimeEndTime || ended))
        {
            QuitShowtime();
        }

        UpdateLiveNotes();
        if (ended)
        {
            EndDance();
        }
    }

    /// <summary>A press or release on a lane, judged at this frame's music time.</summary>
    public void CheckPress(eVOSChannel channel, bool isPress) => CheckPress(channel, isPress, sourceTime);

    /// <summary>
    /// A press or release on a lane, judged at the music time it happened. The held long notes are followed at that
    /// moment too, so a hold's checkpoints see the lanes as they were then, not at the next frame.
    /// </summary>
    public void CheckPress(eVOSChannel channel, bool isPress, float time)
    {
        if (!dicBtnChannel.TryGetValue(channel, out var lane) || danceState != DanceModelState.Dancing)
        {
            return;
        }

        lane.isIn = lane.isPress = isPress;
        OfferPress(channel, isPress, time);
        FollowHolds(time);
    }

    private void OfferPress(eVOSChannel channel, bool isPress, float time)
    {
        foreach (var note in uiNoteList)
        {
            if (!note.CheckPressRange(isPress, channel, time))
            {
                continue;
            }

            if (note.Kind != VOSNoteJudge.eKind.LongHead)
            {
                PlayHitAudio(note.vosNote);
            }
            else if (isPress)
            {
                PlayHitAudio(note.vosNote);
                PlayLongNoteAudio(note.vosNote);
            }
            else if (note.IsMiss)
            {
                StopLongNoteAudio(note.vosNote);
                window?.SetPressFxShow(note.CurrentChannel, false, true);
            }

            return;
        }
    }

    /// <summary>The finger slid off a lane's button (at this frame's music time).</summary>
    public void CheckDragOut(eVOSChannel channel) => CheckDragOut(channel, sourceTime);

    /// <summary>The finger slid off a lane's button at <paramref name="time"/>; the held long notes are followed then.</summary>
    public void CheckDragOut(eVOSChannel channel, float time) => SetIn(channel, false, time);

    /// <summary>The finger slid onto a lane's button (at this frame's music time).</summary>
    public void CheckDragOver(eVOSChannel channel) => CheckDragOver(channel, sourceTime);

    /// <summary>The finger slid onto a lane's button at <paramref name="time"/>; the held long notes are followed then.</summary>
    public void CheckDragOver(eVOSChannel channel, float time) => SetIn(channel, true, time);

    private void SetIn(eVOSChannel channel, bool isIn, float time)
    {
        if (!dicBtnChannel.TryGetValue(channel, out var lane))
        {
            return;
        }

        lane.isIn = isIn;
        if (danceState == DanceModelState.Dancing)
        {
            FollowHolds(time);
        }
    }

    public void CheckOnDragStart(eVOSChannel channel)
    {
        if (dicBtnChannel.TryGetValue(channel, out var lane))
        {
            lane.dragDelta = default;
        }
    }

    public void CheckOnDrag(eVOSChannel channel, System.Numerics.Vector2 delta) => CheckOnDrag(channel, delta, sourceTime);

    public void CheckOnDrag(eVOSChannel channel, System.Numerics.Vector2 delta, float time)
    {
        if (!dicBtnChannel.TryGetValue(channel, out var lane) || danceState != DanceModelState.Dancing)
        {
            return;
        }

        lane.dragDelta += delta;
        if (lane.dragDelta.Length() <= SlideDistance)
        {
            return;
        }

        var direction = lane.dragDelta.X < 0 ? eVOSSliderDir.Left : eVOSSliderDir.Right;
        foreach (var note in uiNoteList)
        {
            if (note.CheckSliderOnDrag(channel, time, direction))
            {
                PlayHitAudio(note.vosNote);
                return;
            }
        }
    }

    private void CreateDueNotes()
    {
        var notes = chart.TotalNote;
        while (nextNoteIndex < notes.Count && sourceTime >= notes[nextNoteIndex].DisplayTime)
        {
            var note = notes[nextNoteIndex++];
            if (note.NoteType is eNoteType.Normal or eNoteType.Critical)
            {
                CreateNote(note);
            }
        }
    }

    private void CreateNote(VOSNote note)
    {
        if (note.Type == eVOSNoteType.Single && note.doubleNoteType == eVOSDoubleType.End)
        {
            return;
        }

        if (note.Type is not (eVOSNoteType.Single or eVOSNoteType.Slide or eVOSNoteType.Long))
        {
            return;
        }

        VOSNoteJudge judge;
        if (freeJudges.Count > 0)
        {
            judge = freeJudges.Pop();
        }
        else
        {
            // Every judge made so far is live: room for all of them to come back without growing the pool.
            judge = new VOSNoteJudge(freeKeys);
            freeJudges.EnsureCapacity(uiNoteList.Count + 1);
        }

        judge.Init(note);
        var notes = chart.TotalNote;
        if (judge.Kind == VOSNoteJudge.eKind.LongHead)
        {
            // The chart check dropped every chain whose links do not resolve.
            judge.InitLongLine(notes[note.nextIndex], notes[note.endIndex]);
        }
        else if (judge.Kind == VOSNoteJudge.eKind.LongSegment)
        {
            VOSNoteJudge? head = null;
            foreach (var live in uiNoteList)
            {
                if (live.Kind == VOSNoteJudge.eKind.LongHead && live.vosNote.startNote == note.startNote)
                {
                    head = live;
                    break;
                }
            }

            judge.InitSegment(head, note.nextIndex >= 0 ? notes[note.nextIndex] : null, note.endIndex >= 0 ? notes[note.endIndex] : note);
        }

        uiNoteList.Add(judge);
        window?.OnNoteCreated(judge, curDepth);
        curDepth -= 2;
    }

    private void UpdateLiveNotes()
    {
        foreach (var note in uiNoteList)
        {
            window?.UpdateNote(note, sourceTime, noteLeadTime);
            if (note.Kind == VOSNoteJudge.eKind.LongHead)
            {
                CheckLongNoteState(note);
            }

            if (note.IsHide(sourceTime))
            {
                uiRemoveList.Add(note);
            }
        }

        foreach (var note in uiRemoveList)
        {
            if (note.Kind == VOSNoteJudge.eKind.LongHead)
            {
                // A head that leaves with ticks still owed (at most one tick a frame) gives them now.
                FlushTicks(note);
                window?.SetPressFxShow(note.CurrentChannel, false, true);
                StopLongNoteAudio(note.vosNote);
            }
            else if (note.Kind != VOSNoteJudge.eKind.LongSegment)
            {
                calcNoteScore(note.vosNote, note.CurrentChannel, note.judgeLevel);
            }

            uiNoteList.Remove(note);
        }

        foreach (var note in uiRemoveList)
        {
            window?.OnNoteRecycled(note);
            note.Clear();
            freeJudges.Push(note);
        }

        uiRemoveList.Clear();
    }

    private void CheckLongNoteState(VOSNoteJudge note)
    {
        FollowHold(note, sourceTime);
        if (note.CurrentComboNumb > 0)
        {
            if (sourceTime > note.vosNote.PrefectTime + oneBeatTime / 4 * note.CurrentComboNumb && note.CurrentComboNumb < note.MaxComboNumb)
            {
                note.CurrentComboNumb++;
                calcNoteScore(note.vosNote, note.CurrentChannel, note.IsMiss ? eNoteJudgeLevel.Miss : eNoteJudgeLevel.Perfect);
            }
        }
        else if (note.IsCheck)
        {
            note.CurrentComboNumb = 1;
            calcNoteScore(note.vosNote, note.CurrentChannel, note.judgeLevel);
        }

        if (note.CurrentComboNumb == note.MaxComboNumb)
        {
            StopLongNoteAudio(note.vosNote);
            note.CurrentComboNumb++;
            window?.SetPressFxShow(note.CurrentChannel, false, true);
        }
    }

    /// <summary>Every live long head follows the lanes at <paramref name="time"/>.</summary>
    private void FollowHolds(float time)
    {
        foreach (var note in uiNoteList)
        {
            if (note.Kind == VOSNoteJudge.eKind.LongHead)
            {
                FollowHold(note, time);
            }
        }
    }

    /// <summary>
    /// A long head's checkpoints, lane changes and miss at <paramref name="time"/>: the hold effect leaves the lane it
    /// left, and a hold just missed stops its loop.
    /// </summary>
    private void FollowHold(VOSNoteJudge note, float time)
    {
        var wasMissed = note.IsMiss;
        tempChannel = note.CurrentChannel;
        note.LongNoteCheckUpdate(time, dicBtnChannel);
        if (note.CurrentChannel != tempChannel)
        {
            window?.SetPressFxShow(tempChannel, false, true);
        }

        if (!wasMissed && note.IsMiss)
        {
            StopLongNoteAudio(note.vosNote);
        }
    }

    private void FlushTicks(VOSNoteJudge note)
    {
        if (note.CurrentComboNumb == 0)
        {
            note.CurrentComboNumb = 1;
            calcNoteScore(note.vosNote, note.CurrentChannel, note.IsCheck ? note.judgeLevel : eNoteJudgeLevel.Miss);
        }

        while (note.CurrentComboNumb < note.MaxComboNumb)
        {
            note.CurrentComboNumb++;
            calcNoteScore(note.vosNote, note.CurrentChannel, note.IsMiss ? eNoteJudgeLevel.Miss : eNoteJudgeLevel.Perfect);
        }
    }

    /// <summary>Scores one judgement, counts it into the combo and the round, and reports the round when due.</summary>
    private void calcNoteScore(VOSNote note, eVOSChannel lane, eNoteJudgeLevel rank)
    {
        calcScore = 0;
        if (note.NoteType != eNoteType.Critical)
        {
            isOpenCrit = false;
            isMissCrit = false;
        }
        else if (!isOpenCrit)
        {
            isOpenCrit = true;
            isMissCrit = false;
        }

        calculateCount++;
        window?.ShowRankEffect(lane, rank);
        var isDouble = note.Type == eVOSNoteType.Single && note.doubleNoteType == eVOSDoubleType.Head;
        if (note.Type == eVOSNoteType.Long)
        {
            if (rank > eNoteJudgeLevel.Miss)
            {
                window?.SetPressFxShow(lane, isOpenCrit, false);
            }
        }
        else
        {
            if (isDouble)
            {
                window?.ShowRankEffect(note.doubleOtherChannel, rank);
            }

            if (rank > eNoteJudgeLevel.Miss)
            {
                window?.SetHitFxShow(lane, isOpenCrit);
                if (isDouble)
                {
                    window?.SetHitFxShow(note.doubleOtherChannel, isOpenCrit);
                }
            }
        }

        if (rank > eNoteJudgeLevel.Miss)
        {
            module.CheckDanceResult(rank);
            combo_now++;
            combo_max = Math.Max(combo_max, combo_now);
            var ratio = DanceScoring.ComboRatioOf(comboRatios, combo_now);
            var baseScore = BaseOf(note);
            var coefficient = rank switch
            {
                eNoteJudgeLevel.Perfect => vosConfig.f_VOSPerfectCoefficient,
                eNoteJudgeLevel.Great => vosConfig.f_VOSGreateCoefficient,
                eNoteJudgeLevel.Cool => vosConfig.f_VOSCoolCoefficient,
                _ => vosConfig.f_VOSBadCoefficient,
            };
            if (note.NoteType == eNoteType.Critical && !isMissCrit)
            {
                calcScore = DanceScoring.CriticalNoteScore(coefficient, ratio, baseScore, vosConfig.f_VOSBurstCoefficient);
                clickCritCount++;
            }
            else
            {
                calcScore = DanceScoring.NoteScore(coefficient, ratio, baseScore);
            }

            totalScore = (int)Math.Min(int.MaxValue, totalScore + calcScore);
            var level = DanceScoring.ComboLevelOf(comboRatios, combo_now);
            if (level != currentComboLvl)
            {
                currentComboLvl = level;
                DanceEvents.Now(this, DanceComboLevelChangeEventArgs.Create(level));
            }

            DanceEvents.Now(this, DanceComboChangeEventArgs.Create(combo_now, ratio / 100f));
        }
        else
        {
            module.CheckDanceResult(eNoteJudgeLevel.Miss);
            if (combo_now != 0)
            {
                DanceEvents.Now(this, DanceComboBreakEventArgs.Create());
            }

            combo_now = 0;
            if (note.NoteType == eNoteType.Critical)
            {
                isMissCrit = true;
            }
        }

        roundOpen = true;
        roundBuffer.CloseNote(note, calcScore, rank, isMissCrit);
        if (sourceTime - sendNoteTime > RoundInterval || note.isCriticalEnd)
        {
            SendRound(note.isCriticalEnd);
        }
    }

    private void SendRound(bool isCriticalEnd)
    {
        sendNoteTime = sourceTime;
        roundBuffer.RoundIndex = calculateCount;
        var msg = roundBuffer.BuildMessage(isCriticalEnd ? clickCritCount : 0u, vosConfig.f_VOSBurstScore, vosConfig.f_VOSRewardCoefficient);
        if (isCriticalEnd)
        {
            totalScore = (int)Math.Min(int.MaxValue, (long)totalScore + roundBuffer.critScore);
            clickCritCount = 0;
        }

        server.SendMsgSyncDanceScore(msg);
        DanceEvents.Now(this, DanceSelfScoreChangeEventArgs.Create(totalScore, totalNoteScore, roundBuffer.RoundIndex));
        roundBuffer.Reset();
        roundOpen = false;
    }

    /// <summary>
    /// Ends once: notes still live or never shown are scored as they stand (unjudged ones as Miss), the open round is
    /// reported, then the session's end runs.
    /// </summary>
    private void EndDance()
    {
        foreach (var note in uiNoteList)
        {
            if (note.Kind == VOSNoteJudge.eKind.LongHead)
            {
                if (!note.IsCheck)
                {
                    note.IsCheck = note.IsMiss = true;
                }

                FlushTicks(note);
                StopLongNoteAudio(note.vosNote);
            }
            else if (note.Kind != VOSNoteJudge.eKind.LongSegment)
            {
                calcNoteScore(note.vosNote, note.CurrentChannel, note.IsCheck ? note.judgeLevel : eNoteJudgeLevel.Miss);
            }

            window?.OnNoteRecycled(note);
            note.Clear();
            freeJudges.Push(note);
        }

        uiNoteList.Clear();
        var notes = chart.TotalNote;
        for (; nextNoteIndex < notes.Count; nextNoteIndex++)
        {
            var note = notes[nextNoteIndex];
            if (note.NoteType is not (eNoteType.Normal or eNoteType.Critical))
            {
                continue;
            }

            for (var j = JudgementsOf(note); j > 0; j--)
            {
                calcNoteScore(note, note.Channel, eNoteJudgeLevel.Miss);
            }
        }

        if (roundOpen)
        {
            SendRound(isOpenCrit);
        }

        danceState = DanceModelState.End;
        OnEndDanceCallback?.Invoke();
    }

    /// <summary>Judgements a note gives in a whole play: a long head one per quarter beat, its segments and double ends none.</summary>
    private int JudgementsOf(VOSNote note)
    {
        if (note.Type == eVOSNoteType.Long)
        {
            return note.longNoteType == eVOSLongType.Start && note.endIndex >= 0
                ? Math.Max(0, chart.TotalNote[note.endIndex].GridNode - note.GridNode + 1)
                : 0;
        }

        if (note.Type == eVOSNoteType.Single && note.doubleNoteType == eVOSDoubleType.End)
        {
            return 0;
        }

        return note.Type is eVOSNoteType.Single or eVOSNoteType.Slide ? 1 : 0;
    }

    private uint BaseOf(VOSNote note) => note.Type switch
    {
        eVOSNoteType.Single when note.doubleNoteType == eVOSDoubleType.Head => vosConfig.f_DoubleBondBasisScore,
        eVOSNoteType.Long => vosConfig.f_LongBondBasisScore,
        eVOSNoteType.Slide => vosConfig.f_SlipBondBasisScore,
        _ => vosConfig.f_SingleBaseScore,
    };

    private void BeginShowtime(VOSNote marker)
    {
        isShowtime = true;
        var length = marker.Duration * 15f / musicData.BPM;
        showtimeEndTime = marker.DisplayTime + length - VOSChart.NoteLeadTime;
        DanceEvents.Now(this, ChangeShowtimeStateEventArgs.Create(true, length));
    }

    private void QuitShowtime()
    {
        isShowtime = false;
        DanceEvents.Now(this, ChangeShowtimeStateEventArgs.Create(false, 0));
    }

    /// <summary>The score of a perfect play, the judgement count and the round total.</summary>
    private void CalculateNoteTotalScore()
    {
        long s = 0;
        long t = 0;
        uint h = 0;
        var heads = new Dictionary<string, VOSNote>(StringComparer.Ordinal);
        foreach (var note in chart.TotalNote)
        {
            if (note.Channel == eVOSChannel.Type)
            {
                continue;
            }

            long n;
            if (note.Type == eVOSNoteType.Long)
            {
                if (note.longNoteType == eVOSLongType.Start)
                {
                    heads[note.startNote] = note;
                    continue;
                }

                if (note.longNoteType != eVOSLongType.End)
                {
                    continue;
                }

                if (heads.TryGetValue(note.startNote, out var start))
                {
                    n = note.GridNode - start.GridNode + 1;
                }
                else
                {
                    Log.Error("not find startNode: " + note.startNote);
                    n = 1;
                }
            }
            else if (note.doubleNoteType == eVOSDoubleType.End)
            {
                continue;
            }
            else
            {
                n = 1;
            }

            if (n <= 0)
            {
                continue;
            }

            var baseScore = BaseOf(note);
            for (var i = 1; i <= n; i++)
            {
                var ratio = DanceScoring.ComboRatioOf(comboRatios, (uint)(s + i));
                if (note.NoteType == eNoteType.Normal)
                {
                    t += DanceScoring.NoteScore(vosConfig.f_VOSPerfectCoefficient, ratio, baseScore);
                }
                else if (note.NoteType == eNoteType.Critical)
                {
                    t += DanceScoring.CriticalNoteScore(vosConfig.f_VOSPerfectCoefficient, ratio, baseScore, vosConfig.f_VOSBurstCoefficient);
                    h++;
                }
            }

            s += n;
            if (note.isCriticalEnd)
            {
                t += DanceScoring.ChainBonus(h, vosConfig.f_VOSBurstScore, vosConfig.f_VOSRewardCoefficient);
                h = 0;
            }
        }

        TotalComboNum = (uint)s;
        totalNoteScore = (int)Math.Min(int.MaxValue, t);
        module.TotalDanceRound = (int)s;
    }

    private void PlayHitAudio(VOSNote note) => sounds?.PlayHit(note.Type switch
    {
        eVOSNoteType.Slide => "vos_long_turn",
        eVOSNoteType.Long => "vos_long_start",
        _ => "vos_single",
    });

    private void PlayLongNoteAudio(VOSNote note)
    {
        if (!longAudioIndexList.Contains(note.noteIndex))
        {
            longAudioIndexList.Add(note.noteIndex);
            sounds?.PlayHitLoop("vos_long_loop");
        }
    }

    private void StopLongNoteAudio(VOSNote note)
    {
        if (longAudioIndexList.Remove(note.noteIndex) && longAudioIndexList.Count == 0)
        {
            sounds?.StopHitLoop();
        }
    }
}
