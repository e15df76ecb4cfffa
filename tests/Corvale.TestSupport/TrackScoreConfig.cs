using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.TestSupport;

/// <summary>The Track scoring the dance tests play by: the judge row (beats), the score table's row and the combo steps, as the sample tables have them.</summary>
public static class TrackScoreConfig
{
    public static float[] JudgeRow => [-0.5f, -0.375f, -0.25f, -0.125f, 0.125f, 0.25f, 0.375f, 0.5f];

    public static Item_t_dance_tra Row() => new()
    {
        f_TrajectoryPerfectCoefficient = 100,
        f_TrajectoryGreateCoefficient = 80,
        f_TrajectoryCoolCoefficient = 50,
        f_TrajectoryBadCoefficient = 20,
        f_TrajectoryBurstCoefficient = 120,
        f_SingleBaseScoreGJ = 100,
        f_DoubleBondBasisScoreGJ = 150,
        f_LongBondBasisScoreGJ = 120,
        f_SlipBondBasisScoreGJ = 110,
        f_DoubleLongBondBasisScoreGJ = 180,
        f_TrajectoryRewardCoefficient = 100,
        f_TrajectoryBurstScore = 50,
    };

    public static ComboRatio[] Combos() => [new(10, 110), new(30, 120), new(50, 130), new(100, 150)];

    public static TrackScoring Scoring() => new(Row(), Combos());
}
