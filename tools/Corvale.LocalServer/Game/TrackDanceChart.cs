using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// What the server knows of one Track dance's chart, prepared with the client's own code from the same song data and
/// path asset: the notes in the order they are judged, and the rounds they are reported in. The client closes a round
/// by a rule of the chart alone (after the last note, at a chain's end, before a note that hides two seconds after the
/// round's first), so every honest play reports the same rounds with the same notes, only their judgements differ:
/// round n holds the notes the chart puts in round n, each of the note's kind, hit no earlier than its first window
/// opens, with no more combo units than the note holds. The score is worked out from the judgements by the client's
/// Track scoring; a dancer's open chain is kept between rounds.
/// </summary>
public sealed class TrackDanceChart : IDanceChart
{
    private readonly List<TrackNote> _notes;
    private readonly List<(int First, int Count, bool ChainEnd)> _rounds = [];
    private readonly TrackScoring _scoring;

    private TrackDanceChart(List<TrackNote> notes, TrackScoring scoring)
    {
        _notes = notes;
        _scoring = scoring;
        var first = 0;
        var roundStart = float.NaN;
        var state = default(TrackScoring.State);
        for (var i = 0; i < notes.Count; i++)
        {
            roundStart = float.IsNaN(roundStart) ? notes[i].HideTime : roundStart;
            scoring.ScoreNote(ref state, notes[i].Channel, eNoteJudgeLevel.Perfect, 1, notes[i].NoteType == eNoteType.Critical, false);
            var (close, chainEnd) = TrackScoring.ClosesAfter(notes, i, roundStart, state.IsOpenCrit);
            if (chainEnd)
            {
                scoring.EndChain(ref state);
            }

            if (close)
            {
                _rounds.Add((first, i + 1 - first, chainEnd));
                first = i + 1;
                roundStart = float.NaN;
            }
        }
    }

    public int Judgements => _notes.Count;

    /// <summary>Rounds of a whole play (the client's last round index).</summary>
    public int Rounds => _rounds.Count;

    /// <summary>The Track chart of one difficulty; null, with the reason, when the client would refuse to dance it.</summary>
    public static TrackDanceChart? Track(MusicData music, TrackDanceEditorData paths, DanceDifficultyLevel level, float[] judgeRow,
        Item_t_dance_tra scores, ComboRatio[] combos, out string? error)
    {
        var chart = TrackChart.Prepare(music, paths, level, judgeRow);
        if (chart.Errors.Count > 0)
        {
            error = string.Join(" ", chart.Errors);
            return null;
        }

        error = null;
        return new TrackDanceChart(chart.TotalNotes, new TrackScoring(scores, combos));
    }

    public string? Misfit(DancerScore dancer, GameMsg_C2S_SyncRoundScore msg, double songSeconds)
    {
        if (msg.m_nRound != dancer.LastRound + 1)
        {
            return $"round {msg.m_nRound} does not follow round {dancer.LastRound}";
        }

        if (msg.m_nRound > _rounds.Count)
        {
            return $"round {msg.m_nRound} is past the {_rounds.Count} rounds of the chart";
        }

        var (first, count, chainEnd) = _rounds[msg.m_nRound - 1];
        if (msg.m_vectRanks.Count != count)
        {
            return $"round {msg.m_nRound} holds {count} notes, not {msg.m_vectRanks.Count}";
        }

        if (msg.m_bEndBurst != chainEnd)
        {
            return $"round {msg.m_nRound} {(chainEnd ? "ends" : "does not end")} a challenge";
        }

        for (var k = 0; k < count; k++)
        {
            var note = _notes[first + k];
            if (Misfit(note, msg.m_vectRanks[k], songSeconds) is { } why)
            {
                return $"its note {k + 1} ({note}) {why}";
            }
        }

        return null;
    }

