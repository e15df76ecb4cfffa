using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>A face-edit or emotion group: its value and the bone values it drives.</summary>
public sealed class FacialModifyGroup
{
    public FacialGroupType groupType;
    public float value;
    public FacialModifyData[] modifys = [];

    /// <summary>A deep copy, so a character can change its own groups without touching the loaded asset.</summary>
    public FacialModifyGroup Clone()
    {
        var copies = new FacialModifyData[modifys.Length];
        for (var i = 0; i < modifys.Length; i++)
        {
            copies[i] = modifys[i].Clone();
        }

        return new FacialModifyGroup { groupType = groupType, value = value, modifys = copies };
    }
}
