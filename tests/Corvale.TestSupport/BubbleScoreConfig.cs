using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.TestSupport;

/// <summary>The Bubble scoring the dance tests play by: the score table's row and the combo steps of the sample table.</summary>
public static class BubbleScoreConfig
{
    public static Item_t_dance_bubble Row() => new()
    {
        f_BubblePerfectCoefficient = 100,
        f_BubbleGreateCoefficient = 80,
        f_BubbleCoolCoefficient = 50,
        f_BubbleBadCoefficient = 20,
        f_BubbleBurstCoefficient = 120,
        f_SingleBaseScore = 100,
        f_DoubleBondBasisScore = 150,
        f_LongBondBasisScore = 120,
        f_SlipBondBasisScore = 110,
        f_BubbleRewardCoefficient = 100,
        f_BubbleBurstScore = 50,
    };

    /// <summary>Combo thresholds and the score ratio (percent) each brings.</summary>
    public static ComboRatio[] Combos() => [new(10, 110), new(30, 120), new(50, 130), new(100, 150)];
}
