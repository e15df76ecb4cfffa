namespace Corvale.Game.World;

/// <summary>One bone value that a facial group moves between its minimum and maximum.</summary>
public sealed class FacialModifyData
{
    public string boneName = "";
    public FacialModifyType type;
    public float minValue;
    public float maxValue;
    public float baseValue;

    public FacialModifyData Clone() => new()
    {
        boneName = boneName,
        type = type,
        minValue = minValue,
        maxValue = maxValue,
        baseValue = baseValue,
    };
}
