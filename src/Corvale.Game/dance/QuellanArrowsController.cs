using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Dance;

/// <summary>
/// The arrow-key mode on the music clock: cuts the song into groups of beats by the difficulty's table, gives each a
/// row of random arrows, shows each row a beat before its bar, ends each group when the Beat key comes or its time is
/// up, judges, scores and reports it as a round, runs the show times and ends the dance. One per dance; the window
/// takes the keys and judges the Beat press into the group.
/// </summary>
public sealed class QuellanArrowsController
{
    private readonly Queue<QuellanGroup> groupQueue = new();
    private readonly List<QuellanGroup> totalGroup = [];

    private IDanceModule module = null!;
    private IDanceServer server = null!;
    private QuellanScoreTable scores = null!;
    private Action? OnEndDanceCallback;
    private bool musicStarted;

    public MusicData musicData { get; private set; } = new();

    public QuellanGroup? currGroup { get; private set; }

    public float musicBeginTime { get; private set; }

    public float musicEndTime { get; private set; }

    public float oneBeatTime { get; private set; }

    public float leadDisplayTime { get; private set; }

    public DanceModelState danceState { get; set; }

    public ushort perfectComboNum { get; private set; }

    public int totalScore { get; private set; }

    public int totalNoteScore { get; private set; }

    public float sourceTime { get; private set; }

    public bool isShowtime { get; private set; }

    public bool isSendDisplayUI { get; private set; }

    public float showtimeEndTime { get; private set; }

    public float showUITime { get; private set; }

    /// <summary>The real groups in order (not the lead-in group).</summary>
    public IReadOnlyList<QuellanGroup> TotalGroup => totalGroup;

    /// <summary>
    /// Makes the groups of the song at the difficulty, judges them by the judge row (beats) and the score table,
    /// works out the score of a perfect play and the round total, and places the show times on the stage.
    /// </summary>
    public void Init(MusicData music, DanceDifficultyLevel difficulty, Action? onEndDance, IDanceModule danceModule, IDanceServer danceServer,
        QuellanScoreTable scoreTable, float[] judgeRow, Random random)
    {
        OnEndDanceCallback = onEndDance;
        musicData = music;
        module = danceModule;
        server = danceServer;
        scores = scoreTable;
        currGroup = null;
        (musicBeginTime, oneBeatTime, leadDisplayTime, musicEndTime) = TimeBase(music);
        danceState = DanceModelState.None;
        (perfectComboNum, totalScore, musicStarted, isShowtime) = (0, 0, false, false);
        groupQueue.Clear();
        totalGroup.Clear();
        foreach (var group in CreateGroupData(music, difficulty, judgeRow, random))
        {
            groupQueue.Enqueue(group);
            if (group.levelState != QuellanLevelState.Wait)
            {
                totalGroup.Add(group);
            }
        }

        currGroup = groupQueue.Dequeue();
        CalculateNoteTotalScore();
        module.TotalDanceRound = totalGroup.Count;
        foreach (var group in totalGroup)
        {
            if (group.isShowTime)
            {
                module.Dance?.AddShowTimePoint(group.displayTime, group.displayTime + oneBeatTime + (oneBeatTime * group.beat));
            }
        }
    }

    /// <summary>
    /// The bar grid of a song: its start B (first bar beat plus the dance offset, five beats when that is under
    /// four beats), one beat b, the lead-in of four beats and the song's end.
    /// </summary>
    public static (float Begin, float Beat, float Lead, float End) TimeBase(MusicData music)
    {
        var b = 60f / music.BPM;
        var lead = 4 * b;
        var begin = (music.QuFirstBeatTime + DanceCommonDefine.DanceOffsetMs) / 1000f;
        return (begin < lead ? 5 * b : begin, b, lead, music.LastBeatTime / 1000f);
    }

    /// <summary>Rows of the Easy table: four rows of three 8-beat groups (one to four arrows), then a 32-beat show-time group of five.</summary>
    public static List<QuellanDifficultyRound> CreateEasyDifficultyRound() => Table(1);

    public static List<QuellanDifficultyRound> CreateNormalDifficultyRound() => Table(2);

    public static List<QuellanDifficultyRound> CreateHardDifficultyRound() => Table(3);

    /// <summary>The table of a difficulty (Hard for any other value; the dance refuses other values before it loads).</summary>
    public static List<QuellanDifficultyRound> TableOf(DanceDifficultyLevel difficulty) => difficulty switch
    {
        DanceDifficultyLevel.Easy => CreateEasyDifficultyRound(),
        DanceDifficultyLevel.Normal => CreateNormalDifficultyRound(),
        _ => CreateHardDifficultyRound(),
    };

