using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The VOS mode's scoring as the game's VOS controller works it out: the note kind's base, the judgement's
/// coefficient, the combo's ratio, and the challenge coefficient for a challenge hit.
/// </summary>
public sealed class VosRoundScorer(Item_t_dance_vos scores, ComboRatio[] combos) : IRoundScorer
{
    public long Hit(RankInfo rank, int level, uint combo)
    {
        var t = scores;
        var ratio = DanceScoring.ComboRatioOf(combos, combo);
        var baseScore = rank.m_nNodeType switch { 2 => t.f_DoubleBondBasisScore, 3 => t.f_LongBondBasisScore, 4 => t.f_SlipBondBasisScore, _ => t.f_SingleBaseScore };
        var coefficient = level switch { 4 => t.f_VOSPerfectCoefficient, 3 => t.f_VOSGreateCoefficient, 2 => t.f_VOSCoolCoefficient, _ => t.f_VOSBadCoefficient };
        return rank.m_bBurst
            ? DanceScoring.CriticalNoteScore(coefficient, ratio, baseScore, t.f_VOSBurstCoefficient)
            : DanceScoring.NoteScore(coefficient, ratio, baseScore);
    }

    public long Burst(uint critHits) => DanceScoring.ChainBonus(critHits, scores.f_VOSBurstScore, scores.f_VOSRewardCoefficient);
}
