/*
 * Holds the scoring settings of one dance_bubble row as stored, numbers beside text cells that are
 * not parsed here.
 */
namespace Corvale.Game.Resources;

/// <summary>One row of the dance_bubble table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_dance_bubble
{
    public uint f_BubblePerfectCoefficient;
    public uint f_BubbleGreateCoefficient;
    public uint f_BubbleCoolCoefficient;
    public uint f_BubbleBadCoefficient;
    /// <summary>
    /// Text, unlike the coefficients above, so a reader has to parse it; a cell never assigned is
    /// an empty string, not null.
    /// </summary>
    public string f_BubbleComboNum = "";
    public string f_BubbleComboCoefficient = "";
    public uint f_BubbleBurstCoefficient;
    public uint f_SingleBaseScore;
    public uint f_DoubleBondBasisScore;
    public uint f_LongBondBasisScore;
    public uint f_SlipBondBasisScore;
    public uint f_BubbleRewardCoefficient;
    public uint f_BubbleBurstScore;
    public string f_SEvaluateSection = "";
    public string f_AEvaluateSection = "";
    public string f_BEvaluateSection = "";
    public string f_CEvaluateSection = "";
    public string f_DEvaluateSection = "";
}