    /// <summary>
    /// The groups of a song, the lead-in group first: the table's rows walked over and over until the song's span is
    /// filled (a show-time row that does not fit is skipped, the first other row that does not fit ends it), each
    /// group with its random arrows, its seven windows from the judge row, shown one beat before its bar.
    /// </summary>
    public static List<QuellanGroup> CreateGroupData(MusicData music, DanceDifficultyLevel difficulty, float[] judgeRow, Random random)
    {
        var (begin, b, lead, _) = TimeBase(music);
        var span = (music.LastBeatTime - music.QuFirstBeatTime) / 1000f;
        var table = TableOf(difficulty);
        var ranges = DanceCommonDefine.BuildRanges(judgeRow) ?? throw new ArgumentException("the judge row is not eight ascending numbers", nameof(judgeRow));
        var groups = new List<QuellanGroup> { AddFirstWaitGroup(begin, b) };
        var made = 0f;
        var n = 0;
        var any = table.Exists(r => r.beat * b <= span);
        while (any)
        {
            foreach (var row in table)
            {
                for (var i = 0; i < row.count; i++)
                {
                    if (made + (b * row.beat) > span)
                    {
                        if (row.isShowTime)
                        {
                            break;
                        }

                        return groups;
                    }

                    var group = new QuellanGroup
                    {
                        levelState = row.level,
                        beat = row.beat,
                        isShowTime = row.isShowTime,
                        arrowsList = GetRandomArrows((int)row.level, random),
                        rangeList = [.. ranges.Select(r => r.Clone())],
                        displayTime = Math.Max(0, made + begin - b),
                        groupIndex = n,
                    };
                    group.hideTime = group.displayTime + lead + (judgeRow[7] * b);
                    groups.Add(group);
                    made += b * row.beat;
                    n++;
                }
            }
        }

        return groups;
    }

    /// <summary>The lead-in group: four beats, shown four beats before the bar grid starts, judged never.</summary>
    public static QuellanGroup AddFirstWaitGroup(float begin, float oneBeat) =>
        new() { levelState = QuellanLevelState.Wait, beat = 4, displayTime = begin - (4 * oneBeat) };

    /// <summary><paramref name="count"/> common arrows, each direction drawn uniformly.</summary>
    public static List<QuellanArrows> GetRandomArrows(int count, Random random)
    {
        var arrows = new List<QuellanArrows>(count);
        for (var i = 0; i < count; i++)
        {
            arrows.Add(new QuellanArrows { arrowsDir = (QuellanArrowsDirection)random.Next(1, 5) });
        }

        return arrows;
    }

    public void Update(float audioTime)
    {
        if (danceState != DanceModelState.Dancing)
        {
            return;
        }

        var t = sourceTime = audioTime;
        if (t > 0)
        {
            musicStarted = true;
        }

        if (currGroup is { } group && t >= group.displayTime)
        {
            if (!group.isShow)
            {
                group.isShow = true;
                if (group.levelState != QuellanLevelState.Wait)
                {
                    DanceEvents.Now(this, QuellanChangeArrowsActiveEventArgs.Create(true, group, oneBeatTime));
                }
                else
                {
                    currGroup = groupQueue.Count > 0 ? groupQueue.Dequeue() : null;
                    DanceEvents.Now(this, QuellanChangeUIActiveEventArgs.Create(true, leadDisplayTime, musicBeginTime - leadDisplayTime));
                }
            }
            else if (group.isHitBeat || t >= group.hideTime)
            {
                EndGroup(group);
            }
        }
        else if (currGroup is null && (t == 0 || t >= musicEndTime))
        {
            EndDance();
            return;
        }
        else if (musicStarted && t == 0)
        {
            // The music stopped before the groups were done: they can no longer be played.
            EndDance();
            return;
        }

        if (isShowtime)
        {
            if (sourceTime >= showUITime && !isSendDisplayUI)
            {
                isSendDisplayUI = true;
                DanceEvents.Now(this, QuellanChangeUIActiveEventArgs.Create(true, leadDisplayTime, musicBeginTime - leadDisplayTime));
            }

            if (sourceTime >= showtimeEndTime)
            {
                QuitShowtime();
            }
        }
    }

    public void Stop()
    {
        groupQueue.Clear();
        totalGroup.Clear();
        currGroup = null;
    }

