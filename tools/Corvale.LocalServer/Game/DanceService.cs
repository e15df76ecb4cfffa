using System.Security.Cryptography;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Dances on the local game server, for one to four dancers: the start with a fresh check code, loading progress,
/// the wait until every dancer has loaded, the round reports, the wait until every dancer has ended, then places,
/// grades and rewards. A round report is kept only when its digest matches the dance's check code and it fits the
/// dance's chart (<see cref="DanceChart"/>): its round counts the judgements reported so far, no more than the chart
/// holds, and no more hits than the song can have given by the time since the dance began. The server scores the
/// judgements itself with the mode's score table; the score a report claims is not taken. Without song tables
/// (tests of other services) a report only has to follow the last one and stay within a score per note. Results and the day's gains go to the <see cref="DanceStore"/>. A dancer whose connection closes
/// leaves the dance as if it had quit. A dance may hold scripted bots beside its people: a bot is ready at once,
/// plays each round as soon as the first person reports it, and is done when every person is.
/// </summary>
public sealed class DanceService : IRoomDanceStarter
{
    public const uint NotLoggedIn = 1;
    public const uint AlreadyDancing = 2;
    public const uint NoDancer = 3;
    public const uint TooManyDancers = 4;
    public const int MaxDancers = 4;

    /// <summary>Highest score one judged note may add to a round report; a report above it is refused.</summary>
    public const int MaxScorePerNote = 20000;

    /// <summary>How far a report's song time may run ahead of the server's time since the start (clock drift, jitter).</summary>
    public static readonly TimeSpan ReportSlack = TimeSpan.FromSeconds(1);

    private static readonly uint[] PlaceGold = [100, 80, 60, 40];
    private static readonly uint[] PlaceExp = [120, 100, 80, 60];

    private readonly GameServer _server;
    private readonly object _gate = new();
    private readonly Dictionary<uint, DanceRun> _byRole = new();

    public DanceService(GameServer server)
    {
        _server = server;
        Today = () => server.Zone.Date(server.Time.GetUtcNow());
        Store = new DanceStore(server.Accounts.Store);
        server.Register<GameMsg_C2S_RequestToStart>(GameMsgType.MSG_C2S_RequestToStart, OnRequestToStart);
        server.Register<GameMsg_C2S_PreparingProgress>(GameMsgType.MSG_C2S_PreparingProgress, OnProgress);
        server.Register<GameMsg_C2S_WaitToStart>(GameMsgType.MSG_C2S_WaitToStart, OnWaitToStart);
        server.Register<GameMsg_C2S_SyncRoundScore>(GameMsgType.MSG_C2S_SyncRoundScore, OnRoundScore);
        server.Register<GameMsg_C2S_WaitToEnd>(GameMsgType.MSG_C2S_WaitToEnd, OnWaitToEnd);
        server.Register<GameMsg_C2S_QuitHalfway>(GameMsgType.MSG_C2S_QuitHalfway, (session, _) => Leave(session, true));
        server.RoleLeaving += session => Leave(session, false);
    }

    public DanceStore Store { get; }

    /// <summary>Daily caps of gold and experience (the client shows the same values from its system table).</summary>
    public uint DailyGoldCap { get; set; } = 5000;

    public uint DailyExpCap { get; set; } = 20000;

    /// <summary>
    /// How long the dance waits, from its start, for every dancer to have loaded; dancers not ready by then leave
    /// the dance and it starts for the others.
    /// </summary>
    public TimeSpan WaitToStartTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// How long the dance waits, from the first dancer's end, for the others to end; dancers not ended by then are
    /// placed with the rounds they reported.
    /// </summary>
    public TimeSpan WaitToEndTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The dance a player starts alone when no room answers the start request.</summary>
    public DanceInfo SoloDance { get; set; } = new() { m_nMusicID = 1001, m_nMusicMode = 1, m_nMusicLevel = 1, m_nScene = 1 };

    /// <summary>
    /// Who dances when a session asks to start, and what: the rooms plug in here. Null, or a null answer, starts
    /// <see cref="SoloDance"/> for the asking session alone.
    /// </summary>
    public Func<GameSession, (IReadOnlyList<GameSession> Dancers, DanceInfo Info)?>? StartOf { get; set; }

    /// <summary>The server's day for the daily caps (its time zone's date).</summary>
    public Func<string> Today { get; set; }

