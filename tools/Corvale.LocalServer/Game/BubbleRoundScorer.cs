using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>The Bubble mode's scoring: the game's Bubble controller's own part score and chain burst.</summary>
public sealed class BubbleRoundScorer(Item_t_dance_bubble scores, ComboRatio[] combos) : IRoundScorer
{
    public long Hit(RankInfo rank, int level, uint combo) =>
        BubbleNoteController.PartScore(scores, DanceScoring.ComboRatioOf(combos, combo), (eNoteChannel)rank.m_nNodeType, (eNoteJudgeLevel)level, rank.m_bBurst);

    public long Burst(uint critHits) => BubbleNoteController.BurstScore(scores, critHits);
}
