/*
 * Runs a chart of timed bubbles from first bubble to final score. Init fills the queues and resets
 * danceState, and Update does nothing until the caller sets that to Dancing. Update then turns due
 * notes into pooled widgets, ticks them and collects the finished ones. Input callbacks mark a
 * widget through IsInPool and put it on a remove list; CollectWidgets later scores it, returns it
 * to the pool and drops it from its live list. Scoring goes through calcNoteScore, which feeds the
 * combo, the crit chain and the round buffer that SendRound empties. EndDance settles what is left
 * and calls the end callback.
 */
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;

namespace Corvale.Game.Dance;

/// <summary>
/// The Bubble chart on the music clock: shows each bubble one lead time before its judge time, collects the bubbles
/// its widgets judged or that ran out, shows their judgements and plays their sounds, scores every part into combo,
/// crit chains and rounds, reports the rounds and ends the dance. One per dance, driven by its session each frame.
/// </summary>
public sealed class BubbleNoteController
{
    /// <summary>A round is reported when a part is scored more than this long after the last report.</summary>
    public const float RoundInterval = 1.0f;

    /// <summary>One crit chain: its notes by index, each marked once its last part is scored.</summary>
    public sealed class CriticalRound
    {
        /// <summary>
        /// Keyed by NodeNumb. The value records that the note was judged, but completion is worked
        /// out from the two counters below, not from these flags.
        /// </summary>
        public readonly Dictionary<int, bool> noteDic = [];
        public int criticalCount;
        public int addCount;

        /// <summary>
        /// An empty chain does not count as complete, because zero judged of zero notes would
        /// otherwise report it as finished at once.
        /// </summary>
        public bool IsEnd => criticalCount != 0 && addCount == criticalCount;

        public void SetNote(int index)
        {
            // Adding an index twice leaves the count alone, so criticalCount stays equal to the
            // number of entries.
            if (noteDic.TryAdd(index, false))
            {
                criticalCount++;
            }
        }

        /// <summary>Marks a note of the chain as judged; whether the chain is complete now.</summary>
        public bool CheckNote(int index)
        {
            // An index outside this chain changes nothing. A known one raises addCount on each
            // call, so a note must be checked only at its last part: a long note counts once,
            // though it is scored twice.
            if (noteDic.ContainsKey(index))
            {
                noteDic[index] = true;
                addCount++;
            }

            return IsEnd;
        }
    }

    /// <summary>
    /// Widgets on screen, one live list per kind, paired with a list of those waiting to leave.
    /// Callbacks write only to the remove lists, so they can run while a live list is being walked;
    /// changing a List inside its own foreach throws.
    /// </summary>
    public readonly List<UI_SingleNote> singleNoteUIList = new(16);
    public readonly List<UI_SingleNote> removeSingleNoteList = new(16);
    public readonly List<UI_SlideNote> slideNoteUIList = new(16);
    public readonly List<UI_SlideNote> removeSlideNoteList = new(16);
    public readonly List<UI_DoubleNote> doubleNoteUIList = new(16);
    public readonly List<UI_DoubleNote> removeDoubleNoteList = new(16);
    public readonly List<UI_LongNote> longNoteUIList = new(16);
    public readonly List<UI_LongNote> removeLongNoteList = new(16);

    /// <summary>
    /// Notes still to come, in chart order. The earliest of them is held outside in nextNote, so
    /// code that empties or drains the queue has to deal with nextNote too.
    /// </summary>
    public readonly Queue<BubbleNote> noteQueue = new();
    /// <summary>
    /// The whole chart, unscored entries included; CalculateNoteTotalScore needs those to see where
    /// a chain stops.
    /// </summary>
    public readonly List<BubbleNote> totalNote = [];
    public readonly Queue<float> challengeTimePoint = new();
    /// <summary>
    /// Chains after the current one, which sits in currentCritRound. SendRound moves on to the next
    /// when a finished chain is reported.
    /// </summary>
    public readonly Queue<CriticalRound> criticalRounds = new();

    /// <summary>
    /// Gathers the parts scored since the last report; SendRound sends and resets it.
    /// </summary>
    private readonly BubbleRound roundBuffer = new();
    private readonly Action<UI_SingleNote> onClickSingle;
    private readonly Action<UI_DoubleNote> onClickDouble;
    private readonly Action<UI_SlideNote> onDragOverSlide;
    private readonly Action<UI_LongNote> onPressDownLong;
    private readonly Action<UI_LongNote> onPressUpLong;

    private BubbleChart chart = null!;
    private IDanceModule module = null!;
    private IDanceServer server = null!;
    private IDanceSounds? sounds;
    private ComboRatio[] comboRatios = [];
    private Item_t_dance_bubble scores = new();
    /// <summary>
    /// Latched by the first positive music time. It tells a zero that means the music stopped from
    /// the zeros before it began.
    /// </summary>
    private bool musicStarted;

    public BubbleNoteController()
    {
        // The delegates are built once and handed to each widget's StartJudge, which saves an
        // allocation per note.
        onClickSingle = onClickSingleNote;
        onClickDouble = onClickDoubleNote;
        onDragOverSlide = onDragOverSlideNote;
        onPressDownLong = onPressDownLongNote;
        onPressUpLong = onPressUpLongNote;
    }

    public MusicData musicData { get; private set; } = new();

    public BubbleChart Chart => chart;

    public BubbleNote? nextNote { get; private set; }

    public float noteLeadBeat { get; private set; }

