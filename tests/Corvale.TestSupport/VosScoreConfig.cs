using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.TestSupport;

/// <summary>The VOS scoring the dance tests play by: the judge row, the score table's row and the combo steps.</summary>
public static class VosScoreConfig
{
    /// <summary>The judge windows in milliseconds around a note, as row 1 of the sample system table has them.</summary>
    public static float[] JudgeRow => [-150, -100, -60, -30, 30, 60, 100, 150];

    public static Item_t_dance_vos Row() => new()
    {
        f_VOSPerfectCoefficient = 100,
        f_VOSGreateCoefficient = 80,
        f_VOSCoolCoefficient = 50,
        f_VOSBadCoefficient = 20,
        f_VOSBurstCoefficient = 120,
        f_SingleBaseScore = 100,
        f_DoubleBondBasisScore = 150,
        f_LongBondBasisScore = 120,
        f_SlipBondBasisScore = 110,
        f_VOSRewardCoefficient = 100,
        f_VOSBurstScore = 50,
    };

    /// <summary>Combo thresholds and the score ratio (percent) each brings.</summary>
    public static ComboRatio[] Combos() => [new(10, 110), new(30, 120), new(50, 130)];
}
