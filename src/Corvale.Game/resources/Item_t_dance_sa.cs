namespace Corvale.Game.Resources;

/// <summary>One row of the dance_sa table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_dance_sa
{
    public uint f_SAPerfectCoefficient;
    public uint f_SAGreateCoefficient;
    public uint f_SACoolCoefficient;
    public uint f_SABadCoefficient;
    public string f_SAContinuationPerfect = "";
    public uint f_SAShowTimeCoefficient;
    public uint f_SACommonBaseScore;
    public uint f_SADoubleBaseScore;
    public uint f_SABackBaseScore;
    public string f_SASEvaluateSection = "";
    public string f_ASAEvaluateSection = "";
    public string f_SABEvaluateSection = "";
    public string f_SACEvaluateSection = "";
    public string f_SADEvaluateSection = "";
}