    public float noteLeadTime { get; private set; }

    public float oneBeatTime { get; private set; }

    public float musicEndTime { get; private set; }

    /// <summary>
    /// May be null. Then no widget can be made, and CreateNextNote scores the notes as missed.
    /// </summary>
    public BubbleNoteUIPool? NotePool { get; private set; }

    /// <summary>
    /// Init sets None, the caller has to set Dancing before Update does any work, and EndDance sets
    /// End.
    /// </summary>
    public DanceModelState danceState { get; set; }

    public Action? OnEndDanceCallback { get; private set; }

    public CriticalRound? currentCritRound { get; private set; }

    public float sourceTime { get; private set; }

    public bool numbActive { get; private set; } = true;

    /// <summary>
    /// The number shown on the next bubble, from 1 to 9 and round again. A Rest or Showtime note
    /// puts it back to 1.
    /// </summary>
    public int currentDisplayNumb { get; private set; } = 1;

    /// <summary>
    /// Depth given to the newest bubble. It falls by one per bubble, so those shown earlier keep
    /// the higher value, and WidgetAt prefers the higher one.
    /// </summary>
    public int maxDepth { get; private set; } = 100;

    public Vector3 tmpPos { get; private set; }

    /// <summary>
    /// NodeNumb of the long note that owns the hold sound, or -1 when none does.
    /// </summary>
    public int playLoopAudioIndex { get; private set; } = -1;

    public long totalScore { get; private set; }

    public int totalNoteScore { get; private set; }

    public uint TotalComboNum { get; private set; }

    /// <summary>
    /// Counts hit parts, not notes: a long note held to a successful finish adds two. A Miss sets
    /// it to 0.
    /// </summary>
    public uint combo_now { get; private set; }

    public uint combo_max { get; private set; }

    public int currentComboLvl { get; private set; }

    /// <summary>
    /// Parts scored so far, misses included. SendRound uses it as the round number, so a part left
    /// unscored would keep the last round below TotalDanceRound.
    /// </summary>
    public int calculateCount { get; private set; }

    /// <summary>
    /// Music time of the last report, from which RoundInterval is measured.
    /// </summary>
    public float sendNoteTime { get; private set; }

    public bool isOpenCrit { get; private set; }

    /// <summary>
    /// Set by the first Miss in a run of Critical parts and cleared by the next part of a
    /// non-Critical note. While set, Critical parts score as ordinary ones and new bubbles get no
    /// crit look.
    /// </summary>
    public bool isMissCrit { get; private set; }

    /// <summary>
    /// Crit hits waiting for their burst. They are carried over the rounds in between and paid when
    /// the chain completes.
    /// </summary>
    public ushort clickCritCount { get; private set; }

    public bool isShowtime { get; private set; }

    public float showtimeEndTime { get; private set; }

    /// <summary>The widgets shown now, of every kind.</summary>
    public int LiveNotes => singleNoteUIList.Count + slideNoteUIList.Count + doubleNoteUIList.Count + longNoteUIList.Count;

    /// <summary>The base points of a part of a note of <paramref name="channel"/>.</summary>
    public static uint BasePointOf(Item_t_dance_bubble t, eNoteChannel channel) => channel switch
    {
        eNoteChannel.Slide => t.f_SlipBondBasisScore,
        eNoteChannel.Long => t.f_LongBondBasisScore,
        eNoteChannel.Double => t.f_DoubleBondBasisScore,
        _ => t.f_SingleBaseScore,
    };

    /// <summary>The coefficient of a judgement (a Miss scores nothing and is never asked).</summary>
    public static uint JudgeRatioOf(Item_t_dance_bubble t, eNoteJudgeLevel rank) => rank switch
    {
        eNoteJudgeLevel.Perfect => t.f_BubblePerfectCoefficient,
        eNoteJudgeLevel.Great => t.f_BubbleGreateCoefficient,
        eNoteJudgeLevel.Cool => t.f_BubbleCoolCoefficient,
        _ => t.f_BubbleBadCoefficient,
    };

    /// <summary>
    /// The score of one hit part: base × coefficient × combo ratio / 10,000, and for a crit hit (a Critical note of
    /// an unbroken chain) base × coefficient × ratio × crit coefficient / 1,000,000.
    /// </summary>
    public static long PartScore(Item_t_dance_bubble t, uint comboRatio, eNoteChannel channel, eNoteJudgeLevel rank, bool critHit) => critHit
        ? DanceScoring.CriticalNoteScore(JudgeRatioOf(t, rank), comboRatio, BasePointOf(t, channel), t.f_BubbleBurstCoefficient)
        : DanceScoring.NoteScore(JudgeRatioOf(t, rank), comboRatio, BasePointOf(t, channel));

    /// <summary>The burst a finished chain pays for its crit hits: burst score × hits × reward / 100.</summary>
    public static long BurstScore(Item_t_dance_bubble t, uint critCount) =>
        DanceScoring.ChainBonus(critCount, t.f_BubbleBurstScore, t.f_BubbleRewardCoefficient);