    /// <summary>Called when a dance has sent its results (tests wait on it).</summary>
    public event Action<IReadOnlyList<DancingResult>>? DanceEnded;

    /// <summary>Whether the role is in a running dance.</summary>
    public bool IsDancing(uint roleId)
    {
        lock (_gate)
        {
            return _byRole.ContainsKey(roleId);
        }
    }

    /// <summary>Starts a dance of <paramref name="dancers"/> (logged-in sessions with roles, in room order); 0 or a failure code.</summary>
    public uint Start(IReadOnlyList<GameSession> dancers, DanceInfo info) =>
        Start([.. dancers.Select(d => new DanceSeat(d, d.RoleId ?? 0))], info, null);

    /// <summary>
    /// Starts a dance of people and bots (a seat without a session is a bot), in room order; 0 or a failure
    /// code. <paramref name="ended"/> hears the results once the dance is over (an empty list when every person
    /// left before the end); <paramref name="rewards"/> names the items a person gets for a result, besides gold
    /// and experience, and is called before the reward push.
    /// </summary>
    public uint Start(IReadOnlyList<DanceSeat> dancers, DanceInfo info, Action<IReadOnlyList<DancingResult>>? ended,
        Func<uint, DancingResult, List<ItemInfo>>? rewards = null, IReadOnlyList<GameSession>? watchers = null)
    {
        if (dancers.Count == 0 || dancers.All(d => d.Session is null))
        {
            return NoDancer;
        }

        if (dancers.Count > MaxDancers)
        {
            return TooManyDancers;
        }

        DanceRun run;
        lock (_gate)
        {
            if (dancers.Any(d => d.Session is { } s && (s.RoleId != d.RoleId || s.IsClosed)))
            {
                return NotLoggedIn;
            }

            if (dancers.Any(d => _byRole.ContainsKey(d.RoleId)) || dancers.Select(d => d.RoleId).Distinct().Count() != dancers.Count)
            {
                return AlreadyDancing;
            }

            run = new DanceRun(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), info,
                [.. dancers.Select(d => new Dancer(d.Session, d.RoleId) { Ready = d.Session is null })], ended, rewards)
            {
                Judged = _server.Content.JudgesRounds,
                Chart = _server.Content.Chart(info.m_nMusicID, info.m_nMusicMode, info.m_nMusicLevel),
            };
            foreach (var d in run.Dancers)
            {
                _byRole[d.RoleId] = run;
            }

            run.Watchers.AddRange((watchers ?? []).Where(w => !dancers.Any(d => d.Session == w)));
        }

        Log.Info($"Game server: dance of song {info.m_nMusicID} for {dancers.Count} dancer(s) starts.");
        Broadcast(run, new GameMsg_S2C_Preparing { m_info = info, m_strCheckCode = run.CheckCode });
        foreach (var bot in run.Dancers.Where(d => d.IsBot))
        {
            // A bot has nothing to load.
            Broadcast(run, new GameMsg_S2C_PreparingProgress { m_nRoleID = bot.RoleId, m_nRate = 100 });
        }

