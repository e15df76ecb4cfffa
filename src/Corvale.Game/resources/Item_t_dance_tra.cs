/*
 * Holds the scoring settings of one dance_tra row, in the same sequence as a dance_bubble row
 * except for one extra base score.
 */
namespace Corvale.Game.Resources;

/// <summary>One row of the dance_tra table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_dance_tra
{
    public uint f_TrajectoryPerfectCoefficient;
    public uint f_TrajectoryGreateCoefficient;
    public uint f_TrajectoryCoolCoefficient;
    public uint f_TrajectoryBadCoefficient;
    public string f_TrajectoryComboNum = "";
    public string f_TrajectoryComboCoefficient = "";
    public uint f_TrajectoryBurstCoefficient;
    public uint f_SingleBaseScoreGJ;
    public uint f_DoubleBondBasisScoreGJ;
    public uint f_LongBondBasisScoreGJ;
    public uint f_SlipBondBasisScoreGJ;
    /// <summary>
    /// Twelfth column here, while the twelfth in dance_bubble and dance_vos is the reward
    /// coefficient; from this point on, fields of the three rows cannot be matched by position.
    /// </summary>
    public uint f_DoubleLongBondBasisScoreGJ;
    public uint f_TrajectoryRewardCoefficient;
    public uint f_TrajectoryBurstScore;
    public string f_TrajectorySEvaluateSection = "";
    public string f_TrajectoryAEvaluateSection = "";
    public string f_TrajectoryBEvaluateSection = "";
    public string f_TrajectoryCEvaluateSection = "";
    public string f_TrajectoryDEvaluateSection = "";
}