    /// <summary>
    /// Takes a prepared chart, the score table's row and its combo steps; works out the score of a perfect play and
    /// the round total.
    /// </summary>
    public void Init(MusicData music, BubbleChart prepared, Item_t_dance_bubble config, ComboRatio[] combos, BubbleNoteUIPool? notePool,
        IDanceModule danceModule, IDanceServer danceServer, Action? onEndDance, IDanceSounds? hitSounds = null)
    {
        OnEndDanceCallback = onEndDance;
        musicData = music;
        chart = prepared;
        module = danceModule;
        server = danceServer;
        sounds = hitSounds;
        currentComboLvl = 0;
        oneBeatTime = prepared.OneBeatTime;
        musicEndTime = prepared.MusicEndTime;
        noteQueue.Clear();
        totalNote.Clear();
        challengeTimePoint.Clear();
        criticalRounds.Clear();
        nextNote = null;
        noteLeadBeat = prepared.NoteLeadBeat;
        noteLeadTime = prepared.NoteLeadTime;
        foreach (var note in prepared.TotalNote)
        {
            noteQueue.Enqueue(note);
            totalNote.Add(note);
        }

        foreach (var round in prepared.CriticalRounds)
        {
            criticalRounds.Enqueue(round);
        }

        foreach (var time in prepared.ChallengeTimes)
        {
            challengeTimePoint.Enqueue(time);
        }

        // The first note is taken out now, so Update can compare its DisplayTime without looking
        // into the queue.
        nextNote = noteQueue.Count > 0 ? noteQueue.Dequeue() : null;
        singleNoteUIList.Clear();
        doubleNoteUIList.Clear();
        longNoteUIList.Clear();
        slideNoteUIList.Clear();
        scores = config;
        comboRatios = combos;
        totalScore = 0;
        // The first chain becomes current before any note is scored; with no chains it stays null
        // and the chain checks are skipped.
        currentCritRound = criticalRounds.Count > 0 ? criticalRounds.Dequeue() : null;
        NotePool = notePool;
        danceState = DanceModelState.None;
        // Has to come after totalNote, scores and comboRatios are set, since the perfect score is
        // worked out from them. It also sets TotalComboNum, which the next line passes on.
        CalculateNoteTotalScore();
        module.TotalDanceRound = (int)TotalComboNum;
    }

    public void Update(float audioTime)
    {
        if (danceState != DanceModelState.Dancing)
        {
            return;
        }

        sourceTime = audioTime;
        musicStarted |= audioTime > 0;
        // Shows at most one challenge per frame; a second one that is due waits for the next
        // Update.
        if (challengeTimePoint.Count > 0 && audioTime >= challengeTimePoint.Peek())
        {
            challengeTimePoint.Dequeue();
            DanceEvents.Queued(this, ShowDanceFontEventArgs.Create(ShowDanceFontEventArgs.eDanceFontType.SuperChallenge));
        }

        // Every bubble that is due now appears now: one a frame would fall behind a dense chart at a low frame rate.
        while (nextNote is { } note && sourceTime >= note.DisplayTime)
        {
            // The note is still in nextNote here, and the loop replaces it only after it is
            // scheduled.
            Schedule(note);
            nextNote = noteQueue.Count > 0 ? noteQueue.Dequeue() : null;
        }

        // The music stopped before the end: what is left can no longer be played.
        var stopped = musicStarted && audioTime == 0;
        // Showtime ends at its own time or with the music. After a stop the time test alone might
        // not fire, because sourceTime is then 0.
        if (isShowtime && (sourceTime >= showtimeEndTime || stopped))
        {
            QuitShowtime();
        }

        // Ticking comes before collecting, so a bubble whose time runs out in this frame is scored
        // and removed in the same frame.
        TickWidgets(sourceTime);
        CollectWidgets();
        // Reaching musicEndTime is not enough while a note is still waiting to appear; a stopped
        // track ends the dance regardless.
        if (stopped || (nextNote is null && sourceTime >= musicEndTime))
        {
            EndDance();
        }
    }

    /// <summary>Destroys the widgets on screen (they do not go back to the pool) and forgets the chart.</summary>
    public void Stop()
    {
        // Unlike EndDance, this scores nothing, reports nothing and does not call the end
        // callback.
        foreach (var w in singleNoteUIList)
        {
            Corvale.Engine.Objects.SceneObject.Destroy(w.SceneObject);
        }

        foreach (var w in slideNoteUIList)
        {
            Corvale.Engine.Objects.SceneObject.Destroy(w.SceneObject);
        }

        foreach (var w in doubleNoteUIList)
        {
            Corvale.Engine.Objects.SceneObject.Destroy(w.SceneObject);
        }

        foreach (var w in longNoteUIList)
        {
            Corvale.Engine.Objects.SceneObject.Destroy(w.SceneObject);
        }

        singleNoteUIList.Clear();
        removeSingleNoteList.Clear();
        slideNoteUIList.Clear();
        removeSlideNoteList.Clear();
        doubleNoteUIList.Clear();
        removeDoubleNoteList.Clear();
        longNoteUIList.Clear();
        removeLongNoteList.Clear();
        // Cleared along with the queue, because the waiting note is held outside it.
        nextNote = null;
        noteQueue.Clear();
        totalNote.Clear();
        if (playLoopAudioIndex >= 0)
        {
            sounds?.StopHitLoop();
            playLoopAudioIndex = -1;
        }
    }

    /// <summary>The bubble-number switch: every bubble shown now and every later one shows its number or not.</summary>
    public void ChangeAllNoteNoteNumb(bool active)
    {
        // Kept for bubbles made later, which read it in SortNoteDepthAndNumb.
        numbActive = active;
        foreach (var w in singleNoteUIList)
        {
            w.SetNoteNumbActive(active);
        }

        foreach (var w in slideNoteUIList)
        {
            w.SetNoteNumbActive(active);
        }

        foreach (var w in doubleNoteUIList)
        {
            w.SetNoteNumbActive(active);
        }

        foreach (var w in longNoteUIList)
        {
            w.SetNoteNumbActive(active);
        }
    }

