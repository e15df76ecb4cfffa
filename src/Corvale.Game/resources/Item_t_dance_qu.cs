namespace Corvale.Game.Resources;

/// <summary>One row of the dance_qu table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_dance_qu
{
    public uint f_QUPerfectCoefficient;
    public uint f_QUGreateCoefficient;
    public uint f_QUCoolCoefficient;
    public uint f_QUBadCoefficient;
    public string f_QUContinuationPerfect = "";
    public uint f_QUShowTimeCoefficient;
    public string f_QUBaseScore = "";
    public string f_QUSEvaluateSection = "";
    public string f_QUAEvaluateSection = "";
    public string f_QUBEvaluateSection = "";
    public string f_QUCEvaluateSection = "";
    public string f_QUDEvaluateSection = "";
}