    public void Take(DancerScore dancer, GameMsg_C2S_SyncRoundScore msg)
    {
        dancer.LastRound = msg.m_nRound;
        var state = dancer.ModeState as TrackScoring.State? ?? default;
        var (first, _, _) = _rounds[Math.Clamp(msg.m_nRound - 1, 0, _rounds.Count - 1)];
        long score = 0;
        for (var k = 0; k < msg.m_vectRanks.Count; k++)
        {
            var rank = msg.m_vectRanks[k];
            var note = _notes[Math.Min(first + k, _notes.Count - 1)];
            var level = (eNoteJudgeLevel)(rank.m_nRank - 1);
            dancer.Judge(rank);
            var (value, burst) = _scoring.ScoreNote(ref state, note.Channel, level, level == eNoteJudgeLevel.Miss ? 0 : rank.m_nNoteLevel,
                note.NoteType == eNoteType.Critical, note.IsLong && !rank.m_bShowTime);
            score += value;
            dancer.Bursts += burst && level != eNoteJudgeLevel.Miss ? 1 : 0;
            dancer.SetCombo((int)state.Combo);
        }

        if (msg.m_bEndBurst)
        {
            score += _scoring.EndChain(ref state);
        }

        dancer.ModeState = state;
        dancer.AddScore(score);
    }

    /// <summary>
    /// The bot plays the round's notes by rolls of its own (mostly Perfect and Great, a few misses), each hit note held
    /// to its end; its report has the round's shape as the person's has.
    /// </summary>
    public GameMsg_C2S_SyncRoundScore BotRound(uint botId, DancerScore bot, GameMsg_C2S_SyncRoundScore person)
    {
        var round = Math.Clamp((int)person.m_nRound, 1, Math.Max(1, _rounds.Count));
        var msg = new GameMsg_C2S_SyncRoundScore { m_nRound = (ushort)round };
        if (_rounds.Count == 0)
        {
            return msg;
        }

        var (first, count, chainEnd) = _rounds[round - 1];
        msg.m_bEndBurst = chainEnd;
        for (var k = 0; k < count; k++)
        {
            var note = _notes[first + k];
            var rank = BotPlayers.Roll(botId, round, k);
            var hit = rank > 1;
            msg.m_vectRanks.Add(new RankInfo
            {
                m_nNodeType = (byte)note.Channel,
                m_nRank = rank,
                m_bBurst = hit && note.NoteType == eNoteType.Critical,
                m_bShowTime = hit && note.IsLong,
                m_nNoteLevel = (byte)(hit ? TrackScoring.PerfectUnits(note) : 0),
            });
        }

        return msg;
    }

    private static string? Misfit(TrackNote note, RankInfo rank, double songSeconds)
    {
        if (rank.m_nNodeType != (byte)note.Channel)
        {
            return $"is reported as kind {rank.m_nNodeType}";
        }

        if (rank.m_nRank == 1)
        {
            return rank.m_nNoteLevel != 0 || rank.m_bBurst || rank.m_bShowTime ? "is missed yet counts" : null;
        }

        if (note.RangeList.Count > 0 && note.RangeList[0].StartTime > songSeconds)
        {
            return FormattableString.Invariant($"is hit {songSeconds:0.0} s into the song, before its window opens at {note.RangeList[0].StartTime:0.0} s");
        }

        if (rank.m_bBurst && note.NoteType != eNoteType.Critical)
        {
            return "claims a challenge hit";
        }

        var units = TrackScoring.PerfectUnits(note);
        if (!note.IsLong)
        {
            return rank.m_nNoteLevel != 1 || rank.m_bShowTime ? $"counts {rank.m_nNoteLevel} units of 1" : null;
        }

        // A held note counts all its units once its second head is hit, else the half beats held and its head.
        return rank.m_bShowTime ? rank.m_nNoteLevel != units ? $"counts {rank.m_nNoteLevel} units of {units}" : null
            : rank.m_nNoteLevel > units - 1 || rank.m_nNoteLevel < 1 ? $"counts {rank.m_nNoteLevel} units of a hold given up" : null;
    }
}