    /// <summary>The topmost unmarked widget with a touch target under a point of the world, and which target.</summary>
    public UI_BubbleNoteBase? WidgetAt(Vector3 world, out int target)
    {
        // The four passes share one best candidate, so the highest DepthOffset wins across kinds;
        // on a tie the earlier pass keeps it. With no hit the result is null and target is 0.
        UI_BubbleNoteBase? found = null;
        target = 0;
        Pick(singleNoteUIList, world, ref found, ref target);
        Pick(slideNoteUIList, world, ref found, ref target);
        Pick(doubleNoteUIList, world, ref found, ref target);
        Pick(longNoteUIList, world, ref found, ref target);
        return found;
    }

    /// <summary>Whether a widget is shown now and not yet marked for collection.</summary>
    public bool IsLive(UI_BubbleNoteBase widget) => !widget.IsInPool && widget switch
    {
        UI_SingleNote s => singleNoteUIList.Contains(s),
        UI_SlideNote s => slideNoteUIList.Contains(s),
        UI_DoubleNote d => doubleNoteUIList.Contains(d),
        UI_LongNote l => longNoteUIList.Contains(l),
        _ => false,
    };

    public void onClickSingleNote(UI_SingleNote w)
    {
        // A second touch on a bubble already put aside is ignored; otherwise it would sit twice on
        // the remove list and be scored twice.
        if (w.IsInPool)
        {
            return;
        }

        w.IsInPool = true;
        // Only the rank and the sound happen at the touch. The score follows in Retire, which
        // shows the rank again unless isJudge is true by then.
        CreateJudgeRank(w.judgeLevel, w.Transform.Position);
        removeSingleNoteList.Add(w);
        PlayHitAudio(w.bubbleNote.Channel);
    }

    public void onClickDoubleNote(UI_DoubleNote w)
    {
        if (w.IsInPool)
        {
            return;
        }

        w.IsInPool = true;
        // A double note has two circles, so its one rank is shown at the point between them.
        tmpPos = w.Midpoint;
        CreateJudgeRank(w.judgeLevel, tmpPos);
        removeDoubleNoteList.Add(w);
        PlayHitAudio(w.bubbleNote.Channel);
    }

    public void onDragOverSlideNote(UI_SlideNote w)
    {
        if (w.IsInPool)
        {
            return;
        }

        // Set here because Retire shows a rank for unjudged widgets, and this method has just
        // shown it. CollectWidgets also comes through here for slides that were pressed but not
        // dragged in time.
        w.isJudge = true;
        w.IsInPool = true;
        CreateJudgeRank(w.finishJudgeLevel, w.Transform.Position);
        removeSlideNoteList.Add(w);
        PlayHitAudio(w.bubbleNote.Channel);
    }

    public void onPressDownLongNote(UI_LongNote w)
    {
        // A hit press is scored at once as the first of two parts, with noteEnd false. A missed
        // press is left for CollectWidgets, which scores it just before the finish, so the part
        // counts once either way.
        if (w.pressJudge != eNoteJudgeLevel.Miss)
        {
            calcNoteScore(w.bubbleNote, w.pressJudge, false);
        }

        // The hold effect is placed by local position, while the rank effect below takes the world
        // position.
        var at = w.Transform.LocalPosition;
        w.HoldObject = NotePool?.GetLongHoldObj(at.X, at.Y);
        CreateJudgeRank(w.pressJudge, w.Transform.Position);
        // A newer long note takes over the loop. When an older one ends, its NodeNumb no longer
        // matches and the newer sound goes on.
        playLoopAudioIndex = w.bubbleNote.NodeNumb;
        sounds?.PlayHitLoop("bubble_long");
    }

    public void onPressUpLongNote(UI_LongNote w)
    {
        // The finish is not scored here but in CollectWidgets, which shows the rank and stops the
        // loop too. Only the hold effect goes at once.
        if (!w.IsInPool)
        {
            w.IsInPool = true;
            removeLongNoteList.Add(w);
        }

        DropHold(w);
    }

    /// <summary>The combo ratio (percent) of the last step whose threshold lies below <paramref name="combo"/>; 100 below the first.</summary>
    public uint getComboRatio(uint combo) => DanceScoring.ComboRatioOf(comboRatios, combo);

