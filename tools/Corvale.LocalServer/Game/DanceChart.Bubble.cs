using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

public sealed partial class DanceChart
{
    /// <summary>
    /// The Bubble chart of one difficulty, prepared with the game's own <see cref="BubbleChart"/>; null, with the reason,
    /// when the client would refuse to dance it. A part is hit no earlier than its note's first window opens (never
    /// before its bubble shows); a long note's finish no earlier than its first release window, a beat before its end.
    /// </summary>
    public static DanceChart? Bubble(MusicData music, DanceDifficultyLevel level, float[] judgeRow, Item_t_dance_bubble scores,
        ComboRatio[] combos, out string? error)
    {
        var errors = ChartValidator.ValidateMusic(music);
        var prepared = BubbleChart.Prepare(music, level, judgeRow);
        errors.AddRange(prepared.Errors);
        if (errors.Count > 0)
        {
            error = string.Join(" ", errors);
            return null;
        }

        var end = prepared.MusicEndTime;
        var earliest = new List<float>(prepared.TotalParts);
        foreach (var note in prepared.TotalNote)
        {
            if (!note.IsScored)
            {
                continue;
            }

            var opens = Math.Max(note.DisplayTime, note.JudgeTime + (note.RangeList[0].StartBeat / 1000f));
            earliest.Add(Math.Min(end, opens));
            if (note.Channel == eNoteChannel.Long)
            {
                var release = note.JudgeTime + (note.Duration * prepared.OneBeatTime / 4) + (UI_LongNote.ReleaseWindowBeats[0] * prepared.OneBeatTime);
                earliest.Add(Math.Min(end, Math.Max(opens, release)));
            }
        }

        error = null;
        return new DanceChart([.. earliest], prepared.CriticalParts, () => new BubbleScorer(scores, combos));
    }

    /// <summary>A Bubble part scores with the game's Bubble controller's own part score; a chain's end pays its burst for the crit hits since the last one.</summary>
    private sealed class BubbleScorer(Item_t_dance_bubble scores, ComboRatio[] combos) : DanceChartScorer
    {
        private uint _openBursts;

        public override long Note(Corvale.Game.Net.Records.RankInfo rank, int judgement, int level, int combo)
        {
            if (level == 0)
            {
                return 0;
            }

            if (rank.m_bBurst)
            {
                _openBursts++;
            }

            var ratio = DanceScoring.ComboRatioOf(combos, (uint)combo);
            return BubbleNoteController.PartScore(scores, ratio, (eNoteChannel)rank.m_nNodeType, (eNoteJudgeLevel)level, rank.m_bBurst);
        }

        public override long RoundEnd(Corvale.Game.Net.Messages.GameMsg_C2S_SyncRoundScore msg)
        {
            if (!msg.m_bEndBurst || _openBursts == 0)
            {
                return 0;
            }

            var bonus = BubbleNoteController.BurstScore(scores, _openBursts);
            _openBursts = 0;
            return bonus;
        }
    }
}