    public void BeginShowtime(QuellanGroup group)
    {
        isShowtime = true;
        isSendDisplayUI = false;
        showtimeEndTime = group.displayTime + oneBeatTime + (oneBeatTime * group.beat);
        showUITime = showtimeEndTime - (4 * oneBeatTime);
        DanceEvents.Now(this, QuellanChangeUIActiveEventArgs.Create(false, 0, 0));
        DanceEvents.Now(this, ChangeShowtimeStateEventArgs.Create(true, showtimeEndTime - group.displayTime));
    }

    public void QuitShowtime()
    {
        isShowtime = false;
        DanceEvents.Now(this, ChangeShowtimeStateEventArgs.Create(false, 0));
    }

    /// <summary>A group's judgement: the streak, the judgement shown, the score, the report and the score notice.</summary>
    public void CheckHitRoundLevel(QuellanGroup group)
    {
        if (group.levelState == QuellanLevelState.Wait)
        {
            return;
        }

        if (group.judgeLevel == eNoteJudgeLevel.Perfect)
        {
            perfectComboNum++;
        }
        else
        {
            perfectComboNum = 0;
            module.CheckDanceResult(group.judgeLevel);
        }

        DanceEvents.Now(this, QuellanShowJudgeLevelEventArgs.Create(group.judgeLevel, perfectComboNum));
        var score = CalculateCurRoundScore(group);
        totalScore = (int)Math.Min(int.MaxValue, (long)totalScore + score);
        SendRoundScoreToServer(group, score);
        DanceEvents.Now(this, DanceSelfScoreChangeEventArgs.Create(totalScore, totalNoteScore, group.groupIndex + 1));
    }

    public int CalculateCurRoundScore(QuellanGroup group) => scores.Score(group.levelState, group.judgeLevel, perfectComboNum, group.isShowTime);

    /// <summary>The score of a perfect play: group i judged Perfect with a streak of i + 1.</summary>
    public void CalculateNoteTotalScore()
    {
        long total = 0;
        for (var i = 0; i < totalGroup.Count; i++)
        {
            var group = totalGroup[i];
            total += scores.Score(group.levelState, eNoteJudgeLevel.Perfect, (uint)(i + 1), group.isShowTime);
        }

        totalNoteScore = (int)Math.Min(int.MaxValue, total);
    }

    public uint GetComboRatio(uint streak) => scores.ComboRatio(streak);

    /// <summary>A report of its own for every round: the network keeps the message until it sends it.</summary>
    public void SendRoundScoreToServer(QuellanGroup group, int score)
    {
        var msg = new GameMsg_C2S_SyncRoundScore
        {
            m_nRound = (ushort)(group.groupIndex + 1),
            m_nScore = score,
            m_vectRanks =
            [
                new RankInfo { m_nRank = (byte)(group.judgeLevel + 1), m_nNoteLevel = (byte)group.levelState, m_bShowTime = group.isShowTime },
            ],
        };
        server.SendMsgSyncDanceScore(msg);
    }

    private void EndGroup(QuellanGroup group)
    {
        DanceEvents.Now(this, QuellanChangeArrowsActiveEventArgs.Create(false, null, 0));
        if (group.isShowTime)
        {
            BeginShowtime(group);
        }

        CheckHitRoundLevel(group);
        currGroup = groupQueue.Count > 0 ? groupQueue.Dequeue() : null;
    }

    /// <summary>Ends once: groups the music did not reach are judged as they stand (Miss) and reported, the bar goes.</summary>
    private void EndDance()
    {
        if (currGroup is { } open)
        {
            if (open.isShow && open.levelState != QuellanLevelState.Wait)
            {
                DanceEvents.Now(this, QuellanChangeArrowsActiveEventArgs.Create(false, null, 0));
            }

            CheckHitRoundLevel(open);
        }

        while (groupQueue.Count > 0)
        {
            CheckHitRoundLevel(groupQueue.Dequeue());
        }

        currGroup = null;
        if (isShowtime)
        {
            QuitShowtime();
        }

        danceState = DanceModelState.End;
        DanceEvents.Now(this, QuellanChangeUIActiveEventArgs.Create(false, 0, 0));
        OnEndDanceCallback?.Invoke();
    }

    private static List<QuellanDifficultyRound> Table(int first) =>
    [
        new((QuellanLevelState)first, 3, 8, false),
        new((QuellanLevelState)(first + 1), 3, 8, false),
        new((QuellanLevelState)(first + 2), 3, 8, false),
        new((QuellanLevelState)(first + 3), 3, 8, false),
        new((QuellanLevelState)(first + 4), 1, 32, true),
    ];
}