    /// <summary>
    /// Scores one part of a note (<paramref name="noteEnd"/> for its last part) into the combo, the crit chain and
    /// the open round, and reports the round when it is due.
    /// </summary>
    public void calcNoteScore(BubbleNote note, eNoteJudgeLevel rank, bool noteEnd)
    {
        long s = 0;
        // A non-Critical part closes the run, so the next Critical part starts with an unbroken
        // chain. Rest notes do not do this, as they have no parts to score.
        if (note.Type != eNoteType.Critical)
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
        module.CheckDanceResult(rank);
        if (rank != eNoteJudgeLevel.Miss)
        {
            // Raised before the ratio is looked up, so the first hit uses the ratio for combo 1.
            // CalculateNoteTotalScore counts the same way.
            combo_now++;
            combo_max = Math.Max(combo_max, combo_now);
            var ratio = getComboRatio(combo_now);
            var critHit = note.Type == eNoteType.Critical && !isMissCrit;
            // With base 200, coefficient 100 and ratio 110, a plain hit gives 200 × 100 × 110 /
            // 10,000 = 220. With a crit coefficient of 150, a crit hit gives 200 × 100 × 110 × 150
            // / 1,000,000 = 330.
            s = PartScore(scores, ratio, note.Channel, rank, critHit);
            if (critHit)
            {
                clickCritCount++;
            }

            totalScore += s;
            // The level is worked out only on a hit. After a Miss currentComboLvl keeps its value
            // until the next hit compares it with the level for combo 1.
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
            // Only a running combo can break, so a row of misses raises this event once.
            if (combo_now != 0)
            {
                DanceEvents.Now(this, DanceComboBreakEventArgs.Create());
            }

            combo_now = 0;
            // Only the first Miss of the run strips the bubbles on screen; those made later look
            // at isMissCrit themselves.
            if (note.Type == eNoteType.Critical && !isMissCrit)
            {
                isMissCrit = true;
                CloseAllCritNoteEff();
            }
        }

        if (noteEnd)
        {
            // Misses count here as well, so a broken chain still completes and makes way for the
            // next one.
            currentCritRound?.CheckNote(note.NodeNumb);
        }

        // isMissCrit is already up to date, so the Miss that breaks a chain is stored as broken.
        // The score is a long and is clamped to fit the int parameter.
        roundBuffer.CloseNote(note, (int)Math.Clamp(s, int.MinValue, int.MaxValue), rank, isMissCrit);
        var chainDone = currentCritRound is { IsEnd: true };

        // The chart's last scored part always reports, so no round is left unsent at the end.
        if (sourceTime - sendNoteTime > RoundInterval || chainDone || (noteEnd && note.NodeNumb >= chart.LastScoredIndex))
        {
            // With the last report at 10.0 s, a part at 10.6 s stays in the buffer, and one at
            // 11.2 s sends both, as 1.2 is more than RoundInterval. A finished chain does not wait
            // for the interval.
            SendRound(chainDone);
        }
    }

    /// <summary>The score of a perfect play (every part Perfect, the combo unbroken, every chain's full burst) and the part count.</summary>
    public void CalculateNoteTotalScore()
    {
        long sum = 0;
        // Here parts stands for the combo before the current note, and h counts the crit hits of
        // the chain being walked.
        uint parts = 0;
        uint h = 0;
        var inChain = false;
        for (var i = 0; i < totalNote.Count; i++)
        {
            var note = totalNote[i];
            if (!note.IsScored)
            {
                continue;
            }

            var count = (uint)note.Parts;
            for (uint j = 0; j < count; j++)
            {
                // The combo this part would reach: after 10 parts, a long note's press is rated at
                // combo 11 and its finish at 12.
                var r = getComboRatio(parts + j + 1);
                long f;
                long g = 0;
                if (note.Type == eNoteType.Critical && !inChain)
                {
                    // A new chain begins, so hits of the one before must not enter its burst.
                    h = 0;
                }

                if (note.Type == eNoteType.Critical || inChain)
                {
                    f = PartScore(scores, r, note.Channel, eNoteJudgeLevel.Perfect, true);
                    h++;
                    // The press of a long note cannot close a chain, since its finish is still to
                    // come.
                    if (note.Channel == eNoteChannel.Long && j == 0)
                    {
                        inChain = true;
                    }
                    else if (i == totalNote.Count - 1 || totalNote[i + 1].Type != eNoteType.Critical)
                    {
                        // The chain ends when the next chart entry is not Critical, a Rest
                        // included, or the chart is over. A Critical single, then a Critical long
                        // note, then a Normal one gives h = 3, so the burst is paid for three
                        // hits.
                        g = BurstScore(scores, h);
                        inChain = false;
                    }
                    else
                    {
                        inChain = true;
                    }
                }
                else
                {
                    f = PartScore(scores, r, note.Channel, eNoteJudgeLevel.Perfect, false);
                    inChain = false;
                }

                sum += f + g;
            }

            parts += count;
        }

        TotalComboNum = parts;
        // Summed as a long and capped at int.MaxValue, so a large chart cannot wrap to a negative
        // total.
        totalNoteScore = (int)Math.Min(int.MaxValue, sum);
    }

    private static void Pick<T>(List<T> widgets, Vector3 world, ref UI_BubbleNoteBase? found, ref int target) where T : UI_BubbleNoteBase
    {
        foreach (var w in widgets)
        {
            // The strict comparison keeps the first widget found on equal depth. The hit test
            // comes last, so it runs only for widgets that could win.
            if (!w.IsInPool && (found is null || w.DepthOffset > found.DepthOffset) && w.HitTest(world, out var t))
            {
                found = w;
                target = t;
            }
        }
    }

    private void Schedule(BubbleNote note)
    {
        switch (note.Type)
        {
            case eNoteType.Normal or eNoteType.Critical:
                CreateNextNote(note);
                // Advanced after the bubble is made, since the bubble reads the current value: 8,
                // 9, then 1.
                currentDisplayNumb = currentDisplayNumb == 9 ? 1 : currentDisplayNumb + 1;
                break;
            case eNoteType.Rest:
                currentDisplayNumb = 1;
                break;
            case eNoteType.Showtime:
                BeginShowtime(note);
                currentDisplayNumb = 1;
                break;
        }
    }