        run.StartTimer = Later(WaitToStartTimeout, () => OnWaitToStartTimeout(run));
        return 0;
    }

    uint IRoomDanceStarter.StartDance(IReadOnlyList<DanceSeat> dancers, DanceInfo dance, Action<IReadOnlyList<DancingResult>> ended, IReadOnlyList<GameSession> watchers) =>
        Start(dancers, dance, ended, null, watchers);

    /// <summary>The session no longer watches any dance (its player left the room).</summary>
    public void StopWatching(GameSession session)
    {
        lock (_gate)
        {
            foreach (var run in _byRole.Values.Distinct())
            {
                run.Watchers.Remove(session);
            }
        }
    }

    internal void OnRequestToStart(GameSession session, GameMsg_C2S_RequestToStart msg)
    {
        var start = StartOf?.Invoke(session);
        uint code = start is { } s ? Start(s.Dancers, s.Info) : Start([session], SoloDance);
        if (code != 0)
        {
            session.Send(new GameMsg_S2C_RequestToStartFail { m_nMsgCode = code });
        }
    }

    private void OnProgress(GameSession session, GameMsg_C2S_PreparingProgress msg)
    {
        if (Find(session) is not (var run, var dancer))
        {
            return;
        }

        Broadcast(run, new GameMsg_S2C_PreparingProgress { m_nRoleID = dancer.RoleId, m_nRate = Math.Min(msg.m_nRate, (byte)100) });
    }

    private void OnWaitToStart(GameSession session, GameMsg_C2S_WaitToStart _)
    {
        if (Find(session) is not (var run, var dancer))
        {
            return;
        }

        lock (_gate)
        {
            dancer.Ready = true;
        }

        CheckAllReady(run);
    }

    private void OnRoundScore(GameSession session, GameMsg_C2S_SyncRoundScore msg)
    {
        if (Find(session) is not (var run, var dancer))
        {
            return;
        }

        string? refusal;
        GameMsg_S2C_SyncRoundScore? push = null;
        // The digest is worked out before the lock: the check code never changes, and every dance shares the lock.
        bool digestMatches = msg.HasDigestOf(run.CheckCode);
        var now = _server.Time.GetUtcNow();
        lock (_gate)
        {
            refusal = !run.Started || dancer.Ended ? "the dance is not being danced"
                : !digestMatches ? "its digest does not match the dance's check code"
                : msg.m_vectRanks.Any(r => r.m_nRank is < 1 or > 5) ? "it holds a judgement out of range"
                : Misfit(run, dancer, msg, now);
            if (refusal is null)
            {
                dancer.Take(msg, run.Chart);
                push = ScorePush(dancer, msg);
            }
        }

        if (refusal is not null)
        {
            Log.Warning($"Game server: round report of role {dancer.RoleId} refused: {refusal}.");
            return;
        }

        Broadcast(run, push!);

        // One person's thread at a time plays the bots and sends their rounds, so they go out in round order.
        lock (run.BotGate)
        {
            foreach (var botPush in BotsFollow(run, msg))
            {
                Broadcast(run, botPush);
            }
        }
    }

    /// <summary>Why a report does not fit the dance, or null when it does. Under the lock.</summary>
    private static string? Misfit(DanceRun run, Dancer dancer, GameMsg_C2S_SyncRoundScore msg, DateTimeOffset now)
    {
        int count = msg.m_vectRanks.Count;
        if (run.Chart is not { } chart)
        {
            if (run.Judged)
            {
                return $"song {run.Info.m_nMusicID} in mode {run.Info.m_nMusicMode} at difficulty {run.Info.m_nMusicLevel} has no chart to judge it by";
            }

            return msg.m_nRound <= dancer.LastRound ? $"round {msg.m_nRound} does not follow round {dancer.LastRound}"
                : msg.m_nScore < 0 || msg.m_nScore > (long)(count + 1) * MaxScorePerNote ? $"its score {msg.m_nScore} is out of reach for {count} notes"
                : null;
        }

        var songTime = (now - run.StartedAt + ReportSlack).TotalSeconds;
        if (chart.RoundMisfit(dancer.LastRound, msg, songTime) is { } misfit)
        {
            return misfit;
        }

        int hits = dancer.Hits + msg.m_vectRanks.Count(r => r.m_nRank > 1);
        if (hits > chart.ReachableBy(songTime))
        {
            return FormattableString.Invariant($"{hits} hits {songTime:0.0} s into the song, which holds {chart.ReachableBy(songTime)} by then");
        }

        if (dancer.Bursts + msg.m_vectRanks.Count(r => r.m_bBurst && r.m_nRank > 1) > chart.CriticalJudgements)
        {
            return $"it claims more challenge hits than the chart's {chart.CriticalJudgements}";
        }

        return null;
    }

    private static GameMsg_S2C_SyncRoundScore ScorePush(Dancer dancer, GameMsg_C2S_SyncRoundScore msg) => new()
    {
        m_nRoleID = dancer.RoleId,
        m_nRound = msg.m_nRound,
        m_nRank = msg.m_vectRanks.Count > 0 ? msg.m_vectRanks[^1].m_nRank : (byte)0,
        m_nCurCombo = (ushort)Math.Min(dancer.Combo, ushort.MaxValue),
        m_nScore = dancer.Score,
    };

    /// <summary>The bots of the run that have not played this round yet play it now, with as many notes.</summary>
    private List<GameMsg_S2C_SyncRoundScore> BotsFollow(DanceRun run, GameMsg_C2S_SyncRoundScore human)
    {
        var pushes = new List<GameMsg_S2C_SyncRoundScore>();
        lock (_gate)
        {
            foreach (var bot in run.Active.Where(d => d.IsBot && d.LastRound < human.m_nRound))
            {
                // A bot judges the notes the person did, and is scored as a person is.
                var round = BotPlayers.Round(bot.RoleId, human);
                bot.Take(round, run.Chart);
                pushes.Add(ScorePush(bot, round));
            }
        }

        return pushes;
    }

    private void OnWaitToEnd(GameSession session, GameMsg_C2S_WaitToEnd _)
    {
        if (Find(session) is not (var run, var dancer))
        {
            return;
        }

        lock (_gate)
        {
            dancer.Ended = true;
            run.EndTimer ??= Later(WaitToEndTimeout, () => OnWaitToEndTimeout(run));
        }

        CheckAllEnded(run);
    }

    /// <summary>Dancers still loading when the wait to start runs out leave; the others begin.</summary>
    private void OnWaitToStartTimeout(DanceRun run)
    {
        List<Dancer> late;
        lock (_gate)
        {
            if (run.Started || run.Finished)
            {
                return;
            }

            late = run.Active.Where(d => !d.Ready && !d.IsBot).ToList();
        }

        foreach (var dancer in late)
        {
            Log.Warning($"Game server: role {dancer.RoleId} was not ready within {WaitToStartTimeout.TotalSeconds:0.#} s; it leaves the dance.");
            Leave(dancer.Session!, false);
        }
    }

    /// <summary>Dancers who have not ended when the wait to end runs out end as they stand.</summary>
    private void OnWaitToEndTimeout(DanceRun run)
    {
        lock (_gate)
        {
            if (run.Finished)
            {
                return;
            }

            foreach (var dancer in run.Active.Where(d => !d.Ended))
            {
                Log.Warning($"Game server: role {dancer.RoleId} did not end within {WaitToEndTimeout.TotalSeconds:0.#} s; it is placed as it stands.");
                dancer.Ended = true;
            }
        }

        CheckAllEnded(run);
    }

    private ITimer? Later(TimeSpan delay, Action action) =>
        delay == Timeout.InfiniteTimeSpan ? null : _server.Time.CreateTimer(_ => action(), null, delay, Timeout.InfiniteTimeSpan);

    /// <summary>The session's player left the room his dance runs in; nothing when he dances in none.</summary>
    public void LeaveDance(GameSession session) => Leave(session, true);

    /// <summary>A dancer leaves: the others are told, and the waits go on without it.</summary>
    private void Leave(GameSession session, bool told)
    {
        if (Find(session) is not (var run, var dancer))
        {
            return;
        }

        lock (_gate)
        {
            if (dancer.Quit)
            {
                return;
            }

            dancer.Quit = true;
            _byRole.Remove(dancer.RoleId);
        }

        Log.Info($"Game server: role {dancer.RoleId} left the dance{(told ? "" : " (connection closed)")}.");
        Broadcast(run, new GameMsg_S2C_QuitHalfway { m_nRoleID = dancer.RoleId });
        CheckAllReady(run);
        CheckAllEnded(run);
    }

    private void CheckAllReady(DanceRun run)
    {
        lock (_gate)
        {
            var people = run.Active.Where(d => !d.IsBot).ToList();
            if (run.Started || people.Count == 0 || !people.All(d => d.Ready))
            {
                return;
            }

            run.Started = true;
            run.StartedAt = _server.Time.GetUtcNow();
            run.StartTimer?.Dispose();
        }

        Broadcast(run, new GameMsg_S2C_EnterDancingScene());
        Broadcast(run, new GameMsg_S2C_StartDancing());
    }

    private void CheckAllEnded(DanceRun run)
    {
        List<Dancer> finishers;
        lock (_gate)
        {
            if (run.Finished)
            {
                return;
            }

            var people = run.Active.Where(d => !d.IsBot).ToList();
            if (people.Count > 0 && (!run.Started || !people.All(d => d.Ended)))
            {
                return;
            }

            run.Finished = true;
            run.StartTimer?.Dispose();
            run.EndTimer?.Dispose();
            finishers = people.Count == 0 ? [] : run.Active;
            foreach (var d in run.Dancers)
            {
                _byRole.Remove(d.RoleId);
            }
        }

        if (finishers.Count == 0)
        {
            // Everybody left: nothing to place, and nobody to tell.
            Log.Info($"Game server: dance of song {run.Info.m_nMusicID} ended without dancers.");
            run.Ended?.Invoke([]);
            return;
        }

        // Places by score, equal scores by room order.
        var ordered = finishers.Select((d, i) => (d, i)).OrderByDescending(x => x.d.Score).ThenBy(x => x.i).Select(x => x.d).ToList();
        var results = ordered.Select((d, place) => d.Result((byte)(place + 1), run.Chart?.Judgements ?? 0)).ToList();
        string day = Today();
        long now = _server.Time.GetUtcNow().ToUnixTimeSeconds();
        for (int place = 0; place < ordered.Count; place++)
        {
            var dancer = ordered[place];
            if (dancer.Session is not { } session)
            {
                continue;
            }

            var result = results[place];
            // A place pays only for a dance the server saw danced: without one note hit (no report taken, or
            // nothing but misses) it earns nothing, so starting and ending songs at once earns no gold.
            var (todayExp, todayGold) = Store.Daily(dancer.RoleId, day);
            bool danced = dancer.Hits > 0;
            uint exp = danced ? Math.Min(PlaceExp[place], DailyExpCap - Math.Min(todayExp, DailyExpCap)) : 0;
            uint gold = danced ? Math.Min(PlaceGold[place], DailyGoldCap - Math.Min(todayGold, DailyGoldCap)) : 0;
            var level = Store.Finish(new DanceResultRecord
            {
                RoleId = dancer.RoleId,
                MusicId = run.Info.m_nMusicID,
                Mode = run.Info.m_nMusicMode,
                Level = run.Info.m_nMusicLevel,
                Place = result.m_nPlace,
                Grade = result.m_nGrade,
                Score = result.m_nScore,
                Perfect = result.m_nPerfect,
                Great = result.m_nGreat,
                Cool = result.m_nCool,
                Bad = result.m_nBad,
                Miss = result.m_nMiss,
                MaxCombo = result.m_nMaxCombo,
                Time = now,
            }, day, exp, gold);

            // The reward comes first: the client folds it into the results when the end arrives. The day's gains are
            // read again after the rewards, which may hold gold of their own.
            var rewards = run.Rewards?.Invoke(dancer.RoleId, result) ?? [];
            var (dailyExp, dailyGold) = Store.Daily(dancer.RoleId, day);
            session.Send(new GameMsg_S2C_DanceReward { m_listDanceReward = rewards, m_nDailyExp = dailyExp, m_nDailyGold = dailyGold });

            // The purse on the client follows the gold and experience the place earned, and the level they reached.
            if (gold > 0 || exp > 0)
            {
                var earned = new ItemChanges { Gold = gold, Exp = exp, Level = level };
                _server.Items.Push(session, earned);
            }
        }

        Log.Info($"Game server: dance of song {run.Info.m_nMusicID} ended; first: role {results[0].m_nRoleID} with {results[0].m_nScore}.");
        Broadcast(run, new GameMsg_S2C_EndDancing { m_listResult = results });
        run.Ended?.Invoke(results);
        DanceEnded?.Invoke(results);
    }

    private (DanceRun Run, Dancer Dancer)? Find(GameSession session)
    {
        lock (_gate)
        {
            if (session.RoleId is not { } role || !_byRole.TryGetValue(role, out var run))
            {
                return null;
            }

            var dancer = run.Dancers.FirstOrDefault(d => d.Session == session && !d.Quit);
            return dancer is null ? null : (run, dancer);
        }
    }

    // The room's audience hears what the dancers hear, rewards aside (those go to each dancer alone).
    private void Broadcast(DanceRun run, GameMsgBase msg)
    {
        List<Dancer> to;
        List<GameSession> watchers;
        lock (_gate)
        {
            to = run.Active;
            watchers = [.. run.Watchers];
        }

        foreach (var d in to)
        {
            d.Session?.Send(msg);
        }

        foreach (var w in watchers.Where(w => !w.IsClosed))
        {
            w.Send(msg);
        }
    }

    private sealed class DanceRun(string checkCode, DanceInfo info, List<Dancer> dancers, Action<IReadOnlyList<DancingResult>>? ended,
        Func<uint, DancingResult, List<ItemInfo>>? rewards)
    {
        public Action<IReadOnlyList<DancingResult>>? Ended { get; } = ended;

        public Func<uint, DancingResult, List<ItemInfo>>? Rewards { get; } = rewards;

        public object BotGate { get; } = new();

        public string CheckCode { get; } = checkCode;

        public DanceInfo Info { get; } = info;

        public List<Dancer> Dancers { get; } = dancers;

        /// <summary>Sessions that watch the dance without dancing; guarded by the service's lock.</summary>
        public List<GameSession> Watchers { get; } = [];

        public bool Started;
        public DateTimeOffset StartedAt;
        public bool Finished;

        /// <summary>Whether the server judges rounds against charts; then a dance without one takes no round.</summary>
        public bool Judged { get; init; }

        public DanceChart? Chart { get; init; }
        public ITimer? StartTimer;
        public ITimer? EndTimer;

        public List<Dancer> Active => Dancers.Where(d => !d.Quit).ToList();
    }

    private sealed class Dancer(GameSession? session, uint roleId)
    {
        private readonly int[] _counts = new int[5];

        /// <summary>The person's connection; null for a bot.</summary>
        public GameSession? Session { get; } = session;

        public bool IsBot => Session is null;

        public uint RoleId { get; } = roleId;

        public bool Ready;
        public bool Ended;
        public bool Quit;
        public int LastRound;
        public int Score;
        public int Combo;
        public int MaxCombo;

        /// <summary>Judgements that were not a Miss, and challenge hits, so far.</summary>
        public int Hits;
        public int Bursts;
        private DanceChartScorer? _scorer;

        /// <summary>
        /// Takes a round: its judgements, and its score as the server works it out from them with the chart's scoring
        /// (without a chart, the score the report claims).
        /// </summary>
        public void Take(GameMsg_C2S_SyncRoundScore msg, DanceChart? chart)
        {
            LastRound = msg.m_nRound;
            long score = chart is null ? msg.m_nScore : 0;
            var scorer = chart is null ? null : _scorer ??= chart.NewScorer();
            foreach (var rank in msg.m_vectRanks)
            {
                int level = rank.m_nRank - 1;
                int judgement = _counts.Sum();
                _counts[level]++;
                Combo = level == 0 ? 0 : Combo + 1;
                MaxCombo = Math.Max(MaxCombo, Combo);
                if (level > 0)
                {
                    Hits++;
                    Bursts += rank.m_bBurst ? 1 : 0;
                }

                score += scorer?.Note(rank, judgement, level, Combo) ?? 0;
                if (scorer?.Combo is { } units)
                {
                    Combo = units;
                    MaxCombo = Math.Max(MaxCombo, units);
                }
            }

            score += scorer?.RoundEnd(msg) ?? 0;
            Score = (int)Math.Clamp(Score + score, 0, int.MaxValue);
        }

        /// <summary>The dancer's result; judgements of the chart never reported count as misses.</summary>
        public DancingResult Result(byte place, int chartJudgements)
        {
            _counts[0] += Math.Max(0, chartJudgements - _counts.Sum());
            return Result(place);
        }

        private DancingResult Result(byte place) => new()
        {
            m_nRoleID = RoleId,
            m_nPlace = place,
            m_nGrade = Grade(),
            m_nScore = Score,
            m_nMiss = Count(0),
            m_nBad = Count(1),
            m_nCool = Count(2),
            m_nGreat = Count(3),
            m_nPerfect = Count(4),
            m_nMaxCombo = (ushort)Math.Min(MaxCombo, ushort.MaxValue),
        };

        /// <summary>S to D by the weighted share of the judgements; None when nothing was judged.</summary>
        private byte Grade()
        {
            int total = _counts.Sum();
            if (total == 0)
            {
                return 0;
            }

            double share = (_counts[4] + 0.8 * _counts[3] + 0.5 * _counts[2] + 0.2 * _counts[1]) / total;
            return share switch
            {
                >= 0.95 => 1,
                >= 0.85 => 2,
                >= 0.7 => 3,
                >= 0.5 => 4,
                _ => 5,
            };
        }

        private ushort Count(int level) => (ushort)Math.Min(_counts[level], ushort.MaxValue);
    }
}
