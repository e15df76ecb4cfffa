/*
 * Holds the scoring settings of one dance_vos row, matching a dance_bubble row column for column
 * in type and sequence under different names.
 */
namespace Corvale.Game.Resources;

/// <summary>One row of the dance_vos table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_dance_vos
{
    public uint f_VOSPerfectCoefficient;
    public uint f_VOSGreateCoefficient;
    public uint f_VOSCoolCoefficient;
    public uint f_VOSBadCoefficient;
    public string f_VOSComboNum = "";
    public string f_VOSComboCoefficient = "";
    public uint f_VOSBurstCoefficient;
    public uint f_SingleBaseScore;
    public uint f_DoubleBondBasisScore;
    public uint f_LongBondBasisScore;
    public uint f_SlipBondBasisScore;
    public uint f_VOSRewardCoefficient;
    public uint f_VOSBurstScore;
    /// <summary>
    /// The five section cells, S down to D, are raw text; the row neither parses them nor checks
    /// them against each other.
    /// </summary>
    public string f_VSEvaluateSection = "";
    public string f_VAEvaluateSection = "";
    public string f_VBEvaluateSection = "";
    public string f_VCEvaluateSection = "";
    public string f_VDEvaluateSection = "";
}