    private void CreateNextNote(BubbleNote note)
    {
        // Decided when the bubble appears. If the chain breaks while it is on screen,
        // CloseAllCritNoteEff takes the crit look away again.
        var crit = note.Type == eNoteType.Critical && !isMissCrit;
        var pool = NotePool;
        UI_BubbleNoteBase? made = note.Channel switch
        {
            eNoteChannel.Single => pool?.GetSingleNote(crit ? BubbleNoteUIPool.eBoomEffectType.Boom_BlueCrit : BubbleNoteUIPool.eBoomEffectType.Boom_Blue),
            eNoteChannel.Double => pool?.GetDoubleNote(currentComboLvl, crit ? BubbleNoteUIPool.eBoomEffectType.Boom_BlueCrit : BubbleNoteUIPool.eBoomEffectType.Boom_Blue),
            eNoteChannel.Long => pool?.GetLongNote(crit ? BubbleNoteUIPool.eBoomEffectType.Boom_YellowCrit : BubbleNoteUIPool.eBoomEffectType.Boom_Yellow),
            eNoteChannel.Slide => pool?.GetSlideNote(crit ? BubbleNoteUIPool.eBoomEffectType.Boom_BlueCrit : BubbleNoteUIPool.eBoomEffectType.Boom_Blue),
            _ => null,
        };
        if (made is null)
        {
            // Without a widget the note cannot be played: it counts as missed, so the round total still holds.
            Log.Error($"Bubble note {note.NodeNumb} ({note}) has no widget; it counts as missed.");
            // Goes through normal scoring, so the Miss breaks the combo and moves the chain on
            // just as a bubble that ran out would.
            ScoreUnplayed(note);
            return;
        }

        // Must run before the widget joins its live list, because the depth is reset only when
        // LiveNotes is 0.
        SortNoteDepthAndNumb(made);
        // A double note has two circles and no single point to stand on, so it is not moved here.
        if (made is not UI_DoubleNote)
        {
            made.Transform.LocalPosition = new Vector3(note.Position, 0);
        }

        switch (made)
        {
            case UI_SingleNote single:
                // Assigned even when null, so a reused widget does not keep a ring from its last
                // note. A crit ring takes the place of the circle's own sprite, which the next
                // line hides.
                single.critRound = crit ? Ring(single.tweenScale_circle) : null;
                ShowRingSprite(single.tweenScale_circle, !crit);
                single.StartJudge(note, sourceTime, onClickSingle);
                singleNoteUIList.Add(single);
                break;
            case UI_DoubleNote twin:
                twin.critRound_1 = crit ? Ring(twin.tweenscale_note1_circle) : null;
                twin.critRound_2 = crit ? Ring(twin.tweenscale_note2_circle) : null;
                ShowRingSprite(twin.tweenscale_note1_circle, !crit);
                ShowRingSprite(twin.tweenscale_note2_circle, !crit);
                twin.StartJudge(note, sourceTime, onClickDouble);
                doubleNoteUIList.Add(twin);
                break;
            case UI_LongNote hold:
                hold.critRound = crit ? Ring(hold.tweenScale_circle) : null;
                ShowRingSprite(hold.tweenScale_circle, !crit);
                hold.StartJudge(note, sourceTime, musicData.BPM, onPressDownLong, onPressUpLong);
                longNoteUIList.Add(hold);
                break;
            case UI_SlideNote slide:
                slide.critRound = crit ? Ring(slide.tweenScale_circle) : null;
                ShowRingSprite(slide.tweenScale_circle, !crit);
                slide.StartJudge(note, sourceTime, onDragOverSlide);
                slideNoteUIList.Add(slide);
                break;
        }
    }

    /// <summary>A crit ring hung on a circle's closing ring, which it then moves and scales with.</summary>
    private Corvale.Engine.Objects.SceneObject? Ring(Corvale.Engine.Ui.TweenScale? circle)
    {
        if (NotePool?.GetCritRoundObj() is not { } ring)
        {
            return null;
        }

        if (circle is not null)
        {
            ring.Transform.SetParent(circle.Transform, false);
        }

        // Set after the parent, because local values are relative to it. This centres the ring on
        // the circle whatever offset it had before.
        ring.Transform.LocalPosition = Vector3.Zero;
        ring.Transform.LocalScale = Vector3.One;
        ring.Transform.LocalRotation = Quaternion.Identity;
        return ring;
    }

    private static void ShowRingSprite(Corvale.Engine.Ui.TweenScale? circle, bool shown)
    {
        // A missing circle, or one without a sprite, is skipped.
        if (circle?.SceneObject.GetComponent<Corvale.Engine.Ui.UiSprite>() is { } sprite)
        {
            sprite.Enabled = shown;
        }
    }

    private void SortNoteDepthAndNumb(UI_BubbleNoteBase widget)
    {
        // An empty screen starts the depths over, so the value does not sink through the whole
        // song. Three bubbles shown from empty get 99, 98 and 97.
        if (LiveNotes == 0)
        {
            maxDepth = 100;
        }

        maxDepth--;
        widget.ResetUIDepth(maxDepth, currentDisplayNumb);
        widget.SetNoteNumbActive(numbActive);
    }

    private void TickWidgets(float now)
    {
        // The live lists must keep their contents during these loops. EndDance passes
        // float.MaxValue as the time to run out whatever is still shown.
        foreach (var w in singleNoteUIList)
        {
            w.Tick(now);
        }

        foreach (var w in slideNoteUIList)
        {
            w.Tick(now);
        }

        foreach (var w in doubleNoteUIList)
        {
            w.Tick(now);
        }

        foreach (var w in longNoteUIList)
        {
            w.Tick(now);
        }
    }

