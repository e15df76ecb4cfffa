using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Scoring of the VOS mode; readers use the first row.</summary>
public sealed class Config_t_dance_vos : ConfigTable<Config_t_dance_vos, Item_t_dance_vos>
{
    private ComboRatio[]? comboRank;

    /// <summary>(combo threshold, ratio) pairs from the first row; rebuilt while empty.</summary>
    public ComboRatio[] ComboRank
    {
        get
        {
            if (comboRank is not { Length: > 0 })
            {
                comboRank = Array.Length == 0 ? [] : ComboRanks.FromPairs(TableName, Array[0].f_VOSComboNum, Array[0].f_VOSComboCoefficient);
            }

            return comboRank;
        }
    }

    protected override void ResetLookups()
    {
        comboRank = null;
        base.ResetLookups();
    }
}