    // The widgets that ended and are not yet on their way to the pool are put aside for this frame.
    private static void PutAsideEnded<T>(List<T> live, List<T> removed)
        where T : UI_BubbleNoteBase
    {
        foreach (var w in live)
        {
            // Widgets already marked were put on the remove list by their callback; adding them
            // again would score them twice.
            if (w.IsEnd && !w.IsInPool)
            {
                w.IsInPool = true;
                removed.Add(w);
            }
        }
    }

    // The widgets put aside leave: an unjudged one shows its rank where it stands, each is scored and goes back to the pool.
    private void Retire<T>(List<T> removed, List<T> live, Func<T, (bool Judged, eNoteJudgeLevel Level)> result,
        Func<BubbleNoteController, T, Vector3> at, Action<BubbleNoteUIPool, T> dispose)
        where T : UI_BubbleNoteBase
    {
        foreach (var w in removed)
        {
            var (judged, level) = result(w);
            if (!judged)
            {
                CreateJudgeRank(level, at(this, w));
            }

            // Scored as the last part, as these kinds have just one. It comes before dispose
            // because it still needs the widget's bubbleNote.
            calcNoteScore(w.bubbleNote, level, true);
            if (NotePool is { } pool)
            {
                dispose(pool, w);
            }

            live.Remove(w);
        }

        removed.Clear();
    }

    private void CollectWidgets()
    {
        // Kinds are handled in a fixed order: single, slide, double, long. Parts that end in the
        // same frame enter the combo in that order, not in chart order.
        PutAsideEnded(singleNoteUIList, removeSingleNoteList);
        Retire(removeSingleNoteList, singleNoteUIList, static w => (w.isJudge, w.judgeLevel), static (_, w) => w.Transform.Position,
            static (pool, w) => pool.DisposeSingleNote(w));
        foreach (var w in slideNoteUIList)
        {
            if (!w.IsEnd || w.IsInPool)
            {
                continue;
            }

            // Pressed in a window but not dragged in time: the press stands, at most Cool.
            if (w.finishJudgeLevel != eNoteJudgeLevel.Miss)
            {
                DanceEvents.Now(this, BubbleShowBoomEventArgs.Create(w.BoomType, w.bubbleNote.Position.X, w.bubbleNote.Position.Y));
                // Marks the slide, shows its rank and queues it, so the Retire call below only has
                // to score and dispose it.
                onDragOverSlideNote(w);
            }
            else
            {
                // A slide never hit is queued with isJudge untouched, which leaves its Miss rank
                // to Retire.
                w.IsInPool = true;
                removeSlideNoteList.Add(w);
            }
        }

        Retire(removeSlideNoteList, slideNoteUIList, static w => (w.isJudge, w.finishJudgeLevel), static (_, w) => w.Transform.Position,
            static (pool, w) => pool.DisposeSlideNote(w));
        PutAsideEnded(doubleNoteUIList, removeDoubleNoteList);
        Retire(removeDoubleNoteList, doubleNoteUIList, static w => (w.isJudge, w.judgeLevel), static (c, w) => c.tmpPos = w.Midpoint,
            static (pool, w) => pool.DisposeDoubleNote(w));
        foreach (var w in longNoteUIList)
        {
            if (!w.IsEnd)
            {
                continue;
            }

            if (!w.IsInPool)
            {
                w.IsInPool = true;
                removeLongNoteList.Add(w);
            }

            // Also runs for notes already put aside; DropHold does nothing the second time.
            DropHold(w);
        }

        foreach (var w in removeLongNoteList)
        {
            if (w.finishJudge != eNoteJudgeLevel.Miss)
            {
                DanceEvents.Now(this, BubbleShowBoomEventArgs.Create(w.BoomType, w.bubbleNote.Position.X, w.bubbleNote.Position.Y));
                sounds?.PlayHit("bubble_double");
            }

            // Only the note that owns the loop may stop it; another long note may have started its
            // own since.
            if (w.bubbleNote.NodeNumb == playLoopAudioIndex)
            {
                sounds?.StopHitLoop();
                playLoopAudioIndex = -1;
            }

            w.isJudge = true;
            CreateJudgeRank(w.finishJudge, w.Transform.Position);
            // Covers the press part that onPressDownLongNote left out. An untouched long note so
            // scores two misses, press first, and calculateCount rises by 2.
            if (w.pressJudge == eNoteJudgeLevel.Miss)
            {
                calcNoteScore(w.bubbleNote, eNoteJudgeLevel.Miss, false);
            }

            calcNoteScore(w.bubbleNote, w.finishJudge, true);
            NotePool?.DisposeLongNote(w);
            longNoteUIList.Remove(w);
        }

        removeLongNoteList.Clear();
    }

    private void DropHold(UI_LongNote w)
    {
        if (w.HoldObject is { } hold)
        {
            NotePool?.DisposeLongHoldObj(hold);
            // Cleared so that a later call cannot hand the same object to the pool twice.
            w.HoldObject = null;
        }
    }

    /// <summary>
    /// Ends once: the bubbles still shown are over as they stand (untouched ones missed, a held long note finished),
    /// the notes never shown count as missed, the open round is reported, then the session's end runs.
    /// </summary>
    private void EndDance()
    {
        // No bubble's time can outlast this value, so the collection that follows can settle those
        // still on screen.
        TickWidgets(float.MaxValue);
        CollectWidgets();
        while (nextNote is { } note)
        {
            // Rest and Showtime notes pass through without effect, having no parts.
            ScoreUnplayed(note);
            nextNote = noteQueue.Count > 0 ? noteQueue.Dequeue() : null;
        }

        // The buffer is already empty if the last scored part sent its round; this catches what
        // was scored without a report after it.
        if (!roundBuffer.IsEmpty)
        {
            SendRound(currentCritRound is { IsEnd: true });
        }

        if (isShowtime)
        {
            QuitShowtime();
        }

        // Set before the callback, so the callback sees the ended state and a later Update returns
        // at once.
        danceState = DanceModelState.End;
        OnEndDanceCallback?.Invoke();
    }

    private void ScoreUnplayed(BubbleNote note)
    {
        // Counts down so that only the final part carries noteEnd. A long note gives two misses,
        // the second as its end; an unscored note gives none.
        for (var part = note.Parts; part > 0; part--)
        {
            calcNoteScore(note, eNoteJudgeLevel.Miss, part == 1);
        }
    }

    private void SendRound(bool chainDone)
    {
        sendNoteTime = sourceTime;

        // A round is numbered by the parts scored so far, so the last one of a whole play is the round total.
        roundBuffer.Round = calculateCount;
        // The hit count is passed only with a finished chain and is 0 otherwise. In a chain of
        // four singles with the third missed, two hits are paid once the fourth is judged.
        var msg = roundBuffer.SendRoundResult(chainDone ? clickCritCount : 0u, scores);
        if (chainDone)
        {
            // Only the burst is added here, since calcNoteScore has already added the parts. It is
            // read after SendRoundResult has been given the hit count.
            totalScore += roundBuffer.critScore;
            clickCritCount = 0;
        }

        server.SendMsgSyncDanceScore(msg);
        // Raised before the buffer is reset, because it still reads Round. The total is capped to
        // fit an int.
        DanceEvents.Now(this, DanceSelfScoreChangeEventArgs.Create((int)Math.Min(int.MaxValue, totalScore), totalNoteScore, roundBuffer.Round));
        roundBuffer.Reset();
        if (chainDone)
        {
            // Replaced only after the report, so the finished chain cannot trigger a second one;
            // null when no chain is left.
            currentCritRound = criticalRounds.Count > 0 ? criticalRounds.Dequeue() : null;
        }
    }

    private void CreateJudgeRank(eNoteJudgeLevel rank, Vector3 position) =>
        DanceEvents.Now(this, DanceRankeEffectEventArgs.Create(rank, position, null));

    private void PlayHitAudio(eNoteChannel channel) => sounds?.PlayHit(channel == eNoteChannel.Long ? "bubble_long" : "bubble_single");

    private void BeginShowtime(BubbleNote note)
    {
        isShowtime = true;
        // A beat lasts 60 / BPM seconds, so 15 / BPM is a quarter of a beat and Duration counts
        // those. At 120 BPM a Duration of 32 gives 32 × 15 / 120 = 4 seconds.
        var span = note.Duration * 15f / musicData.BPM;
        // Measured from the note's own time rather than from sourceTime, so a late frame does not
        // push the end back.
        showtimeEndTime = note.DisplayTime + span;
        DanceEvents.Now(this, ChangeShowtimeStateEventArgs.Create(true, span));
    }

    private void QuitShowtime()
    {
        isShowtime = false;
        DanceEvents.Now(this, ChangeShowtimeStateEventArgs.Create(false, 0));
    }

    /// <summary>A broken chain: its bubbles on screen lose their crit rings and crit bursts.</summary>
    private void CloseAllCritNoteEff()
    {
        // Walks bubbles of Normal notes too. They have no crit ring, and the burst type they get
        // is the one they were made with.
        foreach (var w in singleNoteUIList)
        {
            Plain(w, w.critRound, w.tweenScale_circle);
        }

        foreach (var w in slideNoteUIList)
        {
            Plain(w, w.critRound, w.tweenScale_circle);
        }

        foreach (var w in longNoteUIList)
        {
            Plain(w, w.critRound, w.tweenScale_circle);
        }

        foreach (var w in doubleNoteUIList)
        {
            Plain(w, w.critRound_1, w.tweenscale_note1_circle);
            Plain(w, w.critRound_2, w.tweenscale_note2_circle);
        }
    }

    private static void Plain(UI_BubbleNoteBase w, Corvale.Engine.Objects.SceneObject? ring, Corvale.Engine.Ui.TweenScale? circle)
    {
        w.BoomType = ChangeCritNoteBoomEff(w.bubbleNote.Channel);
        // With no crit ring the circle's own sprite was not swapped out, so there is nothing to
        // restore. The ring is only switched off here and stays referenced by the widget.
        if (ring is not null)
        {
            ring.SetActive(false);
            ShowRingSprite(circle, true);
        }
    }

    /// <summary>
    /// Has to match the non-crit choices in CreateNextNote, or a bubble from a broken chain would
    /// burst unlike an ordinary one of its kind.
    /// </summary>
    private static BubbleNoteUIPool.eBoomEffectType ChangeCritNoteBoomEff(eNoteChannel channel) =>
        channel == eNoteChannel.Long ? BubbleNoteUIPool.eBoomEffectType.Boom_Yellow : BubbleNoteUIPool.eBoomEffectType.Boom_Blue;
}
